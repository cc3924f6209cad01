namespace Furrow.Engine.Input;

/// <summary>What a player's key does, for the actions a player may move to other keys.</summary>
public enum PlayerAction { SteerLeft, SteerRight, Accelerate, Reverse, Handbrake, MissionAction, GetInOut, Pause, Recover }

/// <summary>
/// Which keys do each <see cref="PlayerAction"/>. Each action has its keys in order, the first one the one named
/// on screen. Moving an action to a key takes that key away from any other action, so one key never does two of
/// these things. The driving keys double as the walking keys on foot (steer left/right, accelerate/reverse).
/// </summary>
public sealed class KeyBindings
{
    private static readonly PlayerAction[] s_all = Enum.GetValues<PlayerAction>();
    private readonly KeyCode[][] _keys = new KeyCode[s_all.Length][];

    public KeyBindings() => ResetToDefaults();

    public static IReadOnlyList<PlayerAction> Actions => s_all;

    /// <summary>The keys an action has when nobody moved it.</summary>
    public static KeyCode[] Defaults(PlayerAction action) => action switch
    {
        PlayerAction.SteerLeft => [KeyCode.LeftArrow, KeyCode.A],
        PlayerAction.SteerRight => [KeyCode.RightArrow, KeyCode.D],
        PlayerAction.Accelerate => [KeyCode.UpArrow, KeyCode.W],
        PlayerAction.Reverse => [KeyCode.DownArrow, KeyCode.S],
        PlayerAction.Handbrake => [KeyCode.Space],
        PlayerAction.MissionAction => [KeyCode.E],
        PlayerAction.GetInOut => [KeyCode.F],
        PlayerAction.Pause => [KeyCode.P],
        PlayerAction.Recover => [KeyCode.Return],
        _ => [],
    };

    /// <summary>Keys that stay the game's own whatever a player binds: the back key, the window's keys and the
    /// keys that move through menus.</summary>
    public static bool Reserved(KeyCode key) => key is KeyCode.None or KeyCode.Escape or KeyCode.Tab or KeyCode.F11 or KeyCode.F12;

    public IReadOnlyList<KeyCode> KeysOf(PlayerAction action) => _keys[(int)action];

    /// <summary>The key shown on screen for an action, or None when it has none.</summary>
    public KeyCode Primary(PlayerAction action) => _keys[(int)action] is { Length: > 0 } k ? k[0] : KeyCode.None;

    /// <summary>Bumped on every change, so readers that show key names know when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Moves <paramref name="action"/> to <paramref name="key"/> alone; any other action that had the key
    /// loses it. A reserved key is refused (false).</summary>
    public bool Bind(PlayerAction action, KeyCode key)
    {
        if (Reserved(key) || !Enum.IsDefined(key)) return false;
        for (int i = 0; i < _keys.Length; i++)
            if (i != (int)action && Array.IndexOf(_keys[i], key) >= 0) _keys[i] = _keys[i].Where(k => k != key).ToArray();
        _keys[(int)action] = [key];
        Version++;
        return true;
    }

    /// <summary>Gives <paramref name="action"/> exactly these keys (as stored), taking each from any other action.</summary>
    public void SetKeys(PlayerAction action, IReadOnlyList<KeyCode> keys)
    {
        var kept = keys.Where(k => !Reserved(k) && Enum.IsDefined(k)).Distinct().ToArray();
        for (int i = 0; i < _keys.Length; i++)
            if (i != (int)action) _keys[i] = _keys[i].Where(k => Array.IndexOf(kept, k) < 0).ToArray();
        _keys[(int)action] = kept;
        Version++;
    }

    public void ResetToDefaults()
    {
        foreach (var a in s_all) _keys[(int)a] = Defaults(a);
        Version++;
    }

    /// <summary>Whether any key of <paramref name="action"/> is held on <paramref name="device"/> now, or was
    /// pressed since the last sample (a tap shorter than a frame still counts once).</summary>
    internal bool Held(InputDevice device, PlayerAction action)
    {
        var keys = _keys[(int)action];
        for (int i = 0; i < keys.Length; i++)
            if (device.IsKeyHeld(keys[i]) || device.WasKeyPressedSinceSample(keys[i])) return true;
        return false;
    }

    /// <summary>Whether a key of <paramref name="action"/> went down this frame.</summary>
    public bool Down(InputState input, PlayerAction action)
    {
        var keys = _keys[(int)action];
        for (int i = 0; i < keys.Length; i++)
            if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>A key's name as a player reads it on a key cap ("E", "UP", "SPACE").</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "",
        KeyCode.UpArrow => "UP", KeyCode.DownArrow => "DOWN", KeyCode.LeftArrow => "LEFT", KeyCode.RightArrow => "RIGHT",
        KeyCode.Return => "RETURN", KeyCode.Space => "SPACE", KeyCode.Backspace => "BACKSPACE", KeyCode.Delete => "DELETE",
        KeyCode.PageUp => "PAGE UP", KeyCode.PageDown => "PAGE DOWN",
        KeyCode.LeftShift => "LEFT SHIFT", KeyCode.RightShift => "RIGHT SHIFT",
        KeyCode.LeftControl => "LEFT CTRL", KeyCode.RightControl => "RIGHT CTRL",
        KeyCode.LeftAlt => "LEFT ALT", KeyCode.RightAlt => "RIGHT ALT",
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };
}
