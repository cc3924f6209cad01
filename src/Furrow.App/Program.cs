using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.App;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            // One line: the usage is what --help is for.
            Console.Error.WriteLine($"furrow: {e.Message}");
            return 2;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.HelpText); return 0; }
        if (cl.Version) { Console.WriteLine($"furrow {VersionText}"); return 0; }
        if (cl.IconOut != null) return WriteIcon(cl.IconOut);
        try { return Run(cl); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"furrow: {e.Message}");
            return 2;
        }
    }

    private static int WriteIcon(string path)
    {
        try
        {
            File.WriteAllBytes(path, Furrow.Game.Assets.GameIcon.Png(256));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"furrow: cannot write the icon to '{ScriptText.Escape(path)}': {ScriptText.Quote(e.Message)}");
            return 2;
        }
    }

    /// <summary>The build's version, with the source revision when the build knew it.</summary>
    public static string VersionText =>
        typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static int Run(CommandLine cl)
    {
        // Everything that can refuse the run does so before anything is made or played: the script, the
        // scene, the state dump's path and the display.
        ScriptRunner? script = cl.Script == null ? null : ScriptRunner.FromFile(cl.Script, cl.Fps);
        if (script != null) script.SeedOverride = cl.Seed;
        if (!BuildIndex.Exists(cl.Scene))
            throw new UsageException($"option --scene: no scene at build index {cl.Scene}");
        if (cl.StateOut != null) HostSession.CheckStateOut(cl.StateOut);
        if (!cl.Headless) WindowEntry.CheckDisplay();

        // A player's game keeps a log of what it says; a headless run is a tool's, whose caller reads stderr.
        var terminal = Console.Error;
        var log = !cl.Headless && LogFile.DefaultFolder() is { } folder ? LogFile.Open(terminal, folder, VersionText) : null;
        if (log == null) return Play(cl, script);
        Console.SetError(log);
        try { return Play(cl, script); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"furrow: {e.Message}");
            return 2;
        }
        finally
        {
            Console.SetError(terminal);
            log.Dispose();
        }
    }

    private static int Play(CommandLine cl, ScriptRunner? script)
    {
        var dataDir = cl.ResolveDataDir();
        // Whatever the store finds in the data folder it tells the runtime's log (so stderr, once) and, in the
        // window, the player's screen; the game runs in any case.
        var store = dataDir == null ? SqliteStore.WithoutFolder(CommandLine.NoHomeFolder) : SqliteStore.Open(dataDir);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Platform = cl.Platform,
            Store = store,
            ThrowOnError = false,
            EchoLogToStderr = true,
            Links = cl.Headless ? new RecordingLinkOpener() : new DesktopLinkOpener(),
            ScreenWidth = cl.Width ?? (cl.Headless ? 800 : 1280),
            ScreenHeight = cl.Height ?? (cl.Headless ? 480 : 768),
        });
        GameSetup.Install(runtime);
        runtime.Scenes.LoadImmediately(cl.Scene);
        var session = new HostSession(runtime, script, cl.Frames, cl.StateOut);
        if (cl.Headless) return HeadlessHost.Run(session, cl.Fps);
        return WindowEntry.Run(session, cl, dataDir);
    }
}
