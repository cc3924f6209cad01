using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Level;

namespace Furrow.Game.Menus;

/// <summary>
/// What the shop's buy button leaves unsaid: while the score is short of the tractor on show, buy is drawn
/// disabled (a press still goes to the shop, which refuses it as it always has), and a refused press says why,
/// "You need 3000, you have 1000", for a few seconds. Bound on the buy button after the shop's own buy.
/// </summary>
public sealed class BuyReason : Component
{
    public GunSelection? shop;
    public Button? buy;
    public SceneObject? note;
    public TextLabel? noteText;
    public float showFor = 3.5f;
    private double _hideAt = -1;

    public static string Why(int price, int score) =>
        "You need " + price.ToString(CultureInfo.InvariantCulture) + ", you have " + score.ToString(CultureInfo.InvariantCulture);

    /// <summary>After the shop's buy: a refused purchase of a locked tractor says why.</summary>
    public void Explain()
    {
        if (shop == null || !Short(out int price, out int score)) return;
        if (noteText != null) noteText.Text = Why(price, score);
        note?.SetActive(true);
        _hideAt = Time.UnscaledTimeSinceStart + showFor;
    }

    protected override void LateUpdate()
    {
        if (buy != null) buy.LooksDisabled = Short(out _, out _);
        if (_hideAt >= 0 && Time.UnscaledTimeSinceStart >= _hideAt)
        {
            _hideAt = -1;
            note?.SetActive(false);
        }
    }

    private bool Short(out int price, out int score)
    {
        price = score = 0;
        if (shop == null) return false;
        int i = shop.ShownIndex;
        if (i < 1 || i >= GunSelection.Prices.Length || Store.GetInt(ProgressKeys.Car(i)) == 1) return false;
        price = GunSelection.Prices[i];
        score = Store.GetInt(ProgressKeys.Score);
        return score < price;
    }
}
