using System.Collections;
using Furrow.Engine.Core;
using Furrow.Game.Ads;
using Furrow.Game.Scenes;

namespace Furrow.Game.Level;

// The level's HUD: the operations scenes bind to buttons and animation events. They own the time scale
// during a level: 0 one second in, 1 when the banner goes, 0 while paused, 0 after the third star, 1 before
// every scene change.
public sealed partial class GameController
{
    private static readonly WaitSeconds s_typingStep = new(0.1f);

    /// <summary>One second into the level: the world stops behind the objective banner. A headline still being
    /// typed then is put up whole: its letters come one per frame at best, so frames that run long (the window's
    /// first ones, a restart's load) leave it a few letters short of the second, and the banner would stand with
    /// half a word on it for as long as the player reads.</summary>
    public void showObj()
    {
        Time.TimeScale = 0;
        if (!string.IsNullOrEmpty(message) && counter < message.Length)
        {
            counter = message.Length;
            Message.Text = message;
        }
    }

    /// <summary>Types the banner's authored text out again, one character every 0.1 s of game time.</summary>
    public void objectiveTyping()
    {
        message = Message.Text;
        Message.Text = "";
        StartRoutine(TypeObjective());
    }

    private IEnumerator TypeObjective()
    {
        while (counter < message.Length)
        {
            yield return s_typingStep;
            // Put up whole at the freeze.
            if (counter >= message.Length) break;
            counter++;
            Message.Text = TypedSoFar(message, counter);
            Play(type_sound);
        }
        Invoke(nameof(hideObjective), 3f);
        yield return null;
    }

    // Each headline's typed beginnings, made the first time it is typed: typing it again, on a restart or a
    // later visit, takes them from here instead of making a string a letter.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string[]> s_typed = new();

    private static string TypedSoFar(string text, int count) => s_typed.GetOrAdd(text, static t =>
    {
        var prefixes = new string[t.Length + 1];
        for (int i = 0; i <= t.Length; i++) prefixes[i] = t[..i];
        return prefixes;
    })[count];

    /// <summary>Dismisses the banner: the wheel may be drawn and the world runs.</summary>
    public void hideObjective()
    {
        objective.SetActive(false);
        showSteering = true;
        Time.TimeScale = 1;
    }

    public void PauseGame()
    {
        if (IsGameOver) return;
        Play(buttonclick);
        if (!StartVideoAd()) return;
        pausebutton!.Interactable = false;
        PauseDialoge.SetActive(true);
        GameControls.SetActive(false);
        IsGamePaused = true;
        Time.TimeScale = 0;
    }

    public void ResumeGame()
    {
        Play(buttonclick);
        pausebutton!.Interactable = true;
        Time.TimeScale = 1;
        Disappear();
    }

    /// <summary>Closes the pause dialog without touching the time scale.</summary>
    public void Disappear()
    {
        PauseDialoge.SetActive(false);
        GameControls.SetActive(true);
        IsGamePaused = false;
    }

    public void RestartGame()
    {
        Play(buttonclick);
        Time.TimeScale = 1;
        Scenes.Load(Scenes.CurrentIndex);
    }

    /// <summary>Shows an interstitial, then goes to level selection (which picks the next level).</summary>
    public void NextButton()
    {
        if (adstest.Instance is not { } ads) return;
        ads.ShowCachedInterstitial();
        Store.SetInt(ProgressKeys.AdsShow, 1);
        Play(buttonclick);
        Time.TimeScale = 1;
        // The next level is chosen in level selection, which opens on it: the one after this, which the win unlocked.
        int k = Scenes.CurrentIndex - BuildIndex.FirstCareerLevel;
        if (k >= 0 && k < BuildIndex.CareerLevelCount) Menus.NewLevelSelection.OpenOn(Runtime, k + 1);
        Scenes.Load(BuildIndex.LevelSelection);
    }

    public void MainMenuButton()
    {
        Play(buttonclick);
        Store.SetInt(ProgressKeys.AdsShow, 1);
        Time.TimeScale = 1;
        Scenes.Load(BuildIndex.MainMenu);
    }

    /// <summary>Vehicle lights on and the scene's own lights off, or the other way round.</summary>
    public void OnandOffLights()
    {
        if (!toggle)
        {
            foreach (var light in lights) light.Enabled = true;
            environmentlight?.SetActive(false);
            toggle = true;
        }
        else
        {
            foreach (var light in lights) light.Enabled = false;
            environmentlight?.SetActive(true);
            toggle = false;
        }
    }

    public void activeStar0()
    {
        if (activated0) return;
        stars[0].SceneObject.SetActive(true);
        Play(starSound);
        activated0 = true;
        Invoke(nameof(activeStar1), 0.5f);
    }

    public void activeStar1()
    {
        if (activated1) return;
        stars[1].SceneObject.SetActive(true);
        Play(starSound);
        activated1 = true;
        Invoke(nameof(activeStar2), 0.5f);
    }

    /// <summary>The last star adds the win sound and freezes the world behind the result dialog.</summary>
    public void activeStar2()
    {
        if (activated2) return;
        stars[2].SceneObject.SetActive(true);
        Play(starSound);
        activated2 = true;
        Play(win);
        Time.TimeScale = 0;
    }
}
