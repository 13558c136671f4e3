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

    // A Play or CrossFade asked for since the last evaluation; applied at the next one.
    public bool PendingSet;
    public AnimatorState? PendingState;
    public float PendingDuration;
    public bool PendingFixed;
    public float PendingOffset;
    public bool PendingOffsetGiven;

    public float Progress => InTransition ? (TransitionDuration > 0 ? Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f) : 1f) : 0f;
}
