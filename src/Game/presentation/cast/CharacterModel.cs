using Brackwater.Engine.Animation;

using Brackwater.Engine.Characters;

namespace Brackwater.Game.Cast;

/// <summary>
/// Lets content place a generated character: when the object is first shown it builds the
/// model of the named look under itself (unless one is already there, as in a copy) and
/// points the animator on this object at the new bones. One that starts hidden builds it while
/// its scene loads, so walking on later costs its frame nothing.
/// </summary>
public sealed class CharacterModel : Component, IPreparedWhileHidden
{
    /// <summary>A name <see cref="CharacterLooks.ByName"/> knows.</summary>
    public string look = "Heroine";

    /// <summary>Build every wardrobe piece (hidden but the worn ones), for characters whose clothes change.</summary>
    public bool fullWardrobe;

    /// <summary>One continuous skinned body in place of the rigid body pieces (also on for everyone with <see cref="SkinnedBody.Enabled"/>).</summary>
    public bool skinnedBody;

    protected override void OnCreated() => Build();

    void IPreparedWhileHidden.PrepareWhileHidden() => Build();

    private void Build()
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

        if (GetComponent<Animator>() is { } animator)
        {
            // Bystanders sharing one controller would otherwise breathe and sway in lockstep:
            // each starts its idle at a point of the cycle of its own, fixed by its name. The
            // player and the fighters start at the top, where combat timing expects them.
            if (animator.controller is { } controller && Array.IndexOf(Bystanders, controller.Name) >= 0)
            {
                animator.cycleOffset = CyclePhase(Object.Name);
            }

            animator.Rebind();
        }
    }

    // The controllers of people who stand about in the scenery rather than play.
    private static readonly string[] Bystanders = ["Npc", "Watcher"];

    /// <summary>Where in its cycle a character of this name starts, 0 … 1, the same on every run.</summary>
    internal static float CyclePhase(string name) => (Animator.StringToHash(name) & 0xFFFF) / 65536f;
}
