using Brackwater.Engine.Events;
using Brackwater.Engine.Physics;
using Tarn;

/// <summary>Carries whatever enters with a listed tag as a child while it stays inside, so it rides along with a moving object.</summary>
public sealed class MakeChildEvent : Component
{
    public string[] TriggerTags = ["Player"];

    public SceneEvent? OnTriggerEnterEvent;

    public SceneEvent? OnTriggerExitEvent;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!TagMatch.CarriesAny(other, TriggerTags))
        {
            return;
        }

        other.Transform.SetParent(Transform, true);
        OnTriggerEnterEvent?.Invoke();
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!TagMatch.CarriesAny(other, TriggerTags))
        {
            return;
        }

        // Only let go of what this trigger holds: a rider that moved onto another carrier stays there.
        if (other.Transform.Parent == Transform)
        {
            other.Transform.SetParent(null, true);
        }

        OnTriggerExitEvent?.Invoke();
    }
}
