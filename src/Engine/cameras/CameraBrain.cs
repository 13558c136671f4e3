using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Cameras;

/// <summary>
/// Sits on the output camera and shows the live virtual camera: the highest priority among
/// the enabled ones on active objects (of equal priorities the one enabled last). When the
/// live camera changes it blends with the blend for that pair (a custom one when listed,
/// else <see cref="DefaultBlend"/> as it is at that moment). A sequencer can lay forced
/// shots over that choice with a weight while its clips play. The result is written into
/// the brain's own transform, the lens of the <see cref="Camera"/> on the same object (when
/// there is one) and the output properties.
/// </summary>
[OnePerScene]
public sealed class CameraBrain : Component
{
    public CameraBlendDefinition DefaultBlend = CameraBlendDefinition.EaseInOut(2f);

    /// <summary>Blends for particular pairs of cameras, matched by object name; the first exact match wins.</summary>
    public List<CameraBlendOverride> CustomBlends = new();

    public CameraUpdateTiming UpdateTiming = CameraUpdateTiming.Smart;

    /// <summary>Blends and damping run on real time, so they go on while the game is paused.</summary>
    public bool IgnoreTimeScale;

    /// <summary>Layers whose virtual cameras this brain may show.</summary>
    public int LayerMask = -1;

    /// <summary>Width over height of the output when no camera on this object says otherwise.</summary>
    [RuntimeOnly]
    public float Aspect = 16f / 9f;

    private readonly CameraBlend _blend = new();
    private readonly List<CameraOverride> _overrides = new(2);
    private CameraSystem? _system;
    private Camera? _camera;
    private VirtualCamera? _liveCamera;
    private bool _blending;
    private bool _hasOutput;
    private CameraPose _normalPose;
    private CameraPose _output;
    private int _updateIndex;
    private int _nextOverrideId;

    // Smart timing: whether the live shot's target was last seen moving only inside physics steps.
    private Transform? _smartTarget;
    private int _smartVersion;
    private bool _movedInFixed;
    private bool _smartFixed;

    /// <summary>Raised when the live camera changes (outgoing, incoming); either may be null.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? LiveCameraChanged;

    /// <summary>The shot shown: the top forced shot while one is laid on, else the chosen live camera.</summary>
    public VirtualCamera? ActiveVirtualCamera
    {
        get
        {
            for (int i = _overrides.Count - 1; i >= 0; i--)
            {
                var o = _overrides[i];
                if (o.To.IsAlive() && o.Weight > 0f)
                {
                    return o.To;
                }
            }

            return _liveCamera.IsAlive() ? _liveCamera : null;
        }
    }

    public bool IsBlending => _blending;

    /// <summary>The blend in progress, or null.</summary>
    public CameraBlend? ActiveBlend => _blending ? _blend : null;

    /// <summary>Whether a forced shot is laid over the brain's own choice.</summary>
    public bool HasOverride => _overrides.Count > 0;

    /// <summary>Whether the physics-step updates are in use now (always for that timing, by observation for smart).</summary>
    public bool UpdatesInFixedStep => UpdateTiming == CameraUpdateTiming.FixedStep || (UpdateTiming == CameraUpdateTiming.Smart && _smartFixed);

    public Vector3 OutputPosition => _hasOutput ? _output.Position : Transform.Position;

    public Quaternion OutputRotation => _hasOutput ? _output.Rotation : Transform.Rotation;

    public float OutputFieldOfView => _hasOutput ? _output.Lens.FieldOfView : new CameraLens().FieldOfView;

    public CameraLens OutputLens => _hasOutput ? _output.Lens : new CameraLens();

    /// <summary>The output camera this brain drives (the one on its own object), or null.</summary>
    public Camera? OutputCamera => FindCamera();

