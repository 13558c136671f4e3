namespace Brackwater.Engine.Animation;

/// <summary>
/// Evaluates every enabled animator once per frame, in the order they were enabled, after the
/// sequencer and before IK. Characters the screen's camera barely sees have their poses sampled
/// less often: every second frame beyond <see cref="FullRateDistance"/>, every fourth out of
/// view; within <see cref="AlwaysFullDistance"/> always every frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    /// <summary>Within this distance of the camera a character is posed every frame, seen or not (its shadow, a blow from behind).</summary>
    public const float AlwaysFullDistance = 6f;

    /// <summary>Within this distance a character in view is posed every frame; beyond it every second.</summary>
    public const float FullRateDistance = 18f;

    // A character counts as in view while a sphere of this radius round its root is.
    private const float ViewRadius = 1.2f;

    // Made with the system, so no frame pays for creating the delegates.
    private readonly Action<Animator> _evaluate = static x => x.Evaluate(x.useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    private readonly Func<Animator, string, string> _describe = static (x, what) => what + x.Name;

    /// <summary>The enabled animators, in the order they were enabled.</summary>
    internal MemberList<Animator> Animators { get; } = new();

    public int Count => Animators.LiveCount;

    public override void Evaluate()
    {
        var camera = Rendering.Camera.Main;
        bool haveView = camera is not null && camera.IsActiveAndEnabled;
        var eye = haveView ? camera!.Transform.Position : Vector3.Zero;
        var view = haveView ? camera!.Frustum : default;
        Animators.BeginWalk();
        try
        {
            int n = Animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = Animators.Slot(i);
                if (a is null || !a.IsActiveAndEnabled)
                {
                    continue;
                }

                a.SamplePhase = i;
                a.SampleInterval = haveView && a.reduceRateWhenUnseen ? Interval(a.Transform.Position, eye, view) : 1;
                Guarded.Call(a, _evaluate, typeof(Animator), "animation of ", _describe);
            }
        }
        finally
        {
            Animators.EndWalk();
        }
    }

    private static int Interval(Vector3 at, Vector3 eye, in Rendering.Frustum view)
    {
        float d2 = Vector3.DistanceSquared(at, eye);
        if (d2 <= AlwaysFullDistance * AlwaysFullDistance)
        {
            return 1;
        }

        if (!view.Intersects(at + new Vector3(0f, 0.9f, 0f), ViewRadius))
        {
            return 4;
        }

        return d2 <= FullRateDistance * FullRateDistance ? 1 : 2;
    }
}
