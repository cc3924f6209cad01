using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menus;

/// <summary>
/// Sways the menu camera slowly to and fro around the farm behind the menus, always looking at the same
/// point, so the backdrop feels alive without ever turning away from what it shows.
/// </summary>
public sealed class MenuCameraDrift : Component
{
    /// <summary>The point the camera circles and looks at.</summary>
    public Vector3 lookAt = new(0, 2, 6);
    public float distance = 30f;
    public float height = 8f;
    /// <summary>Heading of the camera seen from <see cref="lookAt"/> (degrees, 0 = from -Z).</summary>
    public float heading;
    /// <summary>How far either side of <see cref="heading"/> it swings, and how long one swing takes.</summary>
    public float swingDegrees = 12f;
    public float periodSeconds = 40f;

    private double t;

    protected override void Start() => Place();

    // Real time: the sway goes on even if something freezes game time.
    protected override void LateUpdate()
    {
        t += Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        float a = (heading + swingDegrees * MathF.Sin((float)(t * Math.Tau / periodSeconds))) * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(a) * -distance, height, MathF.Cos(a) * -distance);
        Transform.Position = lookAt + offset;
        Transform.LookAt(lookAt, Vector3.UnitY);
    }
}

/// <summary>A gentle beat in a label's brightness ("tap to start"), on real time. The colour changes, not the
/// size, so the text is never laid out again.</summary>
public sealed class MenuPulse : Component
{
    /// <summary>The faintest the label gets, as a fraction of its authored opacity.</summary>
    public float lowest = 0.45f;
    public float periodSeconds = 1.4f;

    private TextLabel? label;
    private Color colour;
    private double t;

    protected override void Start()
    {
        label = GetComponent<TextLabel>();
        if (label != null) colour = label.Color;
    }

    protected override void Update()
    {
        if (label == null) return;
        t += Time.UnscaledDeltaTime;
        float wave = 0.5f + 0.5f * MathF.Cos((float)(t * Math.Tau / periodSeconds));
        label.Color = colour.WithAlpha(colour.A * (lowest + (1f - lowest) * wave));
    }
}

