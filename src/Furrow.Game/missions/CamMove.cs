using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;

namespace Furrow.Game.Missions;

/// <summary>
/// Watches a vehicle's wheels. While all of them are off the ground the follow camera switches to a second
/// target, and while the object named "Bus" is also above height 34 an air-time score counts up once per frame
/// and shows on "AirText".
/// </summary>
public sealed class CamMove : Component
{
    public WheelCollider[] wheels = [];
    public SceneObject? target;
    public SceneObject? temporaryTarget;
    public SceneObject? mainCam;
    private int wheelHitCounter;
    private SceneObject? airText;
    private int score;
    private SceneObject? bus;

    private FollowCamera? _follow;
    private TextLabel? _label;

    // The label shows a whole number each airborne frame; each figure is made once, not once a frame.
    private static string[] s_figures = [];

    public int Score => score;
    public int WheelHitCounter => wheelHitCounter;

    protected override void Start()
    {
        airText = Scenes.Find("AirText");
        bus = Scenes.Find("Bus");
    }

    protected override void Update()
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].IsGrounded)
            {
                if (wheelHitCounter > 1) wheelHitCounter--;
            }
            else if (wheelHitCounter < 4)
            {
                wheelHitCounter++;
            }
        }

        _follow ??= mainCam!.GetComponent<FollowCamera>();
        if (wheelHitCounter == wheels.Length)
        {
            _follow!.Target = temporaryTarget!.Transform;
            if (!GameController.IsGameOver && !GameController.IsGamePaused && bus!.Transform.LocalPosition.Y > 34) score++;
            _label ??= airText!.GetComponent<TextLabel>();
            _label!.Text = Figure(score);
        }
        else
        {
            _follow!.Target = target!.Transform;
        }
    }

    private static string Figure(int n)
    {
        var figures = s_figures;
        if (n >= figures.Length)
        {
            var grown = new string[Math.Max(n + 1, figures.Length * 2)];
            Array.Copy(figures, grown, figures.Length);
            s_figures = figures = grown;
        }
        return figures[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
