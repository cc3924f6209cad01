using System.Numerics;
using System.Text.Json;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Hosting;

/// <summary>
/// What both hosts share around the frame loop: the frame limit, the automation script, quitting, and the
/// state dump on the way out. A host calls <see cref="BeforeFrame"/> and <see cref="AfterFrame"/> around every
/// <see cref="Runtime.Frame"/>, then <see cref="Finish"/> for the exit code.
/// </summary>
public sealed class HostSession
{
    private readonly long? _frameLimit;
    private readonly string? _stateOut;
    private long _frames;

    public HostSession(Runtime runtime, ScriptRunner? script, long? frameLimit, string? stateOut)
    {
        Runtime = runtime;
        Script = script;
        _frameLimit = frameLimit;
        _stateOut = stateOut;
    }

    public Runtime Runtime { get; }
    public ScriptRunner? Script { get; }
    public long FramesRun => _frames;

    /// <summary>False when the host should stop: frame limit reached, quit requested, or the script is over.</summary>
    public bool BeforeFrame()
    {
        if (Runtime.App.QuitRequested) return false;
        if (_frameLimit.HasValue && _frames >= _frameLimit.Value) return false;
        // The script starts once the first scene has run its first frame, so its objects have started.
        if (Script != null && _frames > 0 && !Script.BeforeFrame(Runtime)) return false;
        return true;
    }

    public void AfterFrame()
    {
        _frames++;
        Script?.AfterFrame();
    }

