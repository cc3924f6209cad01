using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Raylib.Drawing;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Raylib.Tests;

public class StaticBatcherTests
{
    [Fact]
    public void Pieces_that_all_move_together_and_settle_again_are_drawn_where_they_now_stand()
    {
        // the bed of a tipping trolley: every piece of one material turns at once, then holds still
        var rt = new Runtime();
        var mat = new Material("grain");
        var mesh = EngineMesh.Box(Vector3.One);
        var renderers = new[] { rt.CreateObject("GrainLoad"), rt.CreateObject("GrainHeap") }
            .Select(o => { var r = o.AddComponent<MeshRenderer>(); r.Mesh = mesh; r.Material = mat; return r; }).ToArray();
        using var cache = new GpuCache();
        var batcher = new StaticBatcher(cache);

        float BatchTop(Matrix4x4 world)
        {
            for (int frame = 0; frame < 40; frame++)
            {
                batcher.Begin();
                foreach (var r in renderers) batcher.Take(r, mesh, mat, world);
                batcher.Finish();
            }
            var b = Assert.Single(batcher.Active);
            return b.Mesh!.Positions.Max(p => p.Y);
        }

        Assert.Equal(0.5f, BatchTop(Matrix4x4.Identity), 3);
        Assert.Equal(2.5f, BatchTop(Matrix4x4.CreateTranslation(0, 2, 0)), 3);
    }
}
