using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// Connects the level's on-screen driving buttons to this vehicle when it starts: pointer-down and pointer-up on
/// the three pedals go to the vehicle's <see cref="VehicleStandardInput"/>, clicks on the camera and horn
/// buttons to its <see cref="CameraScript"/>. The buttons belong to the level, so every vehicle that starts adds
/// its pedal bindings beside the others', while the camera and horn serve the vehicle that started last.
/// </summary>
public sealed class Drive : Component
{
    /// <summary>The level's on-screen control objects. Only <see cref="Race"/>, <see cref="Reverse"/>,
    /// <see cref="camButton"/>, <see cref="handBrake"/> and <see cref="hornButton"/> are bound; each carries a
    /// <see cref="Button"/>, and the three pedals a <see cref="PointerTrigger"/> as well.</summary>
    public sealed class Controls
    {
        public SceneObject? Race;
        public SceneObject? Reverse;
        public SceneObject? LeftControl;
        public SceneObject? RightControl;
        public SceneObject? gear;
        public SceneObject? clutch;
        public SceneObject? upButton;
        public SceneObject? downButton;
        public SceneObject? camButton;
        public SceneObject? handBrake;
        public SceneObject? hornButton;
    }

    /// <summary>One pedal action of one adapter.</summary>
    public delegate void ConfigureButtons();

    public Controls controls = new();
    public bool isBuldoser;
    public bool changeCamera;

    protected override void Start() => MakeRefrences(SceneObject);

    public void MakeRefrences(SceneObject Carselected)
    {
        var input = Carselected.GetComponent<VehicleStandardInput>()!;
        ConfigureButtonEvent(controls.Race!, input.Racepressed, PointerEventKind.PointerDown);
        ConfigureButtonEvent(controls.Race!, input.Reset, PointerEventKind.PointerUp);
        ConfigureButtonEvent(controls.Reverse!, input.Reset, PointerEventKind.PointerUp);
        ConfigureButtonEvent(controls.Reverse!, input.Reverseepressed, PointerEventKind.PointerDown);
        ConfigureButtonEvent(controls.handBrake!, input.handBrakePulled, PointerEventKind.PointerDown);
        ConfigureButtonEvent(controls.handBrake!, input.handBrakeReleased, PointerEventKind.PointerUp);

        // Only listeners added by code go; the scene's own bindings on these buttons stay.
        var cam = controls.camButton!.GetComponent<Button>()!;
        cam.OnClick.RemoveAllListeners();
        cam.OnClick.AddListener(() => Carselected.GetComponent<CameraScript>()!.UpdateAngles());

        var horn = controls.hornButton!.GetComponent<Button>()!;
        horn.OnClick.RemoveAllListeners();
        horn.OnClick.AddListener(() => Carselected.GetComponent<CameraScript>()!.hornBlow());
    }

    public void ConfigureButtonEvent(SceneObject button1, ConfigureButtons CB, PointerEventKind t)
    {
        var trigger = button1.GetComponent<PointerTrigger>()!;
        var entry = new PointerTrigger.Entry(t);
        entry.Callback.AddListener(CB.Invoke);
        trigger.Entries.Add(entry);
    }
}
