using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Game.Menus;

/// <summary>
/// The desktop's keys for a screen's own buttons. On Furrow's desktop player id a key clicks the first of its
/// buttons that a finger could click just now (active, interactable, enabled and not covered by a dialog or an ad
/// at its centre), so one key can close what is open before it goes back, and the screen does exactly what it
/// does for a click. On the editor hosts and on phones the keys keep their own meaning and this does nothing.
/// </summary>
public sealed class KeyShortcuts : Component
{
    private readonly List<(KeyCode Key, SceneObject Button)> _bindings = new();
    private readonly List<KeyCode> _keys = new();
    private readonly List<(PlayerAction Action, SceneObject Button)> _actionBindings = new();
    private readonly List<PlayerAction> _actions = new();
    private readonly List<(PlayerAction Action, SceneObject Button)> _fallbacks = new();

    /// <summary>Adds <paramref name="buttons"/> to what the keys of <paramref name="action"/> press (whichever keys the
    /// player bound to it, and the gamepad's button for it), after those bound before; a missing button is skipped.</summary>
    public KeyShortcuts BindAction(PlayerAction action, params SceneObject?[] buttons) => BindAction(action, false, buttons);

    /// <summary>As <see cref="BindAction(PlayerAction, SceneObject?[])"/>; with <paramref name="last"/> the buttons come
    /// after every other button of the action, whenever those are bound (getting in on the mission key, where no
    /// mission button is up).</summary>
    public KeyShortcuts BindAction(PlayerAction action, bool last, params SceneObject?[] buttons)
    {
        foreach (var b in buttons)
            if (b != null) (last ? _fallbacks : _actionBindings).Add((action, b));
        if (!_actions.Contains(action)) _actions.Add(action);
        return this;
    }

    /// <summary>Adds <paramref name="buttons"/> to what <paramref name="key"/> clicks, after those bound before;
    /// a missing button is skipped.</summary>
    public KeyShortcuts Bind(KeyCode key, params SceneObject?[] buttons)
    {
        foreach (var b in buttons)
            if (b != null) _bindings.Add((key, b));
        if (!_keys.Contains(key)) _keys.Add(key);
        return this;
    }

    protected override void Update()
    {
        if (App.Platform != PlatformIds.Desktop) return;
        for (int k = 0; k < _keys.Count; k++)
        {
            var key = _keys[k];
            if (!Input.GetKeyDown(key)) continue;
            for (int i = 0; i < _bindings.Count; i++)
            {
                if (_bindings[i].Key != key || !Clickable(_bindings[i].Button, out var button)) continue;
                Runtime.Ui.PressNow(button.SceneObject);
                break;
            }
        }
        for (int k = 0; k < _actions.Count; k++)
        {
            var action = _actions[k];
            if (!Input.GetActionDown(action)) continue;
            if (!PressFirst(_actionBindings, action)) PressFirst(_fallbacks, action);
        }
    }

    private bool PressFirst(List<(PlayerAction Action, SceneObject Button)> list, PlayerAction action)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Action != action || !Clickable(list[i].Button, out var button)) continue;
            Runtime.Ui.PressNow(button.SceneObject);
            return true;
        }
        return false;
    }

    private bool Clickable(SceneObject o, out Button button)
    {
        button = null!;
        if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<Button>() is not { Enabled: true, Interactable: true } b) return false;
        button = b;
        var ui = Runtime.Ui;
        if (ui.ScreenPointOf(o) is not { } p) return false;
        return UiSystem.HandlerOf(ui.HitTest(new System.Numerics.Vector2(p.X, Runtime.Screen.Height - p.Y))) == o;
    }
}
