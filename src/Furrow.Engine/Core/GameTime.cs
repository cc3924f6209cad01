namespace Furrow.Engine.Core;

/// <summary>
/// Game time, advanced only by the frame loop from the delta its host measures (one injected clock):
/// nothing in the simulation reads the wall clock. Scaled values stand still at time scale 0.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    private float _timeScale = 1f;
    internal double _sinceStart;      // scaled
    internal double _sinceLevelLoad;  // scaled
    internal double _unscaledSinceStart;
    internal float _frameDelta;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Seconds of scaled game time since the current scene was loaded (single precision, as games read it).</summary>
    public float TimeSinceLevelLoad => (float)_sinceLevelLoad;
    /// <summary>Seconds of scaled game time since the application started.</summary>
    public float TimeSinceStart => (float)_sinceStart;
    /// <summary>Double-precision scaled time since start, which delayed calls and routine waits run on.</summary>
    public double TimeSinceStartPrecise => _sinceStart;
    public double UnscaledTimeSinceStart => _unscaledSinceStart;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal void BeginFrame(double unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        _unscaledSinceStart += unscaledDelta;
        double scaled = unscaledDelta * _timeScale;
        _frameDelta = (float)scaled;
        DeltaTime = _frameDelta;
        _sinceStart += scaled;
        _sinceLevelLoad += scaled;
    }

    internal void ResetLevelTime() => _sinceLevelLoad = 0;
}
