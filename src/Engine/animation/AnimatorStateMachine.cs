namespace Brackwater.Engine.Animation;

/// <summary>
/// The state machines of one animator, a layer each: applies the Play and cross-fade requests,
/// advances the playing states, takes the transitions whose conditions hold (or blends from a
/// frozen picture when a transition is interrupted), and calls the state behaviours as states
/// are entered, updated, moved and left.
/// </summary>
internal sealed class AnimatorStateMachine
{
    private readonly Animator _owner;
    private readonly AnimatorParameters _parameters;
    private readonly AnimatorPoseMixer _pose;
    private AnimatorLayerState[] _layers = [];

    // The layers of the controller last taken away. A cutscene takes a character's controller
    // and hands the same one back; the layers (their poses and behaviour copies) then start
    // again from their default states instead of being built anew.
    private AnimatorLayerState[] _spare = [];

    public AnimatorStateMachine(Animator owner, AnimatorParameters parameters, AnimatorPoseMixer pose)
    {
        _owner = owner;
        _parameters = parameters;
        _pose = pose;
    }

    public AnimatorLayerState[] Layers => _layers;

    public static AnimatorStateInfo Info(in StatePlayback p) =>
        p.State is null ? default : new AnimatorStateInfo(p.State, p.Time, p.Length, p.Speed, p.Multiplier);

    /// <summary>Makes a layer state for each of the controller's layers (none for null); states are set by <see cref="Reset"/>.</summary>
    public void Bind(AnimatorController? controller)
    {
        if (_layers.Length > 0)
        {
            _spare = _layers;
        }

        if (controller is null)
        {
            _layers = [];
            return;
        }

        if (Fits(_spare, controller))
        {
            _layers = _spare;
            return;
        }

        _layers = new AnimatorLayerState[controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new AnimatorLayerState(controller.Layers[i]);
        }
    }

    /// <summary>Drops the layers and the kept ones, so the next bind builds them afresh.</summary>
    public void Forget()
    {
        _layers = [];
        _spare = [];
    }

    private static bool Fits(AnimatorLayerState[] layers, AnimatorController controller)
    {
        if (layers.Length == 0 || layers.Length != controller.Layers.Count)
        {
            return false;
        }

        for (int i = 0; i < layers.Length; i++)
        {
            var layer = controller.Layers[i];
            if (!ReferenceEquals(layers[i].Layer, layer) || layers[i].Behaviours.Length != layer.States.Count)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Every layer back to its default state and weight, the default states entered; the base
    /// layer's at <paramref name="basePhase"/> (normalised) into its cycle.
    /// </summary>
    public void Reset(float basePhase = 0f)
    {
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
            l.Current = def is null ? default : StatePlayback.Start(def, li == 0 ? basePhase : 0f);
            if (def is not null)
            {
                CallEnter(l, li, ref l.Current);
            }
        }
    }

    /// <summary>
    /// Queues a jump or blend to a state for the next evaluation. Layer −1 picks the first layer
    /// that has the state; returns false when no layer asked for has it.
    /// </summary>
    public bool Request(int hash, int layer, float duration, bool fixedDuration, float offset, bool isPlay)
    {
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
            return false;
        }

        var l = _layers[li];
        l.PendingSet = true;
        l.PendingState = state;
        l.PendingDuration = isPlay ? 0f : MathF.Max(0f, duration);
        l.PendingFixed = isPlay || fixedDuration;
        l.PendingOffsetGiven = !float.IsNegativeInfinity(offset);
        l.PendingOffset = l.PendingOffsetGiven ? offset : 0f;
        return true;
    }

    /// <summary>Requests, time and transitions of every layer, then the behaviours' update calls.</summary>
    public void Step(float dt)
    {
        for (int li = 0; li < _layers.Length; li++)
        {
            StepLayer(_layers[li], li, dt);
        }

        UpdateBehaviours(move: false);
    }

    /// <summary>The behaviours' state-move calls of every playing state, after root motion is known.</summary>
    public void MoveBehaviours() => UpdateBehaviours(move: true);

    /// <summary>Marks every playing state as evaluated once, closing its first event window.</summary>
    public void EndFrame()
    {
        for (int li = 0; li < _layers.Length; li++)
        {
            _layers[li].Current.Fresh = false;
            _layers[li].Next.Fresh = false;
        }
    }

    private void UpdateBehaviours(bool move)
    {
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            UpdateBehaviours(l, li, ref l.Current, move);
            if (l.InTransition)
            {
                UpdateBehaviours(l, li, ref l.Next, move);
            }
        }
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

        if (!_owner.HoldTransitions)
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
        p.Multiplier = s.SpeedParameterHash != 0 ? _parameters.FloatOrZero(s.SpeedParameterHash) : 1f;
        p.Speed = s.Speed;
        p.Length = MotionLength(s.Motion);
        float rate = _owner.speed * s.Speed * p.Multiplier;
        p.Previous = p.Time;
        p.Arrived = false;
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
                    _parameters.TreeWeights(tree, w);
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
                float a = p.Fresh ? p.Time - 1e-6f : (p.Arrived ? MathF.Min(p.Previous, p.Entered) : p.Previous);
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
            if (!_parameters.ConditionHolds(cs[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorLayerState l, int li, AnimatorStateTransition t, in StatePlayback from)
    {
        _parameters.ConsumeTriggers(t);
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
                l.Frozen.SetRest(_pose.Rest);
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

        // Unless the fade let the arriving state's own transitions interrupt it, none of them
        // was tested while it faded in: an exit time passed meanwhile still counts, so the next
        // test looks back over the whole fade rather than the last frame alone.
        l.Current.Arrived = l.Interruption is not (TransitionInterruptionSource.Destination
            or TransitionInterruptionSource.SourceThenDestination or TransitionInterruptionSource.DestinationThenSource);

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
            bs[i].OnStateEnter(_owner, Info(in p), li);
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
            bs[i].OnStateExit(_owner, Info(in p), li);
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
                bs[i].OnStateMove(_owner, Info(in p), li);
            }
            else
            {
                bs[i].OnStateUpdate(_owner, Info(in p), li);
            }
        }
    }
}