    /// <summary>Whether a virtual camera takes part in the output (live, blending or forced).</summary>
    public bool IsLive(VirtualCamera camera)
    {
        if (camera == _liveCamera || (_blending && camera == _blend.From))
        {
            return true;
        }

        for (int i = 0; i < _overrides.Count; i++)
        {
            if (_overrides[i].To == camera || _overrides[i].From == camera)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Updates the output now; the way to move it when the timing is manual.</summary>
    public void ManualUpdate() => UpdateOutput(FrameDelta());

    /// <summary>Updates the output now as if <paramref name="dt"/> seconds passed.</summary>
    public void ManualUpdate(float dt) => UpdateOutput(dt);

    /// <summary>
    /// Lays a forced shot over the brain's choice, or changes one: the output becomes the blend
    /// from <paramref name="from"/> (the brain's own result when null) to <paramref name="to"/>
    /// at <paramref name="weight"/>. Pass the id returned earlier (or -1 for a new one); later
    /// shots lie on top of earlier ones. Returns the id to release it with.
    /// </summary>
    public int SetCameraOverride(int overrideId, VirtualCamera? from, VirtualCamera? to, float weight)
    {
        weight = float.IsFinite(weight) ? MathX.Clamp01(weight) : 0f;
        for (int i = 0; i < _overrides.Count; i++)
        {
            if (_overrides[i].Id == overrideId)
            {
                var o = _overrides[i];
                o.From = from;
                o.To = to;
                o.Weight = weight;
                _overrides[i] = o;
                return overrideId;
            }
        }

        int id = ++_nextOverrideId;
        _overrides.Add(new CameraOverride { Id = id, From = from, To = to, Weight = weight });
        return id;
    }

    /// <summary>Takes a forced shot away; the brain's own choice shows again at once.</summary>
    public void ReleaseCameraOverride(int overrideId)
    {
        for (int i = _overrides.Count - 1; i >= 0; i--)
        {
            if (_overrides[i].Id == overrideId)
            {
                _overrides.RemoveAt(i);
            }
        }
    }

    /// <summary>Ends the blend in progress, showing the incoming shot fully.</summary>
    public void FinishBlend() => _blending = false;

    protected override void OnEnabled()
    {
        _system = Runtime.System<CameraSystem>();
        Listener ??= ImpulseListener.EnabledOn(this);
    }

    protected override void OnDisabled() => _system = null;

    /// <summary>The listener that adds shakes to the whole output (set by the listener itself).</summary>
    public ImpulseListener? Listener { get; internal set; }

    internal void BrainFixedStep()
    {
        if (UpdateTiming == CameraUpdateTiming.FixedStep || (UpdateTiming == CameraUpdateTiming.Smart && _smartFixed))
        {
            UpdateOutput(Time.FixedDeltaTime);
        }

        if (UpdateTiming == CameraUpdateTiming.Smart)
        {
            var target = SmartTarget();
            if (target is not null && target == _smartTarget && target.Version != _smartVersion)
            {
                _movedInFixed = true;
            }

            Watch(target);
        }
    }

    internal void BrainLateFrame()
    {
        switch (UpdateTiming)
        {
            case CameraUpdateTiming.LateFrame:
                UpdateOutput(FrameDelta());
                break;
            case CameraUpdateTiming.Smart:
                {
                    var target = SmartTarget();
                    if (target is null || target != _smartTarget || target.Version != _smartVersion)
                    {
                        _smartFixed = false;
                    }
                    else if (_movedInFixed)
                    {
                        _smartFixed = true;
                    }

                    _movedInFixed = false;
                    if (!_smartFixed)
                    {
                        UpdateOutput(FrameDelta());
                    }

                    Watch(SmartTarget());
                    break;
                }
        }
    }

    private void Watch(Transform? target)
    {
        _smartTarget = target;
        _smartVersion = target?.Version ?? 0;
    }

    private Transform? SmartTarget()
    {
        var live = _liveCamera;
        if (!live.IsAlive())
        {
            return null;
        }

        var t = live.Follow.IsAlive() ? live.Follow : live.LookAt;
        return t.IsAlive() ? t : null;
    }

    private float FrameDelta() => IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;

    private void UpdateOutput(float dt)
    {
        if (!(dt >= 0f) || !float.IsFinite(dt))
        {
            dt = 0f;
        }

        _updateIndex++;
        var system = _system ?? Runtime.System<CameraSystem>();
        var camera = FindCamera();
        if (camera is not null && camera.Aspect > 0f)
        {
            Aspect = camera.Aspect;
        }

        var context = system.Context(Aspect);

        if (_blending)
        {
            _blend.Elapsed += dt;
        }

        var chosen = system.SelectLive(LayerMask);
        if (chosen != _liveCamera)
        {
            SwitchTo(chosen);
        }

        var pose = _hasOutput ? _normalPose : new CameraPose(Transform.Position, Transform.Rotation, new CameraLens());
        bool any = false;
        if (_liveCamera.IsAlive())
        {
            UpdateCamera(_liveCamera, context, dt);
            pose = _liveCamera.State;
            any = true;
        }

        if (_blending)
        {
            var from = _blend.From;
            if (from.IsAlive() && from.IsActiveAndEnabled)
            {
                UpdateCamera(from, context, dt);
                _blend.FromPose = from.State;
            }

            if (_blend.IsComplete)
            {
                _blending = false;
            }
            else
            {
                pose = CameraPose.Lerp(_blend.FromPose, pose, _blend.Weight);
            }
        }

        _normalPose = pose;

        for (int i = 0; i < _overrides.Count; i++)
        {
            var o = _overrides[i];
            var fromPose = pose;
            var toPose = pose;
            if (o.From.IsAlive())
            {
                UpdateCamera(o.From, context, dt);
                fromPose = o.From.State;
                any = true;
            }

            if (o.To.IsAlive())
            {
                UpdateCamera(o.To, context, dt);
                toPose = o.To.State;
                any = true;
            }

            pose = CameraPose.Lerp(fromPose, toPose, o.Weight);
        }

        if (!any && !_hasOutput)
        {
            return;
        }

        var listener = Listener;
        if (listener.IsAlive() && listener.IsActiveAndEnabled)
        {
            pose.Position += listener.Displacement(pose.Position);
        }

        _output = pose;
        _hasOutput = true;
        if (Transform.Position != pose.Position)
        {
            Transform.Position = pose.Position;
        }

        if (Transform.Rotation != pose.Rotation)
        {
            Transform.Rotation = pose.Rotation;
        }

        if (camera is not null)
        {
            camera.FieldOfView = pose.Lens.FieldOfView;
            camera.NearClip = pose.Lens.NearClip;
            camera.FarClip = pose.Lens.FarClip;
        }
    }

    private Camera? FindCamera()
    {
        if (!_camera.IsAlive() || _camera.Object != Object)
        {
            _camera = GetComponent<Camera>();
        }

        return _camera;
    }

    private void SwitchTo(VirtualCamera? incoming)
    {
        var outgoing = _liveCamera;
        _liveCamera = incoming;
        if (incoming is null)
        {
            _blending = false;
        }
        else
        {
            var definition = outgoing is null || !_hasOutput ? CameraBlendDefinition.Cut : BlendFor(outgoing, incoming);
            if (definition.IsCut)
            {
                _blending = false;
            }
            else
            {
                // An interrupted blend, or a camera that went away, leaves a still picture to blend from.
                _blend.From = !_blending && outgoing.IsAlive() && outgoing.IsActiveAndEnabled ? outgoing : null;
                _blend.FromPose = _normalPose;
                _blend.To = incoming;
                _blend.Definition = definition;
                _blend.Elapsed = 0f;
                _blending = true;
            }
        }

        LiveCameraChanged?.Invoke(outgoing, incoming);
    }

    private CameraBlendDefinition BlendFor(VirtualCamera from, VirtualCamera to)
    {
        string fromName = from.IsAlive() ? from.Object.Name : string.Empty;
        string toName = to.Object.Name;
        int best = 0;
        var result = DefaultBlend;
        var blends = CustomBlends;
        for (int i = 0; i < blends.Count; i++)
        {
            var b = blends[i];
            if (b is null)
            {
                continue;
            }

            bool fromAny = string.IsNullOrEmpty(b.From);
            bool toAny = string.IsNullOrEmpty(b.To);
            bool fromOk = fromAny || string.Equals(b.From, fromName, StringComparison.Ordinal);
            bool toOk = toAny || string.Equals(b.To, toName, StringComparison.Ordinal);
            if (!fromOk || !toOk)
            {
                continue;
            }

            int score = (fromAny ? 0 : 2) + (toAny ? 0 : 1) + 1;
            if (score > best)
            {
                best = score;
                result = b.Blend;
            }
        }

        return result;
    }

    private void UpdateCamera(VirtualCamera camera, in CameraContext context, float dt)
    {
        if (camera.LastBrain == this && camera.LastUpdate == _updateIndex)
        {
            return;
        }

        bool continuous = camera.LastBrain == this && camera.LastUpdate == _updateIndex - 1;
        camera.LastBrain = this;
        camera.LastUpdate = _updateIndex;
        camera.UpdateState(context, continuous ? dt : -1f);
    }
}
