namespace Brackwater.Engine.Animation;

/// <summary>
/// Evaluates every enabled animator once per frame, in the order they were enabled, after the
/// sequencer and before IK.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly SystemMembers<Animator> _animators = new();

    /// <summary>After the sequencer (which may pose characters) and before IK (which corrects the pose).</summary>
    public override int Order => 100;

    public int Count => _animators.LiveCount;

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    public override void Evaluate()
    {
        _animators.BeginWalk();
        try
        {
            int n = _animators.SlotCount;
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a is null || !a.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    a.Evaluate(a.useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
                }
                catch (Exception e)
                {
                    Log.Error(e, "animation of " + a.Name);
                }
            }
        }
        finally
        {
            _animators.EndWalk();
        }
    }

    public override void Shutdown() => _animators.Clear();
}
