using Brackwater.Engine.Animation;

using Brackwater.Engine.Characters;

namespace Brackwater.Game.Cast;

/// <summary>
/// Lets content place a generated character: when the object is first shown it builds the
/// model of the named look under itself (unless one is already there, as in a copy) and
/// points the animator on this object at the new bones.
/// </summary>
public sealed class CharacterModel : Component
{
    /// <summary>A name <see cref="CharacterLooks.ByName"/> knows.</summary>
    public string look = "Heroine";

    /// <summary>Build every wardrobe piece (hidden but the worn ones), for characters whose clothes change.</summary>
    public bool fullWardrobe;

    /// <summary>One continuous skinned body in place of the rigid body pieces (also on for everyone with <see cref="SkinnedBody.Enabled"/>).</summary>
    public bool skinnedBody;

    protected override void OnCreated()
    {
        if (Transform.Find(HumanoidRig.ModelName) is not null)
        {
            return;
        }

        var made = CharacterLooks.ByName(look);
        if (made is null)
        {
            Log.Error($"'{Object.Path}': no character look named '{look}'");
            return;
        }

        made.FullWardrobe |= fullWardrobe;
        made.Name = Object.Name;
        HumanoidRig.BuildModel(made, Object);
        if (skinnedBody || SkinnedBody.Enabled)
        {
            SkinnedBody.Dress(Object, made);
        }

        if (GetComponent<CharacterFace>() is null)
        {
            Object.AddComponent<CharacterFace>();
        }

        GetComponent<Animator>()?.Rebind();
    }
}
