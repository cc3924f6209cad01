using System.Globalization;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Ads;
using Furrow.Game.Assets;
using Furrow.Game.Missions;

namespace Furrow.Game.Level;

/// <summary>
/// The level controller on "Main Camera": starts the level (sounds, the level timer, the level flags), takes
/// the end-of-level message <see cref="GameOverMessage"/> (1 complete, 2 time up, 3 crashed), builds the
/// result dialog and pays score and unlocks into the progress store. The level's HUD operations (objective
/// banner, pause, scene buttons, lights, stars) live in the other half of this class.
/// </summary>
public sealed partial class GameController : Component
{
    private string message = "";
    public TextLabel Message = null!;
    private int counter;
    public AudioClip? type_sound;
    public SceneObject objective = null!;
    public SceneObject PauseButton = null!;
    public SceneObject PauseDialoge = null!;
    public SceneObject GameControls = null!;
    public SceneObject TimeGameOver = null!;
    public SceneObject ScoreGameOver = null!;
    public SceneObject GameOverDialoge = null!;
    public SceneObject GameOverImage = null!;
    [ThreadStatic] public static bool IsGamePaused;
    public SceneObject Nextbutton = null!;
    /// <summary>The win dialog's best-time line ("BEST 1:42", "NEW BEST 1:38"); shown for a won career level only.</summary>
    public TextLabel? BestTime;
    [ThreadStatic] public static bool IsGameOver;
    public Sprite? GameOver;
    private Sprite? crashed;
    private Button? pausebutton;
    private Timer? t;
    public static int[] TimerPerlevel = NewTimeLimits();
    private AudioSource? audiosource;
    private AudioClip? win;
    private AudioClip? buttonclick;
    public SceneObject[] Cars = [];
    private Light[] lights = [];
    private bool toggle;
    private SceneObject? environmentlight;
    private AudioClip? crashsound;
    [ThreadStatic] public static bool showSteering;
    private AudioClip? starSound;
    private bool activated0;
    private bool activated1;
    private bool activated2;
    public Image[] stars = [];

    /// <summary>Seconds allowed per level scene, by build index minus 3 (build indices 3 to 16); the last
    /// four are long enough to mean no limit.</summary>
    private static int[] NewTimeLimits() => [180, 180, 180, 150, 150, 150, 150, 150, 200, 200, 30000, 30000, 300000, 30000];

    private static readonly int[] s_limits = NewTimeLimits();

