namespace Tarn;

/// <summary>One-shot placement calls for scene events.</summary>
public sealed class Align : Component
{
    /// <summary>Takes <paramref name="t"/>'s world position and rotation.</summary>
    public void AlignTransform(Transform t)
    {
        if (t.IsAlive())
        {
            TarnMethods.Align(Transform, t);
        }
    }

    /// <summary>Leaves the parent, keeping the world placement.</summary>
    public void UnParent() => Transform.SetParent(null, true);
}
