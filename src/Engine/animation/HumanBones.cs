namespace Brackwater.Engine.Animation;

/// <summary>Bone names and groups shared by rigs, masks and clip builders.</summary>
public static class HumanBones
{
    public const int Count = (int)HumanBodyBones.LastBone;

    private static readonly string[] Names = BuildNames();

    /// <summary>The object name a rig gives the bone (no allocation: names are made once).</summary>
    public static string NameOf(HumanBodyBones bone) => Names[(int)bone];

    /// <summary>Spine, chest, neck, head, shoulders, arms, hands and fingers.</summary>
    public static bool IsUpperBody(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Hips or HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg
            or HumanBodyBones.LeftLowerLeg or HumanBodyBones.RightLowerLeg or HumanBodyBones.LeftFoot
            or HumanBodyBones.RightFoot or HumanBodyBones.LeftToes or HumanBodyBones.RightToes => false,
        _ => bone < HumanBodyBones.LastBone,
    };

    public static bool IsLeftHandFinger(HumanBodyBones bone) =>
        bone >= HumanBodyBones.LeftThumbProximal && bone <= HumanBodyBones.LeftLittleDistal;

    public static bool IsRightHandFinger(HumanBodyBones bone) =>
        bone >= HumanBodyBones.RightThumbProximal && bone <= HumanBodyBones.RightLittleDistal;

    private static string[] BuildNames()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            names[i] = ((HumanBodyBones)i).ToString();
        }

        return names;
    }
}
