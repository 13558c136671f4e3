using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using B = Brackwater.Engine.Animation.HumanBodyBones;

namespace Brackwater.Game.Cast;

// Gestures that tell something across the square: the wave, pointing, the shrug, carrying
// something in both arms and the morning stretch.
public static partial class HumanoidClips
{
    // The body keeps breathing under a gesture, so a held pose never freezes solid.
    private static void Breathe(PoseKey p, float phase, int breaths, float depth = 1f)
    {
        float b = S(phase, breaths);
        p.Add(B.Chest, -0.8f * b * depth, 0, 0).Add(B.UpperChest, -1.1f * b * depth, 0, 0);
        p.ShoulderUp(-1, 1f * b * depth).ShoulderUp(1, 1f * b * depth);
    }

    // Upper arm out at shoulder height and the forearm upright; the forearm rocks at the elbow
    // and the open hand flaps at the wrist a beat behind it.
    private static AnimationClip Wave() => new ClipBuilder("Wave", 1.4f, true).Cycle(28, (ph, p) =>
    {
        p.Relaxed();
        float rock = S(ph, 2);
        float flap = S(ph, 2, -0.1f);
        p.Arm(1, 90, 80, 80f + (14f * rock), -14).Hand(1, 26f * flap).OpenHand(1);
        p.ShoulderUp(1, 10f);
        p.Torso(1f, -4f, 3f);
        p.Look(-3f, 8f, 7f + (2f * rock));
        Breathe(p, ph, 1);
    }).Blinks(0.5f).Build();

    // One arm points ahead and out to its own side, the torso and eyes turned the same way;
    // side +1 points with the right hand, −1 with the left.
    private static AnimationClip Point(string name, int side) => new ClipBuilder(name, 2.4f, true).Cycle(24, (ph, p) =>
    {
        p.Relaxed();
        float nudge = Pos(S(ph, 2));
        p.Arm(side, 76f + (3f * nudge), 32, 8f + (4f * nudge), 0).Hand(side, -4f).PointFinger(side);
        p.Torso(3f, 0, side * 10f);
        p.Look(-2f, side * 18f, 0);
        Breathe(p, ph, 1);
    }).Blinks(0.9f).Build();

    // Shoulders up, forearms out and palms turned up, the head tipped: "who knows?".
    private static AnimationClip Shrug() => new ClipBuilder("Shrug", 2f, true).Cycle(24, (ph, p) =>
    {
        p.Relaxed();
        float up = 0.5f - (0.5f * C(ph));
        up = MathF.Sqrt(up);
        for (int side = -1; side <= 1; side += 2)
        {
            p.Arm(side, 6f + (10f * up), 8f + (10f * up), 12f + (64f * up), 24f * up).Hand(side, -12f * up).HandTurn(side, 95f * up).OpenHand(side);
            p.ShoulderUp(side, 16f * up);
        }

        p.Torso(1f - (3f * up), 0, 0);
        p.Look(-2f - (4f * up), 0, 11f * up);
        p.HipsOffset(0, -0.004f, 0);
    }).Blinks(1.3f).Build();

    // Both arms round a bag held against the belly, leaning back a little under its weight.
    private static AnimationClip Carry() => new ClipBuilder("Carry", 3f, true).Cycle(24, (ph, p) =>
    {
        p.Relaxed();
        for (int side = -1; side <= 1; side += 2)
        {
            p.Arm(side, 20, 16, 82, -20).Hand(side, 12f, -8f).Grip(side, 50f);
        }

        p.Torso(-3f);
        p.Look(3f, 4f * S(ph));
        Breathe(p, ph, 1);
        p.HipsOffset(0, -0.004f, 0.01f);
    }).Blinks(0.7f, 2.2f).Build();

    // Arms sweep up over the head, hands turned palm-up, back arched and up on the toes with a
    // yawn; then the arms float down to the sides.
    private static AnimationClip Stretch() => new ClipBuilder("Stretch", 3.2f, false)
        .Key(0f, p => p.Relaxed())
        .Key(0.7f, p =>
        {
            p.Relaxed();
            p.Arm(-1, 100, 20, 40).Arm(1, 100, 20, 40).OpenHand(-1).OpenHand(1);
            p.Torso(-3f).Look(-8f);
        })
        .Key(1.4f, p =>
        {
            p.Arm(-1, 170, 14, 18).Arm(1, 170, 14, 18).Hand(-1, -40).Hand(1, -40).OpenHand(-1).OpenHand(1);
            p.ShoulderUp(-1, 12).ShoulderUp(1, 12);
            p.Torso(-10f).Look(-16f).Jaw(16f);
            p.Leg(-1, 0, 0, 18).Leg(1, 0, 0, 18);
            p.HipsOffset(0, 0.025f, 0);
            p.Lids(0.8f);
        })
        .Key(2.1f, p =>
        {
            p.Arm(-1, 168, 16, 16).Arm(1, 168, 16, 16).Hand(-1, -45).Hand(1, -45).OpenHand(-1).OpenHand(1);
            p.ShoulderUp(-1, 12).ShoulderUp(1, 12);
            p.Torso(-9f, 5f).Look(-14f, 0, 6f).Jaw(12f);
            p.Leg(-1, 0, 0, 16).Leg(1, 0, 0, 16);
            p.HipsOffset(0, 0.022f, 0);
            p.Lids(0.7f);
        })
        .Key(2.7f, p =>
        {
            p.Relaxed();
            p.Arm(-1, 10, 75, 10).Arm(1, 10, 75, 10).OpenHand(-1).OpenHand(1);
            p.Torso(-1f).Look(-3f).Jaw(2f);
        })
        .Key(3.2f, p => p.Relaxed())
        .Build();
}
