namespace Brackwater.Engine.Animation;

/// <summary>
/// Where one animator last sampled a state's motion: for a clip, the key segment of each of
/// its key-time arrays; for a blend tree, one of these per child. It mirrors the motion's shape,
/// so sampling walks both side by side and finds its place without a lookup.
/// </summary>
internal sealed class MotionCursor
{
    private static readonly MotionCursor[] NoChildren = [];

    private MotionCursor(Motion? motion)
    {
        Motion = motion;
        switch (motion)
        {
            case AnimationClip clip:
                Segments = new int[clip.Layout.GroupCount];
                break;
            case BlendTree tree:
                Children = new MotionCursor[tree.Children.Count];
                for (int i = 0; i < Children.Length; i++)
                {
                    Children[i] = new MotionCursor(tree.Children[i].motion);
                }

                break;
        }
    }

    /// <summary>The motion this cursor was made for.</summary>
    public Motion? Motion { get; }

    public int[] Segments { get; private set; } = [];

    public MotionCursor[] Children { get; } = NoChildren;

    public static MotionCursor For(Motion? motion) => new(motion);

    /// <summary>The segments of a clip this cursor was made for; a clip whose curves were regrouped since gets fresh ones.</summary>
    public int[] SegmentsOf(AnimationClip clip)
    {
        if (Segments.Length != clip.Layout.GroupCount)
        {
            Segments = new int[clip.Layout.GroupCount];
        }

        return Segments;
    }

    /// <summary>The cursor of child <paramref name="index"/> playing <paramref name="motion"/>, made anew if the tree was changed since.</summary>
    public MotionCursor Child(int index, Motion? motion)
    {
        if (index < Children.Length && ReferenceEquals(Children[index].Motion, motion))
        {
            return Children[index];
        }

        var made = new MotionCursor(motion);
        if (index < Children.Length)
        {
            Children[index] = made;
        }

        return made;
    }
}
