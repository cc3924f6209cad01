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
    /// <summary>The screen laid over everything while a level loads.</summary>
    public static readonly Color Curtain = new(0.05f, 0.07f, 0.11f, 0.94f);
    /// <summary>The light tint over the main menu until the first tap.</summary>
    public static readonly Color Veil = new(0.06f, 0.08f, 0.16f, 0.42f);
    /// <summary>The paper of the level cards.</summary>
    public static readonly Color Paper = new(1f, 0.98f, 0.92f);
    /// <summary>Small print on the light cards.</summary>
    public static readonly Color Bark = new(0.45f, 0.3f, 0.15f);
    /// <summary>A marker that says no: locked.</summary>
    public static readonly Color Refuse = new(0.85f, 0.3f, 0.25f);
    /// <summary>A marker that says yes: owned.</summary>
    public static readonly Color Grant = new(0.3f, 0.72f, 0.32f);
    /// <summary>The light dimming behind a card that leaves the world in sight.</summary>
    public static readonly Color Dim = new(0.05f, 0.07f, 0.1f, 0.45f);
    /// <summary>A headline that cheers: delivered.</summary>
    public static readonly Color Cheer = new(0.62f, 0.92f, 0.38f);
    /// <summary>The empty track under a bar gauge.</summary>
    public static readonly Color Track = new(0.03f, 0.04f, 0.07f, 0.85f);
}
