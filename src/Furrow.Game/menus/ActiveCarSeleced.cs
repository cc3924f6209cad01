using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Level;
using Furrow.Game.Scenes;

namespace Furrow.Game.Menus;

/// <summary>
/// The vehicle chooser of a level: of the level's player vehicles (the shop's, in its order) it leaves only
/// the one chosen in the shop active. The shop stores the index on show whether it was bought or not, so
/// ownership is checked here: a vehicle never bought falls back to the first one, which every player owns.
/// </summary>
public sealed class ActiveCarSeleced : Component
{
    public SceneObject[] vehicles = [];
#pragma warning disable CS0649 // kept in the chooser's authored layout, read by nothing
    public SceneObject[] loads = [];
    public SceneObject[] targets = [];
#pragma warning restore CS0649

    protected override void Start()
    {
        int carNo = Store.GetInt(ProgressKeys.MyCar);
        // The one that stays is not switched off and on again on the way: a blink would hold back the start-up of
        // its components behind everything else that starts in this frame (the driver's boarding among them).
        var keep = vehicles[Resolve(Store, carNo)];
        foreach (var v in vehicles) if (v != keep) v.SetActive(false);
        activeVehicle(carNo);
    }

    public void activeVehicle(int carNo) => vehicles[Resolve(Store, carNo)].SetActive(true);

    /// <summary>The vehicle index that a level started now would play: the one the shop last stored, if it is owned.
    /// The level builder wires its controls and mission to this one, by this same rule.</summary>
    public static int Chosen(IKeyValueStore store) => Resolve(store, store.GetInt(ProgressKeys.MyCar));

    /// <summary>A vehicle the shop sells after the free one (1, 2 or 3 of the shop's four) while "Car" + its
    /// index is 1; vehicle 0 for any other number or a vehicle not owned.</summary>
    public static int Resolve(IKeyValueStore store, int carNo) =>
        carNo >= 1 && carNo < VehicleCatalogue.Shop.Count && store.GetInt(ProgressKeys.Car(carNo)) == 1 ? carNo : 0;
}
