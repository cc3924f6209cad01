using Furrow.Engine.Core;
using Furrow.Game.Level;

namespace Furrow.Game.Menus;

/// <summary>
/// The consent gate on the main menu's consent panel. Until the player accepts the privacy policy the
/// menu component stays disabled, so nothing of the menu runs and no ad network is started. Once accepted,
/// the panel never shows again.
/// </summary>
public sealed class PrivacyPolicy : Component
{
    /// <summary>The policy page opened by <see cref="Privacy_Link"/>.</summary>
    public string privacyLink = StoreLinks.Current.PrivacyPage;

    protected override void Start()
    {
        // Only exactly 1 counts as consent: any other stored value asks again.
        if (Store.GetInt(ProgressKeys.PrivacyLink) != 1) return;
        SceneObject.SetActive(false);
        Handle_Main_Menu();
    }

    /// <summary>Agree button: hide the panel, remember the consent, let the menu run.</summary>
    public void AgreeLink()
    {
        SceneObject.SetActive(false);
        Store.SetInt(ProgressKeys.PrivacyLink, 1);
        Handle_Main_Menu();
    }

    /// <summary>The button that shows the policy.</summary>
    public void Privacy_Link() => App.OpenLink(privacyLink);

    /// <summary>
    /// Enables the menu component on the main camera's object. Only components of exactly that type are
    /// switched on; anything else on the camera, subclasses included, keeps its authored state.
    /// </summary>
    public void Handle_Main_Menu()
    {
        var camera = Scenes.Find("Main Camera");
        if (camera == null) return;
        foreach (var c in camera.Components)
            if (c.GetType() == typeof(MainMenuScene)) c.Enabled = true;
    }
}
