using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Level;

/// <summary>The speedometer: how fast the player's vehicle goes, in whole km/h, forwards or backwards.</summary>
public sealed class SpeedReadout : Component
{
    public VehicleController? vehicle;
    public TextLabel? figure;
    private int _shown = -1;

    public const float KmhPerMetreSecond = 3.6f;

    protected override void Update()
    {
        if (vehicle == null || figure == null) return;
        // Rounded, so a vehicle standing still (a few mm/s of settling) reads 0.
        int kmh = (int)MathF.Round(MathF.Abs(vehicle.ForwardSpeed) * KmhPerMetreSecond);
        if (kmh == _shown) return;
        _shown = kmh;
        figure.Text = HudFigures.Plain(kmh);
    }
}
