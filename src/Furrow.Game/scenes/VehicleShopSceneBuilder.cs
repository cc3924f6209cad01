using System.Globalization;
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Ads;
using Furrow.Game.Assets;
using Furrow.Game.Menus;
using Furrow.Game.Scenes.Builders;
using static Furrow.Game.Menus.MenuScenery;
using static Furrow.Game.Scenes.UiPalette;

namespace Furrow.Game.Scenes;

/// <summary>
/// Scene 1, the garage: a lit showroom with the shop's tractors on a turntable, one on show at a time,
/// its panel of figures (name, top speed, power, grip), its price and lock, the player's score, and the
/// left, right, buy, select and back buttons of the shop.
/// </summary>
public static class VehicleShopSceneBuilder
{
    public const string ShopName = "Showroom";
    /// <summary>Where the vehicles stand: on the turntable in the middle of the hall.</summary>
    public static readonly Vector3 TurntableCentre = new(0, 0, 0);
    private const float TurntableHeight = 0.22f;

    // The bars' full lengths: a bit beyond the best the shop sells (which fills at most 96 % of its bar), so even
    // the best has room to be beaten and a stronger tractor added to the catalogue never runs off the end.
    public static readonly float FullSpeedKmh = Full(p => Kmh(p), 52f);
    public static readonly float FullHorsepower = Full(Horsepower, 420f);
    public static readonly float FullGrip = Full(p => p.ForwardFriction, 1.9f);

    private static float Full(Func<VehiclePreset, float> figure, float atLeast) =>
        MathF.Max(atLeast, VehicleCatalogue.Shop.Max(v => figure(v.Preset)) / 0.96f);

    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 44f;
        cam.Far = 200f;
        // From the front of the hall, aimed a little to the side so the tractor stands right of the panel.
        camera.Transform.Position = TurntableCentre + new Vector3(1.2f, 3.0f, 10.5f);
        camera.Transform.LookAt(TurntableCentre + new Vector3(1.9f, 1.25f, 0));

        var art = new FarmArt(rt);
        Hall(rt, art);

        var shopObject = rt.CreateObject(ShopName);
        var sound = shopObject.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        var shop = shopObject.AddComponent<GunSelection>();
        shop.buttonClick = rt.Resources.TryLoad<AudioClip>(AssetPaths.ButtonClick);

        // The shop's tractors: only the first is out when the garage opens; the shop swaps them in and out.
        var stand = rt.CreateObject("Turntable Top");
        stand.Transform.Position = TurntableCentre + new Vector3(0, TurntableHeight, 0);
        // Turned so the sweep ends with the tractor's nose three-quarters towards the camera.
        stand.Transform.Rotation = Transform.Euler(0, 180, 0);
        var shopList = VehicleCatalogue.Shop;
        var guns = new SceneObject[shopList.Count];
        for (int i = 0; i < guns.Length; i++)
        {
            var v = VehicleBuilder.Showpiece(rt, art, shopList[i], Vector3.Zero, CarPosition.From, stand.Transform);
            v.AddComponent<CarPosition>();
            v.SetActive(i == 0);
            guns[i] = v;
        }
        shop.Guns = guns;

        PlacementAds.Banner(rt);
        var canvas = UiKit.Canvas(rt);
        Title(canvas, "Title", "GARAGE");
        var back = Button(canvas, "BackButton", UiKit.TopLeft, new Vector2(14, 14), new Vector2(130, 52), AssetPaths.Panel, "BACK",
            shop, nameof(GunSelection.BackButton), 22);
        rt.CreateObject("KeyShortcuts").AddComponent<KeyShortcuts>().Bind(KeyCode.Escape, back.SceneObject);

        // The score, top right: what there is to spend.
        var wallet = UiKit.Image(canvas, "ScorePanel", UiKit.TopRight, new Vector2(-14, 14), new Vector2(170, 58), UiKit.Sprite(rt, AssetPaths.Panel));
        UiKit.Label(wallet, "ScoreCaption", UiKit.TopLeft, new Vector2(0, 4), new Vector2(170, 16), "YOUR SCORE", 12, Gold, pivot: UiKit.TopLeft)
            .GetComponent<TextLabel>()!.Bold = true;
        var score = UiKit.Label(wallet, "CashyouHave", UiKit.TopLeft, new Vector2(0, 18), new Vector2(170, 38), "0", 28, Cream, pivot: UiKit.TopLeft)
            .GetComponent<TextLabel>()!;
        score.Bold = true;
        shop.CashyouHave = score;

