/*
 * Feeds a StaticBatcher the same renderers frame after frame and reads the merged meshes back to
 * see where the geometry ended up. A frame is Begin, one Take per renderer, then Finish, and only
 * after Finish is Active inspected. One test moves all pieces together and waits for them to
 * settle; the other swaps one piece's material back and forth and measures what the rebuilds
 * allocate.
 */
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

        // Holds one world matrix for 40 frames, so that pieces that have just moved count as still
        // again, then returns the highest vertex of the only batch.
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
        // The unit box reaches 0.5 above its centre, so lifting it by 2 must give 2.5; a batch
        // kept from the first call would still say 0.5.
        Assert.Equal(2.5f, BatchTop(Matrix4x4.CreateTranslation(0, 2, 0)), 3);
    }

    [Fact]
    public void Scenery_batches_at_once_by_the_patch_it_stands_on_and_a_rebuild_in_play_makes_no_garbage()
    {
        // like the ground's pieces: all hang from one origin and stand where their vertices put them
        var rt = new Runtime();
        var grass = new Material("grass");
        var stubble = new Material("stubble");
        var box = EngineMesh.Box(Vector3.One);
        MeshRenderer Piece(float x)
        {
            var r = rt.CreateObject("GroundPiece").AddComponent<MeshRenderer>();
            r.Mesh = EngineMesh.Combine("piece", MeshPart.Place(box, new Vector3(x, 0, 2)));
            r.Material = grass;
            return r;
        }
        // 2 and 6 are close enough to share a patch, while 100 is far off, hence one batch of two
        // and one of one.
        var pieces = new[] { Piece(2), Piece(6), Piece(100) };
        using var cache = new GpuCache();
        var batcher = new StaticBatcher(cache);
        void Frame(Material second)
        {
            batcher.Begin();
            for (int i = 0; i < pieces.Length; i++) Assert.True(batcher.Take(pieces[i], pieces[i].Mesh!, i == 1 ? second : pieces[i].Material!, Matrix4x4.Identity));
            batcher.Finish();
        }

        Frame(grass);
        Assert.Equal([2, 1], batcher.Active.Select(b => b.Members.Count).Order().Reverse());

        // a tile ploughed and back again rebuilds its patch's batches, in the meshes they already have
        for (int i = 0; i < 4; i++) Frame(i % 2 == 0 ? stubble : grass);
        // Both materials have been through the batcher by now, so first-time buffers don't count
        // against the two rebuilds measured here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(stubble);
        Frame(grass);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The piece at x = 6 is half a unit wide to each side, so 6.5 shows it has rejoined the
        // batch of two.
        Assert.Equal(6.5f, batcher.Active.Where(b => b.Members.Count == 2).Single().Mesh!.Positions.Max(p => p.X), 3);
    }
}