    /// <summary>The limit of the level scene at <paramref name="buildIndex"/>, from the table above: the level
    /// catalogue's records and the level-selection cards read it here.</summary>
    public static int TimeLimitOf(int buildIndex) =>
        (uint)(buildIndex - 3) < (uint)s_limits.Length
            ? s_limits[buildIndex - 3]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "the level controller's time limits cover build indices 3 to 16");

    /// <summary>How the level ended, for the result dialog's headline; <see cref="LevelOutcome.Playing"/> until then.</summary>
    public LevelOutcome Outcome { get; private set; }

    /// <summary>The level's own clock when it was won, in seconds (what the player saw run, pauses left out);
    /// null until then.</summary>
    public double? WinSeconds { get; private set; }

    /// <summary>The level timer this controller created (for tools and tests).</summary>
    internal Timer? LevelTimer => t;
    internal AudioSource? OwnAudioSource => audiosource;
    internal IReadOnlyList<Light> VehicleLights => lights;

    protected override void Start()
    {
        showSteering = false;
        Invoke(nameof(showObj), 1f);
        environmentlight = Scenes.Find("Lights");
        audiosource = SceneObject.AddComponent<AudioSource>();
        audiosource.RollOff = AudioRollOff.Linear;
        win = Resources.Load<AudioClip>(AssetPaths.Win);
        buttonclick = Resources.Load<AudioClip>(AssetPaths.ButtonClick);
        crashsound = Resources.Load<AudioClip>(AssetPaths.Crash);
        crashed = Resources.Load<Sprite>(AssetPaths.Crashed);
        IsGameOver = false;
        IsGamePaused = false;
        // The harvesting flags live for the whole run; a level without a harvester head or a field entrance
        // would otherwise start with the last harvesting level's harvester still attached and working.
        Check.attached = false;
        Entery.harvesting = false;
        pausebutton = PauseButton.GetComponent<Button>();
        t = Runtime.CreateObject("Timer").AddComponent<Timer>();
        TimerPerlevel = NewTimeLimits();
        starSound = Resources.Load<AudioClip>(AssetPaths.StarSound);
        // Outside build indices 3..16 this lookup fails: the controller belongs in level scenes only.
        createTimer(TimerPerlevel[Scenes.CurrentIndex - 3]);
    }

    public Timer createTimer(int time)
    {
        t!.SetTimeDuration(time);
        t.StartTimer();
        return t;
    }

    /// <summary>
    /// The end of the level. Only the first message of a level is handled: once the level has ended, a
    /// second sender (another mission, water or a traffic car touching the vehicle behind the dialog) must
    /// neither pay the score again nor turn a won level into a lost one. Ids other than 1, 2 and 3 are ignored.
    /// </summary>
    /// <summary>Set by deep water only while its crash message is delivered: the water/traffic distinction
    /// travels with that one message.</summary>
    internal bool lostInWater;

    public void GameOverMessage(int messageID)
    {
        if (messageID is not (1 or 2 or 3)) return;
        if (IsGameOver) return;
        switch (messageID)
        {
            case 1:
                Outcome = LevelOutcome.Complete;
                IsGameOver = true;
                WinSeconds = t!.GetElapsedSeconds();
                t.pause();
                Createdialoge(null);
                GameControls.SetActive(false);
                Play(win);
                break;
            case 2:
                Outcome = LevelOutcome.TimeUp;
                IsGameOver = true;
                t!.pause();
                Createdialoge(GameOver);
                GameControls.SetActive(false);
                break;
            default:
                // Water and traffic both say "crashed"; the water tells the controller before it sends.
                Outcome = lostInWater ? LevelOutcome.InTheWater : LevelOutcome.Crashed;
                IsGameOver = true;
                t!.pause();
                Createdialoge(crashed);
                GameControls.SetActive(false);
                break;
        }
    }

    /// <summary>Builds the result dialog; no picture means the level was won.</summary>
    public void Createdialoge(Sprite? obj)
    {
        GameOverDialoge.SetActive(true);
        TimeGameOver.GetComponent<TextLabel>()!.Text =
            Store.GetInt(ProgressKeys.Seconds).ToString(CultureInfo.InvariantCulture) + " Sec";
        if (obj == null)
        {
            ScoreGameOver.GetComponent<TextLabel>()!.Text = ScoreCalculator().ToString(CultureInfo.InvariantCulture);
            int b = Scenes.CurrentIndex;
            if (Store.GetInt(ProgressKeys.Levels, ProgressKeys.LevelsDefaultForUnlock) <= b - 1)
            {
                Store.SetInt(ProgressKeys.Levels, b - 1);
                Store.SetInt(ProgressKeys.NextLevel, b - 2);
            }
            if (b < 10) Store.SetInt(ProgressKeys.Free, 1);
            RecordBestTime(b);
        }
        else
        {
            ScoreGameOver.GetComponent<TextLabel>()!.Text = Store.GetInt(ProgressKeys.Score).ToString(CultureInfo.InvariantCulture);
            GameOverImage.GetComponent<Image>()!.Sprite = obj;
            Nextbutton.SetActive(false);
        }
        StartVideoAd();
    }

    /// <summary>A win's time against the level's best: kept when it is the first or faster than the best, and the
    /// dialog says the best, marked "NEW BEST" when this win beat an earlier one.</summary>
    private void RecordBestTime(int buildIndex)
    {
        int level = buildIndex - Furrow.Game.Scenes.BuildIndex.FirstCareerLevel + 1;
        if (WinSeconds is not { } won || level < 1 || level > Furrow.Game.Scenes.BuildIndex.CareerLevelCount) return;
        string key = ProgressKeys.BestTime(level);
        int ms = (int)Math.Clamp(Math.Round(won * 1000), 1, int.MaxValue);
        int old = Store.GetInt(key);
        bool first = old <= 0, beaten = !first && ms < old;
        if (first || beaten) Store.SetInt(key, ms);
        if (BestTime == null) return;
        BestTime.Text = (beaten ? "NEW BEST " : "BEST ") + ProgressKeys.BestTimeText(first || beaten ? ms : old);
        BestTime.SceneObject.SetActive(true);
    }

    /// <summary>Adds 1000 to the score and returns the new total. A balance near the top of the int range stops
    /// there instead of wrapping to a debt.</summary>
    public int ScoreCalculator()
    {
        int s = Store.GetInt(ProgressKeys.Score);
        int total = s == 0 ? 1000 : s > int.MaxValue - 1000 ? int.MaxValue : s + 1000;
        Store.SetInt(ProgressKeys.Score, total);
        return total;
    }

    /// <summary>Activates the vehicles of <see cref="Cars"/> whose name is the stored "Carname" and
    /// deactivates the rest; the lights of the (last) activated one are what the lights button switches.</summary>
    public void ActiveSelectedCar()
    {
        string name = Store.GetString(ProgressKeys.Carname);
        foreach (var car in Cars)
        {
            if (car.Name == name)
            {
                car.SetActive(true);
                lights = car.GetComponentsInChildren<Light>();
            }
            else
            {
                car.SetActive(false);
            }
        }
    }

    public void CrashSoundPlay() => Play(crashsound);

    /// <summary>Every sound of the level controller is a one-shot on the first audio source of its object.</summary>
    private void Play(AudioClip? clip)
    {
        if (clip == null) return;
        GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    /// <summary>Asks the ad manager for a video ad, shown at once when one is ready. Like every caller of the
    /// ad manager, an operation that finds none goes no further than this call: false tells it to stop.</summary>
    private bool StartVideoAd()
    {
        if (adstest.Instance is not { } ads) return false;
        StartRoutine(ads.displayvideoads());
        return true;
    }
}