        // One panel of figures per tractor, on the left; the shop shows the one of the tractor on show.
        var panels = new SceneObject[guns.Length];
        for (int i = 0; i < panels.Length; i++)
        {
            panels[i] = SpecPanel(canvas, shopList[i], i, shopList.Count);
            panels[i].SetActive(i == 0);
        }
        shop.Specs = panels;

        var left = UiKit.Button(canvas, "LeftButton", UiKit.Left, new Vector2(292, 0), new Vector2(76, 76), UiKit.Sprite(rt, AssetPaths.ArrowLeft),
            target: shop, method: nameof(GunSelection.LeftButtonClick), pivot: UiKit.Middle);
        var right = UiKit.Button(canvas, "RightButton", UiKit.Right, new Vector2(-44, 0), new Vector2(76, 76), UiKit.Sprite(rt, AssetPaths.ArrowRight),
            target: shop, method: nameof(GunSelection.RightButtonClicked), pivot: UiKit.Middle);
        var ends = shopObject.AddComponent<BrowseEnds>();
        ends.shop = shop;
        ends.left = left;
        ends.right = right;

        // Bottom: select in the corner, buy and then the price packed to its left with fixed gaps, and the lock over
        // the price. Packed from one corner they keep their gaps at any width; centred, the price and buy ran into
        // select on narrow windows.
        var priceCard = UiKit.Image(canvas, "PricePanel", UiKit.BottomRight, new Vector2(PriceRight, -16), new Vector2(PriceWidth, 64),
            UiKit.Sprite(rt, AssetPaths.Panel));
        UiKit.Label(priceCard, "PriceCaption", UiKit.TopLeft, new Vector2(0, 5), new Vector2(PriceWidth, 16), "PRICE", 12, Gold, pivot: UiKit.TopLeft)
            .GetComponent<TextLabel>()!.Bold = true;
        var price = UiKit.Label(priceCard, "CarPrice", UiKit.TopLeft, new Vector2(0, 20), new Vector2(PriceWidth, 40), "0", 30, Cream, pivot: UiKit.TopLeft)
            .GetComponent<TextLabel>()!;
        price.Bold = true;
        shop.CarPrice = price;

        var locked = UiKit.Image(canvas, "Locked", UiKit.BottomRight, new Vector2(PriceRight, -90), new Vector2(PriceWidth, 46),
            UiKit.Sprite(rt, AssetPaths.Panel), UiPalette.Refuse);
        UiKit.Image(locked, "LockIcon", UiKit.Left, new Vector2(10, 0), new Vector2(36, 36), UiKit.Sprite(rt, AssetPaths.Lock), pivot: UiKit.Left);
        UiKit.Label(locked, "LockText", UiKit.Middle, new Vector2(16, 0), new Vector2(140, 36), "LOCKED", 22, Cream).GetComponent<TextLabel>()!.Bold = true;
        locked.SetActive(false);
        shop.Locked = locked;

        // In the lock's place while the tractor on show is the player's.
        var owned = UiKit.Image(canvas, "Owned", UiKit.BottomRight, new Vector2(PriceRight, -90), new Vector2(PriceWidth, 46),
            UiKit.Sprite(rt, AssetPaths.Panel), UiPalette.Grant);
        UiKit.Image(owned, "OwnedIcon", UiKit.Left, new Vector2(10, 0), new Vector2(36, 36), UiKit.Sprite(rt, AssetPaths.Tick), pivot: UiKit.Left);
        UiKit.Label(owned, "OwnedText", UiKit.Middle, new Vector2(16, 0), new Vector2(140, 36), "OWNED", 22, Cream).GetComponent<TextLabel>()!.Bold = true;
        var badge = shopObject.AddComponent<OwnedBadge>();
        badge.Locked = locked;
        badge.Badge = owned;

