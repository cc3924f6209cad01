using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Furrow.Engine.Hosting;

/// <summary>
/// Reading a script file and splitting its lines into tokens. A script comes from outside the game, so the
/// file is taken only when it is a regular text file of sensible size, and anything quoted back in an error
/// message is cut short and has its control characters escaped (a terminal never sees them raw).
/// </summary>
public static class ScriptText
{
    /// <summary>The largest script file taken; the longest real scripts are a few kilobytes.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    /// <summary>The longest line taken, in characters.</summary>
    public const int MaxLineLength = 4096;
    /// <summary>How much of a line or a name an error message quotes.</summary>
    public const int QuoteLength = 120;

    /// <summary>The lines of the script file at <paramref name="path"/>; a file that cannot be a script is a
    /// <see cref="UsageException"/> naming why.</summary>
    public static string[] ReadFile(string path)
    {
        string shown = Quote(path);
        if (Directory.Exists(path)) throw new UsageException($"script file '{shown}' is a directory");
        if (!File.Exists(path)) throw new UsageException($"script file not found: '{shown}'");
        // A pipe would block the game until someone writes to it, and a device such as /dev/zero never ends.
        if (FileKind(path) is { } kind && kind != RegularFile)
            throw new UsageException($"script file '{shown}' is not a regular file ({KindName(kind)})");

        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxFileBytes) throw TooLarge(shown, stream.Length);
            bytes = ReadCapped(stream, shown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the script file '{shown}': {Quote(e.Message)}");
        }

        if (Array.IndexOf(bytes, (byte)0) >= 0) throw new UsageException($"script file '{shown}' is not text (it holds NUL bytes)");
        string text;
        try { text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new UsageException($"script file '{shown}' is not text (it is not valid UTF-8)"); }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        // A final newline ends the last line; it does not start an empty one.
        if (lines.Length > 0 && lines[^1].Length == 0) Array.Resize(ref lines, lines.Length - 1);
        return lines;
    }

    private static UsageException TooLarge(string shown, long size) =>
        new($"script file '{shown}' is too large ({size} bytes; a script holds at most {MaxFileBytes / (1024 * 1024)} MB)");

    // The length a file reports can be stale (it may be growing), so the cap holds for what is really read.
    private static byte[] ReadCapped(FileStream stream, string shown)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > MaxFileBytes) throw TooLarge(shown, buffer.Length + n);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    internal const int TypeMask = 0xF000, RegularFile = 0x8000;

    internal static string KindName(int kind) => kind switch
    {
        0x1000 => "a pipe",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        0x4000 => "a directory",
        _ => "not a plain file",
    };

    /// <summary>The file-type bits of the file's status (symbolic links followed), or null where the platform
    /// cannot tell (then the size cap still bounds what is read).</summary>
    internal static int? FileKind(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            // The runtime's own native shim: its status record starts with two 32-bit fields, flags and mode,
            // on every architecture, and the mode's type bits are the POSIX ones.
            var status = new byte[256];
            if (SystemNativeStat(path, status) != 0) return null;
            return BitConverter.ToInt32(status, 4) & TypeMask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    /// <summary>
    /// <paramref name="text"/> as an error message may show it: control characters escaped (\n, \t, \0,
    /// \x1b and the like), and the invisible formatting characters too (a right-to-left override such as
    /// U+202E would make the rest of the line read backwards), and at most <see cref="QuoteLength"/>
    /// characters, with the length of the rest said.
    /// </summary>
    public static string Quote(string text) => Quote(text, QuoteLength);

    /// <summary>Escaped as <see cref="Quote(string)"/> but never cut: a path or an address shown whole.</summary>
    public static string Escape(string text) => Quote(text, int.MaxValue);

    private static string Quote(string text, int max)
    {
        var sb = new StringBuilder(Math.Min(text.Length, Math.Min(max, 4096)) + 24);
        int i = 0;
        for (; i < text.Length && i < max; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\0': sb.Append("\\0"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' || IsHiddenFormat(c) || char.IsSurrogate(c) && !IsPairedAt(text, i))
                        sb.Append(c <= 0xFF ? $"\\x{(int)c:x2}" : $"\\u{(int)c:x4}");
                    else
                    {
                        sb.Append(c);
                        if (char.IsHighSurrogate(c) && i + 1 < text.Length) sb.Append(text[++i]);
                    }
                    break;
            }
        }
        if (i < text.Length) sb.Append(CultureInfo.InvariantCulture, $"... ({text.Length - i} more characters)");
        return sb.ToString();
    }

    // Joiners stay: they only glue emoji and scripts together and cannot reorder or hide text.
    private static bool IsHiddenFormat(char c) =>
        c is not ('\u200C' or '\u200D') && CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;

    private static bool IsPairedAt(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);

    /// <summary>A quoted token keeps its leading quote, so the commands can tell "1" from 1.</summary>
    internal static List<string> Tokenize(string s, out string? error)
    {
        var list = new List<string>();
        error = null;
        int i = 0;
        while (i < s.Length)
        {
            if (char.IsWhiteSpace(s[i])) { i++; continue; }
            if (s[i] == '#') break;
            if (s[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < s.Length)
                {
                    if (s[i] == '\\' && i + 1 < s.Length && (s[i + 1] == '"' || s[i + 1] == '\\')) { sb.Append(s[i + 1]); i += 2; continue; }
                    if (s[i] == '"') { closed = true; i++; break; }
                    sb.Append(s[i++]);
                }
                if (!closed) { error = "unclosed quote"; return list; }
                list.Add("\"" + sb);
                continue;
            }
            int start = i;
            while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
            list.Add(s[start..i]);
        }
        return list;
    }
}
