/*
 * Builds the catalogue's vehicles in a fresh runtime and checks the results against the catalogue
 * entries, so that data and builder can't drift apart. The theories take vehicle names from
 * Vehicles, look the entry up again with ByName, and build it either as a physical rig or as a
 * bare showpiece. The remaining tests need no runtime: they check the catalogue's own rules on
 * names, prices and traffic kinds, and the shop tables and gauges derived from it.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Assets;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Tests.Scenery;

/// <summary>Every catalogue vehicle built as a drivable rig and as a showpiece.</summary>
public class VehicleCatalogueTests
{
    /// <summary>
    /// Hands out names rather than entries, so each vehicle is a separate case labelled by its
    /// name; a vehicle added to All is covered without touching the tests.
    /// </summary>
    public static TheoryData<string> Vehicles()
    {
        var data = new TheoryData<string>();
        foreach (var v in VehicleCatalogue.All) data.Add(v.Name);
        return data;
    }

    /// <summary>
    /// Each call makes its own runtime and memory store, so no case sees objects or saved values
    /// left by another.
    /// </summary>
    private static (Runtime, FarmArt) World()
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        GameResources.RegisterAll(rt.Resources);
        return (rt, new FarmArt(rt));
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_rig_carries_the_physics_and_the_model_turns_with_its_wheels(string name)
    {
        var (rt, art) = World();
        var entry = VehicleCatalogue.ByName(name);
        // Placed away from the origin, so the hitch check below can tell a world position from the
        // entry's local offset.
        var v = VehicleBuilder.Build(rt, art, entry, new Vector3(3, 0, 4), 30);
        rt.Frame(1.0 / 60);

        Assert.Equal(entry.Name, v.Root.Name);
        Assert.Equal("Vehicle", v.Root.Tag);
        Assert.NotNull(v.Root.GetComponent<RigidBody>());
        Assert.Equal(entry.ChassisSize, v.Root.Transform.Find("Chassis")!.SceneObject.GetComponent<BoxCollider>()!.Size);
        var wheels = v.Root.GetComponentsInChildren<WheelCollider>();
        // Compares the sequences, so the wheels must come out in the catalogue's order as well as
        // with its names.
        Assert.Equal(entry.Wheels.Select(w => w.Name), wheels.Select(w => w.SceneObject.Name));
        Assert.All(wheels, w => Assert.NotNull(w.Visual));
        // The model is drawing only: its only colliders are the rig's.
        Assert.All(v.Root.GetComponentsInChildren<Collider>(), c => Assert.True(c.SceneObject.Name == "Chassis" || c.IsTrigger,
            $"a solid collider outside the rig's chassis: '{c.SceneObject.Name}'"));
        Assert.Equal(entry.Lamps.Count, v.Headlights.Length);
        Assert.All(v.Headlights, l => Assert.False(l.Enabled));
        Assert.False(v.CabCamera.ActiveSelf);
        Assert.Equal(entry.Cab.FieldOfView, v.CabCamera.GetComponent<Camera>()!.FieldOfView);
        Assert.Equal(v.Root.Transform.TransformPoint(entry.Hitch), v.HitchPosition);
        // The name is matched letter for letter, so respelling it in the builder fails here.
        Assert.Equal("aerrow", v.Arrow.Name);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_showpiece_is_the_model_alone(string name)
    {
        var (rt, art) = World();
        var entry = VehicleCatalogue.ByName(name);
        var parent = rt.CreateObject("Showroom");
        var piece = VehicleBuilder.Showpiece(rt, art, entry, new Vector3(1, 0, 2), 90, parent.Transform);
        rt.Frame(1.0 / 60);

        Assert.Same(parent.Transform, piece.Transform.Parent);
        Assert.NotEmpty(piece.GetComponentsInChildren<MeshRenderer>());
        // These searches cover the whole hierarchy under the piece, so a physics component on a
        // nested child fails as well.
        Assert.Empty(piece.GetComponentsInChildren<RigidBody>());
        Assert.Empty(piece.GetComponentsInChildren<WheelCollider>());
        Assert.Empty(piece.GetComponentsInChildren<VehicleController>());
        Assert.Null(piece.Transform.Find("Chassis"));
    }

    [Fact]
    public void Names_are_unique_the_shop_sells_cheapest_first_and_an_unknown_name_is_named()
    {
        Assert.Equal(VehicleCatalogue.All.Count, VehicleCatalogue.All.Select(v => v.Name).Distinct().Count());
        Assert.Equal(0, VehicleCatalogue.Shop[0].Price);
        // Compares the prices with their own sorted copy, which allows two vehicles at the same
        // price but no step down.
        Assert.Equal(VehicleCatalogue.Shop.Select(v => v.Price).Order(), VehicleCatalogue.Shop.Select(v => v.Price));
        Assert.All(VehicleCatalogue.Shop, v => Assert.Contains(v, VehicleCatalogue.All));
        var e = Assert.Throws<ArgumentException>(() => VehicleCatalogue.ByName("Hovercraft"));
        Assert.Contains("Hovercraft", e.Message);
    }

    /// <summary>The shop's table and the levels' chooser are built from the catalogue; these are the figures the
    /// game promises for its four tractors, written here a second time on purpose (a tractor added after them
    /// keeps them).</summary>
    [Fact]
    public void The_shop_prices_and_the_chooser_range_come_from_the_catalogue_and_are_the_games_figures()
    {
        // Only the first four are pinned, so a fifth tractor may be appended but not inserted
        // among them.
        Assert.Equal([0, 3000, 5000, 7000], GunSelection.Prices.Take(4));
        Assert.Equal(VehicleCatalogue.Shop.Select(v => v.Price), GunSelection.Prices);
        int past = VehicleCatalogue.Shop.Count;   // 4 with the four
        var store = new MemoryStore();
        // Marks every index up to two places past the last tractor, so a missing key can't be why
        // the out-of-range choices below are turned down.
        for (int n = 0; n <= past + 1; n++) store.SetInt("Car" + n, 1);
        // With four tractors the inputs are -1, 0, 1, 2, 3, 4, 5: those from 0 to 3 come back
        // unchanged, while -1, 4 and 5 fall back to 0.
        Assert.Equal([0, 0, 1, 2, 3, 0, 0], new[] { -1, 0, 1, 2, 3, past, past + 1 }.Select(n => ActiveCarSeleced.Resolve(store, n)));
        // Every tractor's figures fit their bars.
        Assert.All(VehicleCatalogue.Shop, v =>
        {
            // The ratio is the filled share of a bar, so a tractor faster than the full-scale
            // figure gives more than 1 and fails; raise the scale along with it.
            Assert.InRange(VehicleShopSceneBuilder.Kmh(v.Preset) / VehicleShopSceneBuilder.FullSpeedKmh, 0f, 1f);
            Assert.InRange(VehicleShopSceneBuilder.Horsepower(v.Preset) / VehicleShopSceneBuilder.FullHorsepower, 0f, 1f);
            Assert.InRange(v.Preset.ForwardFriction / VehicleShopSceneBuilder.FullGrip, 0f, 1f);
        });
    }

    [Fact]
    public void The_catalogue_holds_one_traffic_vehicle_of_each_kind_and_none_is_sold_or_named_like_a_player_vehicle()
    {
        // Sorted kinds must equal the enum's values one for one, so a kind that is missing or
        // present twice breaks the match.
        Assert.Equal(Enum.GetValues<TrafficKind>(), VehicleCatalogue.TrafficVehicles.Select(v => v.Kind).Order());
        Assert.All(Enum.GetValues<TrafficKind>(), k => Assert.Equal(k, VehicleCatalogue.TrafficOf(k).Kind));
        var names = VehicleCatalogue.TrafficVehicles.Select(v => v.Name).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.DoesNotContain(VehicleCatalogue.All, v => names.Contains(v.Name));
        Assert.DoesNotContain(VehicleCatalogue.Shop, v => names.Contains(v.Name) || names.Contains(v.Title));
        // only the truck spins a drive axle and trailer axles
        Assert.All(VehicleCatalogue.TrafficVehicles, v => Assert.Equal(v.Kind == TrafficKind.Truck, v.TrailerAxles.Count > 0));
    }
}
