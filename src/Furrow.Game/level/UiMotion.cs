using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Level;

/// <summary>
/// Lets clips move UI: the object's local position (x right, y down, in reference pixels) is added to its
/// authored UI position and its local scale multiplies its authored size, after the animations ran.
/// </summary>
public sealed class UiMotion : Component
{
    private UiRect? _rect;
    private Vector2 _home;
    private Vector2 _size;

    protected override void Awake()
    {
        _rect = GetComponent<UiRect>();
        if (_rect == null) return;
        _home = _rect.Position;
        _size = _rect.Size;
    }

    protected override void LateUpdate()
    {
        if (_rect == null) return;
        var p = Transform.LocalPosition;
        var s = Transform.LocalScale;
        _rect.Position = _home + new Vector2(p.X, p.Y);
        _rect.Size = new Vector2(_size.X * s.X, _size.Y * s.Y);
    }
}
