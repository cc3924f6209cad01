using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Game.Assets;
using Furrow.Game.Menus;
using static Furrow.Game.Menus.MenuScenery;

namespace Furrow.Game.Scenes;

/// <summary>Scene 1, the garage: for now a sign that the vehicles are coming, and the way back to the menu.</summary>
public static class VehicleShopSceneBuilder
{
    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        var sound = camera.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        // Close on the red tractor: the garage's first vehicle, waiting for company.
        Backdrop(rt, camera, heading: 35, lookAt: TractorSpot + new Vector3(0, 0.7f, 0), distance: 12f, height: 3.8f);

        var canvas = UiKit.Canvas(rt);
        Title(canvas, "Title", "GARAGE");
        var card = Card(canvas, "ComingSoonCard", new Vector2(0, 150), new Vector2(560, 150));
        Title(card, "ComingSoon", "COMING SOON", 14, 32);
        Text(card, "ComingSoonText", UiKit.Middle, new Vector2(0, 22), new Vector2(520, 80),
            "New tractors, harvesters and trucks are being built. Earn score in the career to buy them here.", 20);

        var back = Button(canvas, "BackButton", UiKit.TopLeft, new Vector2(14, 14), new Vector2(130, 52), AssetPaths.Panel, "BACK", null, null, 22);
        var link = back.SceneObject.AddComponent<SceneLink>();
        link.buildIndex = BuildIndex.MainMenu;
        link.sound = sound;
        link.click = rt.Resources.TryLoad<AudioClip>(AssetPaths.ButtonClick);
        back.OnClick.AddPersistent(link, nameof(SceneLink.Go));
    }
}
