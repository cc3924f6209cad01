using System.Runtime.CompilerServices;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Game.Menus;

/// <summary>
/// The start card over the main menu, on the desktop: it says "CLICK OR PRESS ANY KEY", goes with any key or pad
/// button as with a click (through the card's own button), and shows only on the first visit of the menu in a run;
/// coming back to the menu later goes straight to it. A phone keeps "TAP TO START" on every visit.
/// </summary>
public sealed class StartCard : Component
{
    public const string DesktopWords = "CLICK OR PRESS ANY KEY";
    public TextLabel? words;
    private static readonly ConditionalWeakTable<Runtime, object> s_seen = new();
    private Button? _button;
    private bool _first = true;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        if (App.Platform == PlatformIds.Desktop && words != null) words.Text = DesktopWords;
    }

    protected override void Update()
    {
        if (App.Platform != PlatformIds.Desktop || _button == null) return;
        if (_first)
        {
            // After every start step (the consent gate's included), so the menu takes the card's press.
            _first = false;
            if (s_seen.TryGetValue(Runtime, out _)) { Runtime.Ui.PressNow(SceneObject); return; }
            s_seen.AddOrUpdate(Runtime, new object());
        }
        // Escape has its own way with the card (the screen's back key); every other key takes it away.
        var input = Input;
        bool pressed = input.AnyKeyDown && !input.GetKeyDown(KeyCode.Escape) && !input.GetKey(KeyCode.F11) && !input.GetKey(KeyCode.F12);
        for (var b = PadButton.A; !pressed && b <= PadButton.Start; b++) pressed = input.GetPadButtonDown(b);
        if (!pressed) return;
        // Under the consent panel the card waits.
        if (Runtime.Ui.ScreenPointOf(SceneObject) is not { } p
            || UiSystem.HandlerOf(Runtime.Ui.HitTest(new System.Numerics.Vector2(p.X, Runtime.Screen.Height - p.Y))) != SceneObject) return;
        Runtime.Ui.PressNow(SceneObject);
    }
}
