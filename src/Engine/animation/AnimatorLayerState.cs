namespace Brackwater.Engine.Animation;

/// <summary>The run-time side of one controller layer on one animator.</summary>
internal sealed class AnimatorLayerState
{
    public AnimatorLayerState(AnimatorControllerLayer layer)
    {
        Layer = layer;
        Weight = layer.Index == 0 ? 1f : layer.DefaultWeight;
        Behaviours = new StateBehaviour[layer.States.Count][];
        for (int i = 0; i < layer.States.Count; i++)
        {
            var templates = layer.States[i].Behaviours;
            if (templates.Count == 0)
            {
                Behaviours[i] = [];
                continue;
            }

            var copies = new StateBehaviour[templates.Count];
            for (int k = 0; k < copies.Length; k++)
            {
                copies[k] = templates[k].CopyForAnimator();
            }

            Behaviours[i] = copies;
        }

        _cursors = new MotionCursor[layer.States.Count];
        for (int i = 0; i < _cursors.Length; i++)
        {
            _cursors[i] = MotionCursor.For(layer.States[i].Motion);
        }
    }

    public readonly AnimatorControllerLayer Layer;
    public readonly StateBehaviour[][] Behaviours;
    public readonly Pose Output = new();
    public readonly Pose Frozen = new();
    public float Weight;
    public StatePlayback Current;
    public StatePlayback Next;
    public bool InTransition;
    public bool FromFrozen;
    public float TransitionElapsed;
    public float TransitionDuration;
    public TransitionInterruptionSource Interruption;
    public bool HasOutput;

    private bool[] _bound = [];
    private int[] _boneList = [];
    private int _boundVersion = -1;

    // Where each state's motion was last sampled, by state index.
    private MotionCursor[] _cursors = [];

    /// <summary>
    /// The bones this layer poses: the animator's bound bones inside the layer's mask. A masked
    /// layer (a face over the jaw and eyes) then samples only its few bones, not the whole body.
    /// </summary>
    public bool[] Bones(bool[] animatorBound, int bindVersion)
    {
        Refresh(animatorBound, bindVersion);
        return _bound;
    }

    /// <summary>The indices of <see cref="Bones"/> that are set, ascending.</summary>
    public int[] BoneList(bool[] animatorBound, int bindVersion)
    {
        Refresh(animatorBound, bindVersion);
        return _boneList;
    }

    /// <summary>
    /// Where <paramref name="state"/>'s motion was last sampled, for the next sample to start
    /// from. Every state of the layer has its cursor from the start, so playing a state for the
    /// first time allocates nothing.
    /// </summary>
    public MotionCursor CursorOf(AnimatorState state)
    {
        int i = state.Index;
        if ((uint)i < (uint)_cursors.Length && ReferenceEquals(_cursors[i].Motion, state.Motion))
        {
            return _cursors[i];
        }

        var cursor = MotionCursor.For(state.Motion);
        if ((uint)i < (uint)_cursors.Length)
        {
            _cursors[i] = cursor;
        }

        return cursor;
    }

    private void Refresh(bool[] animatorBound, int bindVersion)
    {
        if (_boundVersion == bindVersion && _bound.Length == animatorBound.Length)
        {
            return;
        }

        var mask = Layer.Mask;
        _bound = new bool[animatorBound.Length];
        int n = 0;
        for (int b = 0; b < animatorBound.Length; b++)
        {
            _bound[b] = animatorBound[b] && (mask is null || mask[b]);
            n += _bound[b] ? 1 : 0;
        }

        _boneList = new int[n];
        n = 0;
        for (int b = 0; b < animatorBound.Length; b++)
        {
            if (_bound[b])
            {
                _boneList[n++] = b;
            }
        }

        _boundVersion = bindVersion;
    }

    // A Play or CrossFade asked for since the last evaluation; applied at the next one.
    public bool PendingSet;
    public AnimatorState? PendingState;
    public float PendingDuration;
    public bool PendingFixed;
    public float PendingOffset;
    public bool PendingOffsetGiven;

    public float Progress => InTransition ? (TransitionDuration > 0 ? Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f) : 1f) : 0f;
}
