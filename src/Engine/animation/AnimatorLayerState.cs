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

    private bool[]? _maskedBound;
    private int _maskedVersion = -1;

    /// <summary>
    /// The bones this layer poses: the animator's bound bones inside the layer's mask. A masked
    /// layer (a face over the jaw and eyes) then samples only its few bones, not the whole body.
    /// </summary>
    public bool[] Bones(bool[] animatorBound, int bindVersion)
    {
        var mask = Layer.Mask;
        if (mask is null)
        {
            return animatorBound;
        }

        if (_maskedVersion != bindVersion || _maskedBound is null)
        {
            _maskedBound ??= new bool[animatorBound.Length];
            for (int b = 0; b < animatorBound.Length; b++)
            {
                _maskedBound[b] = animatorBound[b] && mask[b];
            }

            _maskedVersion = bindVersion;
        }

        return _maskedBound;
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
