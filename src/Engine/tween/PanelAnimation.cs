namespace Brackwater.Engine.Tween;

/// <summary>
/// A named entrance or exit of a UI object ("Open", "IsOpen", "IsClose", "Fade", "Scale"…): a
/// scale from nothing, a fade, or a slide in from an edge, with a duration, ease and delay. It
/// plays when the object is enabled (with <see cref="AutoPlay"/>), and content restarts,
/// completes or reverses it by id, either on one object or everywhere. Runs on real time by
/// default so that panels still open while the game is paused.
/// </summary>
public sealed class PanelAnimation : Component
{
    public string Id = "Open";
    public PanelAnimationKind Kind = PanelAnimationKind.Scale;
    public float Duration = 0.3f;
    public Ease Ease = Ease.OutBack;
    public float Delay;
    public bool AutoPlay = true;
    public bool IgnoreTimeScale = true;
    public int Loops = 1;
    public LoopType LoopType = LoopType.Restart;

    /// <summary>Start of the animation: a share of the rest scale, or an alpha.</summary>
    public float From;

    /// <summary>End of the animation: a share of the rest scale, or an alpha.</summary>
    public float To = 1f;

    /// <summary>How far away a slide starts, in the object's parent units.</summary>
    public float SlideDistance = 1000f;

    /// <summary>What a fade drives; found on the same object when not set.</summary>
    [RuntimeOnly]
    public IAlphaTarget? AlphaTarget;

    private Vector3 _restScale = Vector3.One;
    private Vector3 _restPosition;
    private TweenHandle _tween;
    private bool _warned;

    public bool IsPlaying => _tween.IsPlaying;

    public bool IsComplete => _tween.IsComplete;

    /// <summary>Restarts the animations with this id everywhere; returns how many.</summary>
    public static int RestartAll(string id) => ForAll(id, Op.Restart);

    public static int CompleteAll(string id) => ForAll(id, Op.Complete);

    public static int PlayBackwardsAll(string id) => ForAll(id, Op.Backwards);

    public static int PlayForwardAll(string id) => ForAll(id, Op.Forward);

    /// <summary>Plays the animation from its start (its delay included), with its fields as they are now.</summary>
    public void Restart()
    {
        // Rebuilt each time so that fields changed since the last play take effect.
        _tween.Kill();
        Build();
    }

    /// <summary>Jumps to the end.</summary>
    public void Complete()
    {
        if (!_tween.IsActive)
        {
            Build();
        }

        _tween.Complete();
    }

    /// <summary>Plays back from where it stands to the start (an opened panel closes the way it came).</summary>
    public void PlayBackwards() => _tween.PlayBackwards();

    public void PlayForward()
    {
        if (!_tween.IsActive)
        {
            Build();
        }
        else
        {
            _tween.PlayForward();
        }
    }

    /// <summary>Restarts the animations with this id on this object.</summary>
    public int RestartById(string id) => ForObject(id, Op.Restart);

    public int CompleteById(string id) => ForObject(id, Op.Complete);

    public int PlayBackwardsById(string id) => ForObject(id, Op.Backwards);

    public int PlayForwardById(string id) => ForObject(id, Op.Forward);

    /// <summary>Completes every animation on this object that is playing.</summary>
    public int CompleteAllOnObject()
    {
        int n = 0;
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is PanelAnimation p && !p.IsDestroyed && p.IsPlaying)
            {
                p.Complete();
                n++;
            }
        }

        return n;
    }

    protected override void OnCreated()
    {
        // An object wakes its components one after another, so an earlier animation on it may
        // already have moved it to its start (an auto-play from nothing); the rest placement
        // is the one the first animation on the object saw.
        var first = FirstAwakeSibling();
        _restScale = first?._restScale ?? Transform.LocalScale;
        _restPosition = first?._restPosition ?? Transform.LocalPosition;
        AlphaTarget ??= GetComponent<IAlphaTarget>();
        Runtime.System<TweenSystem>().Panels.Add(this);
    }

    protected override void OnEnabled()
    {
        if (AutoPlay)
        {
            Restart();
        }
    }

    protected override void OnDestroyed()
    {
        _tween.Kill();
        Runtime.TryGetSystem<TweenSystem>()?.Panels.Remove(this);
    }

    private PanelAnimation? FirstAwakeSibling()
    {
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is PanelAnimation p && !ReferenceEquals(p, this) && p._created && !p.IsDestroyed)
            {
                return p;
            }
        }

        return null;
    }

    private void Build()
    {
        TweenHandle t;
        switch (Kind)
        {
            case PanelAnimationKind.Scale:
                t = Tweens.Scale(Transform, _restScale * To, Duration).From(_restScale * From);
                break;
            case PanelAnimationKind.Fade:
                if (AlphaTarget is null)
                {
                    if (!_warned)
                    {
                        _warned = true;
                        Log.Warning($"panel animation \"{Id}\" on {Object.Path} fades but the object has nothing with an alpha");
                    }

                    return;
                }

                t = Tweens.Fade(AlphaTarget, To, Duration).From(From);
                break;
            default:
                t = Tweens.LocalMove(Transform, _restPosition, Duration).From(_restPosition + SlideOffset());
                break;
        }

        _tween = t.SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType).SetUnscaled(IgnoreTimeScale)
            .SetAutoKill(false).SetId(Id).SetTarget(this);
    }

    private Vector3 SlideOffset() => Kind switch
    {
        PanelAnimationKind.SlideFromLeft => new Vector3(-SlideDistance, 0, 0),
        PanelAnimationKind.SlideFromRight => new Vector3(SlideDistance, 0, 0),
        PanelAnimationKind.SlideFromTop => new Vector3(0, SlideDistance, 0),
        _ => new Vector3(0, -SlideDistance, 0),
    };

    private int ForObject(string id, Op op)
    {
        int n = 0;
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is PanelAnimation p && !p.IsDestroyed && string.Equals(p.Id, id, StringComparison.Ordinal))
            {
                p.Do(op);
                n++;
            }
        }

        return n;
    }

    private static int ForAll(string id, Op op)
    {
        var panels = Runtime.System<TweenSystem>().Panels;
        int n = 0;
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (!p.IsDestroyed && string.Equals(p.Id, id, StringComparison.Ordinal))
            {
                p.Do(op);
                n++;
            }
        }

        return n;
    }

    private void Do(Op op)
    {
        switch (op)
        {
            case Op.Restart:
                Restart();
                break;
            case Op.Complete:
                Complete();
                break;
            case Op.Backwards:
                PlayBackwards();
                break;
            case Op.Forward:
                PlayForward();
                break;
        }
    }

    private enum Op
    {
        Restart,
        Complete,
        Backwards,
        Forward,
    }
}
