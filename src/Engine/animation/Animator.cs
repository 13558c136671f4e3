namespace Brackwater.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the humanoid bones below its object: keeps the
/// parameter values, runs each layer's state machine, blends the poses, writes the bones'
/// local rotations, hands root motion to an <see cref="IAnimatorMove"/> beside it (or moves
/// the object itself), and fires animation events. The <see cref="AnimationSystem"/> evaluates
/// every enabled animator once per frame after the routines.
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
    /// Whether the pose may be sampled less often while the character is far from the screen's
    /// camera or out of its view (see <see cref="AnimationSystem"/>). State machines, events and
    /// root motion still run every frame; only the blending of clips into bones is spaced out.
    /// </summary>
    public bool reduceRateWhenUnseen = true;

    /// <summary>Frames between pose samples this frame: 1 samples every frame. Set by the animation system.</summary>
    internal int SampleInterval = 1;

    /// <summary>Spreads the spaced-out samples of a crowd over the frames (the animator's place in the system's list).</summary>
    internal int SamplePhase;

    private bool _sampledOnce;

    /// <summary>
    /// While set, the state machine takes none of its own transitions: only Play and the
    /// cross-fades change the state. A cutscene that plays a state for a span of time holds it
    /// so, however the controller would otherwise leave that state.
    /// </summary>
    public bool HoldTransitions;

    private static readonly HashSet<int> WarnedHashes = new();

    static Animator() => Runtime.OnReset(static () => WarnedHashes.Clear());

    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private readonly bool[] _bound = new bool[HumanBones.Count];

    // Counts bindings of the bones, so each layer's masked copy of the bound set knows when it is stale.
    private int _bindVersion;
    private readonly Quaternion[] _rest = new Quaternion[HumanBones.Count];
    private readonly Pose _final = new();
    private readonly Pose _work = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly AnimationEventDispatcher _events = new();
    private Vector3 _restHips;
    private bool _bonesBound;
    private AnimatorController? _boundController;
    private AnimatorControllerParameterType[] _types = [];
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private float[] _velocities = [];
    private AnimatorLayerState[] _layers = [];
    private IAnimatorMove? _mover;
    private int _componentCount = -1;
    private float _speed = 1f;
    /// <summary>Playback speed of the whole state machine (multiplies every state's speed).</summary>
    public float speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>World-space root travel of the last evaluation.</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>Root turn of the last evaluation.</summary>
    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Root travel of the last evaluation divided by its frame time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>
    /// The summed weight of the clips the base layer sampled in the last evaluation: about 1 when
    /// a pose was played, 0 when nothing contributed and the bones were left at their bind pose.
    /// </summary>
    public float sampledWeight { get; private set; }

    public int layerCount
    {
        get
        {
            EnsureBound();
            return _layers.Length;
        }
    }

    public int parameterCount
    {
        get
        {
            EnsureBound();
            return _types.Length;
        }
    }

    public bool isHuman
    {
        get
        {
            EnsureBones();
            return _bound[(int)HumanBodyBones.Hips];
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
        _bonesBound = false;
        _boundController = null;
    }

    /// <summary>Finds the bones again (after the rig below was rebuilt) and restarts the state machine.</summary>
    public void Rebind()
    {
        _bonesBound = false;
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
        var t = _bones[(int)bone];
        return t.IsAlive() ? t : null;
    }

    // Parameters.
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => Index(id, AnimatorControllerParameterType.Float, out int i) ? _floats[i] : 0f;

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) => Index(id, AnimatorControllerParameterType.Int, out int i) ? _ints[i] : 0;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => Index(id, AnimatorControllerParameterType.Bool, out int i) && _bools[i];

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
    public bool IsTriggerSet(string name) => Index(StringToHash(name), AnimatorControllerParameterType.Trigger, out int i) && _bools[i];

    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameterIndex.ContainsKey(StringToHash(name));
    }

    // Layers.
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Layer.Name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer) && layer > 0)
        {
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    // States.
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer))
        {
            return default;
        }

        ref var p = ref _layers[layer].Current;
        return Info(in p);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer) || !_layers[layer].InTransition)
        {
            return default;
        }

        ref var p = ref _layers[layer].Next;
        return Info(in p);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && _layers[layer].InTransition;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        if (!ValidLayer(layer) || !_layers[layer].InTransition)
        {
            return default;
        }

        var l = _layers[layer];
        return new AnimatorTransitionInfo(l.Progress, l.TransitionDuration);
    }

    public bool HasState(int layer, int stateHash) => ValidLayer(layer) && _layers[layer].Layer.FindState(stateHash) is not null;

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
        float t = clip.Loop ? time - (MathF.Floor(time / clip.Length) * clip.Length) : Math.Clamp(time, 0f, clip.Length);
        weight = Math.Clamp(weight, 0f, 1f);
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var curve = clip.GetRotation((HumanBodyBones)b);
            var bone = _bones[b];
            if (curve is null || bone is null)
            {
                continue;
            }

            bone.LocalRotation = weight >= 1f ? curve.Evaluate(t) : Quaternion.Slerp(bone.LocalRotation, curve.Evaluate(t), weight);
        }

        var hips = _bones[(int)HumanBodyBones.Hips];
        if (clip.HipsOffset is not null && hips is not null)
        {
            hips.LocalPosition = Vector3.Lerp(hips.LocalPosition, _restHips + clip.HipsOffset.Evaluate(t), weight);
        }
    }

    /// <summary>Advances and applies the state machine by <paramref name="dt"/> seconds (the system calls this each frame).</summary>
    public void Evaluate(float dt)
    {
        EnsureBound();
        if (_boundController is null || _layers.Length == 0)
        {
            deltaPosition = Vector3.Zero;
            deltaRotation = Quaternion.Identity;
            velocity = Vector3.Zero;
            return;
        }

        RefreshComponentCaches();

        // 1. State machines: requests, time, transitions; enter / exit as states change.
        for (int li = 0; li < _layers.Length; li++)
        {
            StepLayer(_layers[li], li, dt);
        }

        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            UpdateBehaviours(l, li, ref l.Current, move: false);
            if (l.InTransition)
            {
                UpdateBehaviours(l, li, ref l.Next, move: false);
            }
        }

        // 2. Poses, blended per layer and then across layers; bones written. A spaced-out frame
        // writes the last pose again, so what IK moved after it is undone as on any frame.
        // The first evaluation always samples: until then the bones stand in their bind pose.
        bool sample = SampleInterval <= 1 || !_sampledOnce || (Time.FrameCount + SamplePhase) % SampleInterval == 0;
        _sampledOnce |= sample;
        BlendAndWrite(sample);

        // 3. Root motion from the base layer, then whoever owns it.
        ComputeRootMotion(dt);
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            UpdateBehaviours(l, li, ref l.Current, move: true);
            if (l.InTransition)
            {
                UpdateBehaviours(l, li, ref l.Next, move: true);
            }
        }

        if (_mover is Component { IsActiveAndEnabled: true })
        {
            _mover.OnAnimatorMove();
        }
        else if (applyRootMotion && (deltaPosition != Vector3.Zero || deltaRotation != Quaternion.Identity))
        {
            var t = Transform;
            t.SetPositionAndRotation(t.Position + deltaPosition, t.Rotation * deltaRotation);
        }

        // 4. Events of every playing clip whose time passed.
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (li > 0 && l.Weight <= 0f)
            {
                continue;
            }

            FireEvents(ref l.Current);
            if (l.InTransition)
            {
                FireEvents(ref l.Next);
            }
        }

        for (int li = 0; li < _layers.Length; li++)
        {
            _layers[li].Current.Fresh = false;
            _layers[li].Next.Fresh = false;
        }
    }

    // ---- binding ----
    private void EnsureBones()
    {
        if (_bonesBound)
        {
            return;
        }

        _bonesBound = true;
        _bindVersion++;
        _sampledOnce = false;
        bool capture = true;
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var t = Transform.FindDeep(HumanBones.NameOf((HumanBodyBones)b));
            _bones[b] = t;
            _bound[b] = t is not null;
            if (capture)
            {
                _rest[b] = t?.LocalRotation ?? Quaternion.Identity;
            }
        }

        _restHips = _bones[(int)HumanBodyBones.Hips]?.LocalPosition ?? Vector3.Zero;
        _final.SetRest(_rest);
    }

    private void EnsureBound()
    {
        if (ReferenceEquals(controller, _boundController) && (_boundController is not null || _layers.Length == 0))
        {
            return;
        }

        EnsureBones();
        _boundController = controller;
        _parameterIndex.Clear();
        if (controller is null)
        {
            _layers = [];
            _types = [];
            return;
        }

        var ps = controller.Parameters;
        _types = new AnimatorControllerParameterType[ps.Count];
        _floats = new float[ps.Count];
        _ints = new int[ps.Count];
        _bools = new bool[ps.Count];
        _velocities = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            _types[i] = ps[i].Type;
            _parameterIndex[ps[i].NameHash] = i;
        }

        _layers = new AnimatorLayerState[controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new AnimatorLayerState(controller.Layers[i]);
        }

        ResetStateMachine();
    }

    private void ResetStateMachine()
    {
        var c = _boundController!;
        for (int i = 0; i < _types.Length; i++)
        {
            var p = c.Parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
            _velocities[i] = 0f;
        }

        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            l.InTransition = false;
            l.FromFrozen = false;
            l.PendingSet = false;
            l.HasOutput = false;
            l.Next = default;
            l.Weight = li == 0 ? 1f : l.Layer.DefaultWeight;
            var def = l.Layer.DefaultState;
            l.Current = def is null ? default : StatePlayback.Start(def, 0f);
            if (def is not null)
            {
                CallEnter(l, li, ref l.Current);
            }
        }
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

        _events.Invalidate();
    }

    // ---- parameters ----
    private bool Index(int id, AnimatorControllerParameterType type, out int index)
    {
        EnsureBound();
        if (_parameterIndex.TryGetValue(id, out index))
        {
            var t = _types[index];
            return t == type || (type == AnimatorControllerParameterType.Bool && t == AnimatorControllerParameterType.Trigger)
                || (type == AnimatorControllerParameterType.Trigger && t == AnimatorControllerParameterType.Bool);
        }

        return false;
    }

    private bool Writable(int id, AnimatorControllerParameterType type, string? name, out int index)
    {
        if (Index(id, type, out index))
        {
            return true;
        }

        // Without a controller (a cutscene owns the character) writes are simply dropped.
        if (_boundController is not null && WarnedHashes.Add(id ^ _boundController.GetHashCode()))
        {
            Log.Warning($"animator on '{Name}': controller '{_boundController.Name}' has no {type.ToString().ToLowerInvariant()} parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}'");
        }

        return false;
    }

    private void SetFloat(int id, float value, string? name)
    {
        if (Writable(id, AnimatorControllerParameterType.Float, name, out int i))
        {
            _floats[i] = value;
            _velocities[i] = 0f;
        }
    }

    private void SetFloat(int id, float value, float dampTime, float deltaTime, string? name)
    {
        if (!Writable(id, AnimatorControllerParameterType.Float, name, out int i))
        {
            return;
        }

        if (dampTime <= 0f)
        {
            _floats[i] = value;
            _velocities[i] = 0f;
            return;
        }

        _floats[i] = MathX.SmoothDamp(_floats[i], value, ref _velocities[i], dampTime, deltaTime);
    }

    private void SetInteger(int id, int value, string? name)
    {
        if (Writable(id, AnimatorControllerParameterType.Int, name, out int i))
        {
            _ints[i] = value;
        }
    }

    private void SetBool(int id, bool value, string? name)
    {
        if (Writable(id, AnimatorControllerParameterType.Bool, name, out int i))
        {
            _bools[i] = value;
        }
    }

    private void SetTriggerValue(int id, bool value, string? name)
    {
        if (Writable(id, AnimatorControllerParameterType.Trigger, name, out int i))
        {
            _bools[i] = value;
        }
    }

    private float FloatOrZero(int hash) => _parameterIndex.TryGetValue(hash, out int i) && _types[i] == AnimatorControllerParameterType.Float ? _floats[i] : 0f;

    private bool ConditionHolds(AnimatorCondition c)
    {
        if (!_parameterIndex.TryGetValue(c.ParameterHash, out int i))
        {
            return false;
        }

        var type = _types[i];
        float v = type switch
        {
            AnimatorControllerParameterType.Float => _floats[i],
            AnimatorControllerParameterType.Int => _ints[i],
            _ => _bools[i] ? 1f : 0f,
        };
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? _ints[i] == (int)MathF.Round(c.Threshold) : v == c.Threshold,
            AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? _ints[i] != (int)MathF.Round(c.Threshold) : v != c.Threshold,
            _ => false,
        };
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (_parameterIndex.TryGetValue(c.ParameterHash, out int i) && _types[i] == AnimatorControllerParameterType.Trigger)
            {
                _bools[i] = false;
            }
        }
    }

    // ---- state machine ----
    private bool ValidLayer(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)_layers.Length;
    }

    private AnimatorStateInfo Info(in StatePlayback p) =>
        p.State is null ? default : new AnimatorStateInfo(p.State, p.Time, p.Length, p.Speed, p.Multiplier);

    private void Request(int hash, string? name, int layer, float duration, bool fixedDuration, float offset, bool isPlay)
    {
        EnsureBound();
        AnimatorState? state = null;
        int li = layer;
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Length && state is null; i++)
            {
                state = _layers[i].Layer.FindState(hash);
                li = i;
            }
        }
        else if (layer < _layers.Length)
        {
            state = _layers[layer].Layer.FindState(hash);
        }

        if (state is null)
        {
            if (_boundController is not null && WarnedHashes.Add(hash ^ _boundController.GetHashCode() ^ 0x5bd1e995))
            {
                Log.Warning($"animator on '{Name}': controller '{_boundController.Name}' has no state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'" + (layer >= 0 ? $" on layer {layer}" : string.Empty));
            }

            return;
        }

        var l = _layers[li];
        l.PendingSet = true;
        l.PendingState = state;
        l.PendingDuration = isPlay ? 0f : MathF.Max(0f, duration);
        l.PendingFixed = isPlay || fixedDuration;
        l.PendingOffsetGiven = !float.IsNegativeInfinity(offset);
        l.PendingOffset = l.PendingOffsetGiven ? offset : 0f;
    }

    private void StepLayer(AnimatorLayerState l, int li, float dt)
    {
        if (l.PendingSet)
        {
            l.PendingSet = false;
            var s = l.PendingState!;
            float seconds = l.PendingFixed ? l.PendingDuration : l.PendingDuration * MathF.Max(l.Current.Length, 0f);
            if (seconds <= 0f && !l.PendingOffsetGiven && !l.InTransition && l.Current.State == s && l.PendingDuration <= 0f)
            {
                // Playing the state that already plays keeps its time.
            }
            else if (seconds > 0f && l.InTransition && l.Next.State == s && !l.PendingOffsetGiven)
            {
                // Asking again for the blend already under way (callers that ask every frame) changes nothing.
            }
            else
            {
                BeginTransition(l, li, s, seconds, l.PendingOffset, TransitionInterruptionSource.None, restartSame: true);
            }
        }

        Advance(ref l.Current, dt);
        if (l.InTransition)
        {
            // A transition's first frame shows where it starts from; the blend moves from the next.
            if (!l.Next.Fresh)
            {
                l.TransitionElapsed += dt;
            }

            Advance(ref l.Next, dt);
            if (l.TransitionElapsed >= l.TransitionDuration)
            {
                CompleteTransition(l, li);
            }
        }

        if (!HoldTransitions)
        {
            CheckTransitions(l, li);
        }
    }

    private void Advance(ref StatePlayback p, float dt)
    {
        if (p.State is null)
        {
            return;
        }

        var s = p.State;
        p.Multiplier = s.SpeedParameterHash != 0 ? FloatOrZero(s.SpeedParameterHash) : 1f;
        p.Speed = s.Speed;
        p.Length = MotionLength(s.Motion);
        float rate = _speed * s.Speed * p.Multiplier;
        p.Previous = p.Time;
        if (p.Fresh)
        {
            return;
        }

        p.Time += dt * rate / MathF.Max(p.Length, 1e-4f);
    }

    private float MotionLength(Motion? motion)
    {
        switch (motion)
        {
            case AnimationClip clip:
                return clip.Length;
            case BlendTree tree when tree.Children.Count > 0:
                {
                    Span<float> w = stackalloc float[tree.Children.Count];
                    tree.ComputeWeights(FloatOrZero(tree.ParameterHash), FloatOrZero(tree.ParameterYHash), w);
                    float len = 0f;
                    for (int i = 0; i < w.Length; i++)
                    {
                        if (w[i] > 0f)
                        {
                            var child = tree.Children[i];
                            len += w[i] * MotionLength(child.motion) / MathF.Max(child.timeScale, 1e-3f);
                        }
                    }

                    return len > 0f ? len : 1f;
                }

            default:
                return 1f;
        }
    }

    private void CheckTransitions(AnimatorLayerState l, int li)
    {
        if (!l.InTransition)
        {
            var any = l.Layer.AnyStateTransitions;
            for (int i = 0; i < any.Count; i++)
            {
                var t = any[i];
                if (!t.CanTransitionToSelf && t.Destination == l.Current.State)
                {
                    continue;
                }

                if (Fires(t, in l.Current))
                {
                    Take(l, li, t, in l.Current);
                    return;
                }
            }

            if (l.Current.State is { } s && TryOwn(l, li, s, in l.Current))
            {
                return;
            }

            return;
        }

        switch (l.Interruption)
        {
            case TransitionInterruptionSource.Source:
                TryOwnPlaying(l, li, ref l.Current);
                break;
            case TransitionInterruptionSource.Destination:
                TryOwnPlaying(l, li, ref l.Next);
                break;
            case TransitionInterruptionSource.SourceThenDestination:
                if (!TryOwnPlaying(l, li, ref l.Current))
                {
                    TryOwnPlaying(l, li, ref l.Next);
                }

                break;
            case TransitionInterruptionSource.DestinationThenSource:
                if (!TryOwnPlaying(l, li, ref l.Next))
                {
                    TryOwnPlaying(l, li, ref l.Current);
                }

                break;
        }
    }

    private bool TryOwnPlaying(AnimatorLayerState l, int li, ref StatePlayback p) =>
        p.Plays && TryOwn(l, li, p.State!, in p);

    private bool TryOwn(AnimatorLayerState l, int li, AnimatorState s, in StatePlayback p)
    {
        var ts = s.Transitions;
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (l.InTransition && t.Destination == l.Next.State)
            {
                continue;
            }

            if (Fires(t, in p))
            {
                Take(l, li, t, in p);
                return true;
            }
        }

        return false;
    }

    private bool Fires(AnimatorStateTransition t, in StatePlayback p)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime)
        {
            return false;
        }

        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            bool loops = p.State?.Motion?.IsLooping ?? false;
            if (loops && e < 1f)
            {
                // Once per loop, as the play position passes the exit time.
                float a = p.Fresh ? p.Time - 1e-6f : p.Previous;
                if (!(MathF.Floor(p.Time - e) > MathF.Floor(a - e)))
                {
                    return false;
                }
            }
            else if (p.Time < e)
            {
                return false;
            }
        }

        var cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
        {
            if (!ConditionHolds(cs[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorLayerState l, int li, AnimatorStateTransition t, in StatePlayback from)
    {
        ConsumeTriggers(t);
        float seconds = t.HasFixedDuration ? t.Duration : t.Duration * from.Length;
        BeginTransition(l, li, t.Destination, seconds, t.Offset, t.InterruptionSource, restartSame: true);
    }

    private void BeginTransition(AnimatorLayerState l, int li, AnimatorState dest, float seconds, float offset, TransitionInterruptionSource interruption, bool restartSame)
    {
        if (seconds <= 0f)
        {
            // Instant: everything playing stops, the destination starts.
            var old = l.Current;
            var oldNext = l.Next;
            bool hadNext = l.InTransition;
            l.InTransition = false;
            l.FromFrozen = false;
            l.Next = default;
            l.Current = StatePlayback.Start(dest, offset);

            // What stops leaves before what starts arrives, so a state restarting over itself ends entered.
            CallExits(l, li, ref old, hadNext, ref oldNext);

            CallEnter(l, li, ref l.Current);
            return;
        }

        bool interrupt = l.InTransition || l.Current.State == dest;
        if (interrupt && !(restartSame || l.InTransition))
        {
            return;
        }

        if (interrupt || l.FromFrozen)
        {
            // Freeze what shows now and blend from that picture; whatever played before stops.
            if (l.HasOutput)
            {
                l.Frozen.CopyFrom(l.Output);
            }
            else
            {
                l.Frozen.SetRest(_rest);
            }

            var oldCurrent = l.Current;
            var oldNext = l.Next;
            bool hadNext = l.InTransition;
            var keep = hadNext ? oldNext : oldCurrent;
            l.Next = StatePlayback.Start(dest, offset);
            l.Current = keep;
            l.Current.InfoOnly = true;
            l.FromFrozen = true;
            l.InTransition = true;
            l.TransitionElapsed = 0f;
            l.TransitionDuration = seconds;
            l.Interruption = interruption;
            CallExits(l, li, ref oldCurrent, hadNext, ref oldNext);

            CallEnter(l, li, ref l.Next);
            return;
        }

        l.Next = StatePlayback.Start(dest, offset);
        l.InTransition = true;
        l.FromFrozen = false;
        l.TransitionElapsed = 0f;
        l.TransitionDuration = seconds;
        l.Interruption = interruption;
        CallEnter(l, li, ref l.Next);
    }

    private void CompleteTransition(AnimatorLayerState l, int li)
    {
        var old = l.Current;
        l.Current = l.Next;
        l.Next = default;
        l.InTransition = false;
        l.FromFrozen = false;
        if (old.Plays)
        {
            CallExit(l, li, ref old);
        }
    }

    private void CallEnter(AnimatorLayerState l, int li, ref StatePlayback p)
    {
        var bs = l.Behaviours[p.State!.Index];
        for (int i = 0; i < bs.Length; i++)
        {
            bs[i].OnStateEnter(this, Info(in p), li);
        }
    }

    /// <summary>Exit calls for what stops: the state that played, then the one it was blending to.</summary>
    private void CallExits(AnimatorLayerState l, int li, ref StatePlayback current, bool hadNext, ref StatePlayback next)
    {
        if (current.Plays)
        {
            CallExit(l, li, ref current);
        }

        if (hadNext && next.Plays)
        {
            CallExit(l, li, ref next);
        }
    }

    private void CallExit(AnimatorLayerState l, int li, ref StatePlayback p)
    {
        var bs = l.Behaviours[p.State!.Index];
        for (int i = 0; i < bs.Length; i++)
        {
            bs[i].OnStateExit(this, Info(in p), li);
        }
    }

    private void UpdateBehaviours(AnimatorLayerState l, int li, ref StatePlayback p, bool move)
    {
        if (!p.Plays)
        {
            return;
        }

        var bs = l.Behaviours[p.State!.Index];
        for (int i = 0; i < bs.Length; i++)
        {
            if (move)
            {
                bs[i].OnStateMove(this, Info(in p), li);
            }
            else
            {
                bs[i].OnStateUpdate(this, Info(in p), li);
            }
        }
    }

    // ---- poses ----
    private void BlendAndWrite(bool sample)
    {
        for (int li = 0; sample && li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (li > 0 && l.Weight <= 0f)
            {
                continue;
            }

            var acc = _work;
            acc.Clear();
            var bound = l.Bones(_bound, _bindVersion);
            float w = l.Progress;
            if (l.FromFrozen)
            {
                acc.AddPose(l.Frozen, 1f - w, bound);
            }
            else if (l.Current.Plays)
            {
                Sample(l.Current.State!.Motion, l.Current.Time, l.InTransition ? 1f - w : 1f, acc, bound);
            }

            if (l.InTransition && l.Next.Plays)
            {
                Sample(l.Next.State!.Motion, l.Next.Time, w, acc, bound);
            }

            acc.Finish(_rest);
            l.Output.CopyFrom(acc);
            l.HasOutput = true;

            if (li == 0)
            {
                sampledWeight = acc.HipsWeight;
                _final.CopyFrom(acc);
                continue;
            }

            var mask = l.Layer.Mask;
            for (int b = 0; b < HumanBones.Count; b++)
            {
                if (_bound[b] && (mask is null || mask[b]))
                {
                    _final.Rotation[b] = Quaternion.Slerp(_final.Rotation[b], acc.Rotation[b], l.Weight);
                }
            }

            if (mask is null || mask[(int)HumanBodyBones.Hips])
            {
                _final.HipsOffset = Vector3.Lerp(_final.HipsOffset, acc.HipsOffset, l.Weight);
            }
        }

        for (int b = 0; b < HumanBones.Count; b++)
        {
            var bone = _bones[b];
            // Writing only what changed spares still bones (fingers, a held pose) the hierarchy update.
            if (bone is not null && !bone.IsDestroyed && bone.LocalRotation != _final.Rotation[b])
            {
                bone.LocalRotation = _final.Rotation[b];
            }
        }

        var hips = _bones[(int)HumanBodyBones.Hips];
        if (hips is not null && !hips.IsDestroyed && hips.LocalPosition != _restHips + _final.HipsOffset)
        {
            hips.LocalPosition = _restHips + _final.HipsOffset;
        }
    }

    private void Sample(Motion? motion, float normalizedTime, float weight, Pose acc, bool[] bound)
    {
        if (weight <= 0f)
        {
            return;
        }

        switch (motion)
        {
            case AnimationClip clip:
                acc.AddClip(clip, clip.TimeAt(normalizedTime), weight, bound, _rest);
                break;
            case BlendTree tree when tree.Children.Count > 0:
                {
                    Span<float> w = stackalloc float[tree.Children.Count];
                    tree.ComputeWeights(FloatOrZero(tree.ParameterHash), FloatOrZero(tree.ParameterYHash), w);
                    for (int i = 0; i < w.Length; i++)
                    {
                        if (w[i] > 0f)
                        {
                            Sample(tree.Children[i].motion, normalizedTime, weight * w[i], acc, bound);
                        }
                    }

                    break;
                }
        }
    }

    // ---- root motion ----
    private void ComputeRootMotion(float dt)
    {
        var l = _layers[0];
        var travel = Vector3.Zero;
        float yaw = 0f;
        float w = l.Progress;
        if (l.Current.Plays)
        {
            AddRoot(l.Current.State!.Motion, l.Current.Previous, l.Current.Time, l.InTransition ? 1f - w : 1f, ref travel, ref yaw);
        }

        if (l.InTransition && l.Next.Plays)
        {
            AddRoot(l.Next.State!.Motion, l.Next.Previous, l.Next.Time, w, ref travel, ref yaw);
        }

        var rot = Transform.Rotation;
        deltaPosition = Vector3.Transform(travel, rot);
        deltaRotation = yaw == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        velocity = dt > 0f ? deltaPosition / dt : Vector3.Zero;
    }

    private void AddRoot(Motion? motion, float from, float to, float weight, ref Vector3 travel, ref float yaw)
    {
        if (weight <= 0f || from == to)
        {
            return;
        }

        switch (motion)
        {
            case AnimationClip clip when clip.HasRootMotion:
                clip.RootDelta(from, to, out var d, out float y);
                travel += d * weight;
                yaw += y * weight;
                break;
            case BlendTree tree when tree.Children.Count > 0:
                {
                    Span<float> w = stackalloc float[tree.Children.Count];
                    tree.ComputeWeights(FloatOrZero(tree.ParameterHash), FloatOrZero(tree.ParameterYHash), w);
                    for (int i = 0; i < w.Length; i++)
                    {
                        if (w[i] > 0f)
                        {
                            AddRoot(tree.Children[i].motion, from, to, weight * w[i], ref travel, ref yaw);
                        }
                    }

                    break;
                }
        }
    }

    // ---- events ----
    private void FireEvents(ref StatePlayback p)
    {
        if (!p.Plays || IsDestroyed)
        {
            return;
        }

        var clip = Dominant(p.State!.Motion);
        if (clip is null || clip.Events.Length == 0)
        {
            return;
        }

        float a = p.Previous;
        float b = p.Time;
        if (b < a)
        {
            return;
        }

        var events = clip.Events;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            float en = e.time / clip.Length;
            int times;
            if (clip.Loop)
            {
                // How many passes of this event's moment lie in (a, b] ([a, b] on a state's first frame).
                float from = p.Fresh ? a - 1e-6f : a;
                times = (int)(MathF.Floor(b - en) - MathF.Floor(from - en));
                times = Math.Min(times, 8);
            }
            else
            {
                float ca = Math.Min(a, 1f);
                float cb = Math.Min(b, 1f);
                times = (p.Fresh ? ca <= en : ca < en) && en <= cb ? 1 : 0;
            }

            for (int k = 0; k < times; k++)
            {
                _events.Fire(this, clip, e);
            }
        }
    }

    private AnimationClip? Dominant(Motion? motion)
    {
        while (true)
        {
            switch (motion)
            {
                case AnimationClip clip:
                    return clip;
                case BlendTree tree when tree.Children.Count > 0:
                    {
                        Span<float> w = stackalloc float[tree.Children.Count];
                        tree.ComputeWeights(FloatOrZero(tree.ParameterHash), FloatOrZero(tree.ParameterYHash), w);
                        int best = 0;
                        for (int i = 1; i < w.Length; i++)
                        {
                            if (w[i] > w[best])
                            {
                                best = i;
                            }
                        }

                        motion = tree.Children[best].motion;
                        break;
                    }

                default:
                    return null;
            }
        }
    }
}
