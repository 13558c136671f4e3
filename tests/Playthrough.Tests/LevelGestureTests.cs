/*
 * Checks the poses of the cast in booted levels by measuring bone positions as well as the name of
 * the playing animator state. Start boots a scene with its level chosen and unlocked and runs a
 * set number of frames; a test then measures at once or steps the same runtime on until a state or
 * a cutscene time is reached. Bone gives positions in the scene, and InverseTransformPoint turns
 * them into a character's own space where a check is about ahead, aside or height from her feet.
 */
using Brackwater.Engine;
using Brackwater.Engine.Animation;
using Brackwater.Game.Cast;
using Tarn;

namespace Brackwater.Playthrough.Tests;

public class LevelGestureTests() : BootedRunTest("gesture")
{
    /// <summary>
    /// The frame count decides how far the level gets before the first measurement: 60 or 90 where
    /// a pose is measured straight away, 1 where the test steps on by itself and must not miss the
    /// beginning.
    /// </summary>
    private void Start(string scene, int level, int frames) =>
        HeadlessHost.Run(Boot("--scene", scene, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--set", $"Activity={level}", "--set", $"UnlockLevel={level}"));

    private static Animator AnimatorOf(string name) => Objects.FindByName(name)!.GetComponent<Animator>()!;

    private static Vector3 Bone(Animator animator, HumanBodyBones bone) => animator.GetBoneTransform(bone)!.Position;

    [Theory]
    [InlineData("Level1", 0)]
    [InlineData("Level2", 1)]
    public void SomeoneSitsOnTheSquaresWestBenchWithTheHipsOnTheSeatAndTheFeetOnTheGround(string scene, int level)
    {
        Start(scene, level, 90);
        var sitter = AnimatorOf("BenchSitter");
        Assert.Equal("SitIdle", sitter.GetCurrentAnimatorStateInfo(0).Name);

        var seat = Objects.FindByName("Town")!.Transform.FindDeep("BenchWest")!.Find("Seat")!;
        var hips = Bone(sitter, HumanBodyBones.Hips);
        Assert.True(Vector3.Distance(hips, seat.Position) < 0.1f, $"the hips are at {hips}, the seat at {seat.Position}");
        // The height is compared as it stands, so the test takes the ground of the square to lie
        // at 0.
        Assert.InRange(Bone(sitter, HumanBodyBones.LeftFoot).Y, 0f, 0.15f);
        Assert.InRange(Bone(sitter, HumanBodyBones.RightFoot).Y, 0f, 0.15f);

        // Facing the way the bench faces, out over the square.
        Assert.True(Vector3.Dot(sitter.Transform.Forward, seat.Forward) > 0.95f);
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void MiraHugsTheBreadAtHerDoorAndHoldsItInOneHandToWave()
    {
        Start("Level1", 0, 60);
        var mira = AnimatorOf("Mira");
        Assert.Equal("Carry", mira.GetCurrentAnimatorStateInfo(0).Name);
        var carry = Objects.FindByName("Mira")!.Transform.FindDeep("BreadBag")!.Object.GetComponent<TwoHandCarry>()!;
        Assert.True(carry.InBothHands);

        // In front of her, at her middle, between the hands.
        var local = mira.Transform.InverseTransformPoint(carry.Transform.Position);
        // Z is the distance ahead of her and X the distance to the side, so the bag must be in
        // front of her body and within 0.05 of her middle line.
        Assert.InRange(local.Z, 0.05f, 0.4f);
        Assert.InRange(MathF.Abs(local.X), 0f, 0.05f);
        float left = Vector3.Distance(carry.Transform.Position, Bone(mira, HumanBodyBones.LeftHand));
        float right = Vector3.Distance(carry.Transform.Position, Bone(mira, HumanBodyBones.RightHand));
        // The float third argument is a tolerance, not a number of decimals: distances of 0.20 and
        // 0.22 pass, 0.20 and 0.25 do not.
        Assert.Equal(left, right, 0.03f);

        // The last shot of the level has her wave: the bag goes to the left hand.
        Objects.FindByName("Level")!.Transform.Find("MorningWalk/MiraWaves")!.Object.GetComponent<ActionTrigger>()!.SetAction();
        // The action shows only as frames run; 40 of them, about two thirds of a second, let the
        // animator get from Carry to Wave before it is asked.
        Runtime.Run(40, 1f / 60f);
        Assert.Equal("Wave", mira.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(carry.InBothHands);
        Assert.True(Vector3.Distance(carry.Transform.Position, Bone(mira, HumanBodyBones.LeftHand)) < 0.4f);
    }

    [Fact]
    public void NellWakesUpAndStretchesOnHerFeetWithHerHandsOverHerHead()
    {
        Start("Level1", 0, 1);
        var nell = AnimatorOf("Player");
        Assert.True(Runtime.RunUntil(() => nell.GetCurrentAnimatorStateInfo(0).IsName("WakeUp"), 600), "she never woke");
        // normalizedTime runs from 0 to 1 over the clip, so the arms are measured from the middle
        // of the stretch on and not while they begin to rise. Waiting for WakeUp first also checks
        // the order of the two states.
        Assert.True(Runtime.RunUntil(() => nell.GetCurrentAnimatorStateInfo(0).IsName("Stretch") && nell.GetCurrentAnimatorStateInfo(0).normalizedTime >= 0.5f, 600), "she never stretched");
        var head = Bone(nell, HumanBodyBones.Head);
        Assert.True(Bone(nell, HumanBodyBones.LeftHand).Y > head.Y + 0.15f, "the left hand stays below her head");
        Assert.True(Bone(nell, HumanBodyBones.RightHand).Y > head.Y + 0.15f, "the right hand stays below her head");

        // Standing, not on the bench: the feet carry her.
        Assert.InRange(Bone(nell, HumanBodyBones.Hips).Y - nell.Transform.Position.Y, 0.7f, 0.9f);
        Assert.True(Runtime.RunUntil(() => nell.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"), 300), "the stretch never ended");
    }

    [Fact]
    public void AfterTheTalkMiraPointsTheWayToTheWaterAndThenCheers()
    {
        Start("Level2", 1, 1);
        var level = Objects.FindByName("Level")!.Transform;
        // Starts the closing cutscene directly, so neither the walk nor the conversation has to be
        // played.
        level.Find("SquareTalk/PlayOutro")!.Object.GetComponent<TimelineController>()!.Play();
        var outro = level.Find("SquareTalk/Outro")!.Object.GetComponent<Brackwater.Engine.Sequencer.Director>()!;
        var mira = AnimatorOf("Mira");
        // The director's own time is used, so the pose is checked at the same place in the
        // cutscene however many frames it took to start.
        Assert.True(Runtime.RunUntil(() => outro.IsPlaying && outro.Time >= 1.2, 300), "the closing cutscene never got going");
        Assert.Equal("Point", mira.GetCurrentAnimatorStateInfo(0).Name);

        // Her right hand out ahead of her near shoulder height: the left keeps hold of the bag.
        var local = mira.Transform.InverseTransformPoint(Bone(mira, HumanBodyBones.RightIndexDistal));
        Assert.True(local.Z > 0.3f && local.X > 0.2f && local.Y > 1f, $"the pointing hand is at {local} from her feet");

        // The closing shot sees the arm side on, not pointing into the lens.
        var shot = level.Find("SquareTalk/Outro/Cameras/Pair")!.Position;
        var arm = Bone(mira, HumanBodyBones.RightIndexDistal) - Bone(mira, HumanBodyBones.RightUpperArm);
        var toCamera = shot - Bone(mira, HumanBodyBones.RightUpperArm);
        // The dot product of two unit vectors is the cosine of the angle between them. An arm
        // pointing straight at the camera gives 1 and so 0 degrees; one at right angles gives 0
        // and so 90, the middle of the range allowed below.
        float across = MathF.Acos(Vector3.Dot(Vector3.Normalize(arm), Vector3.Normalize(toCamera))) * 180f / MathF.PI;
        Assert.InRange(across, 50f, 130f);
        Assert.True(Runtime.RunUntil(() => outro.Time >= 2.8, 300));
        Assert.Equal("Cheer", mira.GetCurrentAnimatorStateInfo(0).Name);
    }
}
