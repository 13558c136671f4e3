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

        GetComponent<Animator>()?.Rebind();
    }

    protected override void OnStart()
    {
        // People sharing one controller would otherwise breathe and sway in lockstep: each
        // starts its first state at a point of the cycle of its own, fixed by its name.
        if (GetComponent<Animator>() is not { controller: not null } animator)
        {
            return;
        }

        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.shortNameHash != 0 && state.normalizedTime < 0.05f)
        {
            animator.Play(state.shortNameHash, 0, CyclePhase(Object.Name));
        }
    }

    /// <summary>Where in its cycle a character of this name starts, 0 … 1, the same on every run.</summary>
    internal static float CyclePhase(string name) => (Animator.StringToHash(name) & 0xFFFF) / 65536f;
}
