using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;
using Tarn;

namespace Brackwater.Game.Tests.Dialogue;

/// <summary>A conversation's close-up opens out while the speaker gestures and closes in again after.</summary>
public class GestureFramingTests : GameTest
{
    private const float Aspect = 16f / 9f;
    private static readonly Vector2 Screen = new(1280f, 720f);

    private readonly Animator _speaker;
    private readonly VirtualCamera _closeUp;
    private readonly GestureFraming _framing = new();

    public GestureFramingTests()
    {
        var root = HumanoidRig.Build(CharacterLooks.Friend(), HumanoidControllers.Npc());
        _speaker = root.GetComponent<Animator>()!;
        Frames(2);

        // A close-up from 1.4 m in front of her face, a little to one side, as the levels place theirs.
        var face = new SceneObject("Face");
        face.Transform.Position = _speaker.GetBoneTransform(HumanBodyBones.Head)!.Position + new Vector3(0f, 0.08f, 0f);
        _closeUp = new SceneObject("CloseUp").AddComponent<VirtualCamera>();
        _closeUp.Transform.Position = face.Transform.Position + new Vector3(0.35f, 0.15f, 1.35f);
        _closeUp.LookAt = face.Transform;
        _closeUp.Aim = CameraAim.Composer;
        _closeUp.Composer.HorizontalDamping = 0f;
        _closeUp.Composer.VerticalDamping = 0f;
        _closeUp.Lens.FieldOfView = 22f;
        _framing.Begin(_closeUp, _speaker, 22f);
    }

    private void Run(float seconds)
    {
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            Frames(1);
            _framing.Step(Frame, Aspect);
        }
    }

    private void Act(string action)
    {
        _speaker.CrossFadeInFixedTime(action, 0.1f);
        _speaker.SetBool("Action", true);
    }

    /// <summary>Whether every hand lifted above the hips shows in the close-up as it aims now (or aimed straight at the face, for the bare close-up), with a little room at the edges.</summary>
    private bool HandsInShot(float fieldOfView, bool asComposed = true)
    {
        var eye = _closeUp.Transform.Position;
        var look = new SceneObject("Lens").AddComponent<Camera>();
        look.Transform.Position = eye;
        // A composed shot holds the face ScreenOffset.Y of the screen's height above the middle: it looks that much below the face.
        var toFace = Vector3.Normalize(_closeUp.LookAt!.Position - eye);
        float held = asComposed ? _closeUp.Composer.ScreenOffset.Y : 0f;
        float below = MathF.Atan(2f * held * MathF.Tan(fieldOfView * MathF.PI / 360f));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toFace));
        var forward = Vector3.Transform(toFace, Quaternion.CreateFromAxisAngle(right, below));
        look.Transform.Rotation = MathX.LookRotation(forward, Vector3.UnitY);
        look.FieldOfView = fieldOfView;
        look.Aspect = Aspect;
        bool inside = true;
        float hips = _speaker.GetBoneTransform(HumanBodyBones.Hips)!.Position.Y;
        foreach (var bone in new[] { HumanBodyBones.LeftHand, HumanBodyBones.RightHand })
        {
            var hand = _speaker.GetBoneTransform(bone)!.Position;
            if (hand.Y < hips + 0.1f)
            {
                continue;
            }

            var p = look.WorldToScreenPoint(hand, Screen);
            inside &= p.Z > 0f && p.X > 10f && p.X < Screen.X - 10f && p.Y > 10f && p.Y < Screen.Y - 10f;
        }

        Objects.Destroy(look.Object);
        return inside;
    }

    [Theory]
    [InlineData("Shrug")]
    [InlineData("Point")]
    [InlineData("Scared")]
    [InlineData("Wave")]
    public void WhileTheSpeakerGesturesItsHandsAreInTheShot(string gesture)
    {
        Act(gesture);

        // Through the gesture's loop, not at one chosen moment.
        Run(1f);
        for (int i = 0; i < 6; i++)
        {
            Run(0.25f);
            Assert.True(HandsInShot(_closeUp.Lens.FieldOfView), $"{gesture}: a lifted hand is out of a {_closeUp.Lens.FieldOfView:0.0}° shot");
        }

        Assert.InRange(_closeUp.Lens.FieldOfView, 22f, GestureFraming.MaxFieldOfView);
    }

    [Fact]
    public void TheShrugsHandsFallOutsideTheBareCloseUpAndTheShotClosesInAgainAfter()
    {
        Act("Shrug");
        bool cropped = false;
        for (int i = 0; i < 20; i++)
        {
            Run(0.1f);
            cropped |= !HandsInShot(22f, asComposed: false);
        }

        Assert.True(cropped, "the bare close-up already holds the shrug");
        Assert.True(_closeUp.Lens.FieldOfView > 26f);

        _speaker.SetBool("Action", false);
        _speaker.CrossFadeInFixedTime("None", 0.1f);
        Run(3f);
        Assert.Equal(22f, _closeUp.Lens.FieldOfView, 0.5f);
    }

    [Fact]
    public void WithoutAGestureTheCloseUpKeepsItsOwnWidth()
    {
        Run(1f);
        Assert.Equal(22f, _closeUp.Lens.FieldOfView);
    }
}
