using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light. Directional lights shine along the object's forward axis (the sun); point lights shine from the
/// object's position out to <see cref="Range"/>; spot lights also keep within a cone of
/// <see cref="SpotAngle"/> degrees around the forward axis (headlights). Switching a light on and off is
/// enabling the component or activating its object.
/// </summary>
public sealed class Light : Component
{
    internal int _slot = -1;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Distance in metres at which a point or spot light has faded out.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    protected internal override void OnEnable() => Runtime.Renderers.Lights.Add(this, ref _slot);
    protected internal override void OnDisable() => Runtime.Renderers.Lights.Remove(this, ref _slot);
}
