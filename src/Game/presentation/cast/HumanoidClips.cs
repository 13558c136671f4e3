/*
 * Keeps a table of named recipes for humanoid animation clips and builds each clip from pose
 * functions when it is first asked for. Get is the one place where a recipe runs: it looks in a
 * shared cache under a lock, and on a miss runs the recipe and stores the clip; All fills itself
 * through Get. Looping recipes sample a pose function over a phase from 0 to 1, while clips that
 * play once list poses at set times. Loops close without a jump because their sine waves run a
 * whole number of times per loop. Side −1 is left and +1 is right.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using B = Brackwater.Engine.Animation.HumanBodyBones;

namespace Brackwater.Game.Cast;

/// <summary>
/// The generated motion library of the humanoid rig: locomotion with root motion, jumps,
/// fights, reactions, actions with props, dances and idles. Clips are made once per process
/// and shared (they are read-only once built). Names are the ones <see cref="All"/> lists.
/// </summary>
public static partial class HumanoidClips
{
    /// <summary>
    /// Holds names and delegates only, so initialising the type makes no clip. Nothing changes the
    /// array afterwards, which is why Names can walk it without the lock that guards Made.
    /// </summary>
    private static readonly (string Name, Func<AnimationClip> Make)[] Recipes = BuildRecipes();
    /// <summary>
    /// Clips already made, by exact, case-sensitive name. Get reads and writes it under a lock on
    /// this same object, so any new access must take that lock too.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip> Made = new(StringComparer.Ordinal);
    /// <summary>
    /// Runs MakeAll on the first read of All and keeps the result; asking for one clip through Get
    /// does not trigger it.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AnimationClip>> Library = new(MakeAll);

    /// <summary>
    /// These speeds are the forward root motion of Walk, Run and SneakWalk. Leg swing and clip
    /// length set the stride, so changing a speed alone makes the feet slide over the ground.
    /// </summary>
    public const float WalkSpeed = 1.4f;
    public const float RunSpeed = 4f;
    public const float SneakSpeed = 0.7f;

    /// <summary>The names of every clip, without making any.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            // Yields in recipe order as the caller enumerates, and runs no recipe.
            foreach (var r in Recipes)
            {
                yield return r.Name;
            }
        }
    }

    /// <summary>Every clip by name (makes them all).</summary>
    public static IReadOnlyDictionary<string, AnimationClip> All => Library.Value;

    /// <summary>A clip by name, made on first use, or an exception naming the clip.</summary>
    public static AnimationClip Get(string name)
    {
        // The lock is held while the recipe runs, so two threads asking for the same clip get one
        // shared instance instead of building it twice. The price is that a slow build holds up
        // callers of other clips as well.
        lock (Made)
        {
            if (Made.TryGetValue(name, out var made))
            {
                return made;
            }

            // A linear scan is enough because each name reaches it once; later calls are answered
            // by the cache. If two recipes had the same name, the first would win and the second
            // would never run.
            foreach (var r in Recipes)
            {
                if (r.Name == name)
                {
                    var clip = r.Make();
                    // Stored only after the recipe has returned, so one that throws leaves no
                    // entry and the next call tries again.
                    Made[name] = clip;
                    return clip;
                }
            }
        }

        // Reached when no recipe has the name. A null name fails earlier, with the
        // ArgumentNullException of the dictionary lookup.
        throw new KeyNotFoundException($"no humanoid clip '{name}'");
    }

    /// <summary>
    /// Sine measured in whole turns rather than radians: k is the number of waves per loop and
    /// offset shifts the wave by a fraction of a turn. S(0.25) is 1, and S(ph, 2, 0.5) is the exact
    /// opposite of S(ph, 2). Keep k whole, or the values at phase 0 and 1 differ and the loop
    /// jumps.
    /// </summary>
    private static float S(float phase, float k = 1f, float offset = 0f) => MathF.Sin(2f * MathF.PI * ((k * phase) + offset));

    /// <summary>
    /// The same wave a quarter turn ahead: 1 at phase 0, where S is 0. Since it is also the slope
    /// of S, its sign tells which way a limb driven by S is moving.
    /// </summary>
    private static float C(float phase, float k = 1f, float offset = 0f) => MathF.Cos(2f * MathF.PI * ((k * phase) + offset));

    /// <summary>
    /// Keeps the upper half of a wave and flattens the rest to 0, which gives a movement that
    /// happens for half of each wave and rests for the other half.
    /// </summary>
    private static float Pos(float v) => MathF.Max(0f, v);

    /// <summary>
    /// Goes through Get, so All hands out the same instances as single requests. The lock is taken
    /// and released per clip, and the result is a separate map, so readers of All never touch Made.
    /// </summary>
    private static Dictionary<string, AnimationClip> MakeAll()
    {
        var map = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var r in Recipes)
        {
            map[r.Name] = Get(r.Name);
        }

        return map;
    }

    private static (string, Func<AnimationClip>)[] BuildRecipes()
    {
        // The string on the left is the name Get searches for; the builder is given its own name,
        // so the two must be kept equal by hand. They can differ from the method's name: Kick
        // makes "Kick3". A clip with no entry here cannot be reached by name.
        var list = new List<(string, Func<AnimationClip>)>
        {
            ("Idle", static () => Idle("Idle", 4f, 0)), ("Idle1", static () => Idle("Idle1", 6f, 1)), ("Idle2", static () => Idle("Idle2", 5f, 2)),
            ("Idle3", static () => Idle("Idle3", 4f, 3)), ("Idle4", static () => Idle("Idle4", 4f, 4)), ("Idle5", static () => Idle("Idle5", 3f, 5)),
            ("Idle6", static () => Idle("Idle6", 4f, 6)),
            ("Walk", Walk), ("Run", Run), ("TurnLeft", static () => Turn("TurnLeft", -1)), ("TurnRight", static () => Turn("TurnRight", 1)),
            ("JumpStart", JumpStart), ("JumpUp", JumpUp), ("JumpFall", JumpFall), ("TreadWater", TreadWater), ("Land", Land), ("RunLand", RunLand),
            ("SneakIdle", SneakIdle), ("SneakWalk", SneakWalk), ("FightIdle", FightIdle),
            ("Punch1", static () => Punch("Punch1", 1)), ("Punch2", static () => Punch("Punch2", -1)), ("Kick3", Kick),
            ("Hurt", static () => Hurt("Hurt", 1f)), ("Hurt2", static () => Hurt("Hurt2", 1.6f)), ("Dead", Dead),
            ("Dance", Dance), ("Dance2", Dance2), ("Talk", Talk), ("TalkFace", TalkFace), ("Wink", Wink),
            ("Sit", Sit), ("SitIdle", SitIdle), ("StandUp", StandUp), ("SleepBench", SleepBench), ("WakeUp", WakeUp),
            ("Wave", Wave), ("Point", static () => Point("Point", 1)), ("PointLeft", static () => Point("PointLeft", -1)), ("Shrug", Shrug), ("Carry", Carry), ("Stretch", Stretch),
            ("Drink", Drink), ("Phone", Phone), ("PickUp", PickUp),
            ("Cheer", Cheer), ("Clap", Clap), ("Twirl", Twirl), ("FistPump", FistPump), ("Entrance", Entrance),
            ("Dodge", Dodge), ("HitReact", HitReact), ("LookAround", LookAround), ("Scared", Scared),
        };
        for (int i = 1; i <= 12; i++)
        {
            // The lambda runs long after the loop has ended and would see the final value of i.
            // Without this copy all twelve entries would call StillPose(13).
            int n = i;
            list.Add(("Pose" + n, () => StillPose(n)));
        }

        return list.ToArray();
    }

    // ---- idles ----
    private static AnimationClip Idle(string name, float length, int variant)
    {
        // A slow resting breath, a whole number of them per loop so the seam closes.
        int breaths = Math.Max(1, (int)MathF.Round(length / 3.5f));
        // The resting pose comes first and the variant then poses over it. Variant 0 has no case
        // below, so plain "Idle" is this base alone.
        var b = new ClipBuilder(name, length, true).Cycle(24, (ph, p) =>
        {
            p.Relaxed();
            float breath = S(ph, breaths);
            p.Torso(1.5f + (breath * 0.6f));
            p.Look(-1f + (breath * 0.8f), S(ph) * 4f, 0);
            p.HipsOffset(S(ph) * 0.008f, -0.004f + (breath * 0.002f), 0);

            // The hanging arms drift a little with the weight shift, never quite in step.
            float sway = S(ph, 1, 0.15f);
            float lag = S(ph, 1, 0.4f);
            p.Arm(-1, 4f + (2.2f * sway), 7f + (1.2f * breath), 14f + (3f * lag));
            p.Arm(1, 4f - (2.2f * lag), 7f + (1.2f * breath), 14f + (3f * sway));
            switch (variant)
            {
                case 1:
                    // Looking around.
                    p.Look(-2f, S(ph) * 35f, S(ph, 2) * 4f);
                    p.Torso(1.5f, 0, S(ph) * 8f);
                    break;
                case 2:
                    // A big stretch in the middle.
                    float up = Pos(S(ph, 1, -0.25f) * 0.5f + 0.5f);
                    up = up * up;
                    p.Arm(-1, 20f * up, 7f + (150f * up), 12f + (20f * up));
                    p.Arm(1, 20f * up, 7f + (150f * up), 12f + (20f * up));
                    p.Fingers(-1, 18f * (1 - up));
                    p.Fingers(1, 18f * (1 - up));
                    p.Torso(1.5f - (8f * up));
                    p.Look(-12f * up);
                    p.HipsOffset(0, 0.015f * up, 0);
                    p.Leg(-1, 0, 2, 20f * up);
                    p.Leg(1, 0, 2, 20f * up);
                    break;
                case 3:
                    // Hand on the hip, weight on the right leg.
                    p.Arm(-1, -10, 40, 95, 30).Hand(-1, -25).Fingers(-1, 10);
                    p.HipsOffset(0.03f + (S(ph) * 0.005f), -0.01f, 0);
                    p.Set(B.Hips, 0, 0, 4f);
                    p.Leg(-1, 6, 14, -6, 3);
                    p.Leg(1, 0, 1, -3, 1);
                    p.Torso(1, -5f);
                    p.Look(-3, 0, 6f);
                    break;
                case 4:
                    // Looking at her nails.
                    p.Arm(1, 30, 10, 115, -40).Hand(1, -30).Fingers(1, 10);
                    p.Look(18f, 12f + (S(ph, 2) * 3f));
                    break;
                case 5:
                    // Tapping a foot, hands behind the back.
                    p.Arm(-1, -25, 10, 40, -20).Arm(1, -25, 10, 40, -20);
                    p.Fingers(-1, 30).Fingers(1, 30);
                    // Six waves in a loop of 3 seconds make a tap every half second, with the foot
                    // moving for a quarter second and resting for the next.
                    float tap = Pos(S(ph, 6));
                    p.Leg(1, 4, 4, -22f * tap);
                    p.Look(-2f, 0, S(ph, 2) * 5f);
                    break;
                case 6:
                    // Swaying happily.
                    p.Set(B.Hips, 0, 0, S(ph, 2) * 4f);
                    p.Torso(1.5f, -S(ph, 2) * 6f);
                    p.Look(-3f, 0, S(ph, 2) * 8f);
                    p.Arm(-1, 4 + (S(ph, 2) * 8f), 9, 15).Arm(1, 4 - (S(ph, 2) * 8f), 9, 15);
                    break;
            }

            // Comes after the switch because it adds to the chest bones, so each variant keeps
            // breathing whatever its case did to the torso. It uses the same count as the breath
            // above and stays in step with it.
            Breathe(p, ph, breaths, 1.3f);
        });
        return b.Blinks(length * 0.3f, length * 0.82f).Build();
    }

    // ---- locomotion ----
    private static AnimationClip Walk() => new ClipBuilder("Walk", 0.9f, true).Cycle(24, (ph, p) =>
    {
        float f = S(ph);
        float c = C(ph);
        p.Relaxed();
        // The cosine is positive while this thigh moves forward, so the knee bends only in the
        // forward swing: 54 as the leg passes under the body at phase 0, and a nearly straight 6
        // all through the backward push.
        p.Leg(-1, (24f * f) + 4f, 6f + (48f * Pos(c) * Pos(c)), -10f * f);
        p.Leg(1, (-24f * f) + 4f, 6f + (48f * Pos(-c) * Pos(-c)), 10f * f);
        p.Arm(-1, -16f * f, 6, 14f + (12f * Pos(-f)));
        p.Arm(1, 16f * f, 6, 14f + (12f * Pos(f)));
        p.Set(B.Hips, 0, 5f * f, 0);
        p.Torso(3f, 0, -8f * f);
        p.Look(-2f, 3f * f);
        // Two bobs per loop, one for each step. The hips are highest (0.006) when the legs pass
        // each other at phase 0 and lowest (−0.03) when they are furthest apart at 0.25.
        p.HipsOffset(0.012f * c, -0.012f + (0.018f * C(ph, 2)), 0);
    }).Root(new Vector3(0, 0, WalkSpeed)).Blinks(0.45f).Build();

    private static AnimationClip Run() => new ClipBuilder("Run", 0.62f, true).Cycle(24, (ph, p) =>
    {
        float f = S(ph);
        float c = C(ph);
        // Pos has to be applied before the power, because raising a negative number to 1.5 gives
        // NaN. The knee folds to 103 at phase 0, in the middle of the leg's forward swing.
        p.Leg(-1, (40f * f) + 10f, 18f + (85f * MathF.Pow(Pos(c), 1.5f)), (-14f * f) + 8f);
        p.Leg(1, (-40f * f) + 10f, 18f + (85f * MathF.Pow(Pos(-c), 1.5f)), (14f * f) + 8f);
        p.Arm(-1, -38f * f, 10, 80f + (10f * f));
        p.Arm(1, 38f * f, 10, 80f - (10f * f));
        p.Fingers(-1, 60).Fingers(1, 60);
        p.Set(B.Hips, 0, 8f * f, 0);
        p.Torso(12f, 0, -12f * f);
        p.Look(-8f, 4f * f);
        // The bob is the reverse of the walk's: the hips are lowest (−0.065) as the legs pass and
        // highest (0.005) at full stride, where a runner is off the ground.
        p.HipsOffset(0.01f * c, -0.03f - (0.035f * C(ph, 2)), 0);
    }).Root(new Vector3(0, 0, RunSpeed)).Build();

    private static AnimationClip Turn(string name, int direction) => new ClipBuilder(name, 1f, true).Cycle(16, (ph, p) =>
    {
        p.Relaxed();
        // The half-turn offset makes the two waves take turns: the left foot lifts in the first
        // and third quarter of the loop, the right in the second and fourth. At most one foot is
        // up at a time, in a turn to either side.
        float l = Pos(S(ph, 2));
        float r = Pos(S(ph, 2, 0.5f));
        p.Leg(-1, 14f * l, 28f * l, 0, 3);
        p.Leg(1, 14f * r, 28f * r, 0, 3);
        p.Torso(2f, 0, direction * 8f);
        p.Look(-2f, direction * 14f);
        p.HipsOffset(0, -0.01f * (l + r), 0);
    }).Root(Vector3.Zero, direction * 90f).Build();

    /// <summary>
    /// Dips into a crouch by 0.14, then stretches with the arms thrown up. It ends in that take-off
    /// pose and not at rest, so the clip is meant to run into an airborne one.
    /// </summary>
    private static AnimationClip JumpStart() => new ClipBuilder("JumpStart", 0.3f, false)
        .Key(0f, p => p.Relaxed())
        .Key(0.14f, p =>
        {
            p.FlatLeg(-1, 40, 70).FlatLeg(1, 40, 70);
            p.Torso(22f).Look(-10f);
            p.Arm(-1, -40, 10, 20).Arm(1, -40, 10, 20);
            p.HipsOffset(0, -0.12f, 0);
        })
        .Key(0.3f, p =>
        {
            p.Leg(-1, 8, 10, 25).Leg(1, 2, 6, 25);
            p.Torso(-4f).Look(-12f);
            p.Arm(-1, 140, 20, 20).Arm(1, 140, 20, 20);
            p.Fingers(-1, 10).Fingers(1, 10);
            p.HipsOffset(0, 0.03f, 0);
        })
        .Build();

    /// <summary>
    /// A loop, since time in the air varies. The pose is held and only the arms waver, one rising
    /// by 6 as the other drops.
    /// </summary>
    private static AnimationClip JumpUp() => new ClipBuilder("JumpUp", 0.5f, true).Cycle(8, (ph, p) =>
    {
        p.Leg(-1, 38 + (S(ph) * 4f), 62, 20).Leg(1, 14, 36, 25);
        p.Arm(-1, 60, 55 + (S(ph) * 6f), 30).Arm(1, 60, 55 - (S(ph) * 6f), 30);
        p.Fingers(-1, 15).Fingers(1, 15);
        p.Torso(-2f).Look(-14f);
    }).Build();

    private static AnimationClip JumpFall() => new ClipBuilder("JumpFall", 0.5f, true).Cycle(8, (ph, p) =>
    {
        p.Leg(-1, 22, 24, 10).Leg(1, 12, 18, 12);
        p.Arm(-1, 20, 80 + (S(ph) * 10f), 25).Arm(1, 20, 80 - (S(ph) * 10f), 25);
        p.Fingers(-1, 5).Fingers(1, 5);
        p.Torso(6f).Look(8f);
    }).Build();

    // Upright in deep water: hands sculling low before the body, legs pedalling slowly.
    private static AnimationClip TreadWater() => new ClipBuilder("TreadWater", 1.6f, true).Cycle(16, (ph, p) =>
    {
        float f = S(ph);
        // Driving one angle by the sine and the other by the cosine moves each hand round an
        // ellipse instead of back and forth. The right side uses opposite signs, so the hands and
        // legs alternate.
        p.Arm(-1, 30 + (f * 8f), 28 + (C(ph) * 10f), 45).Arm(1, 30 - (f * 8f), 28 - (C(ph) * 10f), 45);
        p.Hand(-1, 10, -15 * f).Hand(1, 10, 15 * f);
        p.Fingers(-1, 10).Fingers(1, 10);
        p.Leg(-1, 30 + (f * 18f), 55 - (f * 20f), 30).Leg(1, 30 - (f * 18f), 55 + (f * 20f), 30);
        p.Torso(8f).Look(-12f);
        p.HipsOffset(0, -0.05f + (S(ph, 2) * 0.02f), 0);
    }).Build();

    /// <summary>
    /// Starts in its deepest crouch, because the feet have already touched down at time 0; the rest
    /// of the clip is the recovery to standing.
    /// </summary>
    private static AnimationClip Land() => new ClipBuilder("Land", 0.55f, false)
        .Key(0f, p =>
        {
            p.FlatLeg(-1, 58, 100).FlatLeg(1, 58, 100);
            p.Torso(26f).Look(-14f);
            p.Arm(-1, 35, 30, 30).Arm(1, 35, 30, 30);
            p.HipsOffset(0, -0.19f, 0.02f);
        })
        .Key(0.2f, p =>
        {
            p.FlatLeg(-1, 35, 60).FlatLeg(1, 35, 60);
            p.Torso(14f).Look(-6f);
            p.Arm(-1, 15, 15, 20).Arm(1, 15, 15, 20);
            p.HipsOffset(0, -0.1f, 0);
        })
        .Key(0.55f, p => p.Relaxed())
        .Event(0.02f, "PlaySound", "Land")
        .Build();

    /// <summary>
    /// Unlike Land, it keeps moving forward and ends in mid-stride with bent arms, so that a run
    /// can carry on from it.
    /// </summary>
    private static AnimationClip RunLand() => new ClipBuilder("RunLand", 0.4f, false)
        .Key(0f, p =>
        {
            p.FlatLeg(-1, 55, 80).FlatLeg(1, 10, 50, 20);
            p.Torso(20f).Look(-12f);
            p.Arm(-1, -20, 15, 70).Arm(1, 40, 15, 70);
            p.HipsOffset(0, -0.12f, 0);
        })
        .Key(0.4f, p =>
        {
            p.Leg(-1, 20, 30, -5).Leg(1, -10, 40, 10);
            p.Arm(-1, 20, 10, 70).Arm(1, -20, 10, 70);
            p.Torso(10f).Look(-6f);
            p.HipsOffset(0, -0.04f, 0);
        })
        .Root(new Vector3(0, 0, 3f))
        .Event(0.02f, "PlaySound", "Land")
        .Build();

    /// <summary>
    /// Shared by both sneaking clips. It lowers the hips by 0.16 but leaves the legs alone, so a
    /// caller must bend them to match, with knees around 75, or the feet end up below the ground.
    /// </summary>
    private static void Crouch(PoseKey p)
    {
        p.Arm(-1, 30, 14, 85).Arm(1, 30, 14, 85);
        p.Hand(-1, 25).Hand(1, 25);
        p.Fingers(-1, 35).Fingers(1, 35);
        p.Torso(26f).Look(-20f);
        p.HipsOffset(0, -0.16f, 0);
    }

    private static AnimationClip SneakIdle() => new ClipBuilder("SneakIdle", 2f, true).Cycle(12, (ph, p) =>
    {
        Crouch(p);
        p.FlatLeg(-1, 42, 78, 0, 6).FlatLeg(1, 38, 74, 0, 6);
        // Repeats Crouch's downward −20 and adds the slow sweep, 20 to one side at a quarter of
        // the loop and 20 to the other at three quarters.
        p.Look(-20f, S(ph) * 20f);
        p.AddHipsOffset(0, S(ph, 2) * 0.004f, 0);
    }).Blinks(0.7f).Build();

    private static AnimationClip SneakWalk() => new ClipBuilder("SneakWalk", 1.4f, true).Cycle(24, (ph, p) =>
    {
        float f = S(ph);
        float c = C(ph);
        Crouch(p);
        // The same scheme as Walk around a deeper bend: the thigh swings between 20 and 60, and
        // the knee goes from 72 to 102 while the leg comes forward.
        p.FlatLeg(-1, 40f + (20f * f), 72f + (30f * Pos(c) * Pos(c)), 8f * Pos(c), 4);
        p.FlatLeg(1, 40f - (20f * f), 72f + (30f * Pos(-c) * Pos(-c)), 8f * Pos(-c), 4);
        p.Arm(-1, 30f - (10f * f), 14, 85).Arm(1, 30f + (10f * f), 14, 85);
        p.Set(B.Hips, 0, 6f * f, 0);
        p.Look(-20f, -4f * f);
        p.AddHipsOffset(0.015f * c, 0.01f * C(ph, 2), 0);
    }).Root(new Vector3(0, 0, SneakSpeed)).Build();

    // ---- fighting ----
    private static AnimationClip FightIdle() => new ClipBuilder("FightIdle", 1f, true).Cycle(16, (ph, p) =>
    {
        p.Guard();
        // Both this dip and the forearm sway are 0 at phase 0, so the loop starts in the exact
        // Guard pose that the punches and the kick begin and end with.
        p.AddHipsOffset(0, -0.012f * (1f - C(ph, 2)), 0);
        p.Add(B.LeftLowerArm, S(ph, 2) * 4f, 0, 0).Add(B.RightLowerArm, -S(ph, 2) * 4f, 0, 0);
    }).Blinks(0.5f).Build();

    /// <summary>
    /// One recipe for both fists: every sideways number is multiplied by side. The torso winds up
    /// 18 towards the striking side, then swings 28 the other way as the arm goes out. Each key
    /// calls Guard first, so what it doesn't name stays in the guard.
    /// </summary>
    private static AnimationClip Punch(string name, int side) => new ClipBuilder(name, 0.55f, false)
        .Key(0f, p => p.Guard())
        .Key(0.1f, p =>
        {
            p.Guard();
            p.Torso(8f, 0, side * 18f);
            p.Arm(side, 30, 20, 120, -10);
        })
        .Key(0.2f, p =>
        {
            p.Guard();
            p.Torso(10f, 0, -side * 28f);
            p.Arm(side, 88, 4, 5, -80);
            p.Hand(side, 0);
            p.Look(-4f, side * 22f);
            p.FlatLeg(-side, 24, 26, 0, 6);
            p.HipsOffset(0, -0.05f, 0.03f);
        })
        .Key(0.3f, p =>
        {
            p.Guard();
            p.Torso(10f, 0, -side * 26f);
            p.Arm(side, 85, 6, 10, -80);
            p.Look(-4f, side * 20f);
            p.HipsOffset(0, -0.05f, 0.03f);
        })
        .Key(0.55f, p => p.Guard())
        .Event(0.06f, "PlaySound", "Whoosh")
        .Event(0.2f, "PlaySound", "Punch")
        .Root(new Vector3(0, 0, 0.25f))
        .Build();

    /// <summary>
    /// The knee is drawn up folded at 100, snaps out to 6 at 0.36 while the torso leans back 18 as
    /// a counterweight, and folds again before the foot comes down. The "Kick" sound sits on the
    /// 0.36 key; move the two together.
    /// </summary>
    private static AnimationClip Kick() => new ClipBuilder("Kick3", 0.8f, false)
        .Key(0f, p => p.Guard())
        .Key(0.2f, p =>
        {
            p.Guard();
            p.Leg(1, 80, 100, 20);
            p.FlatLeg(-1, 8, 18);
            p.Torso(-4f, -6f, 10f);
            p.HipsOffset(0, -0.02f, 0);
        })
        .Key(0.36f, p =>
        {
            p.Guard();
            p.Leg(1, 88, 6, 35);
            p.FlatLeg(-1, 4, 14);
            p.Torso(-18f, -8f, 14f);
            p.Arm(-1, 30, 40, 90).Arm(1, -20, 30, 60);
            p.HipsOffset(0, 0.01f, -0.03f);
        })
        .Key(0.5f, p =>
        {
            p.Guard();
            p.Leg(1, 70, 90, 20);
            p.Torso(-6f, -4f, 8f);
        })
        .Key(0.8f, p => p.Guard())
        .Event(0.12f, "PlaySound", "Whoosh")
        .Event(0.36f, "PlaySound", "Kick")
        .Root(new Vector3(0, 0, 0.2f))
        .Build();

    /// <summary>
    /// Strength stretches the timing along with the recoil. At 1.6 the keys fall at 0.128, 0.48 and
    /// 0.96, the torso is thrown back 25.6 and the push backwards is 0.8. The events stay at 0.02,
    /// right at the blow. Strength must be above 0, or all keys collapse onto time 0.
    /// </summary>
    private static AnimationClip Hurt(string name, float strength) => new ClipBuilder(name, 0.6f * strength, false)
        .Key(0f, p => p.Relaxed())
        .Key(0.08f * strength, p =>
        {
            p.Relaxed();
            p.Torso(-16f * strength, 4f, -8f).Look(-22f * strength, 10f, 6f);
            p.Arm(-1, 30, 40 * strength, 50).Arm(1, 30, 35 * strength, 55);
            p.Fingers(-1, 5).Fingers(1, 5);
            p.Leg(-1, 18, 22, 0).Leg(1, -6, 16, 10);
            p.HipsOffset(0, -0.03f, -0.05f * strength);
            p.Lids(0.8f);
        })
        .Key(0.3f * strength, p =>
        {
            p.Relaxed();
            p.Torso(14f, -3f).Look(10f);
            p.Arm(-1, 20, 18, 40).Arm(1, 10, 16, 60);
            p.FlatLeg(-1, 20, 34).FlatLeg(1, 8, 26);
            p.HipsOffset(0, -0.06f, -0.02f);
            p.Lids(0.2f);
        })
        .Key(0.6f * strength, p => p.Relaxed())
        .Event(0.02f, "PlaySound", "Hurt")
        .Event(0.02f, "FlashExpression", "hurt")
        .Root(new Vector3(0, 0, -0.5f * strength))
        .Build();

    /// <summary>
    /// The knees give way first, then the hips tip back through −55 to −90 while they sink. The
    /// last two keys are almost equal, so the body settles instead of stopping dead, and it stays
    /// down because no key returns to rest.
    /// </summary>
    private static AnimationClip Dead() => new ClipBuilder("Dead", 1.6f, false)
        .Key(0f, p => p.Relaxed())
        .Key(0.3f, p =>
        {
            p.FlatLeg(-1, 34, 64).FlatLeg(1, 28, 58);
            p.Torso(22f).Look(24f);
            p.Arm(-1, 10, 20, 30).Arm(1, 14, 20, 30);
            p.HipsOffset(0, -0.16f, 0);
            p.Lids(0.6f);
        })
        .Key(0.75f, p =>
        {
            p.Set(B.Hips, -55, 0, 4);
            p.Leg(-1, 30, 40, 10).Leg(1, 20, 30, 10);
            p.Torso(-6f).Look(-10f);
            p.Arm(-1, 40, 50, 20).Arm(1, 30, 55, 20);
            p.HipsOffset(0, -0.45f, -0.25f);
            p.Lids(1f);
        })
        .Key(1.1f, p =>
        {
            p.Set(B.Hips, -90, 0, 3);
            p.Leg(-1, 6, 12, 20, 8).Leg(1, 12, 24, 25, 10);
            p.Torso(-2f).Look(-6f, 30f);
            p.Arm(-1, 10, 75, 15).Arm(1, 5, 65, 25);
            p.Fingers(-1, 25).Fingers(1, 25);
            p.HipsOffset(0, -0.65f, -0.45f);
            p.Lids(1f);
        })
        .Key(1.6f, p =>
        {
            p.Set(B.Hips, -90, 0, 3);
            p.Leg(-1, 5, 10, 22, 8).Leg(1, 10, 22, 26, 10);
            p.Torso(-2f).Look(-6f, 34f);
            p.Arm(-1, 8, 78, 14).Arm(1, 4, 66, 24);
            p.Fingers(-1, 30).Fingers(1, 30);
            p.HipsOffset(0, -0.66f, -0.45f);
            p.Lids(1f);
        })
        .Event(1.0f, "PlaySound", "Fall")
        .Build();

    // ---- dance and talk ----
    private static AnimationClip Dance() => new ClipBuilder("Dance", 2f, true).Cycle(32, (ph, p) =>
    {
        // Runs smoothly from 0 to 1 and back four times per loop, one beat every half second. The
        // knees bend and the hips drop on the same value, so the feet stay near the floor; the
        // sway takes two beats to each side and back.
        float beat = 0.5f * (1f - C(ph, 4));
        float sway = S(ph, 2);
        p.FlatLeg(-1, 10f + (12f * beat), 18f + (24f * beat), 0, 8).FlatLeg(1, 10f + (12f * beat), 18f + (24f * beat), 0, 8);
        p.Set(B.Hips, 0, 12f * sway, 6f * sway);
        p.Torso(4f, -8f * sway, -6f * sway);
        p.Look(-6f, 8f * sway, -10f * sway);
        p.Arm(-1, 30, 95f + (45f * S(ph)), 45f + (20f * beat));
        p.Arm(1, 30, 95f - (45f * S(ph)), 45f + (20f * beat));
        p.Fingers(-1, 10).Fingers(1, 10);
        p.HipsOffset(0.03f * sway, -0.03f * beat, 0);
    }).Blinks(0.9f).Build();

    private static AnimationClip Dance2() => new ClipBuilder("Dance2", 2f, true).Cycle(32, (ph, p) =>
    {
        float beat = 0.5f * (1f - C(ph, 4));
        // Chooses between two gestures for the right arm. At phase 0.125 the wave is 1 and the arm
        // is raised to 160; at 0.375 it is −1 and the arm hangs at 20. The head looks up or down
        // on the same switch.
        bool up = S(ph, 2) > 0f;
        float point = MathF.Abs(S(ph, 2));
        p.Arm(1, 20, up ? 60f + (100f * point) : 40f - (20f * point), up ? 10f : 40f);
        // The order matters: all fingers curl first, then two index bones are put back to
        // straight, which leaves a pointing finger.
        p.Fingers(1, 70).Set(B.RightIndexProximal, 0, 0, 0).Set(B.RightIndexIntermediate, 0, 0, 0);
        p.Arm(-1, -10, 40, 95, 30).Hand(-1, -25);
        p.FlatLeg(-1, 8f + (20f * Pos(S(ph, 2))), 16f + (30f * Pos(S(ph, 2))), 0, 6);
        p.FlatLeg(1, 8f + (20f * Pos(-S(ph, 2))), 16f + (30f * Pos(-S(ph, 2))), 0, 6);
        p.Set(B.Hips, 0, 0, 8f * S(ph, 2));
        p.Torso(2f, -6f * S(ph, 2), 0);
        p.Look(up ? -12f : 4f, up ? 20f : -5f, 0);
        p.HipsOffset(0.04f * S(ph, 2), -0.02f * beat, 0);
    }).Build();

    private static AnimationClip Talk() => new ClipBuilder("Talk", 3f, true).Cycle(36, (ph, p) =>
    {
        p.Relaxed();
        // These two waves are half a loop apart, so the hands gesture in turn: the right from
        // phase 0.9 to 0.4, the left from 0.4 to 0.9.
        float g1 = Pos(S(ph, 1, 0.1f));
        float g2 = Pos(S(ph, 1, 0.6f));
        p.Arm(1, 10f + (30f * g1), 10, 20f + (70f * g1), -20f * g1).Hand(1, -20f * g1).Fingers(1, 18f - (14f * g1));
        p.Arm(-1, 8f + (22f * g2), 10, 18f + (55f * g2), -15f * g2).Hand(-1, -15f * g2);
        p.Look(-2f + (5f * S(ph, 3)), 6f * S(ph), 5f * S(ph, 2));
        p.Torso(2f, 0, 4f * S(ph));
        // The wave's height equals its base, so the jaw moves between 0 and 12 and just closes
        // seven times per loop.
        p.Jaw(6f + (6f * S(ph, 7)));
    }).Blinks(0.8f, 2.2f).Build();

    /// <summary>
    /// Poses the jaw and the look only and does not call Relaxed, so it says nothing about arms,
    /// legs or hips.
    /// </summary>
    private static AnimationClip TalkFace() => new ClipBuilder("TalkFace", 1f, true).Cycle(16, (ph, p) =>
    {
        p.Jaw(7f + (7f * S(ph, 4)));
        p.Look(-2f + (3f * S(ph, 2)), 0, 4f * S(ph));
    }).Build();

    private static AnimationClip Wink() => new ClipBuilder("Wink", 1f, false)
        .Key(0f, p => p.Look(0, 0, 0).Jaw(0))
        .Key(0.3f, p => p.Look(-4f, 6f, 12f).Jaw(4f))
        .Key(0.7f, p => p.Look(-4f, 6f, 12f).Jaw(4f))
        .Key(1f, p => p.Look(0, 0, 0).Jaw(0))
        .Track(B.LeftEye, (0f, Vector3.Zero), (0.3f, new Vector3(92, 0, 0)), (0.7f, new Vector3(92, 0, 0)), (0.85f, Vector3.Zero), (1f, Vector3.Zero))
        .Build();

    // ---- sitting and lying ----
    private static void Seated(PoseKey p, float swing = 0f)
    {
        p.Leg(-1, 88, 86f + swing, 0, 5).Leg(1, 88, 86f - swing, 0, 5);
        p.Arm(-1, 35, 10, 40).Arm(1, 35, 10, 40);
        p.Hand(-1, 20).Hand(1, 20);
        p.Torso(4f).Look(2f);
        p.HipsOffset(0, -0.33f, -0.12f);
    }

    private static AnimationClip Sit() => new ClipBuilder("Sit", 1f, false)
        .Key(0f, p => p.Relaxed())
        .Key(0.5f, p =>
        {
            // Halfway down, the torso leans 28 forward while the hips move back, which keeps the
            // weight over the feet. StandUp passes through nearly the same pose on the way up.
            p.FlatLeg(-1, 60, 80).FlatLeg(1, 60, 80);
            p.Torso(28f).Look(-14f);
            p.Arm(-1, 40, 15, 30).Arm(1, 40, 15, 30);
            p.HipsOffset(0, -0.22f, -0.08f);
        })
        .Key(1f, p => Seated(p))
        .Build();

    private static AnimationClip SitIdle() => new ClipBuilder("SitIdle", 3f, true).Cycle(18, (ph, p) =>
    {
        Seated(p, 8f * S(ph, 2));
        p.Torso(4f + (1.2f * S(ph)));
        p.Look(2f, 10f * S(ph));
    }).Blinks(1.1f).Build();

    private static AnimationClip StandUp() => new ClipBuilder("StandUp", 1f, false)
        .Key(0f, p => Seated(p))
        .Key(0.45f, p =>
        {
            p.FlatLeg(-1, 60, 80).FlatLeg(1, 60, 80);
            p.Torso(30f).Look(-14f);
            p.Arm(-1, 30, 15, 30).Arm(1, 30, 15, 30);
            p.HipsOffset(0, -0.2f, -0.05f);
        })
        .Key(1f, p => p.Relaxed())
        .Build();

    /// <summary>
    /// Shared by SleepBench and WakeUp. Breath is 0 at the start of both, so waking takes over from
    /// the start of the sleeping loop without a jump. It shuts the eyes, so a caller that wants
    /// them open must set the lids afterwards.
    /// </summary>
    private static void Lying(PoseKey p, float breath)
    {
        p.Set(B.Hips, -90, 0, 0);
        p.Leg(-1, 4, 8, 20, 4).Leg(1, 14, 30, 20, 4);
        p.Torso(-2f + breath).Look(-8f, -20f);
        p.Arm(-1, 10, 10, 30).Arm(1, 160, 10, 60);
        p.Fingers(-1, 30).Fingers(1, 30);
        p.HipsOffset(0, -0.3f, -0.32f);
        p.Lids(1f);
    }

    private static AnimationClip SleepBench() => new ClipBuilder("SleepBench", 3f, true).Cycle(12, (ph, p) =>
    {
        Lying(p, 1.5f * S(ph));
    }).Build();

    private static AnimationClip WakeUp() => new ClipBuilder("WakeUp", 3f, false)
        .Key(0f, p => Lying(p, 0))
        .Key(0.5f, p =>
        {
            Lying(p, 0);
            p.Lids(0.3f);
        })
        .Key(1.2f, p =>
        {
            Seated(p);
            p.Torso(12f).Look(10f);
            p.Lids(0.5f);
        })
        .Key(1.9f, p =>
        {
            // Still sitting, one fist rubbing an eye through a yawn; the real stretch comes
            // once she is on her feet.
            Seated(p);
            p.Arm(1, 38, 8, 150, -30).Hand(1, -20).Fist(1);
            p.Torso(8f).Look(6f, 8f, 6f).Jaw(14f);
            p.Lids(0.9f);
        })
        .Key(2.4f, p =>
        {
            p.FlatLeg(-1, 60, 80).FlatLeg(1, 60, 80);
            p.Torso(28f).Look(-10f);
            p.HipsOffset(0, -0.2f, -0.05f);
        })
        .Key(3f, p => p.Relaxed())
        .Build();

    // ---- actions ----
    private static AnimationClip Drink() => new ClipBuilder("Drink", 3f, true).Cycle(24, (ph, p) =>
    {
        p.Relaxed();
        // The sum swings from −0.4 to 1.4 and is cut to 0 to 1, which turns a plain wave into two
        // holds: the arm stays up for a little under a third of the loop and down for as long. The
        // offset makes the loop begin with the arm down.
        float lift = Math.Clamp((S(ph, 1, -0.2f) * 0.9f) + 0.5f, 0f, 1f);
        p.Arm(1, 20f + (25f * lift), 12f + (8f * lift), 70f + (60f * lift), -30f * lift).Hand(1, -10f * lift).Fingers(1, 60);
        p.Look(-2f - (18f * lift), 0, 0);
        p.Torso(2f - (5f * lift));
    }).Build();

    private static AnimationClip Phone() => new ClipBuilder("Phone", 3f, true).Cycle(24, (ph, p) =>
    {
        p.Relaxed();
        p.Arm(1, 22, 40, 150, -20).Hand(1, -20, 10).Fingers(1, 55);
        p.Arm(-1, -5, 35, 90, 25).Hand(-1, -20);
        p.Look(-2f + (5f * S(ph, 3)), 6f * S(ph), 12f);
        p.Torso(2f, -3f);
        p.Jaw(4f + (5f * S(ph, 5)));
    }).Blinks(1.2f).Build();

    private static AnimationClip PickUp() => new ClipBuilder("PickUp", 1.6f, false)
        .Key(0f, p => p.Relaxed())
        .Key(0.55f, p =>
        {
            p.FlatLeg(-1, 60, 85).FlatLeg(1, 40, 70, 0, 10);
            p.Torso(48f).Look(-10f);
            p.Arm(1, 55, 8, 10).Fingers(1, 10);
            p.Arm(-1, 20, 20, 30);
            p.HipsOffset(0, -0.18f, -0.06f);
        })
        .Key(0.85f, p =>
        {
            // Nearly the pose of the key before, but with the fingers closing from 10 to 70. The
            // "PickUp" event fires at this same 0.85, when the hand has closed, so keep the times
            // equal.
            p.FlatLeg(-1, 60, 85).FlatLeg(1, 40, 70, 0, 10);
            p.Torso(50f).Look(-8f);
            p.Arm(1, 58, 8, 12).Fingers(1, 70);
            p.Arm(-1, 20, 20, 30);
            p.HipsOffset(0, -0.19f, -0.06f);
        })
        .Key(1.6f, p =>
        {
            // Ends standing with the right hand still closed and the forearm raised, so the thing
            // picked up stays in view.
            p.Relaxed();
            p.Arm(1, 30, 12, 85, -20).Fingers(1, 70);
            p.Look(6f);
        })
        .Event(0.85f, "ActionEvents", "PickUp")
        .Build();

    // ---- happy reactions ----
    private static AnimationClip Cheer() => new ClipBuilder("Cheer", 1.2f, true).Cycle(24, (ph, p) =>
    {
        // Two hops per loop, each 0.3 seconds up and 0.3 on the ground. The same value bends the
        // legs, so they are tucked at the top and nearly straight between hops.
        float hop = Pos(S(ph, 2));
        p.Arm(-1, 15, 150f + (10f * hop), 15).Arm(1, 15, 150f + (10f * hop), 15);
        p.Fingers(-1, 85).Fingers(1, 85);
        p.Leg(-1, 10f + (20f * hop), 10f + (40f * hop), 20f * hop).Leg(1, 10f + (20f * hop), 10f + (40f * hop), 20f * hop);
        p.Torso(-6f).Look(-14f).Jaw(12f);
        p.HipsOffset(0, 0.07f * hop, 0);
    }).Build();

    private static AnimationClip Clap() => new ClipBuilder("Clap", 1f, true).Cycle(24, (ph, p) =>
    {
        p.Relaxed();
        // Runs between 0 and 1 three times per loop, moving both arms between −18, where the hands
        // are closest, and −4.
        float c = 0.5f * (1f + S(ph, 3));
        p.Arm(-1, 48, -18f + (14f * c), 75, 25).Arm(1, 48, -18f + (14f * c), 75, 25);
        p.Fingers(-1, 5).Fingers(1, 5);
        p.Look(-6f, 0, 6f * S(ph)).Jaw(8f);
        p.HipsOffset(0, -0.01f * c, 0);
    }).Build();

    /// <summary>
    /// The pose ignores the phase and stays frozen; the movement is all in the root's turn. The
    /// numbers belong together: 225 × 1.6 = 360, one full turn, so a new length needs a new rate.
    /// </summary>
    private static AnimationClip Twirl() => new ClipBuilder("Twirl", 1.6f, true).Cycle(16, (ph, p) =>
    {
        p.Arm(-1, 10, 85, 20).Arm(1, 10, 85, 20);
        p.Fingers(-1, 5).Fingers(1, 5);
        p.Leg(-1, 0, 4, 25).Leg(1, 30, 60, 30);
        p.Look(-10f, 0, 10f).Jaw(8f);
        p.HipsOffset(0, 0.02f, 0);
    }).Root(Vector3.Zero, 225f).Build();

    private static AnimationClip FistPump() => new ClipBuilder("FistPump", 1f, true).Cycle(20, (ph, p) =>
    {
        p.Relaxed();
        // Two pumps per loop with a rest after each. At rest the right elbow is bent to 120; at
        // the top it opens to 60 as the upper arm rises, and the knees dip on the same value.
        float pump = Pos(S(ph, 2));
        p.Arm(1, 30f + (40f * pump), 40f + (60f * pump), 120f - (60f * pump)).Fingers(1, 90);
        p.Arm(-1, 20, 12, 80).Fingers(-1, 85);
        p.FlatLeg(-1, 10f * pump, 20f * pump).FlatLeg(1, 10f * pump, 20f * pump);
        p.Look(-10f * pump).Jaw(10f * pump);
        p.HipsOffset(0, -0.03f * pump, 0);
    }).Build();

    /// <summary>
    /// A wave from the elbow: four keys hold the same raised arm and only the forearm flips, 28,
    /// −28, 28 and a smaller −20 as the wave dies down. A change to the arm has to be made in all
    /// five raised keys.
    /// </summary>
    private static AnimationClip Entrance() => new ClipBuilder("Entrance", 2.6f, false)
        .Key(0f, p => p.Relaxed().Look(10f))
        .Key(0.5f, p => p.Relaxed().Arm(1, 12, 150, 25, 10).Fingers(1, 0).Look(-3f, 8f, 8f).Jaw(8f))
        .Key(0.8f, p => p.Relaxed().Arm(1, 12, 150, 25, 10).Forearm(1, 28).Fingers(1, 0).Look(-3f, 8f, 8f).Jaw(10f))
        .Key(1.1f, p => p.Relaxed().Arm(1, 12, 150, 25, 10).Forearm(1, -28).Fingers(1, 0).Look(-3f, 8f, 8f).Jaw(10f))
        .Key(1.4f, p => p.Relaxed().Arm(1, 12, 150, 25, 10).Forearm(1, 28).Fingers(1, 0).Look(-3f, 8f, 8f).Jaw(6f))
        .Key(1.7f, p => p.Relaxed().Arm(1, 12, 150, 25, 10).Forearm(1, -20).Fingers(1, 0).Look(-3f, 8f, 8f))
        .Key(2.6f, p => p.Relaxed())
        .Build();

    // ---- reactions of targets and watchers ----
    private static AnimationClip Dodge() => new ClipBuilder("Dodge", 0.8f, true).Cycle(16, (ph, p) =>
    {
        // One value drives the whole weave: the hips slide 0.12 to a side, the torso tilts with
        // them, and one knee bends to 60 while the other opens to 30. The head leans against the
        // tilt to stay nearer upright.
        float s = S(ph);
        p.FlatLeg(-1, 25f + (10f * s), 45f + (15f * s), 0, 10).FlatLeg(1, 25f - (10f * s), 45f - (15f * s), 0, 10);
        p.Torso(15f, 22f * s, 0).Look(-10f, 0, -10f * s);
        p.Arm(-1, 40, 30, 100).Arm(1, 40, 30, 100).Fingers(-1, 60).Fingers(1, 60);
        p.HipsOffset(0.12f * s, -0.1f, 0);
    }).Build();

    private static AnimationClip HitReact() => new ClipBuilder("HitReact", 0.6f, true).Cycle(12, (ph, p) =>
    {
        // Three shakes in 0.6 seconds, laid over a fixed cower with the arms up; only the torso
        // and head tremble.
        float shake = S(ph, 3);
        p.Arm(-1, 75, -25, 125, -20).Arm(1, 75, -25, 125, -20);
        p.Fingers(-1, 20).Fingers(1, 20);
        p.Torso(20f, 3f * shake).Look(16f, 8f * shake);
        p.FlatLeg(-1, 20, 35).FlatLeg(1, 20, 35);
        p.HipsOffset(0, -0.06f, -0.02f);
        p.Lids(0.85f);
    }).Build();

    private static AnimationClip LookAround() => new ClipBuilder("LookAround", 4f, true).Cycle(32, (ph, p) =>
    {
        p.Relaxed();
        // Head, torso and hips turn the same way on one wave, by 50, 16 and 6, so the turn is
        // shared down the body. The extremes come at 1 and 3 seconds, and each blink follows
        // shortly after one.
        float turn = S(ph);
        p.Look(-4f, 50f * turn);
        p.Torso(2f, 0, 16f * turn);
        p.Arm(1, 85, 25, 110, -20).Hand(1, 20).Fingers(1, 5);
        p.Set(B.Hips, 0, 6f * turn, 0);
    }).Blinks(1.2f, 3.1f).Build();

    private static AnimationClip Scared() => new ClipBuilder("Scared", 2f, true).Cycle(24, (ph, p) =>
    {
        // Eight small shivers per loop in the torso, against a single slow sweep of the head from
        // side to side.
        float shiver = S(ph, 8) * 1.5f;
        p.Arm(-1, 40, -22, 105, -10).Arm(1, 40, -22, 105, -10);
        p.Fingers(-1, 60).Fingers(1, 60);
        p.Torso(18f, shiver).Look(14f, 20f * S(ph));
        p.FlatLeg(-1, 25, 40, 0, -3).FlatLeg(1, 25, 40, 0, -3);
        p.HipsOffset(0, -0.07f, 0);
    }).Blinks(0.4f, 1.3f).Build();

    // ---- still poses ("pose" 1 … 12) ----
    private static AnimationClip StillPose(int n) => new ClipBuilder("Pose" + n, 3f, true).Cycle(12, (ph, p) =>
    {
        float breath = S(ph);
        p.Relaxed();
        p.Torso(1.5f + breath);
        switch (n)
        {
            case 1:
                p.Arm(-1, -10, 40, 95, 30).Hand(-1, -25).Arm(1, -10, 40, 95, 30).Hand(1, -25);
                p.Look(-4f, 0, 5f);
                break;
            case 2:
                p.Arm(-1, 55, -30, 100, -40).Arm(1, 50, -26, 105, -40);
                p.Look(-2f, -10f, -4f);
                break;
            case 3:
                p.Arm(-1, -25, 10, 40, -20).Arm(1, -25, 10, 40, -20);
                p.Look(6f, 0, 8f);
                break;
            case 4:
                p.Arm(1, 45, 0, 140, -20).Hand(1, -20).Fingers(1, 60);
                p.Arm(-1, 45, -20, 95, -30);
                p.Look(-6f, 14f, 10f);
                break;
            case 5:
                // All fingers curl, then the index and middle are straightened at the base, which
                // leaves two fingers raised. The two Set calls must stay after Fingers.
                p.Arm(1, 25, 60, 150, -10).Fingers(1, 70).Set(B.RightIndexProximal, 0, 0, 0).Set(B.RightMiddleProximal, 0, 0, 0);
                p.Look(-2f, 0, 12f).Jaw(6f);
                break;
            case 6:
                p.Set(B.Hips, 0, 0, 5f).HipsOffset(0.035f, -0.01f, 0);
                p.Leg(-1, 8, 16, -8, 4).Arm(-1, 5, 25, 20);
                p.Arm(1, 12, 150, 25, 10).Fingers(1, 0);
                p.Look(-3f, 8f, 8f);
                break;
            case 7:
                p.Arm(-1, 20, 160, 30).Arm(1, 20, 160, 30).Fingers(-1, 0).Fingers(1, 0);
                p.Look(-14f);
                break;
            case 8:
                p.Arm(1, 40, 95, 130, 20).Fingers(1, 10);
                p.Look(-4f, -8f, -10f);
                break;
            case 9:
                p.Arm(1, 90, 8, 4, -10).Fingers(1, 80).Set(B.RightIndexProximal, 0, 0, 0).Set(B.RightIndexIntermediate, 0, 0, 0);
                p.Torso(3f, 0, -10f).Look(-4f, 10f);
                break;
            case 10:
                p.Arm(-1, 28, -14, 30).Arm(1, 28, -14, 30);
                p.Look(22f, 12f, 8f).Leg(1, 4, 10, -10, -4);
                break;
            case 11:
                p.Arm(-1, 5, 90, 120, -60).Arm(1, 5, 90, 120, -60).Fingers(-1, 90).Fingers(1, 90);
                p.Look(-6f).Jaw(8f);
                break;
            // The recipes count from 1 to 12, so this is Pose12: sitting on the floor with the
            // legs stretched forward and the arms propped behind. It sets the torso again with the
            // breath included, to keep breathing while leaning back.
            default:
                p.Leg(-1, 85, 20, 10, 12).Leg(1, 80, 30, 10, 14);
                p.Set(B.Hips, -8, 0, 0).HipsOffset(0, -0.62f, -0.1f);
                p.Arm(-1, -25, 20, 10).Arm(1, -25, 20, 10);
                p.Torso(-4f + breath).Look(4f);
                break;
        }
    }).Blinks(0.6f, 2.1f).Build();
}
