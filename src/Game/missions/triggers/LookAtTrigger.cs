/*
 * Reacts to trigger callbacks by testing the collider against each entry of a tag list through
 * TagMatch. On entry, a match first turns the lookers with one rotation from HeadingTowards, then
 * invokes the enter list; on exit, a match only invokes the exit list. A tag listed twice is
 * handled twice.
 */
using Brackwater.Engine.Events;
using Brackwater.Engine.Physics;
using Tarn;

/// <summary>When a collider with a listed tag enters, turns the listed characters toward it (heading only).</summary>
public sealed class LookAtTrigger : Component
{
    public string[] TriggerTags = ["Player"];

    public Transform[] Looker = [];

    public SceneEvent? OnTriggerEnterEvent;

    public SceneEvent? OnTriggerExitEvent;

    protected override void OnTriggerEntered(Collider other)
    {
        var tags = TriggerTags;
        if (tags is null)
        {
            return;
        }

        for (int i = 0; i < tags.Length; i++)
        {
            // An unset enter list is what tells this trigger to turn nobody.
            if (!TagMatch.Carries(other, tags[i]) || OnTriggerEnterEvent is null)
            {
                continue;
            }

            TurnLookers(other.Transform.Position);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        var tags = TriggerTags;
        if (tags is null)
        {
            return;
        }

        for (int i = 0; i < tags.Length; i++)
        {
            if (TagMatch.Carries(other, tags[i]))
            {
                OnTriggerExitEvent?.Invoke();
            }
        }
    }

    private void TurnLookers(Vector3 target)
    {
        var lookers = Looker;
        if (lookers is null)
        {
            return;
        }

        // Position and rotation come from this trigger's object, not from each looker, so the
        // lookers all receive the same rotation.
        var from = Transform.Rotation;
        var heading = HeadingTowards(Transform.Position, target, from);
        // The factor is full from a 0.01 s frame upward: 1/60 s gives 1.67, clamped to 1, while
        // 0.005 s gives 0.5, half the turn.
        float k = MathX.Clamp01(Time.DeltaTime * 100f);
        var turned = Quaternion.Slerp(from, heading, k);
        for (int i = 0; i < lookers.Length; i++)
        {
            if (lookers[i] is not null && !lookers[i].Object.IsDestroyed)
            {
                lookers[i].Rotation = turned;
            }
        }
    }

    /// <summary>The look rotation from <paramref name="from"/> to <paramref name="to"/> kept to its turn about the vertical axis.</summary>
    internal static Quaternion HeadingTowards(Vector3 from, Vector3 to, Quaternion fallback)
    {
        var dir = to - from;
        if (dir.LengthSquared() < 1e-10f)
        {
            return fallback;
        }

        var look = MathX.LookRotation(dir, Vector3.UnitY);
        // Dropping X and Z removes tilt, and normalizing restores a unit rotation. A near-zero
        // remainder has no usable heading, hence the fallback below.
        var yaw = new Quaternion(0f, look.Y, 0f, look.W);
        float len = yaw.Length();
        return len < 1e-6f ? fallback : Quaternion.Normalize(yaw);
    }
}
