using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Ads;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Scenes;

namespace Furrow.Game.Menus;

/// <summary>
/// The main menu: play, the control-scheme settings, the exit confirmation, the store links and the start
/// overlay. It is authored disabled and switched on by the consent gate, so its buttons do nothing and no
/// ad network starts before the player has accepted the privacy policy.
/// </summary>
public class MainMenuScene : Component
{
    /// <summary>Played once by each button.</summary>
    public AudioClip? click;
    /// <summary>The exit confirmation, inactive at first.</summary>
    public SceneObject? ExitDialoge;
    /// <summary>The start overlay (tap to begin).</summary>
    public Image? spriterenderer;
    /// <summary>The settings panel, inactive at first.</summary>
    public SceneObject? settings;
    /// <summary>Tick of the steering-wheel option.</summary>
    public SceneObject? steeringtick;
    /// <summary>Tick of the buttons option.</summary>
    public SceneObject? buttontick;

    protected override void Start()
    {
        if (App.Platform != PlatformIds.Android) return;
        var ads = adstest.Instance;
        if (ads == null) return;
        ads.InitializeVideoAds(false);
        ads.InitCachedInterstitial();
    }

    public void Playbutton()
    {
        PlayClick();
        Scenes.Load(BuildIndex.LevelSelection);
    }

    /// <summary>Opens the settings with the stored choice ticked (any non-zero value means the wheel). Nothing stored
    /// yet reads as the wheel, which is what the levels give a player who never chose.</summary>
    public void Show_Settings()
    {
        settings?.SetActive(true);
        bool steering = ControlScheme.UsesWheel(Store);
        steeringtick?.SetActive(steering);
        buttontick?.SetActive(!steering);
    }

    /// <summary>Choosing an option closes the panel at once; so does its close button, which keeps the choice.</summary>
    public void Tick_steering_Settings()
    {
        Store.SetInt(ProgressKeys.Controls, 1);
        settings?.SetActive(false);
        steeringtick?.SetActive(true);
        buttontick?.SetActive(false);
    }

    public void Tick_button_Settings()
    {
        Store.SetInt(ProgressKeys.Controls, 0);
        settings?.SetActive(false);
        steeringtick?.SetActive(false);
        buttontick?.SetActive(true);
    }

    /// <summary>The settings' close button: the panel goes, the stored choice stays as it was.</summary>
    public void Close_Settings()
    {
        PlayClick();
        settings?.SetActive(false);
    }

    public void Exitbutton()
    {
        ExitDialoge?.SetActive(true);
        PlayClick();
    }

    public void Onyesclick()
    {
        PlayClick();
        App.Quit();
    }

    public void On_noClick()
    {
        PlayClick();
        ExitDialoge?.SetActive(false);
    }

    /// <summary>The result of opening a link is not awaited or checked: the menu simply stays.</summary>
    public void Button_Rateus()
    {
        PlayClick();
        App.OpenLink(StoreLinks.RateUs(App.Platform));
    }

    public void MoreAppsLink()
    {
        PlayClick();
        App.OpenLink(StoreLinks.MoreApps(App.Platform));
    }

    /// <summary>Tap to begin: the overlay goes away (left opaque white, as it would be shown next time).</summary>
    public void SetMainMenu()
    {
        if (spriterenderer == null) return;
        spriterenderer.Color = Color.White;
        spriterenderer.SceneObject.SetActive(false);
    }

    private void PlayClick()
    {
        if (click != null) GetComponent<AudioSource>()?.PlayOneShot(click);
    }
}