        var buy = Button(canvas, "BuyButton", UiKit.BottomRight, new Vector2(BuyRight, -16), new Vector2(BuyWidth, 64), AssetPaths.ButtonGreen, "BUY",
            shop, nameof(GunSelection.BuyButton), 28);
        buy.Interactable = false;
        shop.buyButton = buy.SceneObject;
        // A buy the score cannot pay for looks it, and says why when pressed.
        var reason = shopObject.AddComponent<BuyReason>();
        reason.shop = shop;
        reason.buy = buy;
        // Above the lock and in-use strips, clear of every line the shop already shows.
        reason.note = UiKit.Image(canvas, "BuyNote", UiKit.Bottom, new Vector2(60, -150), new Vector2(440, 46), UiKit.Sprite(rt, AssetPaths.Panel));
        UiKit.AddImage(UiKit.Fill(reason.note, "BuyNoteTint"), UiKit.Sprite(rt, AssetPaths.Panel), UiPalette.Refuse, raycast: false);
        reason.noteText = UiKit.Label(reason.note, "BuyNoteText", UiKit.Middle, Vector2.Zero, new Vector2(400, 36), "", 20, Cream).GetComponent<TextLabel>();
        reason.noteText!.Bold = true;
        reason.note.SetActive(false);
        buy.OnClick.AddPersistent(reason, nameof(BuyReason.Explain));
        var select = Button(canvas, "SelectButton", UiKit.BottomRight, new Vector2(-Margin, -16), new Vector2(SelectWidth, 72), AssetPaths.ButtonGreen,
            "SELECT", shop, nameof(GunSelection.SelectButton), 30);
        UiKit.Focus(canvas, select.SceneObject);
        badge.Select = select;

        // Which tractor the levels will play, in line with the lock over buy and select.
        var inUse = UiKit.Image(canvas, "InUse", UiKit.BottomRight, new Vector2(-Margin, -96), new Vector2(SelectWidth + Gap + BuyWidth, 34),
            UiKit.Sprite(rt, AssetPaths.Panel));
        var inUseText = UiKit.Label(inUse, "InUseText", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, InUseBadge.InUse, 18, Gold)
            .GetComponent<TextLabel>()!;
        inUseText.SceneObject.GetComponent<UiRect>()!.Stretch(4);
        inUseText.Bold = true;

        // What select chose, for the while before the shop leaves.
        var banner = UiKit.Image(canvas, "SelectedBanner", UiKit.Middle, new Vector2(0, -30), new Vector2(420, 76), UiKit.Sprite(rt, AssetPaths.Panel));
        Backing(banner);
        var bannerText = UiKit.Label(banner, "SelectedText", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, "", 30, Gold).GetComponent<TextLabel>()!;
        bannerText.SceneObject.GetComponent<UiRect>()!.Stretch(6);
        bannerText.Bold = true;
        banner.SetActive(false);

