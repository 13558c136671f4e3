namespace Brackwater.Engine.IK;

/// <summary>
/// Remembers a bone's local rotation before a solver changed it and what the solver wrote.
/// When nothing has written the bone since (no animation drives it this frame), the next solve
/// starts again from the remembered pose instead of building on its own correction.
/// </summary>
internal struct BoneMemo
{
    public Transform? Bone;
    public Quaternion Before;
    public Quaternion Written;
    public Vector3 BeforePosition;
    public Vector3 WrittenPosition;
    public bool Valid;

    public void Restore()
    {
        if (!Valid || !Bone.IsAlive())
        {
            return;
        }

        if (Bone!.LocalRotation == Written)
        {
            Bone.LocalRotation = Before;
        }

        if (Bone.LocalPosition == WrittenPosition)
        {
            Bone.LocalPosition = BeforePosition;
        }

        Valid = false;
    }

    public void Capture(Transform? bone)
    {
        Bone = bone;
        Valid = false;
        if (bone is not null)
        {
            Before = bone.LocalRotation;
            BeforePosition = bone.LocalPosition;
        }
    }

    public void Commit()
    {
        if (Bone is null)
        {
            return;
        }

        Written = Bone.LocalRotation;
        WrittenPosition = Bone.LocalPosition;
        Valid = true;
    }
}
