using Brackwater.Engine.Animation;

/// <summary>
/// A standing character's idle on a menu stage: slow breathing through the chest, a gentle
/// sway of the hips, the head looking about and arms that hang loosely with the breath.
/// </summary>
public sealed class MenuIdle : Component
{
    public float Speed = 1f;

    /// <summary>Offsets the cycle so two characters side by side do not move in step.</summary>
    public float Phase;

    private Transform? _spine;
    private Transform? _chest;
    private Transform? _head;
    private Transform? _leftArm;
    private Transform? _rightArm;
    private Quaternion _spineRest;
    private Quaternion _chestRest;
    private Quaternion _headRest;
    private Quaternion _leftArmRest;
    private Quaternion _rightArmRest;

    protected override void OnStart()
    {
        _spine = Bone(HumanBodyBones.Spine, out _spineRest);
        _chest = Bone(HumanBodyBones.Chest, out _chestRest);
        _head = Bone(HumanBodyBones.Head, out _headRest);
        _leftArm = Bone(HumanBodyBones.LeftUpperArm, out _leftArmRest);
        _rightArm = Bone(HumanBodyBones.RightUpperArm, out _rightArmRest);
    }

    protected override void OnFrame()
    {
        float t = (Time.UnscaledNow * Speed) + Phase;
        float breath = MathF.Sin(t * 2.1f);
        float sway = MathF.Sin(t * 0.7f);
        if (_spine is not null)
        {
            _spine.LocalRotation = _spineRest * MathX.Euler(0f, sway * 4f, sway * 2.5f);
        }

        if (_chest is not null)
        {
            _chest.LocalRotation = _chestRest * MathX.Euler(breath * -1.8f, 0f, 0f);
        }

        if (_head is not null)
        {
            float look = MathF.Sin(t * 0.45f) * 18f;
            float nod = MathF.Sin(t * 0.9f) * 4f;
            _head.LocalRotation = _headRest * MathX.Euler(nod, look, sway * -3f);
        }

        if (_leftArm is not null)
        {
            _leftArm.LocalRotation = _leftArmRest * MathX.Euler(breath * 2f, 0f, -6f - (breath * 2f));
        }

        if (_rightArm is not null)
        {
            _rightArm.LocalRotation = _rightArmRest * MathX.Euler(breath * 2f, 0f, 6f + (breath * 2f));
        }
    }

    private Transform? Bone(HumanBodyBones bone, out Quaternion rest)
    {
        var t = Transform.FindDeep(bone.ToString());
        rest = t?.LocalRotation ?? Quaternion.Identity;
        return t;
    }
}
