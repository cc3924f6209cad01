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
        foreach (var line in rt.Log.Lines) w.WriteStringValue(line);
        w.WriteEndArray();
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
