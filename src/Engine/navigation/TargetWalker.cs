using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Navigation;

/// <summary>
/// Steers its character over the walkable map to wherever <see cref="Target"/> stands, through
/// the navigation agent on the same object. A kinematic <see cref="Body"/> parks the character:
/// the agent is held still, so content can pin a character to a spot by that flag alone.
/// Disabling the walker holds the agent too.
/// </summary>
public sealed class TargetWalker : Component
{
    public Transform? Target;

    /// <summary>The character's body; found on the same object when not set.</summary>
    public Rigidbody? Body;

    /// <summary>The agent that walks; found on the same object when not set.</summary>
    public NavAgent? Agent;

    private bool _warned;

    // Found when the object first wakes, so a walker that starts disabled still knows its body.
    protected override void OnCreated()
    {
        Agent ??= GetComponent<NavAgent>();
        Body ??= GetComponent<Rigidbody>();
        if (Agent is null && !_warned)
        {
            _warned = true;
            Log.Warning($"{Object.Path}: the target walker has no navigation agent to steer");
        }
    }

    protected override void OnDisabled()
    {
        if (Agent.IsAlive())
        {
            Agent.IsStopped = true;
        }
    }

    protected override void OnFrame()
    {
        var agent = Agent;
        if (!agent.IsAlive() || !agent.IsActiveAndEnabled)
        {
            return;
        }

        var target = Target;
        bool parked = Body.IsAlive() && Body.IsKinematic;
        agent.IsStopped = parked || !target.IsAlive();
        if (!target.IsAlive() || parked)
        {
            return;
        }

        if (Body.IsAlive())
        {
            // The agent carries the character; left to itself the body would fall and slide between frames.
            Body.Velocity = Vector3.Zero;
        }

        agent.SetDestination(target.Position);
    }
}
