/*
 * Names the game's resources and ties each name to the code that makes it. AssetPaths holds the
 * path strings; the two tables in GameResources pair a path with its type and a factory, and
 * RegisterAll passes those factories to a Resources object. The public entry lists come from the
 * same tables but leave the factories out, so they can be read without making anything. A new
 * resource needs a path here and a row in one table; a path without a row is not registered.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Assets;

/// <summary>Every resource path of the game, spelled once: the ones the game logic loads by name, then the
/// ones the scenes use.</summary>
public static class AssetPaths
{
    /// <summary>
    /// The paths from here to Steering are the ones listed in the Required table. Code that loads a
    /// resource should use these constants, since the string is the key it was registered under.
    /// </summary>
    public const string Win = "Sounds/win";
    public const string ButtonClick = "Sounds/ButtonClick";
    public const string Crash = "Sounds/crash";
    public const string StarSound = "Sounds/starSound";
    public const string HornSound = "Sounds/hornSound";
    public const string JointBeep = "Sounds/jointBeep";
    public const string CoinGrab = "Sounds/coingrab";
    /// <summary>
    /// A sprite, not to be confused with Crash above, which is the sound clip.
    /// </summary>
    public const string Crashed = "Dialogs/crashed";
    public const string SignalGreen = "Help/Green";
    public const string SignalRed = "Help/Red";
    public const string SignalYellow = "Help/Yellow";
    /// <summary>
    /// Has no folder prefix and is registered as a texture. The prefix is just part of the name:
    /// the type comes from the table row, not from the path.
    /// </summary>
    public const string Steering = "steering";

    /// <summary>
    /// From here down the paths belong to the Scenery table. MenuMusic shares the Sounds prefix,
    /// though its factory is in Music and not in Sounds.
    /// </summary>
    public const string TypeClick = "Sounds/typeClick";
    public const string MenuMusic = "Sounds/menuMusic";
    public const string EngineHum = "Sounds/engineHum";
    public const string CarouselSwish = "Sounds/carouselSwish";
    public const string Fail = "Sounds/fail";
    public const string Splash = "Sounds/splash";
    public const string GrainPour = "Sounds/grainPour";

    /// <summary>
    /// The surface paths down to Stubble are registered as textures, so RegisterAll sends them
    /// through RegisterTexture, unlike the sprites that follow.
    /// </summary>
    public const string Grass = "Textures/grass";
    public const string Wheat = "Textures/wheat";
    public const string Soil = "Textures/soil";
    public const string Road = "Textures/road";
    public const string Dirt = "Textures/dirt";
    public const string Wood = "Textures/wood";
    public const string Barn = "Textures/barn";
    public const string Water = "Textures/water";
    public const string Bark = "Textures/bark";
    public const string Leaves = "Textures/leaves";
    public const string Fence = "Textures/fence";
    public const string Hay = "Textures/hay";
    public const string Stubble = "Textures/stubble";

    /// <summary>
    /// The UI paths are registered as sprites. A path and its factory need not share a name: Button
    /// is painted by ButtonBright, and Ring by HighlightRing.
    /// </summary>
    public const string Panel = "UI/panel";
    public const string Button = "UI/button";
    public const string ButtonGreen = "UI/buttonGreen";
    public const string ButtonRed = "UI/buttonRed";
    public const string PedalRace = "UI/pedalRace";
    public const string PedalReverse = "UI/pedalReverse";
    public const string HandBrake = "UI/handBrake";
    public const string Pause = "UI/pause";
    public const string Lights = "UI/lights";
    public const string Horn = "UI/horn";
    public const string Camera = "UI/camera";
    public const string Plough = "UI/plough";
    public const string Tip = "UI/tip";
    public const string Pipe = "UI/pipe";
    public const string Attach = "UI/attach";
    public const string Harvest = "UI/harvest";
    public const string Star = "UI/star";
    public const string StarEmpty = "UI/starEmpty";
    public const string Lock = "UI/lock";
    public const string Ring = "UI/ring";
    public const string ArrowLeft = "UI/arrowLeft";
    public const string ArrowRight = "UI/arrowRight";
    public const string Close = "UI/close";
    public const string Tick = "UI/tick";
    public const string Success = "UI/success";
    public const string TimeUp = "UI/timeUp";
    public const string JoystickBase = "UI/joystickBase";
    public const string JoystickKnob = "UI/joystickKnob";
    public const string Logo = "UI/logo";
    /// <summary>
    /// One picture with its own factory, separate from the ten numbered level pictures that
    /// CardPicture returns.
    /// </summary>
    public const string LevelCard = "UI/levelCard";
    public const string White = "UI/white";
    public const string InTheWater = "UI/inTheWater";
    /// <summary>
    /// A texture among the sprite paths; its row in the Scenery table gives it the Texture type.
    /// </summary>
    public const string Bodywork = "Textures/bodywork";
    public const string Dashboard = "UI/dashboard";
    public const string MapGoal = "UI/mapGoal";

    /// <summary>
    /// Levels count from 0 but the names count from 1: level 0 is UI/card1 and level 9 is
    /// UI/card10. The names are built once, so a lookup makes no new string, and the invariant
    /// culture keeps them the same on every machine. CardPicture does no range check of its own, so
    /// a level outside 0 to 9 throws from the array.
    /// </summary>
    private static readonly string[] s_cards = Enumerable.Range(0, 10).Select(i => "UI/card" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    /// <summary>Career level <paramref name="level"/>'s card picture (0 to 9).</summary>
    public static string CardPicture(int level) => s_cards[level];

    /// <summary>How many headings the small map's player marker is painted in.</summary>
    public const int MapMarkerCount = 16;
    /// <summary>
    /// Unlike the cards, these names count from 0, from UI/mapMarker0 to UI/mapMarker15. MapMarker
    /// does not wrap round, so a heading of 16 or -1 throws; callers must bring it into 0 to 15
    /// first.
    /// </summary>
    private static readonly string[] s_markers = Enumerable.Range(0, MapMarkerCount).Select(i => "UI/mapMarker" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    /// <summary>The small map's player marker pointing <paramref name="heading"/> steps clockwise from north.</summary>
    public static string MapMarker(int heading) => s_markers[heading];
}

/// <summary>One registered resource: its path and the type it loads as.</summary>
public readonly record struct ResourceEntry(string Path, Type Type);

/// <summary>
/// Registers every procedural sound, sprite and texture of the game. Nothing is read from disk:
/// each path has a factory that paints or synthesises the resource on first load.
/// </summary>
public static class GameResources
{
    /// <summary>
    /// Each row is path, type and factory. The factory returns a plain object, so the compiler
    /// can't check it against the type beside it; keep the two in step by hand, as the type decides
    /// how the row is registered. Rows hold the method itself and don't call it, and Signal is
    /// wrapped in a lambda because it needs an argument. Static fields are set in the order they
    /// are written, so both tables must stay above the entry lists that read them.
    /// </summary>
    private static readonly (string Path, Type Type, Func<object> Make)[] Required =
    [
        (AssetPaths.Win, typeof(AudioClip), Sounds.Win),
        (AssetPaths.ButtonClick, typeof(AudioClip), Sounds.ButtonClick),
        (AssetPaths.Crash, typeof(AudioClip), Sounds.Crash),
        (AssetPaths.StarSound, typeof(AudioClip), Sounds.StarSound),
        (AssetPaths.HornSound, typeof(AudioClip), Sounds.HornSound),
        (AssetPaths.JointBeep, typeof(AudioClip), Sounds.JointBeep),
        (AssetPaths.CoinGrab, typeof(AudioClip), Sounds.CoinGrab),
        (AssetPaths.Crashed, typeof(Sprite), Pictures.Crashed),
        (AssetPaths.SignalGreen, typeof(Sprite), () => Pictures.Signal(Pictures.Lamp.Green)),
        (AssetPaths.SignalRed, typeof(Sprite), () => Pictures.Signal(Pictures.Lamp.Red)),
        (AssetPaths.SignalYellow, typeof(Sprite), () => Pictures.Signal(Pictures.Lamp.Yellow)),
        (AssetPaths.Steering, typeof(Texture), SteeringWheel.Create),
    ];

    /// <summary>
    /// Same row layout as Required. The last two lines add 10 card rows and 16 marker rows. Each
    /// lambda has its own i, so the factory under UI/card4 calls CardPictures.For(3) however late
    /// it runs. The cast to Func of object gives these rows the table's element type. The 10 must
    /// agree with the array behind CardPicture: a larger number here would index past its end while
    /// the class is being initialised, and then no use of GameResources would work. The marker rows
    /// avoid this by sharing MapMarkerCount.
    /// </summary>
    private static readonly (string Path, Type Type, Func<object> Make)[] Scenery =
    [
        (AssetPaths.TypeClick, typeof(AudioClip), Sounds.TypeClick),
        (AssetPaths.MenuMusic, typeof(AudioClip), Music.MenuMusic),
        (AssetPaths.EngineHum, typeof(AudioClip), Sounds.EngineHum),
        (AssetPaths.CarouselSwish, typeof(AudioClip), Sounds.CarouselSwish),
        (AssetPaths.Fail, typeof(AudioClip), Sounds.Fail),
        (AssetPaths.Splash, typeof(AudioClip), SetPieceSounds.Splash),
        (AssetPaths.GrainPour, typeof(AudioClip), SetPieceSounds.GrainPour),

        (AssetPaths.Grass, typeof(Texture), SurfaceTextures.Grass),
        (AssetPaths.Wheat, typeof(Texture), SurfaceTextures.Wheat),
        (AssetPaths.Soil, typeof(Texture), SurfaceTextures.Soil),
        (AssetPaths.Road, typeof(Texture), SurfaceTextures.Road),
        (AssetPaths.Dirt, typeof(Texture), SurfaceTextures.Dirt),
        (AssetPaths.Wood, typeof(Texture), SurfaceTextures.Wood),
        (AssetPaths.Barn, typeof(Texture), SurfaceTextures.Barn),
        (AssetPaths.Water, typeof(Texture), SurfaceTextures.Water),
        (AssetPaths.Bark, typeof(Texture), SurfaceTextures.Bark),
        (AssetPaths.Leaves, typeof(Texture), SurfaceTextures.Leaves),
        (AssetPaths.Fence, typeof(Texture), SurfaceTextures.Fence),
        (AssetPaths.Hay, typeof(Texture), SurfaceTextures.Hay),
        (AssetPaths.Stubble, typeof(Texture), SurfaceTextures.Stubble),
        (AssetPaths.Bodywork, typeof(Texture), VehicleTextures.Bodywork),

        (AssetPaths.Panel, typeof(Sprite), Pictures.Panel),
        (AssetPaths.Button, typeof(Sprite), Pictures.ButtonBright),
        (AssetPaths.ButtonGreen, typeof(Sprite), Pictures.ButtonGreen),
        (AssetPaths.ButtonRed, typeof(Sprite), Pictures.ButtonRed),
        (AssetPaths.PedalRace, typeof(Sprite), Icons.PedalRace),
        (AssetPaths.PedalReverse, typeof(Sprite), Icons.PedalReverse),
        (AssetPaths.HandBrake, typeof(Sprite), Icons.HandBrake),
        (AssetPaths.Pause, typeof(Sprite), Icons.Pause),
        (AssetPaths.Lights, typeof(Sprite), Icons.Lights),
        (AssetPaths.Horn, typeof(Sprite), Icons.Horn),
        (AssetPaths.Camera, typeof(Sprite), Icons.Camera),
        (AssetPaths.Plough, typeof(Sprite), Icons.Plough),
        (AssetPaths.Tip, typeof(Sprite), Icons.Tip),
        (AssetPaths.Pipe, typeof(Sprite), Icons.Pipe),
        (AssetPaths.Attach, typeof(Sprite), Icons.Attach),
        (AssetPaths.Harvest, typeof(Sprite), Icons.Harvest),
        (AssetPaths.Star, typeof(Sprite), Icons.Star),
        (AssetPaths.StarEmpty, typeof(Sprite), Icons.StarEmpty),
        (AssetPaths.Lock, typeof(Sprite), Icons.Lock),
        (AssetPaths.Ring, typeof(Sprite), Icons.HighlightRing),
        (AssetPaths.ArrowLeft, typeof(Sprite), Icons.ArrowLeft),
        (AssetPaths.ArrowRight, typeof(Sprite), Icons.ArrowRight),
        (AssetPaths.Close, typeof(Sprite), Icons.Close),
        (AssetPaths.Tick, typeof(Sprite), Icons.Tick),
        (AssetPaths.Success, typeof(Sprite), Pictures.Success),
        (AssetPaths.TimeUp, typeof(Sprite), Pictures.TimeUp),
        (AssetPaths.JoystickBase, typeof(Sprite), Icons.JoystickBase),
        (AssetPaths.JoystickKnob, typeof(Sprite), Icons.JoystickKnob),
        (AssetPaths.Logo, typeof(Sprite), Pictures.Logo),
        (AssetPaths.LevelCard, typeof(Sprite), Pictures.LevelCard),
        (AssetPaths.White, typeof(Sprite), Pictures.White),
        (AssetPaths.InTheWater, typeof(Sprite), Pictures.InTheWater),
        (AssetPaths.Dashboard, typeof(Sprite), VehicleTextures.Dashboard),
        (AssetPaths.MapGoal, typeof(Sprite), MapPicture.Goal),
        .. Enumerable.Range(0, 10).Select(i => (AssetPaths.CardPicture(i), typeof(Sprite), (Func<object>)(() => CardPictures.For(i)))),
        .. Enumerable.Range(0, AssetPaths.MapMarkerCount).Select(i => (AssetPaths.MapMarker(i), typeof(Sprite), (Func<object>)(() => MapPicture.Marker(i, AssetPaths.MapMarkerCount)))),
    ];

    /// <summary>The paths the game logic loads by name, with the type each is loaded as.</summary>
    public static IReadOnlyList<ResourceEntry> RequiredEntries { get; } = Array.ConvertAll(Required, r => new ResourceEntry(r.Path, r.Type));

    /// <summary>The further art the scenes use (<see cref="AssetPaths"/>).</summary>
    public static IReadOnlyList<ResourceEntry> SceneryEntries { get; } = Array.ConvertAll(Scenery, r => new ResourceEntry(r.Path, r.Type));

    /// <summary>Every path registered by <see cref="RegisterAll"/>.</summary>
    public static IReadOnlyList<ResourceEntry> AllEntries { get; } = [.. RequiredEntries, .. SceneryEntries];

    /// <summary>Registers every resource lazily: nothing is generated until it is first loaded.</summary>
    public static void RegisterAll(Resources resources)
    {
        // Checked before the loop, so a null argument fails at once with its name and nothing is
        // registered.
        ArgumentNullException.ThrowIfNull(resources);
        // textures are painted when a window first draws them; headless, never
        foreach (var (path, type, make) in Required.Concat(Scenery))
        {
            // The type column, not the factory's class, picks the call. VehicleTextures shows
            // both: Bodywork is listed as a Texture and goes to RegisterTexture, while Dashboard
            // is listed as a Sprite and goes to Register with the audio clips. The test is for
            // exactly Texture, so a row listed with a type derived from it would take the second
            // branch.
            if (type == typeof(Texture)) resources.RegisterTexture(path, make);
            else resources.Register(path, make);
        }
    }
}
