using System.Text;

namespace Furrow.Tests;

/// <summary>
/// The console is one per process and test classes run side by side, so a test that reads what the game
/// printed captures its own thread's lines: while a capture is open, Console.Out and Console.Error written on
/// that thread go to the test's writers, and every other thread's lines go on to the real console.
/// </summary>
internal static class ConsoleCapture
{
    private static readonly object s_gate = new();
    private static Routed? s_out, s_err;
    // What Console.Out / Console.Error returned right after the routing went in (the console wraps a writer
    // it is given), to notice anything that set the console since and route again.
    private static TextWriter? s_outSeen, s_errSeen;

    /// <summary>Captures this thread's console until the result is disposed; a null writer leaves that stream
    /// as it is.</summary>
    public static IDisposable Begin(TextWriter? output, TextWriter? error)
    {
        Routed o, e;
        lock (s_gate)
        {
            if (s_out == null || !ReferenceEquals(Console.Out, s_outSeen)) { Console.SetOut(s_out = new Routed(Console.Out)); s_outSeen = Console.Out; }
            if (s_err == null || !ReferenceEquals(Console.Error, s_errSeen)) { Console.SetError(s_err = new Routed(Console.Error)); s_errSeen = Console.Error; }
            o = s_out; e = s_err;
        }
        var outBefore = o.Swap(output ?? o.Current);
        var errBefore = e.Swap(error ?? e.Current);
        return new Restore(() => { o.Swap(outBefore); e.Swap(errBefore); });
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private Action? _undo = undo;
        public void Dispose() { _undo?.Invoke(); _undo = null; }
    }

    private sealed class Routed : TextWriter
    {
        private readonly TextWriter _fallback;
        private readonly ThreadLocal<TextWriter?> _mine = new();

        public Routed(TextWriter fallback) => _fallback = fallback;

        public TextWriter? Current => _mine.Value;
        public TextWriter? Swap(TextWriter? writer) { var before = _mine.Value; _mine.Value = writer; return before; }
        private TextWriter Target => _mine.Value ?? _fallback;

        public override Encoding Encoding => _fallback.Encoding;
        public override void Write(char value) => Target.Write(value);
        public override void Write(string? value) => Target.Write(value);
        public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);
        public override void WriteLine(string? value) => Target.WriteLine(value);
        public override void WriteLine() => Target.WriteLine();
        public override void Flush() => Target.Flush();
    }
}
