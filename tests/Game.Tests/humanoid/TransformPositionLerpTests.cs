/*
 * Checks how TransformPositionLerp attaches a prop to a character's hand, either by parenting it
 * or by moving it a little each frame. Follower builds a phone bound to the right hand bone, and
 * StartLerp turns the following on or off after a test has chosen MakeChildOfBone, MakeChild or
 * neither. The level must be loaded first, since it supplies the character and the tick list that
 * the follower registers its TickUpdate with.
 */
using Brackwater.Engine.Animation;
using Tarn;

namespace Brackwater.Game.Tests.Humanoid;

public class TransformPositionLerpTests : GameTest
{
    private static HumanoidLevel Level()
    {
        var level = new HumanoidLevel();
        LoadScene("Level", level.Build);
        return level;
    }

    private static TransformPositionLerp Follower(Transform? parent)
    {
        var prop = new SceneObject("Phone");
        prop.Transform.SetParent(parent, false);
        var lerp = prop.AddComponent<TransformPositionLerp>();
        lerp.IsPlayer = true;
        lerp.BoneToFollow = HumanBodyBones.RightHand;
        return lerp;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FollowingTheBoneParentsThePropToItWhateverTheValue(bool value)
    {
        var level = Level();
        var lerp = Follower(null);
        lerp.MakeChildOfBone = true;
        // With MakeChildOfBone set, both true and false end with the prop under the bone; only
        // IsFollowing reflects the argument.
        lerp.StartLerp(value);
        Assert.Same(level.RightHand, lerp.Transform.Parent);
        Assert.Equal(value, lerp.IsFollowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APropCarriedUnderTheCharacterGoesBackToItsOwnParentOrStaysWithoutOne(bool hadParent)
    {
        var level = Level();
        var table = new SceneObject("Table").Transform;
        var lerp = Follower(hadParent ? table : null);
        lerp.MakeChild = true;

        lerp.StartLerp(true);
        Assert.Same(level.Player.Transform, lerp.Transform.Parent);
        lerp.StartLerp(false);

        // A prop that began under the table returns there, while one that began without a parent
        // stays under the character.
        Assert.Same(hadParent ? table : level.Player.Transform, lerp.Transform.Parent);
    }

    [Fact]
    public void ThePropSitsExactlyOnTheBoneFromTheFourthFrameAndTurnsWithTheCharacter()
    {
        var level = Level();
        // The character's 30 degrees and the 90 of RotationOffset add up to the 120 expected
        // below.
        level.Player.Transform.Rotation = MathX.Euler(0, 30, 0);
        var lerp = Follower(null);
        lerp.Transform.Position = new Vector3(5, 0, 5);
        lerp.PositionOffset = new Vector3(0, 0.1f, 0);
        lerp.RotationOffset = new Vector3(0, 90, 0);
        lerp.StartLerp(true);

        Frames(3);
        var target = level.RightHand.Position + Vector3.Transform(lerp.PositionOffset, lerp.Transform.Rotation);
        Assert.True(Vector3.Distance(target, lerp.Transform.Position) > 1e-3f, "arrived too early");
        Frames(1);
        // The offset is turned by the prop's own current rotation, so the target is worked out
        // again after the extra frame and not reused from the third.
        target = level.RightHand.Position + Vector3.Transform(lerp.PositionOffset, lerp.Transform.Rotation);
        Assert.True(Vector3.Distance(target, lerp.Transform.Position) < 1e-5f);
        Assert.True(MathX.Angle(MathX.Euler(0, 120, 0), lerp.Transform.Rotation) < 0.01f);

        lerp.StartLerp(false);
        var stays = lerp.Transform.Position;
        // Moving the character after the stop would drag along a prop that still followed it.
        level.Player.Transform.Position = new Vector3(2, 0, 0);
        Frames(3);
        Assert.Equal(stays, lerp.Transform.Position);
    }

    [Fact]
    public void SwitchingTheFollowerOffAndOnLeavesOneTickRegistration()
    {
        var level = Level();
        var lerp = Follower(null);
        // Counted while the follower is registered. Contains alone could not reveal a second
        // registration after the two off and on rounds, but an equal count does.
        int before = level.Game.m_TickUpdate.Count;
        Assert.True(level.Game.m_TickUpdate.Contains(lerp.TickUpdate));

        lerp.Enabled = false;
        Assert.False(level.Game.m_TickUpdate.Contains(lerp.TickUpdate));
        lerp.Enabled = true;
        lerp.Object.SetActive(false);
        lerp.Object.SetActive(true);

        Assert.Equal(before, level.Game.m_TickUpdate.Count);
        Assert.True(level.Game.m_TickUpdate.Contains(lerp.TickUpdate));
    }
}
