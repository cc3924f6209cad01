using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Scenes;

namespace Furrow.Game.Level;

/// <summary>
/// A small bar that shows how far a job that takes a few seconds has got (tipping a trolley, piping grain),
/// so the player sees it is under way and when it will be done. It reads its <see cref="source"/> (0 to 1)
/// every frame; its bar is up only while the job runs (above 0, below 1, unless <see cref="keepWhenFull"/>).
/// Built by <see cref="Create"/>; it lives on the holder, which stays active, and shows or hides the bar.
/// </summary>
public sealed class ProgressBar : Component
{
    /// <summary>The bar's frame, shown while the job runs.</summary>
    public SceneObject? bar;
    /// <summary>The filling part, a horizontal fill.</summary>
    public Image? fill;
    /// <summary>How far the job has got, 0 to 1; read every frame. Cache the delegate: it is called, not made, per frame.</summary>
    public Func<float>? source;
    /// <summary>Leave the bar up once full (a job whose end is shown by something else coming up over it).</summary>
    public bool keepWhenFull = true;

    private float _value = -1f;

    /// <summary>What the bar shows now (for tests and tools).</summary>
    public float Value => MathF.Max(0f, _value);

    /// <summary>Whether the bar is up.</summary>
    public bool Showing => bar != null && bar.ActiveSelf;

    protected override void Update()
    {
        if (source == null) return;
        float v = source();
        if (float.IsNaN(v)) v = 0f;
        v = Math.Clamp(v, 0f, 1f);
        if (v == _value) return;
        _value = v;
        if (fill != null) fill.FillAmount = v;
        bar?.SetActive(v > 0f && (v < 1f || keepWhenFull));
    }

    /// <summary>
    /// A bar with <paramref name="caption"/> over it, under <paramref name="parent"/> (a HUD panel), hidden until its
    /// source rises above 0. Sizes are in the 800x480 reference space.
    /// </summary>
    public static ProgressBar Create(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Func<float> source)
    {
        var holder = UiKit.Group(parent, name, anchor, position, size);
        var bar = UiKit.Image(holder, name + "Frame", UiKit.Middle, Vector2.Zero, size, null, UiPalette.Track, pivot: UiKit.Middle);
        var inner = size - new Vector2(8, 8);
        var fillObject = UiKit.Image(bar, name + "Fill", UiKit.Left, new Vector2(4, 0), inner, null, UiPalette.Cheer, pivot: UiKit.Left);
        var fill = fillObject.GetComponent<Image>()!;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var label = UiKit.Label(bar, name + "Caption", UiKit.Middle, Vector2.Zero, inner, caption, MathF.Min(18f, size.Y - 8), UiPalette.Cream, pivot: UiKit.Middle);
        label.GetComponent<TextLabel>()!.Bold = true;
        bar.SetActive(false);
        var p = holder.AddComponent<ProgressBar>();
        p.bar = bar;
        p.fill = fill;
        p.source = source;
        return p;
    }
}
