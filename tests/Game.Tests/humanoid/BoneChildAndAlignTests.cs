/*
 * Checks two components that place objects. MakeBoneChild hangs its object on a bone of a
 * character, taking the local offset from a reference transform; Align copies a world placement
 * and can detach its object again. The bone test needs the skeleton of HumanoidLevel, while the
 * other two get by with loose objects.
 */
using Brackwater.Engine.Animation;
using Tarn;

namespace Brackwater.Game.Tests.Humanoid;

public class BoneChildAndAlignTests : GameTest
{
    [Fact]
    public void MakeChildHangsTheObjectOnTheBoneWithTheReferenceAsOffset()
    {
        var level = new HumanoidLevel();
        // Build runs during this call, so level.RightHand and level.Animator are null before it.
        LoadScene("Level", level.Build);
        var reference = new SceneObject("GripOffset").Transform;
        reference.Position = new Vector3(0.05f, 0.02f, 0f);
        reference.Rotation = MathX.Euler(0, 0, 45);
        var bag = new SceneObject("Bag");
        bag.Transform.Position = new Vector3(9, 9, 9);
        var attach = bag.AddComponent<MakeBoneChild>();
        // No animator is assigned: with this flag the component finds the player's own, as the
        // last assertion shows.
        attach.IsPlayer = true;
        attach.BoneToFollow = HumanBodyBones.RightHand;
        attach.PositionRef = reference;

        attach.MakeChild();

        Assert.Same(level.RightHand, bag.Transform.Parent);
        // The reference has no parent, so its position (0.05, 0.02, 0) is taken over unchanged as
        // the offset from the hand, and the bag's old place at (9, 9, 9) is lost.
        Assert.Equal(reference.Position, bag.Transform.LocalPosition);
        Assert.True(MathX.Angle(reference.Rotation, bag.Transform.LocalRotation) < 0.01f);
        Assert.Same(level.Animator, attach.m_Animator);
    }

    [Fact]
    public void MakeChildWithoutACharacterLeavesTheObjectWhereItIs()
    {
        var bag = new SceneObject("Bag");
        var attach = bag.AddComponent<MakeBoneChild>();
        attach.MakeChild();
        Assert.Null(bag.Transform.Parent);
    }

    [Fact]
    public void AlignCopiesTheWorldPlacementAndUnparentKeepsIt()
    {
        var holder = new SceneObject("Holder").Transform;
        holder.Position = new Vector3(1, 2, 3);
        holder.Rotation = MathX.Euler(0, 45, 0);
        var o = new SceneObject("Thing");
        // The holder is both moved and turned, so writing the spot's values as local ones would
        // put the object somewhere else.
        o.Transform.SetParent(holder, false);
        var align = o.AddComponent<Align>();
        var spot = new SceneObject("Spot").Transform;
        spot.Position = new Vector3(-4, 0, 7);
        spot.Rotation = MathX.Euler(0, -90, 0);

        align.AlignTransform(spot);
        Assert.True(Vector3.Distance(spot.Position, o.Transform.Position) < 1e-4f);
        Assert.True(MathX.Angle(spot.Rotation, o.Transform.Rotation) < 0.01f);

        align.UnParent();
        Assert.Null(o.Transform.Parent);
        Assert.True(Vector3.Distance(spot.Position, o.Transform.Position) < 1e-4f);
    }
}
