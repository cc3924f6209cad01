namespace Furrow.Game.Level;

/// <summary>
/// The keys of the progress store, spelled exactly as they are stored (case, spaces and hyphens included),
/// and the defaults their readers supply. These keys (the game's fourteen, Furrow's own two volumes and its best
/// time of each career level) are the whole saved format: there is no save file and no version marker beside them.
/// </summary>
public static class ProgressKeys
{
    /// <summary>int: the score balance; completed levels add 1000, purchases subtract the price.</summary>
    public const string Score = "Score";
    /// <summary>int: number of unlocked career levels; career level k is playable while k &lt; value.</summary>
    public const string Levels = "levels";
    /// <summary>int: index of the career level after the one completed (written beside "levels", never read).</summary>
    public const string NextLevel = "NextLevel";
    /// <summary>int: 1 once free drive is unlocked.</summary>
    public const string Free = "free";
    /// <summary>int: elapsed play time of the current or last level, whole seconds.</summary>
    public const string Seconds = "Seconds";
    /// <summary>int: the music volume in tenths, 0 (off) to 10 (full, also when never set); Furrow's own key.</summary>
    public const string MusicVolume = "furrow.music-volume";
    /// <summary>int: the sound volume in tenths, 0 (off) to 10 (full, also when never set); Furrow's own key.</summary>
    public const string SoundVolume = "furrow.sound-volume";
    /// <summary>int, one key per career level: "furrow.best-time-" + n is the fastest win of career level n (1 to
    /// 10) on the level's own clock, in milliseconds; missing (0) until the level is first won. Furrow's own key.</summary>
    public const string BestTimePrefix = "furrow.best-time-";
    /// <summary>string, one key per rebindable action: "furrow.keys." + the action's name, its key codes joined by commas
    /// ("276,97"); absent, the action keeps its default keys. Furrow's own keys.</summary>
    public const string KeysPrefix = "furrow.keys.";
    /// <summary>int: 1 (also when never set) pauses a level in play when the window loses the focus, 0 leaves it
    /// running; Furrow's own key.</summary>
    public const string PauseOnFocusLoss = "furrow.pause-on-focus-loss";
    /// <summary>int: control scheme, 1 steering wheel, 0 buttons.</summary>
    public const string Controls = "Controls";
    /// <summary>int: 1 once the privacy policy has been accepted.</summary>
    public const string PrivacyLink = "Privacy-Link";
    /// <summary>int: 1 after a level was left through the next or main-menu button since the last quit.</summary>
    public const string AdsShow = "ads-show";
    /// <summary>int: index of the vehicle played in the levels.</summary>
    public const string MyCar = "myCar";
    /// <summary>string: object name of the vehicle "myCar" designates.</summary>
    public const string GunName = "GunName";
    /// <summary>int: always 0.</summary>
    public const string GunPass = "Gun Pass";
    /// <summary>int, one key per vehicle: "Car" + n is 1 when vehicle n is owned (see <see cref="Car"/>).</summary>
    public const string CarPrefix = "Car";
    /// <summary>string: object name of the vehicle the level controller activates (nothing writes it).</summary>
    public const string Carname = "Carname";
    /// <summary>int: steering divisor of the traffic cars (nothing writes it).</summary>
    public const string Steer = "steer";

    /// <summary>The default every reader of an int key uses unless it says otherwise.</summary>
    public const int DefaultInt = 0;
    /// <summary>The level controller reads "levels" with this default when it unlocks.</summary>
    public const int LevelsDefaultForUnlock = 1;
    /// <summary>Level selection reads "levels" with this default (and then stores 1 for a 0).</summary>
    public const int LevelsDefaultForSelection = 0;
    /// <summary>The traffic cars read "steer" with this default.</summary>
    public const int SteerDefault = 15;
    /// <summary>Every string key reads as the empty string when missing.</summary>
    public const string DefaultString = "";

    private static readonly string[] s_carKeys = MakeCarKeys(32);

    /// <summary>The best-time key of career level <paramref name="level"/> (1 for the first).</summary>
    public static string BestTime(int level) => BestTimePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A best time as the level card and the win dialog show it: minutes and seconds, "1:42", the
    /// seconds rounded as the dialog's own time is.</summary>
    public static string BestTimeText(int milliseconds)
    {
        int s = Timer.nearest(milliseconds / 1000.0);
        return (s / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"Car" + n in decimal without leading zeros: Car0, Car12. Small indices come from a table, so
    /// asking every frame allocates nothing.</summary>
    public static string Car(int n) =>
        (uint)n < (uint)s_carKeys.Length ? s_carKeys[n] : CarPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] MakeCarKeys(int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = CarPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }
}
