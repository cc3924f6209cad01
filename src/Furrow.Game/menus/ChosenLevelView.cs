using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menus;

/// <summary>
/// Says on level selection which level the play button will start: its caption names the chosen level
/// ("PLAY LEVEL 3"), the chosen card carries its highlight from the start, and while another card is shown the
/// hint says to tap it to choose it. A locked level can be chosen but play will not start it, so then the
/// caption says it is locked and the hint what unlocks it. Reads the selection's choice; chooses nothing itself.
/// </summary>
public sealed class ChosenLevelView : Component
{
    public NewLevelSelection? selection;
    public TextLabel? playCaption;
    public TextLabel? hint;
    /// <summary>The play button: drawn disabled while the chosen level is locked (a press is still refused by the
    /// selection itself, as ever).</summary>
    public Button? playButton;

    public const string PickHint = "Tap a card to choose its level, then press play";
    /// <summary>The same on the desktop, where the mouse and the keys choose.</summary>
    public const string DesktopPickHint = "Click a card or use the arrows to choose, then press play";
    private string _pickHint = PickHint;
    private string[] _captions = [];
    private string[] _lockedCaptions = [];
    private string[] _unlockHints = [];
    private string[] _tapHints = [];
    private int _chosen = -1, _shown = -1;

    public static string CaptionFor(int level) => "PLAY LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
    public static string LockedCaptionFor(int level) => "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture) + " LOCKED";

    protected override void Start()
    {
        int n = selection?.Levels.Length ?? 0;
        bool desktop = App.Platform == PlatformIds.Desktop;
        if (desktop) _pickHint = DesktopPickHint;
        _captions = new string[n];
        _lockedCaptions = new string[n];
        _unlockHints = new string[n];
        _tapHints = new string[n];
        for (int k = 0; k < n; k++)
        {
            _captions[k] = CaptionFor(k);
            _lockedCaptions[k] = LockedCaptionFor(k);
            _unlockHints[k] = k == 0 ? _pickHint
                : "Finish level " + k.ToString(CultureInfo.InvariantCulture) + " to unlock level " + (k + 1).ToString(CultureInfo.InvariantCulture);
            _tapHints[k] = (desktop ? "Click" : "Tap") + " the card to choose level " + (k + 1).ToString(CultureInfo.InvariantCulture) + ", then press play";
        }
        // The level play starts before anything is tapped wears its highlight like a tapped one.
        if (selection is { images.Length: > 0 } s && s.ChosenLevel < s.images.Length && !s.images.Any(i => i.ActiveSelf))
            s.images[s.ChosenLevel].SetActive(true);
    }

    protected override void Update()
    {
        if (selection == null) return;
        int chosen = selection.ChosenLevel, shown = selection.ShownCard;
        if (chosen == _chosen && shown == _shown) return;
        _chosen = chosen;
        _shown = shown;
        bool locked = chosen >= selection.UnlockedLevels && chosen < _captions.Length;
        if (playCaption != null && chosen < _captions.Length) playCaption.Text = locked ? _lockedCaptions[chosen] : _captions[chosen];
        if (playButton != null) playButton.LooksDisabled = locked;
        if (hint != null)
            hint.Text = shown != chosen && shown < _tapHints.Length ? _tapHints[shown] : locked ? _unlockHints[chosen] : _pickHint;
    }
}
