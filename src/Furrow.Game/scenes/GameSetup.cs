using Furrow.Engine.Core;
using Furrow.Game.Assets;
using Furrow.Game.Controls;

namespace Furrow.Game.Scenes;

/// <summary>Installs the game into a runtime: its resources and its scenes by build index.</summary>
public static class GameSetup
{
    public static void Install(Runtime runtime)
    {
        GameResources.RegisterAll(runtime.Resources);
        BuildIndex.RegisterAll(runtime);
        runtime.PlayerControls = new PlayerControlMap(runtime);
        // The keys move a ring over the buttons on the desktop; elsewhere they keep their own meaning.
        runtime.Ui.FocusEnabled = runtime.App.Platform == PlatformIds.Desktop;
        Menus.VolumeSettings.Apply(runtime);
        Menus.KeyBindingStore.Load(runtime);
    }
}
