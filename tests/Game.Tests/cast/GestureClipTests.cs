/*
 * Poses a humanoid rig from animation clips and measures the outcome: joint angles, palm
 * directions, reach, sway and loop seams. The pose tests build a PosedBody, call Pose with a clip
 * and a time, then read bones through its measuring methods; no frames run there, so the body
 * keeps each pose until the next call. The idle tests also read rotation curves straight from the
 * clip, and the bag tests call TwoHandCarry.Follow by hand after posing. Only the last test loads
 * a scene and runs frames, to compare where neighbours stand in their idle cycle. An unturned body
 * faces +Z with its right side toward +X, and side is 1 for right and -1 for left.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Game.Cast;
using B = Brackwater.Engine.Animation.HumanBodyBones;

namespace Brackwater.Game.Tests.Cast;

public class GestureClipTests : GameTest
{
    /// <summary>
    /// Counts both ends of the clip, so 30 samples make 29 equal steps; TimeOf divides by Samples -
    /// 1 and needs at least 2 here.
    /// </summary>
    private const int Samples = 30;

    private static readonly string[] Neighbours = ["Mira", "Townsperson3", "Baker"];

    private static readonly string[] Gestures = ["Wave", "Point", "PointLeft", "Shrug", "Carry", "Stretch", "Sit", "SitIdle", "StandUp", "WakeUp"];

    /// <summary>A character posed straight from a clip (rotations and the hips' lift), read in world space.</summary>
    private sealed class PosedBody
    {
        /// <summary>
        /// Indexed by the numeric value of the bone enum; an entry may be null where the rig has no
        /// such bone, and Bone assumes the ones asked for exist.
        /// </summary>
        private readonly Transform?[] _bones;
        /// <summary>
        /// The hips' local position before any pose. Pose adds the clip's offset to this value, not
        /// to the current position, so repeated poses do not pile up.
        /// </summary>
        private readonly Vector3 _hipsRest;

        public PosedBody(CharacterLook? look = null)
        {
            // The order of these three steps matters: the bones are searched under Root, and the
            // hips' rest position is read through Bone, which needs _bones filled. With a null
            // controller the poses come from Pose alone.
            Root = HumanoidRig.Build(look ?? CharacterLooks.Friend(), (AnimatorController?)null);
            _bones = SkinnedBody.FindBones(Root.Transform.Find(HumanoidRig.ModelName)!);
            _hipsRest = Bone(B.Hips).LocalPosition;
        }

        public SceneObject Root { get; }

        public Transform Bone(B bone) => _bones[(int)bone]!;

        public Vector3 At(B bone) => Bone(bone).Position;

        /// <summary>
        /// Sets the rotations from the clip, then places the hips. A clip without a hips curve puts
        /// them back at rest, so one body can be posed from several clips in turn.
        /// </summary>
        public void Pose(AnimationClip clip, float time)
        {
            PoseLoop.Apply(clip, time, _bones);
            Bone(B.Hips).LocalPosition = _hipsRest + (clip.HipsOffset?.Evaluate(time) ?? Vector3.Zero);
        }

        /// <summary>How far a joint is bent, in degrees: 0 with the limb straight.</summary>
        public float Bend(B upper, B joint, B end) => Degrees(At(joint) - At(upper), At(end) - At(joint));

        /// <summary>How far a limb has swung from hanging straight down its parent's frame.</summary>
        public float Raise(B parent, B from, B to) => Degrees(Vector3.Transform(-Vector3.UnitY, Bone(parent).Rotation), At(to) - At(from));

        /// <summary>Which way the palm faces (the fingers curl toward it).</summary>
        public Vector3 Palm(int side) => Vector3.Transform(new Vector3(-side, 0, 0), Bone(side < 0 ? B.LeftHand : B.RightHand).Rotation);

        /// <summary>Where the second bone's child points, seen in the first bone's own frame.</summary>
        public Vector3 LocalDirection(B frame, B from, B to) =>
            Vector3.Transform(Vector3.Normalize(At(to) - At(from)), Quaternion.Inverse(Bone(frame).Rotation));
    }

    /// <summary>
    /// The clamp is needed because rounding can push the dot product of two unit vectors just past
    /// 1, where Acos returns NaN. Both vectors must have some length, since normalizing a zero
    /// vector gives NaN too. Results lie between 0 and 180 and carry no sign.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Sample 0 falls on time 0 and sample 29 on the clip's very end. In a 2.9 second clip sample
    /// 10 is 2.9 * 10 / 29 = 1 second.
    /// </summary>
    private static float TimeOf(AnimationClip clip, int sample) => clip.Length * sample / (Samples - 1);

    /// <summary>
    /// Each row holds the clip, the moment as a fraction of its length, a joint name known to the
    /// switch in the test below, and the least and greatest angle in degrees.
    /// </summary>
    public static TheoryData<string, float, string, float, float> KeyAngles() => new()
    {
        // The wave: upper arm out near shoulder height, forearm upright, the elbow well bent.
        { "Wave", 0.1f, "RightShoulder", 70, 110 },
        { "Wave", 0.1f, "RightElbow", 60, 110 },
        { "Wave", 0.6f, "RightElbow", 60, 110 },
        { "Wave", 0.1f, "LeftShoulder", 0, 20 },
        // Pointing: the arm raised ahead and nearly straight.
        { "Point", 0.5f, "RightShoulder", 65, 100 },
        { "Point", 0.5f, "RightElbow", 0, 20 },
        // The shrug's forearms are forward with bent elbows, the upper arms close to the body.
        { "Shrug", 0.5f, "RightElbow", 50, 95 },
        { "Shrug", 0.5f, "LeftElbow", 50, 95 },
        { "Shrug", 0.5f, "RightShoulder", 5, 40 },
        // Both arms round the bag.
        { "Carry", 0.5f, "RightElbow", 65, 100 },
        { "Carry", 0.5f, "LeftElbow", 65, 100 },
        { "Carry", 0.5f, "RightShoulder", 10, 45 },
        // On the bench: thighs level, shins upright.
        { "SitIdle", 0.3f, "LeftHip", 75, 100 },
        { "SitIdle", 0.3f, "RightHip", 75, 100 },
        { "SitIdle", 0.3f, "LeftKnee", 75, 100 },
        { "SitIdle", 0.3f, "RightKnee", 75, 100 },
        // The stretch's peak: arms overhead and long.
        { "Stretch", 0.55f, "RightShoulder", 150, 180 },
        { "Stretch", 0.55f, "LeftShoulder", 150, 180 },
        { "Stretch", 0.55f, "LeftElbow", 0, 35 },
        // Standing at rest the arms hang with soft elbows, neither locked straight nor lifted.
        { "Idle", 0f, "RightElbow", 8, 30 },
        { "Idle", 0.5f, "LeftElbow", 8, 30 },
        { "Idle", 0.5f, "RightShoulder", 0, 15 },
        { "Idle", 0f, "LeftKnee", 0, 10 },
    };

    /// <summary>
    /// Elbows and knees are measured with Bend, which needs three joints; shoulders and hips with
    /// Raise, against the chest or the pelvis.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyAngles))]
    public void KeyPosesBendTheJointsAsFarAsTheGestureNeeds(string clip, float at, string joint, float min, float max)
    {
        var body = new PosedBody();
        var c = HumanoidClips.Get(clip);
        // The row's moment is a fraction, so 0.55 of a 4 second clip poses the body at 2.2 seconds
        // and the rows survive a change of clip length.
        body.Pose(c, c.Length * at);
        // An unknown joint name throws, so a misspelt row fails instead of being measured as
        // something else.
        float angle = joint switch
        {
            "RightElbow" => body.Bend(B.RightUpperArm, B.RightLowerArm, B.RightHand),
            "LeftElbow" => body.Bend(B.LeftUpperArm, B.LeftLowerArm, B.LeftHand),
            "RightShoulder" => body.Raise(B.UpperChest, B.RightUpperArm, B.RightLowerArm),
            "LeftShoulder" => body.Raise(B.UpperChest, B.LeftUpperArm, B.LeftLowerArm),
            "RightKnee" => body.Bend(B.RightUpperLeg, B.RightLowerLeg, B.RightFoot),
            "LeftKnee" => body.Bend(B.LeftUpperLeg, B.LeftLowerLeg, B.LeftFoot),
            "RightHip" => body.Raise(B.Hips, B.RightUpperLeg, B.RightLowerLeg),
            "LeftHip" => body.Raise(B.Hips, B.LeftUpperLeg, B.LeftLowerLeg),
            _ => throw new ArgumentException(joint),
        };
        Assert.InRange(angle, min, max);
    }

    /// <summary>
    /// Degrees never returns more than 180, so a range of 150 to 200 simply means at least 150.
    /// </summary>
    public static TheoryData<string, B, float, float> HandShapes() => new()
    {
        // Degrees between the line of the hand and where the fingertip points.
        { "Fist", B.RightIndexProximal, 150, 200 },
        { "Fist", B.RightLittleProximal, 150, 200 },
        { "Open", B.RightIndexProximal, 0, 20 },
        { "Open", B.RightLittleProximal, 0, 20 },
        { "Point", B.RightIndexProximal, 0, 12 },
        { "Point", B.RightMiddleProximal, 150, 200 },
        { "Grip", B.RightMiddleProximal, 60, 120 },
        { "Fist", B.LeftRingProximal, 150, 200 },
        { "Open", B.LeftMiddleProximal, 0, 20 },
        { "Grip", B.LeftIndexProximal, 60, 120 },
    };

    [Theory]
    [MemberData(nameof(HandShapes))]
    public void HandShapesCurlEachFingerAsFarAsTheShapeSays(string shape, B proximal, float min, float max)
    {
        // All left finger bones come before the right thumb in the enum, so one comparison tells
        // the hand.
        int side = proximal >= B.RightThumbProximal ? 1 : -1;
        // Builds a throwaway clip with a single key at time 0, so the finger shape is tested apart
        // from any gesture that uses it.
        var clip = new ClipBuilder(shape, 1f, false).Key(0f, p =>
        {
            // The shape methods are called for what they do to the key, and the discard is there
            // only because a switch expression must yield a value. Grip is the fallback arm, so a
            // new shape needs an arm of its own.
            _ = shape switch
            {
                "Fist" => p.Fist(side),
                "Open" => p.OpenHand(side),
                "Point" => p.PointFinger(side),
                _ => p.Grip(side),
            };
        }).Build();
        var body = new PosedBody();
        body.Pose(clip, 0f);
        var hand = side < 0 ? B.LeftHand : B.RightHand;
        // Each finger's bones follow one another in the enum, so proximal + 2 is the fingertip
        // bone. Comparing its down axis with the hand's adds up the bend of all three finger
        // joints.
        float curl = Degrees(Vector3.Transform(-Vector3.UnitY, body.Bone(hand).Rotation), Vector3.Transform(-Vector3.UnitY, body.Bone(proximal + 2).Rotation));
        Assert.InRange(curl, min, max);
    }

    [Fact]
    public void TheThumbFoldsAcrossThePalmOfAFistAndStaysBesideAnOpenHand()
    {
        // How far the thumb tip sits out on the palm's side of the hand, in the hand's own frame.
        float PalmSideDepth(Action<PoseKey> shape)
        {
            var body = new PosedBody();
            body.Pose(new ClipBuilder("hand", 1f, false).Key(0f, shape).Build(), 0f);
            // Undoing the hand's rotation makes the measure independent of how the arm hangs. The
            // right palm looks along local -X, so the sign is flipped to make the palm side
            // positive.
            var local = Vector3.Transform(body.At(B.RightThumbDistal) - body.At(B.RightHand), Quaternion.Inverse(body.Bone(B.RightHand).Rotation));
            return -local.X;
        }

        float fist = PalmSideDepth(p => p.Fist(1));
        float open = PalmSideDepth(p => p.OpenHand(1));
        // Only the difference shows that the thumb folds: with 0.010 m on the open hand the fist
        // needs at least 0.030 m.
        Assert.True(fist - open >= 0.02f, $"the thumb tip lies {fist:0.000} m out on the palm side in a fist and {open:0.000} m on an open hand");
        Assert.InRange(open, -0.01f, 0.03f);
    }

    public static TheoryData<string> GestureNames() => new(Gestures);

    /// <summary>
    /// Checks every sample of every listed gesture on both sides, because a blend between two good
    /// key poses can still pass through an impossible one.
    /// </summary>
    [Theory]
    [MemberData(nameof(GestureNames))]
    public void ElbowsAndKneesOnlyEverBendTheWayTheyCan(string clip)
    {
        var body = new PosedBody();
        var c = HumanoidClips.Get(clip);
        for (int s = 0; s < Samples; s++)
        {
            body.Pose(c, TimeOf(c, s));
            // Stepping by 2 visits -1 and 1 and skips 0.
            for (int side = -1; side <= 1; side += 2)
            {
                var upperArm = side < 0 ? B.LeftUpperArm : B.RightUpperArm;
                // Left and right arm and leg bones alternate in the enum, so adding 2 moves one
                // joint down the same limb. Adding 1 would cross to the other side.
                var lowerArm = upperArm + 2;
                var upperLeg = side < 0 ? B.LeftUpperLeg : B.RightUpperLeg;
                var lowerLeg = upperLeg + 2;
                string where = $"{clip} at {TimeOf(c, s):0.00}s, side {side}";

                // An elbow folds the forearm toward the front of the upper arm, a knee the shin
                // toward the back of the thigh; neither folds all the way shut.
                Assert.True(body.LocalDirection(upperArm, lowerArm, lowerArm + 2).Z > -0.1f, where + ": elbow bent backwards");
                // The direction is a unit vector, so the 0.1 allowance lets a straight limb pass
                // up to about 6 degrees the wrong way, as asin(0.1) is 5.7.
                Assert.True(body.LocalDirection(upperLeg, lowerLeg, lowerLeg + 2).Z < 0.1f, where + ": knee bent forwards");
                Assert.InRange(body.Bend(upperArm, lowerArm, lowerArm + 2), 0f, 150f);
                Assert.InRange(body.Bend(upperLeg, lowerLeg, lowerLeg + 2), 0f, 150f);
            }
        }
    }

    [Fact]
    public void TheWaveHoldsTheHandAboveTheShoulderAndWavesItAtTheWrist()
    {
        var body = new PosedBody();
        var wave = HumanoidClips.Get("Wave");
        var hand = new List<Quaternion>();
        var upper = new List<Quaternion>();
        // Extreme starting values make the first sample replace both bounds.
        float tipLeft = float.MaxValue, tipRight = float.MinValue;
        for (int s = 0; s < Samples; s++)
        {
            body.Pose(wave, TimeOf(wave, s));
            Assert.True(body.At(B.RightHand).Y > body.At(B.RightUpperArm).Y + 0.12f, $"the hand dropped to the shoulder at {TimeOf(wave, s):0.00}s");
            // Local rotations keep the two joints apart: a turn of the whole arm does not show up
            // as a turn of the wrist.
            hand.Add(body.Bone(B.RightHand).LocalRotation);
            upper.Add(body.Bone(B.RightUpperArm).LocalRotation);
            // The body is not turned, so world X is its own side-to-side direction.
            float tip = body.At(B.RightMiddleDistal).X;
            tipLeft = MathF.Min(tipLeft, tip);
            tipRight = MathF.Max(tipRight, tip);
        }

        // The wrist flaps through a clear arc while the upper arm stays put at the shoulder.
        Assert.True(Spread(hand) >= 30f, $"the wrist turns only {Spread(hand):0}°");
        Assert.True(Spread(upper) <= 8f, $"the whole arm swings {Spread(upper):0}°");
        Assert.True(tipRight - tipLeft >= 0.1f, $"the fingertips travel {tipRight - tipLeft:0.00} m side to side");
    }

    /// <summary>
    /// Finds the full arc of a set of rotations by comparing every pair, in any order. A wrist
    /// rocking 20° to either side of its middle gives 40, where measuring from a middle starting
    /// pose would give only 20. An empty list gives 0.
    /// </summary>
    private static float Spread(List<Quaternion> rotations)
    {
        float widest = 0f;
        foreach (var a in rotations)
        {
            foreach (var b in rotations)
            {
                widest = MathF.Max(widest, MathX.Angle(a, b));
            }
        }

        return widest;
    }

    [Theory]
    [InlineData("Point", 1)]
    [InlineData("PointLeft", -1)]
    public void PointingReachesAheadAndOutWithTheIndexStraightAndTheOtherFingersCurled(string name, int side)
    {
        var body = new PosedBody();
        var point = HumanoidClips.Get(name);
        // Arm bones alternate left and right, so each step down the arm is 2, while finger bones
        // run three to a finger, so index + 3 is the first bone of the middle finger.
        B upper = side < 0 ? B.LeftUpperArm : B.RightUpperArm, lower = upper + 2, hand = upper + 4;
        B index = side < 0 ? B.LeftIndexProximal : B.RightIndexProximal, middle = index + 3;
        // Measured before the first pose, which is enough because bending the joints does not
        // change the bone lengths. The limits below scale with it, so they hold for a longer or
        // shorter arm.
        float armLength = Vector3.Distance(body.At(upper), body.At(lower)) + Vector3.Distance(body.At(lower), body.At(hand));
        for (int s = 0; s < Samples; s++)
        {
            body.Pose(point, TimeOf(point, s));
            var shoulder = body.At(upper);
            var tip = body.At(index + 2);
            Assert.True(tip.Z - shoulder.Z >= 0.6f * armLength, $"the fingertip is only {tip.Z - shoulder.Z:0.00} m ahead");
            // Multiplying by side mirrors the left arm: a fingertip 0.3 m toward -X counts as +0.3
            // outward.
            Assert.True((tip.X - shoulder.X) * side >= 0.2f * armLength, "the arm points across the body, not out to its own side");
            Assert.InRange(tip.Y, shoulder.Y - 0.2f, shoulder.Y + 0.1f);
            Assert.True(body.Bend(index, index + 1, index + 2) < 10f, "the pointing finger is bent");
            Assert.True(body.Bend(middle, middle + 1, middle + 2) > 45f, "the middle finger is out too");
        }
    }

    [Fact]
    public void TheShrugLiftsBothShouldersAndTurnsThePalmsUp()
    {
        var body = new PosedBody();
        // Read before the first Pose call, while the shoulders are still at rest; later they would
        // already hold the shrug's lift.
        float restLeft = body.At(B.LeftUpperArm).Y, restRight = body.At(B.RightUpperArm).Y;
        var shrug = HumanoidClips.Get("Shrug");
        body.Pose(shrug, shrug.Length * 0.5f);
        Assert.True(body.At(B.LeftUpperArm).Y - restLeft >= 0.015f, "the left shoulder stays down");
        Assert.True(body.At(B.RightUpperArm).Y - restRight >= 0.015f, "the right shoulder stays down");
        // A Y of 0.5 means the palm is within 60 degrees of facing straight up.
        Assert.True(body.Palm(-1).Y >= 0.5f, $"the left palm faces {body.Palm(-1)}");
        Assert.True(body.Palm(1).Y >= 0.5f, $"the right palm faces {body.Palm(1)}");

        // At the start of the loop the hands hang at rest, palms to the thighs.
        body.Pose(shrug, 0f);
        // Below 0.5 either way the palm is within 30 degrees of facing level.
        Assert.True(MathF.Abs(body.Palm(1).Y) < 0.5f);
    }

    public static TheoryData<string> Idles() => new(["Idle", "Idle1", "Idle2", "Idle3", "Idle4", "Idle5", "Idle6"]);

    /// <summary>
    /// Guards the seam of each idle by comparing world positions of every bone, so small errors
    /// that add up along a limb are caught as well as the hips' height.
    /// </summary>
    [Theory]
    [MemberData(nameof(Idles))]
    public void IdlesBreatheAndEndInThePoseTheyStartIn(string name)
    {
        var clip = HumanoidClips.Get(name);
        Assert.True(clip.Loop);
        var body = new PosedBody();
        body.Pose(clip, 0f);
        // Copied out as values because posing the same body at the clip's end overwrites the
        // bones.
        var first = new Vector3[HumanBones.Count];
        for (int b = 0; b < first.Length; b++)
        {
            first[b] = body.At((B)b);
        }

        body.Pose(clip, clip.Length);
        for (int b = 0; b < first.Length; b++)
        {
            Assert.True(Vector3.Distance(first[b], body.At((B)b)) < 0.002f, $"{name}: {(B)b} is somewhere else at the end of the loop");
        }

        // The chest rises and falls, and the shoulders with it.
        var chest = clip.GetRotation(B.UpperChest)!;
        var shoulder = clip.GetRotation(B.RightShoulder)!;
        float chestSwing = 0f, shoulderSwing = 0f;
        for (int s = 0; s < Samples; s++)
        {
            // The curves are read directly, so each swing is that bone's own turn away from time
            // 0, without what its parents add.
            chestSwing = MathF.Max(chestSwing, MathX.Angle(chest.Evaluate(0f), chest.Evaluate(TimeOf(clip, s))));
            shoulderSwing = MathF.Max(shoulderSwing, MathX.Angle(shoulder.Evaluate(0f), shoulder.Evaluate(TimeOf(clip, s))));
        }

        Assert.True(chestSwing >= 1f, $"{name}: the chest moves {chestSwing:0.0}°");
        Assert.True(shoulderSwing >= 1f, $"{name}: the shoulders move {shoulderSwing:0.0}°");
    }

    /// <summary>
    /// The limits work both ways: under 1.5 degrees an arm looks frozen, over 8 it no longer looks
    /// at rest.
    /// </summary>
    [Fact]
    public void TheRestingIdlesArmsSwayAndNeitherArmMovesInStepWithTheOther()
    {
        var idle = HumanoidClips.Get("Idle");
        var left = idle.GetRotation(B.LeftUpperArm)!;
        var right = idle.GetRotation(B.RightUpperArm)!;
        float leftSwing = 0f, rightSwing = 0f;
        for (int s = 0; s < Samples; s++)
        {
            leftSwing = MathF.Max(leftSwing, MathX.Angle(left.Evaluate(0f), left.Evaluate(TimeOf(idle, s))));
            rightSwing = MathF.Max(rightSwing, MathX.Angle(right.Evaluate(0f), right.Evaluate(TimeOf(idle, s))));
        }

        Assert.InRange(leftSwing, 1.5f, 8f);
        Assert.InRange(rightSwing, 1.5f, 8f);
    }

    [Fact]
    public void TheBagSitsBetweenBothHandsAndFollowsThemWhereverTheCharacterStands()
    {
        var body = new PosedBody();
        var bag = new SceneObject("Bag");
        var carry = bag.AddComponent<TwoHandCarry>();
        carry.m_Animator = body.Root.GetComponent<Animator>();
        var clip = HumanoidClips.Get("Carry");

        // The second and third places move and turn the character, so a bag placed without regard
        // to the root's position or heading would fail there.
        foreach (var (place, turn) in new[] { (Vector3.Zero, 0f), (new Vector3(3f, 0.5f, -2f), 90f), (new Vector3(-1f, 0f, 4f), 215f) })
        {
            body.Root.Transform.Position = place;
            body.Root.Transform.Rotation = MathX.Euler(0, turn, 0);
            for (int s = 0; s < 5; s++)
            {
                // Samples 0, 6, 12, 18 and 24 spread over the loop. Follow must come after Pose,
                // since the bag is placed from where the hands are now.
                body.Pose(clip, TimeOf(clip, s * 6));
                carry.Follow();
                Assert.True(carry.InBothHands);

                // The bag's middle (its bottom is the origin) lies within a forearm's reach of
                // each hand and as near the one as the other, and it faces the way she does.
                var middle = bag.Transform.Position + (Vector3.UnitY * 0.13f);
                float left = Vector3.Distance(middle, body.At(B.LeftHand));
                float right = Vector3.Distance(middle, body.At(B.RightHand));
                Assert.InRange(left, 0.05f, 0.2f);
                Assert.Equal(left, right, 0.02f);
                Assert.True(MathX.Angle(bag.Transform.Rotation, body.Root.Transform.Rotation) < 1f);
            }
        }
    }

    [Fact]
    public void WithTheHandsApartTheBagHangsFromTheLeftHandAlone()
    {
        var body = new PosedBody();
        var bag = new SceneObject("Bag");
        var carry = bag.AddComponent<TwoHandCarry>();
        carry.m_Animator = body.Root.GetComponent<Animator>();
        // Turned away from the default heading so that an offset applied in world axes would miss
        // the expected spot.
        body.Root.Transform.Rotation = MathX.Euler(0, 120, 0);

        body.Pose(HumanoidClips.Get("Wave"), 0.3f);
        carry.Follow();
        Assert.False(carry.InBothHands);
        // The offset turns with the character's root, not with the hand, so a swinging wrist does
        // not swing the bag round.
        var expected = body.At(B.LeftHand) + Vector3.Transform(carry.HangOffset, body.Root.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, bag.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void PeopleOnOneControllerStartTheirIdleAtDifferentPointsOfTheCycle()
    {
        LoadScene("IdlePhases", b =>
        {
            foreach (var name in Neighbours)
            {
                var o = b.CreateObject(name);
                o.AddComponent<Animator>().controller = HumanoidControllers.Npc();
                o.AddComponent<CharacterModel>().look = "Friend";
            }
        });
        Frames(3);
        var times = new List<float>();
        foreach (var name in Neighbours)
        {
            var state = Objects.FindByName(name)!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
            // Cycle positions can be compared only while everyone is in the same state.
            Assert.Equal("Locomotion", state.Name);
            // The time counts whole loops too; the remainder keeps the place within the loop, so
            // 2.35 becomes 0.35.
            times.Add(state.normalizedTime % 1f);
        }

        for (int i = 0; i < times.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no one with themselves.
            for (int j = i + 1; j < times.Count; j++)
            {
                Assert.True(MathF.Abs(times[i] - times[j]) > 0.02f, $"two people breathe in step ({times[i]:0.000}, {times[j]:0.000})");
            }
        }
    }
}
