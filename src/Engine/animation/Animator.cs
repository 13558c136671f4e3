namespace Brackwater.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the humanoid bones below its object. The work is
/// done by its parts: the parameter values, the layers' state machines, the pose mixing that
/// writes the bones, and the root motion, which goes to an <see cref="IAnimatorMove"/> beside it
/// (or moves the object itself); animation events fire as clip time passes them. The
/// <see cref="AnimationSystem"/> evaluates every enabled animator once per frame after the routines.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;

    /// <summary>Move the object by the clips' root motion when no <see cref="IAnimatorMove"/> takes it.</summary>
    public bool applyRootMotion = true;

    /// <summary>Keep states and parameters when the object is hidden and shown again (otherwise it restarts).</summary>
    public bool keepStateOnDisable;

    /// <summary>Advance with unscaled time (menus that run while the game is paused).</summary>
    public bool useUnscaledTime;

    /// <summary>
    /// How far (normalised, 0 … 1) into its cycle the base layer's default state starts, so
    /// characters sharing a controller do not move in lockstep.
    /// </summary>
    public float cycleOffset;

    /// <summary>
    /// Whether the pose may be sampled less often while the character is far from the screen's
    /// camera or out of its view (see <see cref="AnimationSystem"/>). State machines, events and
    /// root motion still run every frame; only the blending of clips into bones is spaced out.
    /// </summary>
    public bool reduceRateWhenUnseen = true;

    /// <summary>Frames between pose samples this frame: 1 samples every frame. Set by the animation system.</summary>
    internal int SampleInterval = 1;

    /// <summary>Spreads the spaced-out samples of a crowd over the frames (the animator's place in the system's list).</summary>
    internal int SamplePhase;

    /// <summary>
    /// While set, the state machine takes none of its own transitions: only Play and the
    /// cross-fades change the state. A cutscene that plays a state for a span of time holds it
    /// so, however the controller would otherwise leave that state.
    /// </summary>
    public bool HoldTransitions;

    // Each world warns afresh about a parameter its controllers lack.
    private static readonly WorldLocal<HashSet<int>> Warned = new();

    private static HashSet<int> WarnedHashes() => Warned.Get(static () => new HashSet<int>());

    private readonly AnimatorParameters _parameters = new();
    private readonly AnimatorPoseMixer _pose;
    private readonly AnimatorStateMachine _machine;
    private readonly AnimatorRootMotion _root;
    private readonly AnimationEventDispatcher _events = new();
    private AnimatorController? _boundController;
    private IAnimatorMove? _mover;
    private int _componentCount = -1;
    private float _speed = 1f;

    public Animator()
    {
        _pose = new AnimatorPoseMixer(_parameters);
        _machine = new AnimatorStateMachine(this, _parameters, _pose);
        _root = new AnimatorRootMotion(_parameters);
    }

    /// <summary>Playback speed of the whole state machine (multiplies every state's speed).</summary>
    public float speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>World-space root travel of the last evaluation.</summary>
    public Vector3 deltaPosition => _root.DeltaPosition;

    /// <summary>Root turn of the last evaluation.</summary>
    public Quaternion deltaRotation => _root.DeltaRotation;

    /// <summary>Root travel of the last evaluation divided by its frame time.</summary>
    public Vector3 velocity => _root.Velocity;

    /// <summary>
    /// The summed weight of the clips the base layer sampled in the last evaluation: about 1 when
    /// a pose was played, 0 when nothing contributed and the bones were left at their bind pose.
    /// </summary>
    public float sampledWeight => _pose.SampledWeight;

    public int layerCount
    {
        get
        {
            EnsureBound();
            return _machine.Layers.Length;
        }
    }

    public int parameterCount
    {
        get
        {
            EnsureBound();
            return _parameters.Count;
        }
    }

    public bool isHuman
    {
        get
        {
            EnsureBones();
            return _pose.HasBone(HumanBodyBones.Hips);
        }
    }

    /// <summary>A stable hash of a parameter or state name, for lookups without strings.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ c) * 16777619;
            }

            return (int)h;
        }
    }

    protected override void OnEnabled()
    {
        if (!keepStateOnDisable && _boundController is not null)
        {
            ResetStateMachine();
        }
    }

    protected override void OnCopied(Component original, CopyMap map)
    {
        _pose.Unbind();
        _machine.Forget();
        _boundController = null;
    }

    /// <summary>Finds the bones again (after the rig below was rebuilt) and restarts the state machine.</summary>
    public void Rebind()
    {
        _pose.Unbind();
        _machine.Forget();
        _boundController = null;
        EnsureBound();
    }

    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        if ((uint)bone >= HumanBones.Count)
        {
            return null;
        }

        EnsureBones();
        var t = _pose.Bone(bone);
        return t.IsAlive() ? t : null;
    }

    // Parameters.
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => Index(id, AnimatorControllerParameterType.Float, out int i) ? _parameters.Float(i) : 0f;

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) => Index(id, AnimatorControllerParameterType.Int, out int i) ? _parameters.Int(i) : 0;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => Index(id, AnimatorControllerParameterType.Bool, out int i) && _parameters.Bool(i);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    /// <summary>Moves the float toward <paramref name="value"/>, smoothed over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime, name);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloat(id, value, dampTime, deltaTime, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    /// <summary>Raises a trigger: it stays raised until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), true, name);

    public void SetTrigger(int id) => SetTriggerValue(id, true, null);

    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), false, name);

    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);

    /// <summary>Whether a trigger is raised (not yet consumed).</summary>
    public bool IsTriggerSet(string name) => Index(StringToHash(name), AnimatorControllerParameterType.Trigger, out int i) && _parameters.Bool(i);

    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameters.Contains(StringToHash(name));
    }

    // Layers.
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        var layers = _machine.Layers;
        for (int i = 0; i < layers.Length; i++)
        {
            if (layers[i].Layer.Name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _machine.Layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer) && layer > 0)
        {
            _machine.Layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    // States.
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer))
        {
            return default;
        }

        return AnimatorStateMachine.Info(in _machine.Layers[layer].Current);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer) || !_machine.Layers[layer].InTransition)
        {
            return default;
        }

        return AnimatorStateMachine.Info(in _machine.Layers[layer].Next);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && _machine.Layers[layer].InTransition;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        if (!ValidLayer(layer) || !_machine.Layers[layer].InTransition)
        {
            return default;
        }

        var l = _machine.Layers[layer];
        return new AnimatorTransitionInfo(l.Progress, l.TransitionDuration);
    }

    public bool HasState(int layer, int stateHash) => ValidLayer(layer) && _machine.Layers[layer].Layer.FindState(stateHash) is not null;

    /// <summary>Jumps to a state at the next evaluation, with no blend. Layer −1 picks the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, 0f, true, normalizedTime, isPlay: true);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateHash, null, layer, 0f, true, normalizedTime, isPlay: true);

    /// <summary>Blends to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, normalizedDuration, false, normalizedTimeOffset, isPlay: false);

    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(stateHash, null, layer, normalizedDuration, false, normalizedTimeOffset, isPlay: false);

    /// <summary>Blends to a state over <paramref name="fixedDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, fixedDuration, true, normalizedTimeOffset, isPlay: false);

    public void CrossFadeInFixedTime(int stateHash, float fixedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(stateHash, null, layer, fixedDuration, true, normalizedTimeOffset, isPlay: false);

    /// <summary>Poses the bones from a clip directly (a cutscene driving a character without a controller).</summary>
    public void SampleClip(AnimationClip clip, float time, float weight = 1f)
    {
        EnsureBones();
        _pose.SampleClip(clip, time, weight);
    }

    /// <summary>Advances and applies the state machine by <paramref name="dt"/> seconds (the system calls this each frame).</summary>
    public void Evaluate(float dt)
    {
        EnsureBound();
        var layers = _machine.Layers;
        if (_boundController is null || layers.Length == 0)
        {
            _root.Clear();
            return;
        }

        RefreshComponentCaches();

        // 1. State machines: requests, time, transitions; enter / exit as states change.
        _machine.Step(dt);

        // 2. Poses, blended per layer and then across layers; bones written.
        _pose.Mix(layers, SampleInterval, SamplePhase);

        // 3. Root motion from the base layer, then whoever owns it.
        _root.Compute(layers[0], Transform.Rotation, dt);
        _machine.MoveBehaviours();
        if (_mover is Component { IsActiveAndEnabled: true })
        {
            _mover.OnAnimatorMove();
        }
        else if (applyRootMotion && (deltaPosition != Vector3.Zero || deltaRotation != Quaternion.Identity))
        {
            var t = Transform;
            t.SetPositionAndRotation(t.Position + deltaPosition, t.Rotation * deltaRotation);
        }

        // 4. Events of every playing clip whose time passed; an event may destroy the animator.
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (li > 0 && l.Weight <= 0f)
            {
                continue;
            }

            if (!IsDestroyed)
            {
                _events.FirePassed(this, in l.Current, _parameters);
            }

            if (l.InTransition && !IsDestroyed)
            {
                _events.FirePassed(this, in l.Next, _parameters);
            }
        }

        _machine.EndFrame();
    }

    private void EnsureBones()
    {
        if (!_pose.IsBound)
        {
            _pose.Bind(Transform);
        }
    }

    private void EnsureBound()
    {
        if (ReferenceEquals(controller, _boundController) && (_boundController is not null || _machine.Layers.Length == 0))
        {
            return;
        }

        EnsureBones();
        _boundController = controller;
        _parameters.Bind(controller);
        _machine.Bind(controller);
        if (controller is not null)
        {
            ResetStateMachine();

            // The receivers are found now, while binding is expected to cost, not mid-play.
            RefreshComponentCaches();
            _events.Prepare(Object, controller);
        }
    }

    private void ResetStateMachine()
    {
        _parameters.Reset(_boundController!);
        _machine.Reset(cycleOffset);
    }

    private void RefreshComponentCaches()
    {
        var comps = Object.Components;
        if (comps.Count == _componentCount)
        {
            return;
        }

        _componentCount = comps.Count;
        _mover = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IAnimatorMove m && !comps[i].IsDestroyed)
            {
                _mover = m;
                break;
            }
        }

        _events.Refresh(Object, _boundController);
    }

    // ---- parameters ----
    private bool Index(int id, AnimatorControllerParameterType type, out int index)
    {
        EnsureBound();
        return _parameters.Index(id, type, out index);
    }

    private bool Writable(int id, AnimatorControllerParameterType type, string? name, out int index)
    {
        if (Index(id, type, out index))
        {
            return true;
        }

        // Without a controller (a cutscene owns the character) writes are simply dropped.
        if (_boundController is not null && WarnedHashes().Add(id ^ _boundController.GetHashCode()))
        {
            Log.Warning($"animator on '{Name}': controller '{_boundController.Name}' has no {type.ToString().ToLowerInvariant()} parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}'");
        }

        return false;
    }

    private void SetFloat(int id, float value, string? name)
    {
        if (Writable(id, AnimatorControllerParameterType.Float, name, out int i))
        {
            _parameters.SetFloat(i, value);
        }
    }

    private void SetFloat(int id, float value, float dampTime, float deltaTime, string? name)
    {
        if (Writable(id, AnimatorControllerParameterType.Float, name, out int i))
        {
            _parameters.DampFloat(i, value, dampTime, deltaTime);
        }
    }

    private void SetInteger(int id, int value, string? name)
    {
        if (Writable(id, AnimatorControllerParameterType.Int, name, out int i))
        {
            _parameters.SetInt(i, value);
        }
    }

    private void SetBool(int id, bool value, string? name)
    {
        if (Writable(id, AnimatorControllerParameterType.Bool, name, out int i))
        {
            _parameters.SetBool(i, value);
        }
    }

    private void SetTriggerValue(int id, bool value, string? name)
    {
        if (Writable(id, AnimatorControllerParameterType.Trigger, name, out int i))
        {
            _parameters.SetBool(i, value);
        }
    }

    // ---- states ----
    private bool ValidLayer(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)_machine.Layers.Length;
    }

    private void Request(int hash, string? name, int layer, float duration, bool fixedDuration, float offset, bool isPlay)
    {
        EnsureBound();
        if (!_machine.Request(hash, layer, duration, fixedDuration, offset, isPlay)
            && _boundController is not null && WarnedHashes().Add(hash ^ _boundController.GetHashCode() ^ 0x5bd1e995))
        {
            Log.Warning($"animator on '{Name}': controller '{_boundController.Name}' has no state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'" + (layer >= 0 ? $" on layer {layer}" : string.Empty));
        }
    }
}
