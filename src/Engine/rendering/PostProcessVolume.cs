namespace Brackwater.Engine.Rendering;

/// <summary>
/// Applies a <see cref="PostProcessProfile"/> to the screen: everywhere when global,
/// otherwise while the camera is inside the volume's box (fading in over <see cref="BlendDistance"/>).
/// Volumes blend in order of <see cref="Priority"/>, the highest last.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile? Profile;

    /// <summary>0 (no effect) … 1 (full profile).</summary>
    public float Weight = 1f;

    public bool IsGlobal = true;

    public float Priority;

    /// <summary>Size of a local volume's box in the object's space, centred on the object.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Distance outside a local box over which its effect fades out.</summary>
    public float BlendDistance;

    /// <summary>How much of the profile reaches a camera at <paramref name="eye"/> (weight times the box fade).</summary>
    public float Influence(Vector3 eye)
    {
        float w = Math.Clamp(Weight, 0f, 1f);
        if (IsGlobal || w <= 0f)
        {
            return w;
        }

        var local = Transform.InverseTransformPoint(eye);
        var half = Size * 0.5f;
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        float d = outside.Length();
        if (d <= 0f)
        {
            return w;
        }

        return BlendDistance > 0f && d < BlendDistance ? w * (1f - (d / BlendDistance)) : 0f;
    }

}
