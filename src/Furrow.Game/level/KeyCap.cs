using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;

namespace Furrow.Game.Level;

/// <summary>
/// A small key cap in a button's corner naming the key that presses it ("E", "F"), kept to whatever key the
/// player bound to the action in the settings. Only on the desktop, where there are keys to name.
/// </summary>
public sealed class KeyCap : Component
{
    public PlayerAction action;
    public TextLabel? label;
    public UiRect? cap;
    private int _version = -1;

    /// <summary>Puts a cap on <paramref name="button"/> for <paramref name="action"/>; nothing off the desktop.</summary>
    public static KeyCap? Add(SceneObject button, PlayerAction action)
    {
        var rt = button.Runtime;
        if (rt.App.Platform != PlatformIds.Desktop) return null;
        var o = rt.CreateObject(button.Name + "KeyCap", button.Transform);
        var r = o.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        r.Pivot = new Vector2(0.25f, 0.25f);
        r.Size = new Vector2(30, 30);
        var img = o.AddComponent<Image>();
        img.Sprite = rt.Resources.Load<Sprite>(AssetPaths.Panel);
        img.Color = new Color(0.12f, 0.12f, 0.12f, 0.92f);
        img.RaycastTarget = false;
        var text = rt.CreateObject(button.Name + "KeyCapText", o.Transform);
        text.AddComponent<UiRect>().Stretch();
        var t = text.AddComponent<TextLabel>();
        t.FontSize = 17;
        t.Bold = true;
        t.Color = new Color(1f, 0.86f, 0.3f, 1f);
        var k = o.AddComponent<KeyCap>();
        k.action = action;
        k.label = t;
        k.cap = r;
        k.Refresh();
        return k;
    }

    protected override void Update()
    {
        if (Input.Bindings.Version != _version) Refresh();
    }

    private void Refresh()
    {
        _version = Input.Bindings.Version;
        var name = KeyBindings.KeyName(Input.Bindings.Primary(action));
        if (label != null) label.Text = name;
        if (cap != null) cap.Size = new Vector2(MathF.Max(30, 12 + 11 * name.Length), 30);
    }
}
