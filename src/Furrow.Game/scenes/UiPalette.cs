using Furrow.Engine.Core;

namespace Furrow.Game.Scenes;

/// <summary>The colours of every screen's text and panels, menus and HUD alike.</summary>
public static class UiPalette
{
    /// <summary>Body text on the dark panels.</summary>
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);
    /// <summary>Headlines, captions and what the eye should find first.</summary>
    public static readonly Color Gold = new(1f, 0.83f, 0.25f);
    /// <summary>Dark text on the light cards.</summary>
    public static readonly Color Ink = new(0.2f, 0.15f, 0.12f);
    /// <summary>The dim layer behind a dialog.</summary>
    public static readonly Color Shade = new(0.04f, 0.06f, 0.1f, 0.62f);
}
