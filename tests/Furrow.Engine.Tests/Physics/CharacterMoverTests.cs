/*
 * Checks CharacterMover against ramps, a wall, the ground and a falling box. Scene lays out
 * ground, ramp, deck and wall in a row along +Z and starts a Walker at the origin, which calls
 * Move from its Update in each frame. The last test has no Walker and calls SimpleMove itself
 * between frames. Both ways of moving depend on PhysicsScene.Frames to advance the world.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>Walks forwards at 1.5 units per second and sinks at 18.9, as the walking driver does.</summary>
    private sealed class Walker : Component
    {
        public CharacterMover Mover = null!;
        public bool Walking = true;
        protected internal override void Start() => Mover = GetComponent<CharacterMover>()!;
        protected internal override void Update()
        {
            // Move takes a displacement, not a velocity, hence the frame time: at 60 frames per
            // second a step is 0.025 forwards and 0.315 down. The constant sink keeps the
            // character pressed onto the ground and the ramp.
            var pos = Walking ? Transform.Forward * 1.5f * Time.DeltaTime : Vector3.Zero;
            pos.Y += Time.DeltaTime * -18.9f;
            Mover.Move(pos);
        }
    }

    private static (Runtime rt, Walker walker) Scene(float rampDegrees)
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        PhysicsScene.Ramp(rt, rampDegrees, 2f, length: 8f, width: 6f);
        float a = rampDegrees * MathF.PI / 180f;
        // Height and z of the ramp's upper edge, where the deck begins. At 15 degrees these are
        // about 2.07 and 9.73; the deck's top is level with that edge, so there is no step to
        // climb.
        float top = MathF.Sin(a) * 8f, end = 2f + MathF.Cos(a) * 8f;
        var deck = rt.CreateObject("Deck");
        deck.Transform.Position = new Vector3(0f, top - 0.5f, end + 3f);
        deck.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 6f);
        var wall = rt.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, top + 1.5f, end + 4.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.4f);

        var driver = rt.CreateObject("Driver");
        driver.Transform.Position = new Vector3(0f, 0f, 0f);
        driver.AddComponent<CharacterMover>();
        var w = driver.AddComponent<Walker>();
        return (rt, w);
    }

    [Fact]
    public void A_walking_character_climbs_a_ramp_and_stops_against_a_wall()
    {
        var (rt, walker) = Scene(15f);
        float top = MathF.Sin(15f * MathF.PI / 180f) * 8f;
        // The wall's centre is 4.5 past the ramp's end and it is 0.4 thick, so its near face is
        // 0.2 closer, at about 14.03.
        float wallFace = 2f + MathF.Cos(15f * MathF.PI / 180f) * 8f + 4.5f - 0.2f;
        float lowest = float.MaxValue, furthest = 0f;
        // 14 s at 1.5 units per second is 21 units, more than the way to the wall, so the walk
        // ends pushing against it. The extremes are kept per frame because the final position
        // would hide a brief dip or overshoot.
        for (int i = 0; i < 60 * 14; i++)
        {
            PhysicsScene.Frames(rt, 1);
            var p = walker.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            furthest = MathF.Max(furthest, p.Z);
        }
        var at = walker.Transform.Position;
        Assert.Equal(top, at.Y, 1);                   // up on the deck
        Assert.InRange(at.Z, wallFace - 0.35f, wallFace - 0.29f); // its 0.3 radius against the wall
        Assert.True(furthest < wallFace - 0.29f);     // never into it
        Assert.True(lowest > -0.05f);                 // never through the ground
        Assert.True(walker.Mover.IsGrounded);
        Assert.True((walker.Mover.LastContacts & MoveContacts.Sides) != 0);
    }

    [Fact]
    public void A_slope_steeper_than_the_limit_is_a_wall()
    {
        var (rt, walker) = Scene(60f);
        // On open ground 6 s would carry the walker 9 units; here it must still be at the ramp's
        // foot near z = 2.
        PhysicsScene.Frames(rt, 60 * 6);
        var at = walker.Transform.Position;
        Assert.InRange(at.Y, -0.01f, 0.35f);
        Assert.InRange(at.Z, 1.2f, 2.1f);
    }

    [Fact]
    public void Simple_move_falls_onto_the_ground_and_walks_on_it_and_others_bump_into_the_capsule()
    {
        var rt = new Runtime();
        PhysicsScene.Ground(rt);
        var o = rt.CreateObject("Passenger");
        o.Transform.Position = new Vector3(0f, 3f, 0f);
        var mover = o.AddComponent<CharacterMover>();
        var crate = rt.CreateObject("Box");
        crate.Transform.Position = new Vector3(4f, 3f, 2f);
        crate.AddComponent<RigidBody>().Mass = 20f;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        PhysicsScene.Frames(rt, 1);
        // A zero velocity still has to bring the character down from y = 3, so the fall comes from
        // SimpleMove itself.
        for (int i = 0; i < 120; i++) { mover.SimpleMove(Vector3.Zero); PhysicsScene.Frames(rt, 1); }
        Assert.Equal(0f, o.Transform.Position.Y, 2);
        Assert.True(mover.IsGrounded);

        // 120 frames are 2 s, so 1 unit per second along X ends at 2.
        for (int i = 0; i < 120; i++) { mover.SimpleMove(new Vector3(1f, 5f, 0f)); PhysicsScene.Frames(rt, 1); }
        Assert.Equal(2f, o.Transform.Position.X, 1); // the vertical part of the velocity is ignored
        Assert.Equal(0f, o.Transform.Position.Y, 2);

        // a box dropped on the character lands on its head
        crate.Transform.Position = new Vector3(2f, 4f, 0f);
        PhysicsScene.Frames(rt, 120);
        // The crate is 0.5 high, so a centre between 1.95 and 2.1 puts its underside at 1.7 to
        // 1.85, on top of the capsule.
        Assert.InRange(crate.Transform.Position.Y, 1.95f, 2.1f);
        Assert.True(rt.Physics.Raycast(new Vector3(-3f, 1f, 0f), Vector3.UnitX, 10f, out var hit));
        Assert.Same(mover, hit.Collider);
    }
}
