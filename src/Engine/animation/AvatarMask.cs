namespace Brackwater.Engine.Animation;

/// <summary>Which bones a layer drives.</summary>
public sealed class AvatarMask : IAsset
{
    private readonly bool[] _active = new bool[HumanBones.Count];

    public AvatarMask(string name) => Name = name;

    public string Name { get; }

    public bool IsActive(HumanBodyBones bone) => _active[(int)bone];

    public void SetActive(HumanBodyBones bone, bool active) => _active[(int)bone] = active;

    internal bool this[int bone] => _active[bone];

    /// <summary>Spine upward: arms, hands, fingers, neck and head.</summary>
    public static AvatarMask UpperBody()
    {
        var m = new AvatarMask("UpperBody");
        for (int i = 0; i < HumanBones.Count; i++)
        {
            m._active[i] = HumanBones.IsUpperBody((HumanBodyBones)i);
        }

        return m;
    }

    /// <summary>Only the bones given (for example the head and eyes of a face layer).</summary>
    public static AvatarMask Only(string name, params HumanBodyBones[] bones)
    {
        var m = new AvatarMask(name);
        foreach (var b in bones)
        {
            m._active[(int)b] = true;
        }

        return m;
    }
}
