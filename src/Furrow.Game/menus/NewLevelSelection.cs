using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Game.Ads;
using Furrow.Game.Level;
using Furrow.Game.Scenes;

namespace Furrow.Game.Menus;

/// <summary>
/// Level selection: a carousel of level cards, the locks of the levels not yet unlocked, the highlight of
/// the chosen level and two pages. Choosing a level does not test its lock; pressing play does, and a
/// locked level is refused with nothing but the click.
/// </summary>
public sealed class NewLevelSelection : Component
{
    /// <summary>The level cards of the carousel, one shown at a time.</summary>
    public Transform[] Levels = [];
    private int unlocklevel;
    /// <summary>The loading panel, shown just before a level loads.</summary>
    public SceneObject? Loading;
    private int Counter;
    public int i;
    /// <summary>Lock icon of each level, by level index.</summary>
    public SceneObject[] locks = [];
    /// <summary>Selection highlight of each level, by level index.</summary>
    public SceneObject[] images = [];
    /// <summary>The two pages of the screen, one visible at a time.</summary>
    public SceneObject? sc1;
    public SceneObject? sc2;
    public AudioClip? click;
    private int temp;

    private const float CarouselSoundDelay = 0.5f;

    // For tools and tests.
    internal int UnlockedLevels => unlocklevel;
    internal int ChosenLevel => temp;
    internal int ShownCard => Counter;

    protected override void Start()
    {
        upPressed();
        Source?.PlayDelayed(CarouselSoundDelay);
        // The first visit makes career level 0 playable.
        if (Store.GetInt(ProgressKeys.Levels, ProgressKeys.LevelsDefaultForSelection) == 0) Store.SetInt(ProgressKeys.Levels, 1);
        unlocklevel = Store.GetInt(ProgressKeys.Levels, ProgressKeys.LevelsDefaultForSelection);
        SetLock();
        OpenOnAskedLevel();
    }

    /// <summary>The level the screen opens on, shown and chosen, plus 1 (0: the first card, as ever). The result
    /// dialog's next button sets it to the level after the one just won, so the player lands on what the win
    /// unlocked; it is used once, and only by the game that asked (a game per thread; tests run several one after
    /// another on a thread, and one that asked and never went on must not leave it to the next).</summary>
    [ThreadStatic] internal static int s_openOn;
    [ThreadStatic] private static WeakReference<Runtime>? s_openOnFor;

    /// <summary>Asks the next level selection of <paramref name="runtime"/>'s game to open on <paramref name="level"/>
    /// (shown and chosen).</summary>
    public static void OpenOn(Runtime runtime, int level)
    {
        s_openOn = level + 1;
        s_openOnFor = new WeakReference<Runtime>(runtime);
    }

    private void OpenOnAskedLevel()
    {
        int level = s_openOnFor != null && s_openOnFor.TryGetTarget(out var asked) && ReferenceEquals(asked, Runtime) ? s_openOn - 1 : -1;
        s_openOn = 0;
        s_openOnFor = null;
        if (level <= 0 || level >= Levels.Length) return;
        Levels[Counter].SceneObject.SetActive(false);
        Counter = level;
        Levels[Counter].SceneObject.SetActive(true);
        // Chosen as a tap on its card would choose it, without the tap's click.
        foreach (var image in images) image.SetActive(false);
        if (level < images.Length) images[level].SetActive(true);
        temp = level;
    }

    /// <summary>A level's button: chooses and highlights level <paramref name="temp"/>.</summary>
    public void CheckLevelIslocked(int temp)
    {
        foreach (var image in images) image.SetActive(false);
        images[temp].SetActive(true);
        PlayClick();
        this.temp = temp;
    }

    /// <summary>Play button: loads the chosen level if it is unlocked.</summary>
    public void selectButton()
    {
        PlayClick();
        if (temp >= unlocklevel) return;
        if (App.Platform == PlatformIds.Android)
        {
            var ads = adstest.Instance;
            if (ads == null) return;
            // Its first step runs here, so a ready video is asked for before the level starts loading.
            StartRoutine(ads.displayvideoads());
        }
        Loading?.SetActive(true);
        Scenes.Load(BuildIndex.CareerLevel(temp));
    }

    public void Rightbutton()
    {
        Source?.PlayDelayed(CarouselSoundDelay);
        int n = Levels.Length;
        if (Counter >= n) return;
        Levels[Counter].SceneObject.SetActive(false);
        Counter++;
        if (Counter == n) Counter = 0;
        Levels[Counter].SceneObject.SetActive(true);
    }

    public void Leftbutton()
    {
        Source?.PlayDelayed(CarouselSoundDelay);
        int n = Levels.Length;
        if (Counter >= n) return;
        Levels[Counter].SceneObject.SetActive(false);
        if (Counter == 0) Counter = n;
        Counter--;
        Levels[Counter].SceneObject.SetActive(true);
    }

    public void upPressed()
    {
        sc1?.SetActive(true);
        sc2?.SetActive(false);
    }

    public void downPressed()
    {
        sc1?.SetActive(false);
        sc2?.SetActive(true);
    }

    /// <summary>Chooses level 0 (the click sounds twice: once here, once in the choice).</summary>
    public void SelectLevel()
    {
        i = 0;
        if (Levels.Length < 1) return;
        temp = 0;
        PlayClick();
        CheckLevelIslocked(0);
    }

    /// <summary>Shows the lock of every level from the first locked one up; unlocked levels keep theirs as authored.</summary>
    public void SetLock()
    {
        for (int j = Math.Max(0, unlocklevel); j < locks.Length; j++) locks[j].SetActive(true);
    }

    /// <summary>Hides the locks of the unlocked levels. "levels" can run past the last card (the last level
    /// unlocks one beyond itself), so only the locks that exist are touched.</summary>
    public void CheckIFLocked()
    {
        int n = Math.Min(unlocklevel, locks.Length);
        for (int j = 0; j < n; j++) locks[j].SetActive(false);
    }

    public void BackButton()
    {
        PlayClick();
        Scenes.Load(BuildIndex.MainMenu);
    }

    private AudioSource? Source => GetComponent<AudioSource>();

    private void PlayClick()
    {
        if (click != null) Source?.PlayOneShot(click);
    }
}
