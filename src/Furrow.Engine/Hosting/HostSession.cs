using System.Text.Json;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;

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
                Console.Error.WriteLine($"furrow: cannot write the state to '{_stateOut}': {e.Message}");
                code = 2;
            }
        }
        return code;
    }

    public static void WriteState(Runtime rt, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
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
            if (value.IsString) w.WriteString(key, value.Text);
            else w.WriteNumber(key, value.Int);
        }
        w.WriteEndObject();
        w.WriteStartArray("log");
        foreach (var line in rt.Log.Lines) w.WriteStringValue(line);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}

/// <summary>Runs the game with no window, no audio and a fixed frame delta: the same frame every run.</summary>
public static class HeadlessHost
{
    public static int Run(HostSession session, int fps)
    {
        double dt = 1.0 / fps;
        while (session.BeforeFrame())
        {
            session.Runtime.Frame(dt);
            session.AfterFrame();
        }
        return session.Finish();
    }
}
