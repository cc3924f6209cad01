using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Platform;

/// <summary>
/// What the local ad networks put on screen: our own house ad, in plain engine UI, so it draws in the window
/// and can be clicked away by a script or a test. A full-screen ad is a canvas above everything with a panel,
/// a line of text and a close button named <see cref="CloseName"/>; a banner is a strip. Both are kept alive
/// across scene loads, as a real ad sits above the game rather than in one of its scenes (the next button
/// shows one and loads level selection in the same breath).
/// </summary>
public static class HouseAd
{
    public const string Text = "Furrow - more farm fun soon!";
    public const string OverlayName = "HouseAd";
    public const string PanelName = "AdPanel";
    public const string TextName = "AdText";
    public const string CloseName = "AdClose";
    public const string BannerName = "HouseAdBanner";
    /// <summary>Above every canvas a scene authors.</summary>
    public const int SortOrder = 10_000;

    private static readonly Color Backdrop = new(0.08f, 0.16f, 0.10f, 1f);
    private static readonly Color Field = new(0.93f, 0.78f, 0.30f, 1f);
    private static readonly Color Soil = new(0.45f, 0.30f, 0.18f, 1f);
    private static readonly Color Sky = new(0.98f, 0.62f, 0.38f, 1f);
    private static readonly Color CloseColour = new(0.85f, 0.25f, 0.20f, 1f);
    private static readonly Color BannerColour = new(0.20f, 0.45f, 0.22f, 0.95f);

    /// <summary>A full-screen ad. <paramref name="onClosed"/> runs once, when the close button is clicked;
    /// <paramref name="onClicked"/> (if any) when the ad itself is clicked.</summary>
    public static SceneObject ShowFullScreen(Runtime rt, string caption, Action onClosed, Action? onClicked = null)
    {
        var root = rt.CreateObject(OverlayName);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        rt.Scenes.KeepAlive(root);

        var panel = rt.CreateObject(PanelName, root.Transform);
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<Image>().Color = Backdrop;
        if (onClicked != null) panel.AddComponent<Button>().OnClick.AddListener(onClicked);

        // The picture: a field in furrows under an evening sky.
        var field = rt.CreateObject("AdPicture", panel.Transform);
        var fr = field.AddComponent<UiRect>();
        fr.Anchor = new Vector2(0.5f, 0.45f);
        fr.Size = new Vector2(520, 200);
        var fi = field.AddComponent<Image>();
        fi.Color = Sky;
        fi.RaycastTarget = false;
        const int rows = 6;
        for (int i = 0; i < rows; i++)
        {
            var row = rt.CreateObject("AdFurrow", field.Transform);
            var rr = row.AddComponent<UiRect>();
            rr.AnchorMin = new Vector2(0, 0.4f + 0.6f * i / rows);
            rr.AnchorMax = new Vector2(1, 0.4f + 0.6f * (i + 1) / rows);
            rr.Size = Vector2.Zero;
            var ri = row.AddComponent<Image>();
            ri.Color = i % 2 == 0 ? Field : Soil;
            ri.RaycastTarget = false;
        }

        var text = rt.CreateObject(TextName, panel.Transform);
        var tr = text.AddComponent<UiRect>();
        tr.Anchor = new Vector2(0.5f, 0.8f);
        tr.Size = new Vector2(640, 60);
        var label = text.AddComponent<TextLabel>();
        label.Text = Text;
        label.FontSize = 34;
        label.Bold = true;

        var tag = rt.CreateObject("AdCaption", panel.Transform);
        var gr = tag.AddComponent<UiRect>();
        gr.Anchor = new Vector2(0, 0);
        gr.Pivot = new Vector2(0, 0);
        gr.Position = new Vector2(12, 8);
        gr.Size = new Vector2(300, 28);
        var gl = tag.AddComponent<TextLabel>();
        gl.Text = caption;
        gl.FontSize = 16;
        gl.Alignment = TextAlign.UpperLeft;

        var close = rt.CreateObject(CloseName, root.Transform);
        var cr = close.AddComponent<UiRect>();
        cr.Anchor = new Vector2(1, 0);
        cr.Pivot = new Vector2(1, 0);
        cr.Position = new Vector2(-12, 12);
        cr.Size = new Vector2(56, 56);
        close.AddComponent<Image>().Color = CloseColour;
        var button = close.AddComponent<Button>();
        var cross = rt.CreateObject(CloseName + " Text", close.Transform);
        cross.AddComponent<UiRect>().Stretch();
        var cl = cross.AddComponent<TextLabel>();
        cl.Text = "X";
        cl.FontSize = 30;
        cl.Bold = true;

        bool closed = false;
        button.OnClick.AddListener(() =>
        {
            if (closed) return;
            closed = true;
            rt.Scenes.Destroy(root);
            onClosed();
        });
        return root;
    }

    /// <summary>Takes a full-screen ad away without a close (the network tore it down).</summary>
    public static void Remove(Runtime rt, SceneObject? overlay)
    {
        if (overlay is { IsDestroyed: false }) rt.Scenes.Destroy(overlay);
    }

    /// <summary>A banner strip, <paramref name="size"/> reference pixels, placed by anchor, pivot and offset.</summary>
    public static SceneObject ShowBanner(Runtime rt, Vector2 size, Vector2 anchor, Vector2 offset, Action? onClicked = null)
    {
        var root = rt.CreateObject(BannerName);
        root.AddComponent<Canvas>().SortOrder = SortOrder - 1;
        rt.Scenes.KeepAlive(root);
        var strip = rt.CreateObject("AdBanner", root.Transform);
        strip.AddComponent<UiRect>();
        strip.AddComponent<Image>().Color = BannerColour;
        if (onClicked != null) strip.AddComponent<Button>().OnClick.AddListener(onClicked);
        var text = rt.CreateObject("AdBanner Text", strip.Transform);
        text.AddComponent<UiRect>().Stretch(2);
        var label = text.AddComponent<TextLabel>();
        label.Text = Text;
        label.FontSize = 16;
        PlaceBanner(root, size, anchor, offset);
        return root;
    }

    public static void PlaceBanner(SceneObject banner, Vector2 size, Vector2 anchor, Vector2 offset)
    {
        var r = banner.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!;
        r.Anchor = anchor;
        r.Pivot = anchor;
        r.Position = offset;
        r.Size = size;
    }

    /// <summary>Anchor (and pivot) of a standard banner position.</summary>
    public static Vector2 AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => new Vector2(0.5f, 0),
        AdPosition.Bottom => new Vector2(0.5f, 1),
        AdPosition.TopLeft => new Vector2(0, 0),
        AdPosition.TopRight => new Vector2(1, 0),
        AdPosition.BottomLeft => new Vector2(0, 1),
        AdPosition.BottomRight => new Vector2(1, 1),
        _ => new Vector2(0.5f, 0.5f),
    };
}
