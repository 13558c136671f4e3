namespace Brackwater.Engine.Cameras;

/// <summary>
/// Several transforms framed as one target. A virtual camera whose follow or look-at target
/// carries a group aims at the group's centre; the group's own transform is moved there at
/// the end of every frame so that anything else reading it sees the same point.
/// </summary>
public sealed class TargetGroup : Component
{
    public List<TargetGroupMember> Members = new();

    public TargetGroupCenter CenterMode = TargetGroupCenter.WeightedAverage;

    /// <summary>No member that counts (alive, active, weight above 0).</summary>
    public bool IsEmpty
    {
        get
        {
            for (int i = 0; i < Members.Count; i++)
            {
                if (Counts(Members[i]))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The group's point (its own position when empty).</summary>
    public Vector3 Center
    {
        get
        {
            var members = Members;
            if (CenterMode == TargetGroupCenter.BoundingBoxCenter)
            {
                return BoxCenter(out _);
            }

            Vector3 sum = Vector3.Zero;
            float weights = 0f;
            for (int i = 0; i < members.Count; i++)
            {
                var m = members[i];
                if (Counts(m))
                {
                    sum += m.Target!.Position * m.Weight;
                    weights += m.Weight;
                }
            }

            return weights > 0f ? sum / weights : Transform.Position;
        }
    }

    /// <summary>Radius of the sphere about <see cref="Center"/> that holds every member with its radius.</summary>
    public float BoundingRadius
    {
        get
        {
            var c = Center;
            float radius = 0f;
            var members = Members;
            for (int i = 0; i < members.Count; i++)
            {
                var m = members[i];
                if (Counts(m))
                {
                    radius = MathF.Max(radius, Vector3.Distance(c, m.Target!.Position) + MathF.Max(0f, m.Radius));
                }
            }

            return radius;
        }
    }

    public void AddMember(Transform target, float weight, float radius)
    {
        for (int i = 0; i < Members.Count; i++)
        {
            if (Members[i].Target == target)
            {
                Members[i] = new TargetGroupMember(target, weight, radius);
                return;
            }
        }

        Members.Add(new TargetGroupMember(target, weight, radius));
    }

    public void RemoveMember(Transform target)
    {
        for (int i = Members.Count - 1; i >= 0; i--)
        {
            if (Members[i].Target == target)
            {
                Members.RemoveAt(i);
            }
        }
    }

    protected override void OnLateFrame()
    {
        if (!IsEmpty)
        {
            var c = Center;
            if (Transform.Position != c)
            {
                Transform.Position = c;
            }
        }
    }

    private static bool Counts(in TargetGroupMember m) =>
        m.Weight > 0f && m.Target.IsAlive() && m.Target.Object.ActiveInHierarchy;

    private Vector3 BoxCenter(out bool any)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        any = false;
        var members = Members;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (Counts(m))
            {
                var p = m.Target!.Position;
                var r = new Vector3(MathF.Max(0f, m.Radius));
                min = Vector3.Min(min, p - r);
                max = Vector3.Max(max, p + r);
                any = true;
            }
        }

        return any ? (min + max) * 0.5f : Transform.Position;
    }
}
