using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Level;

/// <summary>
/// Measures how long the level has been played (time since the level loaded, so it freezes with the time
/// scale), shows the remaining time on "TimerText", keeps "Seconds" in the progress store and sends
/// time-up (<c>GameOverMessage</c> 2) to "Main Camera" when the limit is reached. The level controller
/// creates it; no scene holds one.
/// </summary>
public sealed class Timer : Component
{
    private double start = -1.0;
    private double startTime = -1.0;
    private double seconds = -1.0;
    private bool isStarted;
    private double start_paused_seconds = -1.0;
    private double paused_seconds = -1.0;
    private bool isPaused;
    private float timeDelay;
    private SceneObject? TimerDispaly;
    private float temp;

    // The label is rebuilt only when the shown value changes, so a frame allocates nothing.
    private TextLabel? _label;
    private int _shownRemaining = int.MinValue;
    private string _shownText = "";

    private double Now => Time.TimeSinceLevelLoad;

    /// <summary>For tools and tests: whether timing has started, whether it is paused, the elapsed time of the
    /// latest check and the remaining time shown in the latest frame.</summary>
    internal bool IsStarted => isStarted;
    internal bool IsPaused => isPaused;
    internal double ElapsedSeconds => seconds;
    internal float ShownRemaining => temp;
    internal float Limit => timeDelay;

    /// <summary>The limit in seconds.</summary>
    public void SetTimeDuration(float t) => timeDelay = t;

    /// <summary>
    /// Starts timing. The level controller calls it right after <see cref="SetTimeDuration"/>, and the engine
    /// runs it again when the component starts; timing counts from that second call.
    /// </summary>
    public void StartTimer()
    {
        TimerDispaly = Scenes.Find("TimerText");
        _label = null;
        reset();
        start = Now;
        isStarted = true;
        isPaused = false;
    }

    protected override void Start() => StartTimer();

    public void pause()
    {
        isPaused = true;
        start_paused_seconds = Now;
    }

    public void resume()
    {
        paused_seconds += Now - start_paused_seconds;
        isPaused = false;
    }

    public void reset()
    {
        isPaused = false;
        isStarted = false;
        start_paused_seconds = 0;
        paused_seconds = 0;
        start = Now;
        startTime = 0;
    }

    /// <summary>Gives <paramref name="t"/> more seconds; moving the start past now restarts timing.</summary>
    public void Increment(float t)
    {
        start += t;
        if (start > Now) reset();
    }

    /// <summary>Takes <paramref name="t"/> seconds away; moving the start below 0 restarts timing.</summary>
    public void Decrement(float t)
    {
        start -= t;
        if (start < 0) reset();
    }

    public int GetElapsedTime()
    {
        if (!isPaused) seconds = (Now - start) - paused_seconds;
        return (int)seconds;
    }

    public float GetElapsedSeconds()
    {
        if (!isPaused) seconds = (Now - start) - paused_seconds;
        return (float)seconds;
    }

    /// <summary>The limit check: true when the elapsed time since the last firing has reached the limit.</summary>
    public bool Toggle()
    {
        if (isPaused) return false;
        double e = (Now - start) - paused_seconds;
        bool fired = e - startTime >= timeDelay;
        seconds = e;
        if (fired) startTime = e;
        return fired;
    }

    /// <summary>Single precision first, then to the nearest whole number, halves to the even neighbour.</summary>
    public static int nearest(double x) => (int)MathF.Round((float)x, MidpointRounding.ToEven);

    /// <summary>The label text for a remaining time: minutes, " : ", seconds, no leading zeros; the seconds
    /// part keeps the sign of the remaining time (-1 shows as "0 : -1").</summary>
    public static string FormatRemaining(int remaining)
    {
        uint slot = (uint)(remaining + CachedBelowZero);
        if (slot < (uint)s_texts.Length) return s_texts[slot] ??= Format(remaining);
        return Format(remaining);
    }

    // The label changes once a second; its texts are made once per process, so a level allocates none.
    private const int CachedBelowZero = 60;
    private static readonly string?[] s_texts = new string?[CachedBelowZero + 3600];

    private static string Format(int remaining)
    {
        int minutes = remaining / 60;
        int secs = remaining - 60 * minutes;
        return minutes.ToString(CultureInfo.InvariantCulture) + " : " + secs.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Runs every frame, also while time stands still.</summary>
    protected override void Update()
    {
        int limit = GameController.TimerPerlevel[Scenes.CurrentIndex - 3];
        int remaining = limit - nearest(seconds);
        temp = remaining;

        if (remaining != _shownRemaining)
        {
            _shownRemaining = remaining;
            _shownText = FormatRemaining(remaining);
        }
        _label ??= TimerDispaly!.GetComponent<TextLabel>();
        _label!.Text = _shownText;

        Store.SetInt(ProgressKeys.Seconds, nearest(seconds));

        if (Toggle() && !GameController.IsGameOver)
        {
            Scenes.Find("Main Camera")!.SendMessage(nameof(GameController.GameOverMessage), 2);
            Store.SetInt(ProgressKeys.Seconds, nearest(seconds));
        }
    }
}
