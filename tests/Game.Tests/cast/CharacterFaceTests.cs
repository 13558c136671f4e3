/*
 * Builds characters in code, runs frames and reads the face back from its bones and meshes: brow
 * height, mouth shape, lid angle, iris position and head turn. Expressions come from direct calls,
 * from animation events and from hit states; blinks and gaze come from the face itself. Expression
 * is the lasting choice, while Showing is what is seen at the moment, including a passing flash.
 * The tests take rest values after a few frames and compare later ones with them, so the order of
 * settling, acting and waiting matters.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

/// <summary>The living face: expressions by script and by animation event, blinking, gaze and the head's nudge.</summary>
public class CharacterFaceTests : GameTest
{
    /// <summary>
    /// The face is added after the rig is built, when its bones exist. Without a controller nothing
    /// re-poses the skeleton each frame, which some of the gaze tests depend on.
    /// </summary>
    private static (SceneObject Root, CharacterFace Face, Transform Head) Character(CharacterLook? look = null, AnimatorController? controller = null)
    {
        var made = look ?? CharacterLooks.Heroine();
        var root = controller is null ? HumanoidRig.Build(made) : HumanoidRig.Build(made, controller);
        var face = root.AddComponent<CharacterFace>();
        var head = root.Transform.FindDeep(HumanBones.NameOf(HumanBodyBones.Head))!;
        return (root, face, head);
    }

    /// <summary>
    /// The angle in degrees of a turn about the X axis, valid while the bone turns about that axis
    /// alone. A quarter turn has X and W both near 0.7071, giving 2 × 45 = 90.
    /// </summary>
    private static float PitchOf(Transform bone) => 2f * MathF.Atan2(bone.LocalRotation.X, bone.LocalRotation.W) * 180f / MathF.PI;

    private static float BrowHeight(Transform head) => head.FindDeep("Brow_L")!.LocalPosition.Y;

    /// <summary>
    /// Works backwards from the mesh on show to its curve: the mesh for each step is fetched, the
    /// mouth's own is looked up among them, and its index is turned back into a curve. It relies on
    /// MouthShapes.For giving the same mesh again for the same step.
    /// </summary>
    private static float LipsCurve(Transform head) =>
        MouthShapes.CurveOf(Array.IndexOf(Enumerable.Range(0, MouthShapes.Steps).Select(i => MouthShapes.For(MouthShapes.CurveOf(i))).ToArray(),
            head.FindDeep("Face_Mouth")!.Object.GetComponent<MeshRenderer>()!.Mesh));

    /// <summary>
    /// The names vary in case on purpose, since lookup must ignore it. A 0 for the brows leaves
    /// them unchecked, while a 0 for the corners asks for a nearly straight mouth.
    /// </summary>
    public static TheoryData<string, FaceExpression, int, int> Expressions => new()
    {
        // name as content writes it, the expression, which way the brows move, which way the mouth's corners go.
        { "happy", FaceExpression.Happy, 1, 1 },
        { "Sad", FaceExpression.Sad, 0, -1 },
        { "surprised", FaceExpression.Surprised, 1, 0 },
        { "hurt", FaceExpression.Hurt, -1, -1 },
        { "DETERMINED", FaceExpression.Determined, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Expressions))]
    public void AScriptSetsAnExpressionOnBrowsAndMouthAndClearingItRestsTheFace(string name, FaceExpression expected, int brows, int corners)
    {
        var (_, face, head) = Character();
        // Two frames let the face take its resting pose before that pose is measured.
        Frames(2);
        float restBrow = BrowHeight(head);
        float restCurve = LipsCurve(head);

        face.SetExpression(name);
        Seconds(1f);
        Assert.Equal(expected, face.Showing);
        float browMove = BrowHeight(head) - restBrow;
        if (brows != 0)
        {
            // Besides going the right way, the brows must move by more than 0.002, so that
            // rounding noise does not pass for an expression.
            Assert.True(MathF.Sign(browMove) == brows && MathF.Abs(browMove) > 0.002f, $"brows moved {browMove}");
        }

        float curve = LipsCurve(head);
        if (corners == 0)
        {
            Assert.InRange(curve, -0.3f, 0.3f);
        }
        else
        {
            // The corners are judged against the resting curve and not against zero, because the
            // face at rest may already have a curve of its own.
            Assert.Equal(corners, MathF.Sign(curve - restCurve));
        }

        face.ClearExpression();
        Seconds(1f);
        Assert.Equal(FaceExpression.Neutral, face.Showing);
        Assert.Equal(restBrow, BrowHeight(head), 0.0005f);
        Assert.Equal(restCurve, LipsCurve(head), 0.01f);
    }

    [Fact]
    public void AnUnknownNameWarnsAndLeavesTheRestingFace()
    {
        var (_, face, _) = Character();
        // A known expression is set first, so that ending on Neutral shows the unknown name
        // clearing it and not merely failing to change anything.
        face.SetExpression("happy");
        face.SetExpression("grumpy");
        Assert.Equal(FaceExpression.Neutral, face.Expression);
        Assert.Contains(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("grumpy", StringComparison.Ordinal));
    }

    [Fact]
    public void AnimationEventsSetFlashAndClearTheExpression()
    {
        // The jaw keys only stretch the clip to three seconds. Its events set an expression at
        // 0.2, flash another at 1.0 and clear at 2.6.
        var clip = new ClipBuilder("Scene", 3f, false)
            .Key(0f, p => p.Jaw(0)).Key(3f, p => p.Jaw(0))
            .Event(0.2f, nameof(CharacterFace.SetExpression), "determined")
            .Event(1.0f, nameof(CharacterFace.FlashExpression), "hurt")
            .Event(2.6f, nameof(CharacterFace.ClearExpression))
            .Build();
        var controller = new AnimatorController("FaceEvents");
        controller.BaseLayer.AddState("Scene", clip);
        var (_, face, _) = Character(controller: controller);
        // The flash from 1.0 then ends at about 1.8. The checks fall at 0.6, 1.2, 2.2 and 3.0
        // seconds: before the flash, during it, after it, and once the expression is cleared.
        face.flashSeconds = 0.8f;

        Seconds(0.6f);
        Assert.Equal(FaceExpression.Determined, face.Showing);
        Seconds(0.6f);
        Assert.Equal(FaceExpression.Hurt, face.Showing);
        // A flash covers the lasting expression without replacing it, which is how the face knows
        // what to go back to.
        Assert.Equal(FaceExpression.Determined, face.Expression);
        Seconds(1f);
        Assert.Equal(FaceExpression.Determined, face.Showing);
        Seconds(0.8f);
        Assert.Equal(FaceExpression.Neutral, face.Showing);
    }

    [Theory]
    [InlineData("Hurt")]
    [InlineData("Hurt2")]
    public void TakingAHitWincesTheFaceForAMoment(string state)
    {
        var (root, face, _) = Character(controller: HumanoidControllers.Player());
        // A lasting expression other than neutral is set, so the end of the wince can be told
        // apart from a face that was simply reset.
        face.SetExpression("determined");
        Frames(2);
        // Only the animator state is played and the face is never called, so the wince must follow
        // from the state itself.
        root.GetComponent<Animator>()!.Play(state, 0);
        Frames(6);
        Assert.Equal(FaceExpression.Hurt, face.Showing);
        Seconds(face.flashSeconds + 0.2f);
        Assert.Equal(FaceExpression.Determined, face.Showing);
    }

    // A heavy lid slides down over the eye and stays close to it; a lid that swung out in front
    // of the eye would stand off the face as a lump.
    [Theory]
    [InlineData("sad")]
    [InlineData("hurt")]
    [InlineData("determined")]
    public void HeavyLidsComeDownOverTheEyeAndHugIt(string name)
    {
        var (_, face, head) = Character(controller: HumanoidControllers.Npc());
        face.SetExpression(name);
        Seconds(1.5f);
        // The share of the eye that the lids cover in this expression, used below as a fraction of
        // the white's height.
        float lids = FacePose.Of(face.Showing).Lids;

        foreach (string side in (ReadOnlySpan<string>)["_L", "_R"])
        {
            var white = head.FindDeep("Sclera" + side)!;
            // Eye and lid are both measured in the head's space, so the pose of the body does not
            // matter. Half the scale is added to the centre to get the white's top and front.
            var eye = head.InverseTransformPoint(white.Position);
            float whiteTop = eye.Y + (white.LocalScale.Y * 0.5f);
            float whiteFront = eye.Z + (white.LocalScale.Z * 0.5f);
            var lid = head.FindDeep("Face_Lid" + side)!;
            var mesh = lid.Object.GetComponent<MeshRenderer>()!.Mesh!;
            // Starting from the infinities lets the first vertex set both values.
            float lowest = float.PositiveInfinity;
            float front = float.NegativeInfinity;
            foreach (var v in mesh.Vertices)
            {
                var p = head.InverseTransformPoint(lid.TransformPoint(v));
                lowest = MathF.Min(lowest, p.Y);
                front = MathF.Max(front, p.Z);
            }

            // The lid's lowest point must reach the covered share, give or take 0.004. With lids
            // of 0.5 on a white 0.02 high, it has to come to within 0.004 of the point 0.01 below
            // the top.
            Assert.True(lowest <= whiteTop - (lids * white.LocalScale.Y) + 0.004f, $"{name}{side}: the lid stops at {lowest - eye.Y:0.0000} above the eye's middle");
            // The lid's foremost point may not lie behind the white's front, where the eye would
            // poke through, nor more than 0.009 ahead of it.
            Assert.InRange(front - whiteFront, 0f, 0.009f);
        }
    }

    [Fact]
    public void TheEyesBlinkOnTheirOwnWithoutAnyClip()
    {
        var (_, _, head) = Character();
        // The eye bones carry the lids here, so the bone's pitch is how far the lid is shut.
        var lid = head.FindDeep(HumanBones.NameOf(HumanBodyBones.LeftEye))!;
        int shut = 0;
        int open = 0;
        int blinks = 0;
        bool wasShut = false;
        for (int f = 0; f < 60 * 20; f++)
        {
            Frames(1);
            float angle = PitchOf(lid);
            // Four fifths of the full angle counts as shut, since a frame need not land on the
            // very moment of full closure.
            bool isShut = angle > CharacterFace.ShutLidAngle * 0.8f;
            // Only the change from open to shut adds a blink, however many frames the lid stays
            // down.
            blinks += isShut && !wasShut ? 1 : 0;
            wasShut = isShut;
            shut += isShut ? 1 : 0;
            open += angle < 1f ? 1 : 0;
        }

        // Twenty seconds at one blink every 1.8 … 5.5 s (now and then a double).
        Assert.InRange(blinks, 4, 16);
        // That is more than 1020 of the 1200 frames with the lid within a degree of open.
        Assert.True(open > 60 * 20 * 0.85f, $"open in only {open} frames");
        Assert.True(shut > 0);
    }

    [Fact]
    public void TwoCharactersPlayingTheSameClipsInStepDoNotBlinkInStep()
    {
        // Both play the same controller from the same frame, so any difference in their blinking
        // has to come from the faces.
        var (_, _, nellHead) = Character(CharacterLooks.Heroine(), HumanoidControllers.Npc());
        var (_, _, miraHead) = Character(CharacterLooks.Friend(), HumanoidControllers.Npc());
        var nell = nellHead.FindDeep(HumanBones.NameOf(HumanBodyBones.LeftEye))!;
        var mira = miraHead.FindDeep(HumanBones.NameOf(HumanBodyBones.LeftEye))!;
        int nellShut = 0;
        int miraShut = 0;
        int together = 0;
        for (int f = 0; f < 60 * 30; f++)
        {
            Frames(1);
            bool a = PitchOf(nell) > CharacterFace.ShutLidAngle * 0.8f;
            bool b = PitchOf(mira) > CharacterFace.ShutLidAngle * 0.8f;
            nellShut += a ? 1 : 0;
            miraShut += b ? 1 : 0;
            together += a && b ? 1 : 0;
        }

        // Both must really have blinked, or the comparison below would pass with nothing to
        // compare.
        Assert.True(nellShut > 10 && miraShut > 10, $"shut for {nellShut} and {miraShut} frames");
        // With 60 and 45 shut frames, for example, fewer than 15 may coincide.
        Assert.True(together < Math.Min(nellShut, miraShut) / 3, $"shut together in {together} of {nellShut} and {miraShut} frames");
    }

    [Fact]
    public void BlinkingAddsToLidsTheAnimationHoldsHalfClosedAndNeverOpensThem()
    {
        // Both keys hold the same half-closed lids, so the animation gives a constant angle and
        // any change seen is the blink.
        var clip = new ClipBuilder("Sleepy", 2f, true).Key(0f, p => p.Lids(0.5f)).Key(2f, p => p.Lids(0.5f)).Build();
        var controller = new AnimatorController("Sleepy");
        controller.BaseLayer.AddState("Sleepy", clip);
        var (_, _, head) = Character(controller: controller);
        var lid = head.FindDeep(HumanBones.NameOf(HumanBodyBones.RightEye))!;
        Frames(2);
        float held = PitchOf(lid);
        Assert.InRange(held, 20f, 70f);
        float most = 0f;
        for (int f = 0; f < 60 * 12; f++)
        {
            Frames(1);
            float angle = PitchOf(lid);
            // Half a degree is allowed for rounding. A blink that replaced the animated angle
            // instead of adding to it would swing the lid open and fail here.
            Assert.True(angle >= held - 0.5f, $"the lid opened past the animated pose: {angle} < {held}");
            most = MathF.Max(most, angle);
        }

        Assert.True(most > CharacterFace.ShutLidAngle * 0.9f, "no blink closed the lids fully");
    }

    /// <summary>
    /// A 0 means that the axis is not checked, not that the iris has to stay still along it.
    /// </summary>
    public static TheoryData<Vector3, int, int> Targets => new()
    {
        // where the target stands from the face (character faces +z), which way the iris moves (x, y).
        { new Vector3(0.6f, 0f, 1f), 1, 0 },
        { new Vector3(-0.6f, 0f, 1f), -1, 0 },
        { new Vector3(0f, 0.6f, 1f), 0, 1 },
        { new Vector3(0f, -0.6f, 1f), 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void TheEyesFollowAScriptTargetAndTheHeadTurnsOnlyALittleWithoutPilingUp(Vector3 offset, int sideways, int upward)
    {
        var (root, face, head) = Character();
        Frames(2);
        var gaze = head.FindDeep("Gaze_L")!;
        var restIris = gaze.LocalPosition;
        var restHead = head.LocalRotation;
        var target = new SceneObject("Target");
        // The target is placed from the face's own look point, so the offset gives the direction
        // of the look whatever the character's height.
        target.Transform.Position = face.LookPoint!.Position + offset;
        face.LookAt(target.Transform);

        // No animator re-poses the head here: a face that added its turn every frame would spin it round.
        Seconds(5f);
        // Local positions are compared, so the iris has to move in its own right and is not
        // credited with the head's turn.
        var moved = gaze.LocalPosition - restIris;
        if (sideways != 0)
        {
            Assert.Equal(sideways, MathF.Sign(moved.X));
        }

        if (upward != 0)
        {
            Assert.Equal(upward, MathF.Sign(moved.Y));
        }

        float turned = MathX.Angle(restHead, head.LocalRotation);
        // The lower limit shows that the head took part. The upper one is the face's own limit
        // with half a degree to spare, which a turn added afresh each frame would soon pass in
        // five seconds.
        Assert.InRange(turned, 2f, face.maxHeadTurn + 0.5f);
        Assert.Same(target.Transform, face.Looking);
        var toTarget = Vector3.Normalize(target.Transform.Position - face.LookPoint!.Position);
        // The head must point nearer to the target than the body does, which a turn of the right
        // size but the wrong way would fail.
        Assert.True(Vector3.Dot(head.Forward, toTarget) > Vector3.Dot(root.Transform.Forward, toTarget), "the head turned away from the target");

        // Passing null lets go of the target, and the head has to come back to within a degree of
        // rest.
        face.LookAt(null);
        Seconds(3f);
        Assert.InRange(MathX.Angle(restHead, head.LocalRotation), 0f, 1f);
    }

    // The look-at solver turns the head only so far; the eyes carry the look the rest of the way.
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void TheEyesMakeUpTheLookTheSolversTurnOfTheHeadStopsShortOf(int side)
    {
        var (root, face, head) = Character(controller: HumanoidControllers.Npc());
        var lookAt = root.AddComponent<Brackwater.Engine.IK.LookAtIK>();
        Frames(2);
        var gaze = head.FindDeep("Gaze_L")!;
        var restIris = gaze.LocalPosition;
        var target = new SceneObject("Target");
        // Equal distances sideways and forward put the target 45 degrees off to one side.
        target.Transform.Position = face.LookPoint!.Position + new Vector3(side * 1.2f, 0f, 1.2f);
        lookAt.Target = target.Transform;
        lookAt.SetLookAtWeight(1f, 0f, 1f, 15f);

        Seconds(2f);
        // LookAt is never called in this test: the face takes its target from the solver.
        Assert.Same(target.Transform, face.Looking);
        Assert.Equal(side, MathF.Sign(gaze.LocalPosition.X - restIris.X));
        // The eyes cover 20 to 40 of the 45 degrees and the head's turn the remainder. The size is
        // taken without sign because side flips it.
        Assert.InRange(MathF.Abs(face.Gaze.X), 20f, 40f);

        // At zero weight the solver no longer looks at anything, and the face must drop the target
        // even though it is still assigned.
        lookAt.SetLookAtWeight(0f);
        Seconds(2f);
        Assert.Null(face.Looking);
    }

    [Fact]
    public void FarFromTheCameraTheFaceLeavesTheHeadAndEyesAsTheyAre()
    {
        var (_, face, head) = Character();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // The camera stands ten units beyond the distance at which the face stops its fine work.
        camera.Transform.Position = new Vector3(0f, 1.4f, face.detailDistance + 10f);
        Frames(2);
        var gaze = head.FindDeep("Gaze_L")!;
        var restIris = gaze.LocalPosition;
        var restHead = head.LocalRotation;
        var target = new SceneObject("Target");
        target.Transform.Position = face.LookPoint!.Position + new Vector3(0.6f, 0f, 1f);
        face.LookAt(target.Transform);
        Seconds(2f);
        // Exact equality is meant: from afar the face must not write to the head or the iris at
        // all.
        Assert.Equal(restHead, head.LocalRotation);
        Assert.Equal(restIris, gaze.LocalPosition);

        // The target from before is still set, so coming near is enough to start the look without
        // another call.
        camera.Transform.Position = new Vector3(0f, 1.4f, 1.5f);
        Seconds(2f);
        Assert.True(MathX.Angle(restHead, head.LocalRotation) > 2f, "the head did not turn once the camera came near");
    }
}