    /// <summary>Quits the application (store flushed), writes the state dump and returns the exit code.</summary>
    public int Finish()
    {
        Runtime.Shutdown();
        int code = 0;
        if (Script?.Error != null) { Console.Error.WriteLine("furrow: " + Script.Error); code = 2; }
        else if (Script?.Failure != null) { Console.Error.WriteLine("furrow: " + Script.Failure); code = 1; }
        if (_stateOut != null)
        {
            try { WriteState(Runtime, _stateOut); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"furrow: cannot write the state to '{ScriptText.Escape(_stateOut)}': {ScriptText.Quote(e.Message)}");
                code = 2;
            }
        }
        return code;
    }

    /// <summary>The longest text the state dump shows whole; past it a value is cut and the dump says so.</summary>
    public const int MaxDumpedText = 100_000;

    /// <summary>Whether the state dump can be written to <paramref name="path"/>, asked before the run starts so
    /// that a path that can never work is refused before anything is made or played. Throws a
    /// <see cref="UsageException"/> naming what is in the way; leaves nothing behind.</summary>
    public static void CheckStateOut(string path)
    {
        string shown = ScriptText.Escape(path);
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new UsageException($"option --state-out: '{shown}' is a folder, not a file");
        if (File.Exists(full))
        {
            if (ScriptText.FileKind(full) is { } kind && kind != ScriptText.RegularFile) return;   // a pipe or /dev/stdout
            try { using var h = File.OpenHandle(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UsageException($"option --state-out: '{shown}' cannot be written ({Reason(e)})");
            }
        }
        // The nearest folder that is there is where the dump (and any folder for it) would be made.
        var at = Path.GetDirectoryName(full);
        while (at != null && !Directory.Exists(at))
        {
            if (File.Exists(at)) throw new UsageException($"option --state-out: '{ScriptText.Escape(at)}' is a file, not a folder, so '{shown}' cannot be made");
            at = Path.GetDirectoryName(at);
        }
        if (at == null) throw new UsageException($"option --state-out: '{shown}' has no folder to be made in");
        var probe = Path.Combine(at, $".furrow-state-check-{Environment.ProcessId}");
        try { using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { } }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"option --state-out: nothing can be written in '{ScriptText.Escape(at)}' ({Reason(e)}), so '{shown}' cannot be made");
        }
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException => "the system does not let files be made there",
        _ => ScriptText.Quote(e.Message),
    };

    /// <summary>Writes the dump beside <paramref name="path"/> and then puts it in place, so that a failure on the
    /// way never leaves half a file where a whole one was.</summary>
    public static void WriteState(Runtime rt, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool special = File.Exists(full) && ScriptText.FileKind(full) is { } kind && kind != ScriptText.RegularFile;
        if (special)
        {
            using var direct = new FileStream(full, FileMode.Open, FileAccess.Write);
            WriteState(rt, direct);
            return;
        }
        var temp = full + $".tmp-{Environment.ProcessId}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write)) WriteState(rt, stream);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Text as the dump can always hold it: at most <see cref="MaxDumpedText"/> characters, and a lone
    /// half of a surrogate pair (which JSON cannot carry) replaced by U+FFFD. Each change is told in
    /// <paramref name="notes"/>.</summary>
    private static string Dumpable(string text, string what, List<string> notes)
    {
        string t = text;
        if (t.Length > MaxDumpedText)
        {
            notes.Add($"{what} is {t.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)} characters long; " +
                $"the first {MaxDumpedText.ToString(System.Globalization.CultureInfo.InvariantCulture)} are shown");
            t = t[..MaxDumpedText];
            if (char.IsHighSurrogate(t[^1])) t = t[..^1];
        }
        for (int i = 0; i < t.Length; i++)
        {
            char c = t[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1])) { i++; continue; }
            notes.Add($"{what} holds a broken character (half a surrogate pair); it is shown as U+FFFD");
            var chars = t.ToCharArray();
            for (int j = i; j < chars.Length; j++)
            {
                if (!char.IsSurrogate(chars[j])) continue;
                if (char.IsHighSurrogate(chars[j]) && j + 1 < chars.Length && char.IsLowSurrogate(chars[j + 1])) { j++; continue; }
                chars[j] = '\uFFFD';
            }
            return new string(chars);
        }
        return t;
    }

    private static void WriteState(Runtime rt, Stream stream)
    {
        var notes = new List<string>();
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("scene", rt.Scenes.CurrentIndex);
        w.WriteString("sceneName", rt.Scenes.CurrentName);
        w.WriteNumber("frame", rt.Time.FrameCount);
        w.WriteNumber("gameTime", Math.Round(rt.Time.TimeSinceStartPrecise, 6));
        w.WriteNumber("timeSinceLevelLoad", Math.Round(rt.Time.TimeSinceLevelLoad, 6));
        w.WriteNumber("timeScale", rt.Time.TimeScale);
        w.WriteNumber("errors", rt.ErrorCount);
        w.WriteStartObject("store");
        foreach (var (key, value) in rt.Store.Entries)
        {
            var name = Dumpable(key, $"a store key ('{ScriptText.Quote(key)}')", notes);
            if (value.IsString) w.WriteString(name, Dumpable(value.Text ?? "", $"the store value '{ScriptText.Quote(key)}'", notes));
            else w.WriteNumber(name, value.Int);
        }
        w.WriteEndObject();
        w.WriteStartArray("vehicles");
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed || o.GetComponent<VehicleController>() is not { } vehicle) continue;
            WritePose(w, o, vehicle.ForwardSpeed);
        }
        w.WriteEndArray();
        w.WritePropertyName("driverOnFoot");
        if (rt.PlayerControls?.Walker is { IsDestroyed: false } walker)
            WritePose(w, walker, walker.GetComponent<CharacterMover>() is { } mover ? Horizontal(mover.Velocity).Length() : 0f);
        else w.WriteNullValue();
        w.WriteStartArray("log");
        int n = 0;
        foreach (var line in rt.Log.Lines) w.WriteStringValue(Dumpable(line, $"log line {++n}", notes));
        w.WriteEndArray();
        // What the dump had to change to hold everything; absent when it shows all as it is.
        if (notes.Count > 0)
        {
            w.WriteStartArray("notes");
            foreach (var note in notes) w.WriteStringValue(note);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>Where an object is and where it faces: heading in degrees clockwise from the world's +Z seen from
    /// above (90 is +X), speed in m/s (a vehicle's signed forward speed).</summary>
    private static void WritePose(Utf8JsonWriter w, SceneObject o, float speed)
    {
        var p = o.Transform.Position;
        var f = o.Transform.Forward;
        double heading = Math.Atan2(f.X, f.Z) * 180 / Math.PI;
        if (heading < 0) heading += 360;
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        w.WriteStartArray("position");
        w.WriteNumberValue(Math.Round(p.X, 4));
        w.WriteNumberValue(Math.Round(p.Y, 4));
        w.WriteNumberValue(Math.Round(p.Z, 4));
        w.WriteEndArray();
        w.WriteNumber("heading", Math.Round(heading, 3));
        w.WriteNumber("speed", Math.Round(speed, 4));
        w.WriteEndObject();
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);
}
