using Brackwater.Engine.Cameras;

/// <summary>Re-aims a fight camera: the first member of its target group follows another transform.</summary>
public sealed class ChangeTarget : Component
{
    public TargetGroup? Group;

    public void ChangeTargetAI(Transform t)
    {
        if (Group.IsAlive() && Group.Members.Count > 0)
        {
            var first = Group.Members[0];
            first.Target = t;
            Group.Members[0] = first;
        }
    }
}
