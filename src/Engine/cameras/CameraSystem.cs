namespace Brackwater.Engine.Cameras;

/// <summary>
/// Runs the brains: those timed to physics steps in every step, the others at the end of
/// the frame, after animation and the components' end-of-frame calls. It also keeps the
/// enabled virtual cameras, the shakes in flight and the hooks to input and physics.
/// </summary>
public sealed class CameraSystem : EngineSystem
{
    private readonly MemberList<VirtualCamera> _cameras = new();
    private readonly MemberList<CameraBrain> _brains = new();
    // Room for a duel that shakes the camera on every scoring step: about thirty overlap at
    // once, and a list that grew mid-fight would allocate on the frame it did.
    private readonly List<ImpulseEvent> _impulses = new(64);
    private long _activationCounter;

    /// <summary>Named axis values for orbit cameras; the input layer sets it.</summary>
    public ICameraAxisInput? AxisInput { get; set; } = ControlsAxisInput.Shared;

    /// <summary>Scene query for collision avoidance; the physics layer sets it.</summary>
    public ICameraCollisionProbe? CollisionProbe { get; set; } = PhysicsCollisionProbe.Shared;

    /// <summary>Enabled virtual cameras on active objects, in no particular order.</summary>
    public MemberList<VirtualCamera> VirtualCameras => _cameras;

    public MemberList<CameraBrain> Brains => _brains;

    /// <summary>Shakes still playing.</summary>
    public int ImpulseCount => _impulses.Count;

    /// <summary>The time impulses are measured in: scaled game time, so a pause holds a shake.</summary>
    internal static float ImpulseClock => Time.Now;

    internal CameraContext Context(float aspect) => new(aspect, AxisInput, CollisionProbe);

    /// <summary>Stamps a camera being enabled: of equal priorities, the one enabled last is live.</summary>
    internal long NextActivationStamp() => ++_activationCounter;

    /// <summary>
    /// The shot a brain shows: the highest priority among the enabled virtual cameras on
    /// active objects whose layer is in <paramref name="layerMask"/>; of equal priorities,
    /// the one enabled last.
    /// </summary>
    public VirtualCamera? SelectLive(int layerMask)
    {
        VirtualCamera? best = null;
        var cameras = _cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled || (layerMask & (1 << (c.Object.Layer & 31))) == 0)
            {
                continue;
            }

            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
            {
                best = c;
            }
        }

        return best;
    }

    internal void AddImpulse(in ImpulseEvent impulse) => _impulses.Add(impulse);

    /// <summary>Sum of the shakes in flight on the given channels, felt at <paramref name="position"/>.</summary>
    public Vector3 ImpulseAt(Vector3 position, int channelMask)
    {
        float now = ImpulseClock;
        var sum = Vector3.Zero;
        var impulses = _impulses;
        for (int i = 0; i < impulses.Count; i++)
        {
            var e = impulses[i];
            if ((e.Channel & channelMask) != 0)
            {
                sum += e.Displacement(now, position);
            }
        }

        return sum;
    }

    /// <summary>Drops every shake in flight.</summary>
    public void ClearImpulses() => _impulses.Clear();

    public override void FixedStep()
    {
        var brains = _brains;
        for (int i = 0; i < brains.Count; i++)
        {
            brains[i].BrainFixedStep();
        }
    }

    public override void LateFrame()
    {
        var brains = _brains;
        for (int i = 0; i < brains.Count; i++)
        {
            brains[i].BrainLateFrame();
        }

        float now = ImpulseClock;
        for (int i = _impulses.Count - 1; i >= 0; i--)
        {
            if (_impulses[i].IsOver(now))
            {
                _impulses.RemoveAt(i);
            }
        }
    }

    public override void Shutdown() => _impulses.Clear();
}
