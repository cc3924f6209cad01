using System.Diagnostics;

namespace Furrow.Engine.Core;

/// <summary>The platform ids the game tells apart.</summary>
public static class PlatformIds
{
    /// <summary>One of the two desktop editor hosts on which keyboard and mouse replace touch.</summary>
    public const int EditorAlt = 0;
    /// <summary>The other desktop editor host; <c>--platform editor</c>.</summary>
    public const int Editor = 7;
    public const int Android = 11;
    /// <summary>Furrow's own desktop player: the game takes the touch path and the host turns devices into touches.</summary>
    public const int Desktop = 100;

    public static int Parse(string name) => name switch
    {
        "desktop" => Desktop,
        "editor" => Editor,
        "android" => Android,
        _ => throw new FormatException($"unknown platform '{name}' (expected desktop, editor or android)"),
    };
}

/// <summary>Opens an address outside the game; the window host starts a viewer, the headless host only records.</summary>
public interface ILinkOpener
{
    /// <summary>Starts showing <paramref name="uri"/>; throws <see cref="InvalidOperationException"/> when nothing
    /// can show it.</summary>
    void Open(Uri uri);

    /// <summary>The address of a link that turned out, after <see cref="Open"/> returned, not to have opened; null
    /// when there is none (asked once a frame, so it must be cheap).</summary>
    string? TakeFailedLink() => null;
}

/// <summary>Records opened links instead of starting anything: for the headless host and tests.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(Uri uri) => Opened.Add(uri.OriginalString);
}

/// <summary>Starts the desktop's URL handler directly, with the address as a single argument and no shell.</summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    // The URL handler finds out only after it started whether anything can show the address (it then exits
    // with a failure code), so its processes are watched until they end.
    private readonly List<(Process Process, string Address)> _running = new();

    public string? TakeFailedLink()
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var (p, address) = _running[i];
            if (!p.HasExited) continue;
            _running.RemoveAt(i);
            int code = p.ExitCode;
            p.Dispose();
            if (code != 0) return address;
        }
        return null;
    }

    public void Open(Uri uri) => Start(ForSystem(uri.OriginalString), uri.OriginalString);

    /// <summary>How this system is asked to show an address, never through a command interpreter: Windows opens the
    /// address itself with the program registered for its scheme (no command line is built), macOS hands it to
    /// <c>open</c> and the other systems to <c>xdg-open</c>, as one argument. The address is exactly as written:
    /// Uri's canonical form would turn "market://details?id=x" into "market://details/?id=x", which store
    /// handlers do not understand.</summary>
    public static ProcessStartInfo ForSystem(string address)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(address) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(address);
        return psi;
    }

    private void Start(ProcessStartInfo psi, string address)
    {
        try
        {
            // Windows may hand the address to a program already running and give no process to watch.
            if (Process.Start(psi) is { } p) _running.Add((p, address));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            throw new InvalidOperationException($"no program to open links ({psi.FileName}): {e.Message}", e);
        }
    }
}

/// <summary>Platform id, quit, open a link, log.</summary>
public sealed class AppServices
{
    private static readonly HashSet<string> s_allowedSchemes = new(StringComparer.OrdinalIgnoreCase) { "http", "https", "market" };
    private readonly Runtime _runtime;

    internal AppServices(Runtime runtime, int platform, ILinkOpener links)
    {
        _runtime = runtime;
        Platform = platform;
        Links = links;
    }

    public int Platform { get; set; }
    public ILinkOpener Links { get; set; }
    /// <summary>Whether the game's window has the input focus (the window host keeps it; headless it stays true).</summary>
    public bool HasFocus { get; set; } = true;
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the application after this frame; the store is flushed on the way out.</summary>
    public void Quit()
    {
        QuitRequested = true;
        _runtime.Log.Info("quit requested");
    }

    /// <summary>
    /// Opens web and store links. Anything that is not a well-formed absolute http, https or store address is
    /// refused with a log line, so a scene setting can never start an arbitrary program or slip something past
    /// the viewer: no whitespace or control character anywhere (nothing is trimmed), a web address names a host.
    /// </summary>
    public bool OpenLink(string? url)
    {
        if (!IsAcceptableLink(url, out var uri))
        {
            _runtime.Log.Info($"open link refused (only well-formed http, https and store links): '{Hosting.ScriptText.Quote(url ?? "")}'");
            return false;
        }
        try
        {
            Links.Open(uri);
            _runtime.Log.Info($"open link: {uri.OriginalString}");
            return true;
        }
        catch (InvalidOperationException e)
        {
            _runtime.Log.Info($"open link failed: {e.Message}");
            ShowNotice(NoBrowser(uri.OriginalString));
            return false;
        }
    }

    /// <summary>What the player is told when a link cannot be shown: that, and the address to type in elsewhere.</summary>
    public static string NoBrowser(string address) => "No web browser could be opened. The address is " + Hosting.ScriptText.Escape(address);

    /// <summary>Once a frame: a link that failed after it was handed over is reported like one that failed at once.</summary>
    internal void Tick()
    {
        if (Links.TakeFailedLink() is not { } address) return;
        _runtime.Log.Info($"open link failed: nothing could show {address}");
        ShowNotice(NoBrowser(address));
    }

    public static bool IsAcceptableLink(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        // A direction override (U+202E) or another invisible format character would show the player one
        // address and open another.
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c) ||
                System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) return false;
        if (!Uri.IsWellFormedUriString(url, UriKind.Absolute) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (!s_allowedSchemes.Contains(u.Scheme)) return false;
        if (u.Scheme != "market" && (string.IsNullOrEmpty(u.Host) || !url.StartsWith(u.Scheme + "://", StringComparison.OrdinalIgnoreCase))) return false;
        uri = u;
        return true;
    }

    public void Log(string line) => _runtime.Log.Info(line);

    /// <summary>A message from the engine itself for the player (progress cannot be saved, say); the window
    /// host shows the latest one over the game for a while. It is in the log as well.</summary>
    public string? Notice { get; private set; }
    /// <summary>Unscaled time since start when <see cref="Notice"/> was set.</summary>
    public double NoticeTime { get; private set; }

    public void ShowNotice(string text)
    {
        Notice = text;
        NoticeTime = _runtime.Time.UnscaledTimeSinceStart;
    }
}

/// <summary>The engine log: every line goes to stderr (unless muted) and is kept for the state dump.</summary>
public sealed class EngineLog
{
    private const int MaxKept = 10_000;
    private readonly List<string> _lines = new();

    public bool EchoToStderr { get; set; }
    public IReadOnlyList<string> Lines => _lines;
    public event Action<string>? LineWritten;

    public void Info(string line)
    {
        if (_lines.Count == MaxKept) _lines.RemoveRange(0, MaxKept / 10);
        _lines.Add(line);
        if (EchoToStderr) Console.Error.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    public bool Contains(string line) => _lines.Contains(line);
}
