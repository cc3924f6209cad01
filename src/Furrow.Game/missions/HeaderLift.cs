using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Missions;

/// <summary>
/// Works the harvester's looks from the harvesting flags: switched on, the header is lowered by its clip,
/// the reel turns and the chaff flies (thicker the faster the tractor goes); switched off (the button again,
/// or leaving the field), the header comes up and all of it stops.
/// </summary>
public sealed class HeaderLift : Component
{
    /// <summary>The header's clips: lowered to work, raised again.</summary>
    public const string LowerClip = "headerDown";
    public const string RaiseClip = "headerUp";

    public Transform? Reel;
    public ParticleEffect[] Chaff = [];
    public RigidBody? Body;
    private bool _working;
    private float[] _rates = [];
    private Animation? _anim;

    /// <summary>Degrees per second of the reel at a standstill and added per metre per second of speed.</summary>
    private const float ReelIdle = 120f, ReelPerSpeed = 40f;

    public bool Working => _working;

    protected override void Start()
    {
        _anim = GetComponent<Animation>();
        _rates = new float[Chaff.Length];
        for (int i = 0; i < Chaff.Length; i++) _rates[i] = Chaff[i].Rate;
    }

    protected override void Update()
    {
        bool on = Entery.harvesting && Check.attached;
        if (on != _working)
        {
            _working = on;
            _anim?.Play(on ? LowerClip : RaiseClip);
            foreach (var c in Chaff)
            {
                if (on) c.Play();
                else c.Stop();
            }
        }
        if (!on) return;
        float speed = Body == null ? 0 : Body.Velocity.Length();
        if (Reel != null)
            Reel.LocalRotation *= Transform.Euler((ReelIdle + ReelPerSpeed * speed) * Time.DeltaTime, 0, 0);
        float share = Math.Clamp(speed / 3f, 0.1f, 1f);
        for (int i = 0; i < Chaff.Length; i++) Chaff[i].Rate = _rates[i] * share;
    }
}
