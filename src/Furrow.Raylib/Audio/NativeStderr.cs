using System.Runtime.InteropServices;

namespace Furrow.Raylib.Audio;

/// <summary>
/// Sends what native code writes to the process's stderr to nowhere for a while (the system's audio library
/// prints its own diagnostics there, past any setting of ours). Only on Linux, where that library is; the
/// game's own messages go through .NET and are written before and after.
/// </summary>
internal static class NativeStderr
{
    private const int StderrFd = 2, WriteOnly = 1;

    [DllImport("libc.so.6", EntryPoint = "dup")] private static extern int Dup(int fd);
    [DllImport("libc.so.6", EntryPoint = "dup2")] private static extern int Dup2(int fd, int to);
    [DllImport("libc.so.6", EntryPoint = "open")] private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc.so.6", EntryPoint = "close")] private static extern int CloseFd(int fd);

    public static IDisposable Silenced()
    {
        if (!OperatingSystem.IsLinux()) return new Restore(-1);
        try
        {
            Console.Error.Flush();
            int saved = Dup(StderrFd);
            if (saved < 0) return new Restore(-1);
            int nowhere = OpenFile("/dev/null", WriteOnly);
            if (nowhere < 0 || Dup2(nowhere, StderrFd) < 0)
            {
                if (nowhere >= 0) CloseFd(nowhere);
                CloseFd(saved);
                return new Restore(-1);
            }
            CloseFd(nowhere);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new Restore(-1); }
    }

    private sealed class Restore(int saved) : IDisposable
    {
        private int _saved = saved;

        public void Dispose()
        {
            if (_saved < 0) return;
            Dup2(_saved, StderrFd);
            CloseFd(_saved);
            _saved = -1;
        }
    }
}
