using System.Globalization;
using Furrow.Engine.Core;

namespace Furrow.Engine.Hosting;

/// <summary>A command-line or script fault: reported on one line, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The options of the furrow command (see the README for the table).</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int Fps { get; private set; } = 60;
    public long? Frames { get; private set; }
    public int Scene { get; private set; }
    public string? DataDir { get; private set; }
    public int Platform { get; private set; } = PlatformIds.Desktop;
    public string? Script { get; private set; }
    public string? StateOut { get; private set; }
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public bool Fullscreen { get; private set; }
    public int? Seed { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>--icon-out: write the game's icon there as a 256 px PNG and exit (the release uses it).</summary>
    public string? IconOut { get; private set; }

    public const string Usage =
        "usage: furrow [--headless] [--fps N] [--frames N] [--scene N] [--data-dir DIR] " +
        "[--platform desktop|editor|android] [--script FILE] [--seed N] [--state-out FILE] [--width N] [--height N] [--fullscreen]";

    /// <summary>What <c>--help</c> prints: the usage line and every option with its meaning.</summary>
    public const string HelpText = Usage + """


        options:
          --headless              run without a window, every frame the same fixed time
          --fps N                 frames per second of that fixed time (1 to 1000, default 60)
          --frames N              stop after N frames
          --scene N               start at build index N (default 0, the main menu)
          --data-dir DIR          where progress is kept (default $XDG_DATA_HOME/furrow, else ~/.local/share/furrow)
          --platform NAME         desktop (default), editor or android: the platform the game believes it runs on
          --script FILE           play an automation script; exit code 1 when an expectation fails
          --seed N                the seed of the script's novice bot (wins over the script's own seed line)
          --state-out FILE        on exit, write the scene, frame, game time, store and log as JSON
          --width N, --height N   window size in pixels (default 1280x768)
          --fullscreen            start fullscreen (F11 toggles)
          --help, -h              print this help
          --version               print the version
          --icon-out FILE         write the game's icon as a 256 px PNG and exit

        exit codes: 0 done, 1 a script expectation failed, 2 a bad option, script line or file
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {a} needs a value");
                // An empty path would quietly mean "the default" (or fail only on the way out).
                if (string.IsNullOrWhiteSpace(args[i + 1])) throw new UsageException($"option {a} needs a value, got an empty one");
                return args[++i];
            }
            int Int(int min, int max)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new UsageException($"option {a} needs a whole number from {min} to {max}, got '{ScriptText.Quote(v)}'");
                return n;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--fps": c.Fps = Int(1, 1000); break;
                case "--frames": c.Frames = Int(0, int.MaxValue); break;
                case "--scene": c.Scene = Int(0, 1000); break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--platform":
                    var p = Value();
                    try { c.Platform = PlatformIds.Parse(p); }
                    catch (FormatException e) { throw new UsageException($"option --platform: {ScriptText.Quote(e.Message)}"); }
                    break;
                case "--script": c.Script = Value(); break;
                case "--seed": c.Seed = Int(0, int.MaxValue); break;
                case "--state-out": c.StateOut = Value(); break;
                case "--width": c.Width = Int(320, 16384); break;
                case "--height": c.Height = Int(200, 16384); break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--help": case "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--icon-out": c.IconOut = Value(); break;
                default: throw new UsageException($"unknown option '{ScriptText.Quote(a)}' (furrow --help lists them)");
            }
        }
        if (c.Seed != null && c.Script == null) throw new UsageException("option --seed seeds a script's novice bot: give --script FILE too");
        return c;
    }

    /// <summary>--data-dir, else $XDG_DATA_HOME/furrow, else ~/.local/share/furrow; null when there is no
    /// absolute home folder to put it in (never the folder the game happens to be started from).</summary>
    public string? ResolveDataDir() =>
        !string.IsNullOrEmpty(DataDir) ? Path.GetFullPath(DataDir) : UserFolder("XDG_DATA_HOME", ".local/share");

    /// <summary>What the player is told when <see cref="ResolveDataDir"/> finds no folder.</summary>
    public const string NoHomeFolder =
        "there is no home folder: progress is kept in $XDG_DATA_HOME/furrow, else $HOME/.local/share/furrow, " +
        "and neither names an absolute folder here";

    /// <summary>$VARIABLE/furrow, else ~/FALLBACK/furrow, for this process's environment.</summary>
    public static string? UserFolder(string variable, string fallback) =>
        UserFolder(Environment.GetEnvironmentVariable(variable),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), fallback);

    /// <summary>The variable's <paramref name="value"/>/furrow, else <paramref name="home"/>/FALLBACK/furrow. As the
    /// base-directory rules say, a relative value is ignored; a home folder that is not absolute counts as none,
    /// so nothing is ever kept relative to the folder the game was started from.</summary>
    public static string? UserFolder(string? value, string? home, string fallback)
    {
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)) return Path.Combine(value, "furrow");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) return null;
        return Path.Combine(home, fallback.Replace('/', Path.DirectorySeparatorChar), "furrow");
    }
}
