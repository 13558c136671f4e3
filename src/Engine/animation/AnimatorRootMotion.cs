namespace Brackwater.Engine.Animation;

/// <summary>
/// The root travel and turn of an animator's base layer over one evaluation: each playing
/// clip's root curve between its last and current time, weighted as the layer blends them,
/// turned into world space by the object's rotation.
/// </summary>
internal sealed class AnimatorRootMotion
{
    private readonly AnimatorParameters _parameters;

    public AnimatorRootMotion(AnimatorParameters parameters) => _parameters = parameters;

    /// <summary>World-space root travel of the last evaluation.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Root turn of the last evaluation.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Root travel of the last evaluation divided by its frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>No travel: the evaluation had nothing to play.</summary>
    public void Clear()
    {
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        Velocity = Vector3.Zero;
    }

    /// <summary>Measures the base layer's root motion for a frame of <paramref name="dt"/> seconds, the object facing <paramref name="rot"/>.</summary>
    public void Compute(AnimatorLayerState l, Quaternion rot, float dt)
    {
        var travel = Vector3.Zero;
        float yaw = 0f;
        float w = l.Progress;
        if (l.Current.Plays)
        {
            AddRoot(l.Current.State!.Motion, l.Current.Previous, l.Current.Time, l.InTransition ? 1f - w : 1f, ref travel, ref yaw);
        }

        if (l.InTransition && l.Next.Plays)
        {
            AddRoot(l.Next.State!.Motion, l.Next.Previous, l.Next.Time, w, ref travel, ref yaw);
        }

        DeltaPosition = Vector3.Transform(travel, rot);
        DeltaRotation = yaw == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        Velocity = dt > 0f ? DeltaPosition / dt : Vector3.Zero;
    }

    private void AddRoot(Motion? motion, float from, float to, float weight, ref Vector3 travel, ref float yaw)
    {
        if (weight <= 0f || from == to)
        {
            return;
        }

        switch (motion)
        {
            case AnimationClip clip when clip.HasRootMotion:
                clip.RootDelta(from, to, out var d, out float y);
                travel += d * weight;
                yaw += y * weight;
                break;
            case BlendTree tree when tree.Children.Count > 0:
                {
                    Span<float> w = stackalloc float[tree.Children.Count];
                    _parameters.TreeWeights(tree, w);
                    for (int i = 0; i < w.Length; i++)
                    {
                        if (w[i] > 0f)
                        {
                            AddRoot(tree.Children[i].motion, from, to, weight * w[i], ref travel, ref yaw);
                        }
                    }

                    break;
                }
        }
    }
}
