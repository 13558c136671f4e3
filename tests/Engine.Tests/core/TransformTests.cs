/*
 * Checks how Transform combines local placement with the parents above it, and how it converts
 * between local and world values. Results that pass through rotations are compared with a small
 * tolerance, since float rounding makes exact equality unreliable.
 */
using Brackwater.Engine;

namespace Brackwater.Engine.Tests.Core;

public class TransformTests : EngineTest
{
    [Fact]
    public void WorldPlacementFollowsEveryChangeAboveEvenWithoutReadsBetween()
    {
        var root = new SceneObject("Root").Transform;
        var mid = new SceneObject("Mid").Transform;
        var leaf = new SceneObject("Leaf").Transform;
        mid.SetParent(root);
        leaf.SetParent(mid);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        int seen = leaf.Version;
        // Reads the world position once, so that a cached value, if one is kept, would be out of
        // date after the changes below.
        _ = leaf.Position;

        root.LocalPosition = new Vector3(5, 0, 0);
        mid.LocalRotation = MathX.Euler(0, 90, 0);
        root.LocalPosition = new Vector3(7, 0, 0);
        Assert.NotEqual(seen, leaf.Version);
        // The quarter turn of mid takes the leaf's offset from +Z to +X, so the leaf lies at 7 + 1
        // = 8. Doubling the root's scale below doubles that offset and gives 7 + 2 = 9.
        AssertClose(new Vector3(8, 0, 0), leaf.Position);

        seen = leaf.Version;
        root.LocalScale = new Vector3(2, 2, 2);
        Assert.NotEqual(seen, leaf.Version);
        AssertClose(new Vector3(9, 0, 0), leaf.Position);
    }

    [Fact]
    public void SetParentKeepsTheWorldPlacementWhenAsked()
    {
        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.Rotation = MathX.Euler(0, 45, 0);
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(-4, 0, 2);
        b.Rotation = MathX.Euler(0, -30, 0);
        b.SetParent(a, keepWorldPlacement: true);
        AssertClose(new Vector3(-4, 0, 2), b.Position);
        Assert.True(MathX.Angle(MathX.Euler(0, -30, 0), b.Rotation) < 0.01f);
        // b is already a child of a, so this would close a loop in the tree and must be refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void ForwardOfAQuarterTurnRightIsPlusX()
    {
        var t = new SceneObject("T").Transform;
        t.Rotation = MathX.Euler(0, 90, 0);
        // With no rotation forward is +Z; a positive turn about Y swings it towards +X.
        AssertClose(new Vector3(1, 0, 0), t.Forward);
        Assert.Equal(90f, t.EulerAngles.Y, 3);
    }

    /// <summary>
    /// The cases are no change at all, an uneven scale with a full rotation, and a negative scale
    /// that mirrors the child.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(2f, 0.5f, 3f, 30f, -45f, 60f, 1f, -2f, 3f)]
    [InlineData(-1f, 1f, 0.25f, 170f, 10f, -95f, -4f, 0.5f, 9f)]
    public void ALocalPlacementScalesThenTurnsThenMovesUnderItsParent(float sx, float sy, float sz, float ex, float ey, float ez, float px, float py, float pz)
    {
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(0.5f, 1f, -2f);
        parent.LocalRotation = MathX.Euler(10, 20, 30);
        parent.LocalScale = new Vector3(1.5f, 0.75f, 2f);
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent, false);
        child.LocalScale = new Vector3(sx, sy, sz);
        child.LocalRotation = MathX.Euler(ex, ey, ez);
        child.LocalPosition = new Vector3(px, py, pz);

        // Matrix4x4 treats vectors as rows, so the leftmost factor applies first: scale, then
        // rotation, then translation, and the child before its parent.
        static Matrix4x4 Product(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

        var expected = Product(child) * Product(parent);
        var actual = child.LocalToWorld;
        // Compares whole matrices, because a turned child under an unevenly scaled parent is
        // sheared, which a position, rotation and scale could not express.
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], actual[r, c], 5);
            }
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
