using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// Posts at the four corners of the bay in front of a waiting harvester, taller than the tractor's bonnet, with
/// bright heads: a driver coming in sees the bay beside the cab once the painted lines are hidden under the
/// tractor, and the pair at the far end says where to stop. Drawn only, outside the bay's lines, so a tractor
/// that comes in straight touches none.
/// </summary>
public static class BayPosts
{
    public const float Height = 2.2f;
    private static readonly Material Post = new("bay post", new Color(0.98f, 0.98f, 0.95f));
    private static readonly Material Band = new("bay band", new Color(0.1f, 0.1f, 0.1f));
    private static readonly Material Head = new("bay head", new Color(1f, 0.8f, 0.08f)) { Unlit = true };

    /// <summary>In the bay's frame: its lines at x = +/-1.45 from <paramref name="back"/> (the way in) to
    /// <paramref name="front"/> (the stop).</summary>
    public static void Build(Runtime rt, Transform bay, float back, float front)
    {
        foreach (float z in new[] { back, front })
            foreach (float x in new[] { -1.8f, 1.8f })
            {
                var post = Props.Part(rt, "BayPost", bay, Mesh.Cylinder(0.08f, Height, 8), Post, new Vector3(x, Height / 2, z));
                Props.Part(rt, "BayPostBand", post.Transform, Mesh.Cylinder(0.09f, 0.3f, 8), Band, new Vector3(0, -0.2f, 0));
                // The stop's pair wears a bigger head, so the two ends read apart.
                float r = z == front ? 0.3f : 0.2f;
                Props.Part(rt, "BayPostHead", post.Transform, Mesh.Sphere(r), Head, new Vector3(0, Height / 2 + r * 0.6f, 0));
            }
    }
}
