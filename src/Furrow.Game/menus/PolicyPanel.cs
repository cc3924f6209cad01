using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menus;

/// <summary>
/// The privacy policy, readable in the game: a window of text lines over the wrapped policy, scrolled a few
/// lines at a time by its arrow buttons (and the arrow keys), with a close button and one that opens the
/// policy's page in the browser. Scrolling only hands the labels other lines; nothing is made per frame.
/// </summary>
public sealed class PolicyPanel : Component
{
    /// <summary>The labels of the window, top to bottom.</summary>
    public TextLabel[] rows = [];
    /// <summary>The policy, one entry a line.</summary>
    public string[] lines = [];
    public SceneObject? upButton;
    public SceneObject? downButton;
    public AudioClip? click;
    /// <summary>Where the click sounds (the menu's own source).</summary>
    public AudioSource? source;
    /// <summary>Body text, and the colour of the policy's headings (its lines in capitals).</summary>
    public Color textColour = Color.White;
    public Color headingColour = Color.White;
    private bool[] _heading = [];
    private int _top;

    /// <summary>How many lines one press moves the text.</summary>
    public const int Step = 4;

    /// <summary>The first line the window shows.</summary>
    public int Top => _top;
    public int LastTop => Math.Max(0, lines.Length - rows.Length);

    protected override void OnEnable()
    {
        if (_heading.Length != lines.Length)
        {
            _heading = new bool[lines.Length];
            for (int i = 0; i < lines.Length; i++)
                _heading[i] = lines[i].Length > 0 && lines[i] == lines[i].ToUpperInvariant();
        }
        _top = 0;
        Show();
    }

    public void Open()
    {
        PlayClick();
        SceneObject.SetActive(true);
        _top = 0;
        Show();
    }

    public void Close()
    {
        PlayClick();
        SceneObject.SetActive(false);
    }

    public void ScrollDown() => ScrollTo(_top + Step);

    // The mouse wheel scrolls the text three lines a notch (towards the player is further down the text).
    private float _wheel;

    protected override void Update()
    {
        float turned = Input.MouseScroll;
        if (turned == 0) return;
        _wheel -= turned * 3;
        int lines = (int)_wheel;
        if (lines == 0) return;
        _wheel -= lines;
        ScrollTo(_top + lines);
    }
    public void ScrollUp() => ScrollTo(_top - Step);

    private void ScrollTo(int top)
    {
        _top = Math.Clamp(top, 0, LastTop);
        Show();
    }

    private void Show()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            int line = _top + i;
            rows[i].Text = line < lines.Length ? lines[line] : "";
            bool heading = line < _heading.Length && _heading[line];
            rows[i].Color = heading ? headingColour : textColour;
            rows[i].Bold = heading;
        }
        // The arrows say whether there is more that way.
        SetInteractable(upButton, _top > 0);
        SetInteractable(downButton, _top < LastTop);
    }

    private static void SetInteractable(SceneObject? o, bool on)
    {
        if (o?.GetComponent<Button>() is { } b) b.Interactable = on;
    }

    private void PlayClick()
    {
        if (click != null) source?.PlayOneShot(click);
    }
}
