using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;

/// <summary>
/// The closing blow of the cast's punch combo: a hook thrown from a deep wind-up, a held impact
/// frame with the whole body behind it, and a slow recoil back to guard, so a player reads the
/// three parts of the hit.
/// </summary>
public static class FightClips
{
    public const string FinisherName = "Hook3";

    /// <summary>Seconds into the finisher of the wind-up's end and of the impact frame.</summary>
    public const float FinisherWindUp = 0.25f;
    public const float FinisherImpact = 0.33f;
    public const float FinisherLength = 0.75f;

    private static readonly Lazy<AnimationClip> Finisher = new(MakeFinisher);

    public static AnimationClip Hook3 => Finisher.Value;

    private static AnimationClip MakeFinisher() => new ClipBuilder(FinisherName, FinisherLength, false)
        .Key(0f, p => p.Guard())
        .Key(FinisherWindUp, p =>
        {
            // Coiled: shoulders turned away, weight sunk on the back leg, fist cocked by the ear.
            p.Guard();
            p.Torso(4f, 6f, 34f);
            p.Arm(1, 20, 40, 135, 10);
            p.FlatLeg(1, 6, 30);
            p.HipsOffset(0, -0.07f, -0.04f);
            p.Look(2f, -10f);
        })
        .Key(FinisherImpact, p =>
        {
            p.Guard();
            p.Torso(14f, -8f, -38f);
            p.Arm(1, 92, -6, 35, -70);
            p.Hand(1, 0);
            p.FlatLeg(-1, 30, 30, 0, 6);
            p.HipsOffset(0, -0.05f, 0.08f);
            p.Look(-6f, 24f);
        })
        .Key(0.45f, p =>
        {
            p.Guard();
            p.Torso(12f, -6f, -32f);
            p.Arm(1, 86, 0, 40, -70);
            p.FlatLeg(-1, 26, 28, 0, 6);
            p.HipsOffset(0, -0.05f, 0.07f);
            p.Look(-4f, 20f);
        })
        .Key(FinisherLength, p => p.Guard())
        .Event(0.12f, "PlaySound", "Whoosh")
        .Event(FinisherImpact, "PlaySound", "Punch")
        .Root(new Vector3(0, 0, 0.35f))
        .Build();
}
