using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Game.Scenes;

namespace Furrow.Game.Menus;

/// <summary>
/// The vehicle shop: one vehicle on show at a time, browsed without wrap-around, bought with score, and
/// confirmed for the levels. The index on show is stored under "myCar" at every step, locked or not; the
/// select button is the shop's own guard against leaving with a locked vehicle, and the level's vehicle
/// activator checks ownership again. The name is old: it has always sold vehicles.
/// </summary>
public sealed class GunSelection : Component
{
    /// <summary>The player's score: when the shop opens, and again after every purchase.</summary>
    public TextLabel? CashyouHave;
    /// <summary>Lock marker, shown while the vehicle on show is locked.</summary>
    public SceneObject? Locked;
    /// <summary>Carries the buy button, which works only while the vehicle on show is locked.</summary>
    public SceneObject? buyButton;
    /// <summary>The showroom's vehicles, each on its own <see cref="CarPosition"/> turntable.</summary>
    public SceneObject[] Guns = [];
    /// <summary>One panel of figures per vehicle, same indices as <see cref="Guns"/>.</summary>
    public SceneObject[] Specs = [];
    private int Currentindex;
    private bool IscurrentGunLocked;
    private int Totalscore;
    private int[] gunPoints = [];
    private int temp;
#pragma warning disable CS0169, CS0414 // kept in the shop's authored layout, read by nothing
    private float size;
    public AudioClip? buttonClick;
    public float cameraDistance = 15f;
    private int activeObjectIdx;
    private bool selectScreen = true;
    public Vector3 cameraOffset = new(0, 1, 0);
    /// <summary>The price of the vehicle on show.</summary>
    public TextLabel? CarPrice;
    public SceneObject? UpgradeButton;
    public SceneObject? UpgradePanal;
    public TextLabel? Totalcash;
    public SceneObject[] BodyRenders = [];
#pragma warning restore CS0169, CS0414

    /// <summary>What each vehicle costs, in the showroom's order: the vehicle catalogue's prices.</summary>
    public static readonly int[] Prices = VehicleCatalogue.Shop.Select(v => v.Price).ToArray();

    /// <summary>Seconds of game time between the select or back button and the scene change.</summary>
    public const float LeaveDelay = 2.5f;

    private Button? _buy;
    private static readonly WaitSeconds s_leaveWait = new(LeaveDelay);
    private static readonly string[] s_priceTexts = Prices.Select(p => p.ToString(CultureInfo.InvariantCulture)).ToArray();

    // For tools and tests.
    internal int ShownIndex => Currentindex;
    internal bool ShownIsLocked => IscurrentGunLocked;
    internal int ScoreAtStart => Totalscore;
    internal int BuyIndex => temp;

    protected override void Start()
    {
        temp = 0;
        Time.TimeScale = 1f;
        Totalscore = Store.GetInt(ProgressKeys.Score);
        gunPoints = (int[])Prices.Clone();
        IscurrentGunLocked = false;
        Currentindex = 0;
        ShowPrice(0);
        Store.SetInt(ProgressKeys.Car(0), 1);
        Store.SetInt(ProgressKeys.GunPass, 0);
        Store.SetInt(ProgressKeys.MyCar, 0);
        if (Guns.Length > 0) Store.SetString(ProgressKeys.GunName, Guns[0].Name);
        ShowScore();
        _buy = buyButton?.GetComponent<Button>();
    }

    protected override void Update()
    {
        if (Store.GetInt(ProgressKeys.Car(Currentindex)) != 1)
        {
            IscurrentGunLocked = true;
            if (_buy != null) _buy.Interactable = true;
            Locked?.SetActive(true);
        }
        else
        {
            Locked?.SetActive(false);
            if (_buy != null) _buy.Interactable = false;
            IscurrentGunLocked = false;
        }
    }

    public void RightButtonClicked()
    {
        PlayClick();
        if (Currentindex >= Guns.Length - 1) return;
        Hide(Currentindex);
        Currentindex++;
        ShowPrice(Currentindex);
        Store.SetString(ProgressKeys.GunName, Guns[Currentindex].Name);
        Store.SetInt(ProgressKeys.MyCar, Currentindex);
        Show(Currentindex);
        Specs[Currentindex].SetActive(true);
        temp = Currentindex;
    }

    public void LeftButtonClick()
    {
        PlayClick();
        if (Currentindex < 1) return;
        Hide(Currentindex);
        Currentindex--;
        Show(Currentindex);
        ShowPrice(Currentindex);
        Store.SetString(ProgressKeys.GunName, Guns[Currentindex].Name);
        Store.SetInt(ProgressKeys.MyCar, Currentindex);
        Specs[Currentindex].SetActive(true);
        temp = Currentindex;
    }

    public void SelectButton()
    {
        PlayClick();
        StartRoutine(WaitForSelect());
    }

    public void BackButton()
    {
        PlayClick();
        StartRoutine(WaitForBack());
    }

    public void BuyButton()
    {
        PlayClick();
        CheckLocked(temp);
    }

    /// <summary>
    /// Buys vehicle <paramref name="current"/> against the score stored right now. Refused, silently, for the
    /// free vehicle, one the player already owns, one outside the price table, or too little score.
    /// </summary>
    public void CheckLocked(int current)
    {
        int score = Store.GetInt(ProgressKeys.Score);
        // An owned vehicle is never paid for twice, whoever asks (a binding, a script's message).
        if (current < 1 || current >= gunPoints.Length || Store.GetInt(ProgressKeys.Car(current)) == 1 || score < gunPoints[current])
        {
            IscurrentGunLocked = true;
            return;
        }
        IscurrentGunLocked = false;
        Store.SetInt(ProgressKeys.Score, score - gunPoints[current]);
        // The vehicle paid for is the one unlocked (the buy button asks for the one on show).
        Store.SetInt(ProgressKeys.Car(current), 1);
        if (Currentindex < Guns.Length) Store.SetString(ProgressKeys.GunName, Guns[Currentindex].Name);
        Store.SetInt(ProgressKeys.MyCar, Currentindex);
        // What the player has left, not what he came in with.
        ShowScore();
    }

    private IEnumerator WaitForSelect()
    {
        yield return s_leaveWait;
        if (!IscurrentGunLocked) Scenes.Load(BuildIndex.LevelSelection);
    }

    private IEnumerator WaitForBack()
    {
        yield return s_leaveWait;
        Scenes.Load(Scenes.CurrentIndex - 1);
    }

    private void Hide(int index)
    {
        Specs[index].SetActive(false);
        Guns[index].SetActive(false);
        var turntable = Guns[index].GetComponent<CarPosition>()!;
        turntable.reset();
        turntable.Enabled = false;
    }

    private void Show(int index)
    {
        Guns[index].SetActive(true);
        Guns[index].GetComponent<CarPosition>()!.Enabled = true;
    }

    private void ShowPrice(int index)
    {
        if (CarPrice != null) CarPrice.Text = (uint)index < (uint)s_priceTexts.Length ? s_priceTexts[index] : "";
    }

    private void ShowScore()
    {
        if (CashyouHave != null) CashyouHave.Text = Store.GetInt(ProgressKeys.Score).ToString(CultureInfo.InvariantCulture);
    }

    private void PlayClick()
    {
        if (buttonClick != null) GetComponent<AudioSource>()?.PlayOneShot(buttonClick);
    }
}
