/*
 * Builds the textures, runtimes and scene objects that tests would otherwise set up by hand. The
 * Add helpers each create an object in the runtime they are given, set it up and return the part a
 * test goes on to change. AddUi needs a parent, which can be the object AddCanvas returns.
 * GuiProbe works differently: it is a component that draws its texture each time OnGui runs, from
 * fields a test may change between frames.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Raylib.Tests;

/// <summary>Small worlds built in code for the window tests.</summary>
internal static class TestScenes
{
    public static readonly Color Sky = new(0.5f, 0.7f, 0.9f);

    public static Texture Solid(string name, byte r, byte g, byte b, int w = 4, int h = 4)
    {
        var t = new Texture(name, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, r, g, b);
        return t;
    }

    /// <summary>
    /// A pixel is red when its cell column and row add up to an even number: with cells of 8, (0,0)
    /// and (8,8) are red and (8,0) is pale. A cell of zero would divide by zero.
    /// </summary>
    public static Texture Checker(string name, int size = 64, int cell = 8)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool red = ((x / cell) + (y / cell)) % 2 == 0;
                if (red) t.SetPixel(x, y, 200, 40, 40); else t.SetPixel(x, y, 240, 240, 240);
            }
        return t;
    }

    public static Runtime NewRuntime(int platform = PlatformIds.Desktop) =>
        new(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 768, Platform = platform });

    public static Camera AddCamera(Runtime rt, Vector3 position, Vector3 lookAt)
    {
        var o = rt.CreateObject("Main Camera");
        o.Transform.Position = position;
        // The position must be set first, since the direction to the target is taken from where
        // the object stands.
        o.Transform.LookAt(lookAt, Vector3.UnitY);
        return o.AddComponent<Camera>();
    }

    public static Light AddSun(Runtime rt, string objectName = "Lights")
    {
        var o = rt.CreateObject(objectName);
        o.Transform.EulerAngles = new Vector3(50, 30, 0);
        var l = o.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = 1f;
        l.Color = new Color(1f, 0.97f, 0.9f);
        return l;
    }

    public static MeshRenderer AddBox(Runtime rt, string name, Vector3 position, Material material, Vector3? size = null)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        // Without a size the box is a unit cube. Each call makes its own mesh, while the material
        // is the caller's and may be shared between boxes. Mesh.Box refuses a side of zero.
        r.Mesh = Mesh.Box(size ?? Vector3.One);
        r.Material = material;
        return r;
    }

    public static SceneObject AddCanvas(Runtime rt)
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>A UI element anchored at the upper left of the screen, <paramref name="pos"/> and
    /// <paramref name="size"/> in reference pixels.</summary>
    public static SceneObject AddUi(Runtime rt, SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = rt.CreateObject(name, parent.Transform);
        var r = o.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        // With the pivot at zero too, pos is the element's own corner and not its middle: X 680
        // with a width of 90 spans 680 to 770.
        r.Pivot = Vector2.Zero;
        r.Position = pos;
        r.Size = size;
        return o;
    }
}

/// <summary>Draws one texture in the immediate-mode GUI, rotated about its centre.</summary>
internal sealed class GuiProbe : Component
{
    public Texture? Texture;
    public Rect Rect;
    public float Degrees;
    public int Depth { get; set; }

    protected override void OnGui()
    {
        // Clearing Texture hides the probe from the next OnGui on, without removing the component.
        if (Texture == null) return;
        var gui = Runtime.Gui;
        // Depth and rotation are state held by the GUI, so they have to be set before the draw
        // they apply to.
        gui.Depth = Depth;
        gui.RotateAroundPivot(Degrees, Rect.Center);
        gui.DrawTexture(Rect, Texture);
    }
}
