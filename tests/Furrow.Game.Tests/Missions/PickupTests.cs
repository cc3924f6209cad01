/*
 * Checks two trigger volumes that react to a collider's tag: a coin that a "Truck" uses up, and a
 * zone that hides each "Box" entering it. Each test registers its sounds through WithSounds, runs
 * two frames so the components start with the bodies outside, then moves bodies to the centre and
 * counts plays by clip name.
 */
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Game.Missions;

namespace Furrow.Game.Tests.Missions;

public class PickupTests
{
    /// <summary>
    /// The clips are registered before a test adds its component, so they can be found by path when
    /// it starts.
    /// </summary>
    private static VolumeFixture WithSounds()
    {
        var f = new VolumeFixture();
        f.Rt.Resources.Register("Sounds/coingrab", new AudioClip("coingrab", new float[4410]));
        f.Rt.Resources.Register("Sounds/starSound", new AudioClip("starSound", new float[4410]));
        return f;
    }

    [Fact]
    public void A_coin_is_grabbed_by_the_first_truck_through_it_with_its_sound_and_is_gone()
    {
        var f = WithSounds();
        f.Volume.AddComponent<AudioSource>();
        var coin = f.Volume.AddComponent<WayPoints>();
        // A decoy: after two frames the registered clip must have taken the place of the one
        // assigned here.
        coin.grabSound = new AudioClip("scene's own", new float[8]);
        var walker = f.Body("Walker", tag: "Untagged", x: -20);
        var truck = f.Body("Pickup", tag: "Truck");
        var second = f.Body("Second", tag: "Truck", x: 30);
        f.Frames(2);
        Assert.Equal("coingrab", coin.grabSound!.Name);

        walker.Transform.Position = Vector3.Zero;
        f.Frames(3);
        Assert.True(f.Volume.ActiveSelf);
        Assert.Equal(0, f.Rt.Audio.PlayedCount("coingrab"));

        truck.Transform.Position = new Vector3(0.5f, 0, 0);
        // A single frame must both play the sound and deactivate the coin, so the play has to be
        // recorded even though its object is switched off.
        f.Frames(1);
        Assert.False(f.Volume.ActiveSelf);
        Assert.Equal(1, f.Rt.Audio.PlayedCount("coingrab"));
        var play = f.Rt.Audio.RecentPlays[^1];
        Assert.Equal("Volume", play.Object);

        second.Transform.Position = Vector3.Zero;
        f.Frames(3);
        Assert.Equal(1, f.Rt.Audio.PlayedCount("coingrab"));
    }

    [Fact]
    public void The_box_zone_takes_only_boxes_each_with_a_quiet_star()
    {
        var f = WithSounds();
        // No AudioSource is added here, yet the zone must have one at a quarter volume after two
        // frames.
        f.Volume.AddComponent<WayPointChange>();
        // A box's tag is on its root, where its collider is: the zone hides what the collider is on.
        var box1 = f.Body("Crate A", tag: "Box", x: 20, onRoot: true);
        var box2 = f.Body("Crate B", tag: "Box", x: -20, onRoot: true);
        var car = f.Body("Bus", tag: "Truck", x: 30);
        f.Frames(2);
        var source = f.Volume.GetComponent<AudioSource>();
        Assert.NotNull(source);
        Assert.Equal(0.25f, source.Volume);

        car.Transform.Position = Vector3.Zero;
        f.Frames(2);
        Assert.True(car.ActiveSelf);
        Assert.Equal(0, f.Rt.Audio.PlayedCount("starSound"));

        box1.Transform.Position = new Vector3(1, 0, 0);
        f.Frames(1);
        Assert.False(box1.ActiveSelf);
        Assert.Equal(1, f.Rt.Audio.PlayedCount("starSound"));
        // Unlike the coin, the zone outlasts its first catch, so the second box is hidden too and
        // brings the count to two.
        box2.Transform.Position = new Vector3(-1, 0, 0);
        f.Frames(1);
        Assert.False(box2.ActiveSelf);
        Assert.Equal(2, f.Rt.Audio.PlayedCount("starSound"));
    }
}
