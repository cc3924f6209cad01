using System.Numerics;

namespace Furrow.Engine.Hosting;

/// <summary>
/// What makes the novice bot play like someone new to the game: it sees the world a moment late, decides only
/// twice a second, and aims each target a little off, overshooting its turns. Every draw comes from one seeded
/// stream, so a seed always plays the same run.
/// </summary>
internal sealed class NoviceModel(ulong seed, int fps)
{
    /// <summary>How far to the side of a target the novice may aim, in metres.</summary>
    public const float SideError = 1.5f;
    /// <summary>How far past the heading a turn wants the novice may swing, in degrees.</summary>
    public const float TurnOvershoot = 15f;
    /// <summary>How old what the novice acts on is, in seconds.</summary>
    public const float SeenLate = 0.3f;

    private ulong _state = seed;

    /// <summary>Frames between a pose happening and the novice acting on it.</summary>
    public int DelayFrames { get; } = Math.Max(1, (int)MathF.Round(SeenLate * fps));

    /// <summary>Frames between two decisions: half a second.</summary>
    public int DecideEvery { get; } = Math.Max(1, (fps + 1) / 2);

    /// <summary>The error for the next target: metres to its side (either way) and degrees of overshoot.</summary>
    public (float Side, float Overshoot) NextAim() => ((Unit() * 2 - 1) * SideError, Unit() * TurnOvershoot);

    /// <summary>0 to 1, from a SplitMix64 stream: the same on every machine and runtime.</summary>
    public float Unit()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) / (float)(1UL << 24);
    }

    /// <summary>The seed of the <paramref name="line"/>-th novice line of a script run with <paramref name="seed"/>:
    /// every line plays its own stream, and the same line of the same seed the same one.</summary>
    public static ulong LineSeed(int seed, int line) => (ulong)(uint)seed * 0x100000001B3UL ^ (ulong)line * 0xC2B2AE3D27D4EB4FUL;
}

/// <summary>What a bot saw of the vehicle or the walker in one frame.</summary>
internal readonly record struct Pose(Vector2 Position, Vector2 Forward, Vector2 Right, float Speed);

/// <summary>The last few frames' poses, so a bot that sees late can act on the one <c>delay</c> frames old.</summary>
internal sealed class PoseHistory(int delay)
{
    private readonly Pose[] _ring = new Pose[delay + 1];
    private int _count, _next;

    /// <summary>Records this frame's pose and returns the one the bot sees now (the oldest kept, until the
    /// history has filled up).</summary>
    public Pose Seen(Pose now)
    {
        _ring[_next] = now;
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
        return _count < _ring.Length ? _ring[0] : _ring[_next];
    }

    public void Clear() => _count = _next = 0;
}