        var inUseBadge = shopObject.AddComponent<InUseBadge>();
        inUseBadge.shop = shop;
        inUseBadge.Text = inUseText;
        inUseBadge.Banner = banner;
        inUseBadge.BannerText = bannerText;
        inUseBadge.Titles = shopList.Select(v => v.Title).ToArray();
        select.OnClick.AddPersistent(inUseBadge, nameof(InUseBadge.Selected));
    }

    // The bottom row, right to left, in reference pixels: select, buy, the price (with the lock over it).
    private const float Margin = 16, Gap = 12, SelectWidth = 180, BuyWidth = 130, PriceWidth = 190;
    private const float BuyRight = -(Margin + SelectWidth + Gap);
    private const float PriceRight = BuyRight - BuyWidth - Gap;

    /// <summary>The panel of one tractor: its name and line, then top speed, power and grip, each a figure and a bar.</summary>
    private static SceneObject SpecPanel(SceneObject canvas, VehicleSpec entry, int index, int count)
    {
        var rt = canvas.Runtime;
        var name = "Spec " + entry.Name;
        // Raised off the middle so its foot clears the lock row, which reaches under it on a narrow window.
        var panel = UiKit.Image(canvas, name, UiKit.Left, new Vector2(14, -26), new Vector2(262, 250), UiKit.Sprite(rt, AssetPaths.Panel),
            raycast: true, pivot: UiKit.Left);
        Backing(panel);
        UiKit.Label(panel, name + " Number", UiKit.TopRight, new Vector2(-12, 10), new Vector2(60, 16),
            string.Create(CultureInfo.InvariantCulture, $"{index + 1} / {count}"), 13, Cream, TextAlign.MiddleRight, pivot: UiKit.TopRight);
        var title = UiKit.Label(panel, name + " Title", UiKit.TopLeft, new Vector2(16, 10), new Vector2(200, 34), entry.Title, 25, Gold,
            TextAlign.MiddleLeft, pivot: UiKit.TopLeft).GetComponent<TextLabel>()!;
        title.Bold = true;
        UiKit.Label(panel, name + " Line", UiKit.TopLeft, new Vector2(16, 44), new Vector2(236, 20), Line(index), 14, Cream,
            TextAlign.MiddleLeft, pivot: UiKit.TopLeft);

        var p = entry.Preset;
        Bar(panel, name + " Speed", 76, "TOP SPEED", string.Create(CultureInfo.InvariantCulture, $"{Kmh(p):0} km/h"), Kmh(p) / FullSpeedKmh);
        Bar(panel, name + " Power", 132, "POWER", string.Create(CultureInfo.InvariantCulture, $"{Horsepower(p):0} hp"), Horsepower(p) / FullHorsepower);
        Bar(panel, name + " Grip", 188, "GRIP", string.Create(CultureInfo.InvariantCulture, $"{p.ForwardFriction * 100 / FullGrip:0} %"), p.ForwardFriction / FullGrip);
        return panel;
    }

    private static string Line(int index) => index switch
    {
        0 => "The trusty starter. Yours to keep.",
        1 => "Quicker on the road, stronger in the field.",
        2 => "Pulls a full trolley with ease.",
        _ => "The big modern one. Top of the range.",
    };

    /// <summary>Top speed in km/h, as the engine's governor holds it.</summary>
    public static float Kmh(VehiclePreset p) => p.TopSpeed * 3.6f;

    /// <summary>Engine power in horsepower: the full pull at top speed.</summary>
    public static float Horsepower(VehiclePreset p) => p.DriveForce * p.TopSpeed / 745.7f;

    private static void Bar(SceneObject panel, string name, float y, string caption, string value, float fill)
    {
        var rt = panel.Runtime;
        UiKit.Label(panel, name + " Caption", UiKit.TopLeft, new Vector2(16, y), new Vector2(120, 20), caption, 14, Gold, TextAlign.MiddleLeft,
            pivot: UiKit.TopLeft).GetComponent<TextLabel>()!.Bold = true;
        UiKit.Label(panel, name + " Value", UiKit.TopRight, new Vector2(-16, y), new Vector2(110, 20), value, 15, Cream, TextAlign.MiddleRight,
            pivot: UiKit.TopRight).GetComponent<TextLabel>()!.Bold = true;
        var track = UiKit.Image(panel, name + " Track", UiKit.TopLeft, new Vector2(16, y + 24), new Vector2(230, 14), UiKit.Sprite(rt, AssetPaths.White),
            UiPalette.Track, pivot: UiKit.TopLeft);
        var bar = UiKit.Image(track, name, UiKit.TopLeft, Vector2.Zero, Vector2.Zero, UiKit.Sprite(rt, AssetPaths.White), Gold);
        bar.GetComponent<UiRect>()!.Stretch(2);
        var image = bar.GetComponent<Image>()!;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = fill;
    }

    /// <summary>The hall: a polished floor, dark walls with light strips, the turntable with its ring of lamps, and
    /// the spot lamps over it.</summary>
    private static void Hall(Runtime rt, FarmArt art)
    {
        var look = rt.Renderers;
        look.SkyColor = new Color(0.07f, 0.08f, 0.11f);
        look.FogColor = new Color(0.07f, 0.08f, 0.11f);
        look.FogDensity = 0.012f;
        look.AmbientColor = new Color(0.36f, 0.37f, 0.42f);

        var hall = rt.CreateObject("Hall");
        var h = hall.Transform;
        var floor = new Material("showroom floor", new Color(0.26f, 0.27f, 0.3f));
        var wall = new Material("showroom wall", new Color(0.17f, 0.18f, 0.22f));
        var strip = new Material("light strip", new Color(1f, 0.93f, 0.75f)) { Unlit = true };
        var accent = new Material("showroom accent", new Color(1f, 0.78f, 0.2f)) { Unlit = true };
        var disc = new Material("turntable", new Color(0.34f, 0.35f, 0.38f));

        Props.Part(rt, "Floor", h, Mesh.Plane(60, 60, 6, 6), floor, Vector3.Zero);
        // Tiles: darker seams every four metres.
        var seam = new Material("floor seam", new Color(0.2f, 0.21f, 0.24f));
        for (int i = -5; i <= 5; i++)
        {
            Props.Box(rt, "Seam", h, seam, new Vector3(i * 4, 0.005f, -4), new Vector3(0.05f, 0.01f, 40));
            Props.Box(rt, "Seam", h, seam, new Vector3(0, 0.005f, i * 4 - 4), new Vector3(40, 0.01f, 0.05f));
        }
        Props.Box(rt, "BackWall", h, wall, new Vector3(0, 4, -14), new Vector3(44, 8, 0.4f));
        Props.Box(rt, "LeftWall", h, wall, new Vector3(-16, 4, 0), new Vector3(0.4f, 8, 30));
        Props.Box(rt, "RightWall", h, wall, new Vector3(16, 4, 0), new Vector3(0.4f, 8, 30));
        for (int i = 0; i < 3; i++)
            Props.Box(rt, "WallStrip", h, strip, new Vector3(0, 1.2f + i * 2.4f, -13.78f), new Vector3(40, 0.08f, 0.02f));
        foreach (var x in new[] { -15.78f, 15.78f })
            Props.Box(rt, "SideStrip", h, strip, new Vector3(x, 6.2f, 0), new Vector3(0.02f, 0.08f, 28));
        // Gold bands along the back wall, behind the turntable.
        Props.Box(rt, "WallBand", h, accent, new Vector3(0, 4.8f, -13.7f), new Vector3(14, 0.12f, 0.05f));
        Props.Box(rt, "WallBand", h, accent, new Vector3(0, 5.3f, -13.7f), new Vector3(10, 0.08f, 0.05f));

        // The turntable: a plinth, the turning disc, a chrome rim and a ring of small lamps.
        var c = TurntableCentre;
        Props.Part(rt, "Plinth", h, Mesh.Cylinder(5.2f, 0.12f, 40), wall, c + new Vector3(0, 0.06f, 0));
        Props.Part(rt, "Disc", h, Mesh.Cylinder(4.8f, 0.1f, 40), disc, c + new Vector3(0, 0.17f, 0));
        Props.Part(rt, "DiscRim", h, Mesh.Cylinder(4.9f, 0.06f, 40), art.Chrome, c + new Vector3(0, 0.13f, 0));
        var lampMesh = Mesh.Sphere(0.07f, 4, 6);
        for (int i = 0; i < 32; i++)
        {
            float a = i * MathF.PI * 2 / 32;
            Props.Part(rt, "RingLamp", h, lampMesh, accent, c + new Vector3(MathF.Sin(a) * 5.05f, 0.14f, MathF.Cos(a) * 5.05f));
        }
        Props.BakeStatic(rt, hall);

        // Light: a soft key from the front, three spots on the turntable, a warm fill from behind.
        var key = rt.CreateObject("KeyLight");
        key.Transform.Rotation = Transform.Euler(40, 20, 0);
        var k = key.AddComponent<Light>();
        k.Color = new Color(1f, 0.97f, 0.92f);
        k.Intensity = 1.0f;
        foreach (var (pos, intensity) in new[] { (new Vector3(0, 7.5f, 2.5f), 0.75f), (new Vector3(-4.5f, 7f, -2.5f), 0.55f), (new Vector3(4.5f, 7f, -2.5f), 0.55f) })
        {
            var spot = rt.CreateObject("SpotLight");
            spot.Transform.Position = pos;
            spot.Transform.LookAt(c + new Vector3(0, 0.8f, 0));
            var l = spot.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.Color = new Color(1f, 0.95f, 0.85f);
            l.Intensity = intensity;
            l.Range = 16f;
            l.SpotAngle = 48f;
            Props.Part(rt, "SpotHousing", spot.Transform, Mesh.Cylinder(0.25f, 0.4f, 10), art.DarkMetal, Vector3.Zero, new Vector3(90, 0, 0));
        }
        var fill = rt.CreateObject("FillLight");
        fill.Transform.Position = c + new Vector3(0, 3.5f, -7f);
        var f = fill.AddComponent<Light>();
        f.Type = LightType.Point;
        f.Color = new Color(1f, 0.82f, 0.55f);
        f.Intensity = 1.2f;
        f.Range = 14f;
    }
}
