using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Game.Level;
using Furrow.Game.Scenes;

namespace Furrow.Game.Menus;

/// <summary>
/// Career or free drive. Either mode can be highlighted at any time; free drive can only be chosen once it
/// is unlocked ("free" exactly 1), so a locked free drive shows its highlight but leaves the choice as it was.
/// </summary>
public sealed class ModeSelection : Component
{
    /// <summary>Played once by every button.</summary>
    public AudioClip? touch;
    /// <summary>Captions of the two modes, shown for the highlighted one.</summary>
    public SceneObject? freeText;
    public SceneObject? CareerText;
    /// <summary>Highlight rings of the two modes.</summary>
    public SceneObject? freeRing;
    public SceneObject? CareerRing;
    private bool levelselection;
    private bool freeModeSelection;

    /// <summary>The mode that <see cref="select"/> would load: 2, 14, or -1 for none (for tools and tests).</summary>
    internal int ChosenScene => levelselection ? BuildIndex.LevelSelection : freeModeSelection ? BuildIndex.FreeDrive : -1;

    protected override void Start()
    {
        freeRing?.SetActive(false);
        CareerRing?.SetActive(false);
        freeText?.SetActive(false);
        CareerText?.SetActive(false);
    }

    /// <summary>Career button.</summary>
    public void Levels()
    {
        PlayTouch();
        freeRing?.SetActive(false);
        CareerRing?.SetActive(true);
        freeText?.SetActive(false);
        CareerText?.SetActive(true);
        levelselection = true;
        freeModeSelection = false;
    }

    /// <summary>Free-drive button.</summary>
    public void freeMode()
    {
        PlayTouch();
        freeRing?.SetActive(true);
        CareerRing?.SetActive(false);
        freeText?.SetActive(true);
        CareerText?.SetActive(false);
        if (Store.GetInt(ProgressKeys.Free) != 1) return;
        levelselection = false;
        freeModeSelection = true;
    }

    /// <summary>Go button: loads the chosen mode; with nothing chosen nothing loads.</summary>
    public void select()
    {
        PlayTouch();
        if (levelselection) Scenes.Load(BuildIndex.LevelSelection);
        if (freeModeSelection) Scenes.Load(BuildIndex.FreeDrive);
    }

    public void backButton()
    {
        PlayTouch();
        Scenes.Load(BuildIndex.MainMenu);
    }

    private void PlayTouch()
    {
        if (touch != null) GetComponent<AudioSource>()?.PlayOneShot(touch);
    }
}
