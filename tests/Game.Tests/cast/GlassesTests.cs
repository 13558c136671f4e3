/*
 * Builds a character that wears glasses and checks where the lenses, bridge, arms and frame pieces
 * sit against the eyes, nose, ears and skull. Build supplies the head and the glasses hanging from
 * it, and the tests bring positions into the head's space, where +Z is forward. Distances are
 * therefore free of where the character stands.
 */
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

/// <summary>Glasses as they sit on the head, measured in the head bone's space.</summary>
public class GlassesTests : GameTest
{
    public static TheoryData<string> LooksWithGlasses => new() { "Friend", "Watcher" };

    /// <summary>
    /// The head is simply the glasses' parent, so the glasses must stay attached directly to the
    /// head bone.
    /// </summary>
    private static (Transform Head, Transform Glasses) Build(string look)
    {
        var made = look == "Friend" ? CharacterLooks.Friend() : CharacterLooks.Watcher();
        var root = HumanoidRig.Build(made);
        var glasses = root.Transform.FindDeep("Acc_Glasses")!;
        Assert.True(glasses.Object.ActiveSelf);
        return (glasses.Parent!, glasses);
    }

    private static Vector3 At(Transform head, string name) => head.InverseTransformPoint(head.FindDeep(name)!.Position);

    [Theory]
    [MemberData(nameof(LooksWithGlasses))]
    public void TheLensesAreClearAndJustInFrontOfTheEyes(string look)
    {
        var (head, glasses) = Build(look);
        foreach (var side in new[] { "_L", "_R" })
        {
            var lens = glasses.FindDeep("Lens" + side)!;
            var material = lens.Object.GetComponent<MeshRenderer>()!.Material!;
            Assert.True(material.Transparent && material.Opacity < 0.5f, $"the {side} lens hides the eye");

            var eye = At(head, "Sclera" + side);
            var centre = At(head, "Lens" + side);
            Assert.InRange(MathF.Abs(centre.X - eye.X), 0f, 0.01f);
            Assert.InRange(MathF.Abs(centre.Y - eye.Y), 0f, 0.01f);
            Assert.InRange(centre.Z - eye.Z, 0.01f, 0.04f);
        }
    }

    [Theory]
    [MemberData(nameof(LooksWithGlasses))]
    public void TheBridgeRestsOnTheNoseAndTheArmsReachTheEars(string look)
    {
        var (head, _) = Build(look);
        var nose = head.FindDeep("Body_Nose")!;
        // Half the scale is the radius for a mesh one unit across.
        float noseRadius = nose.LocalScale.Y * 0.5f;
        // Negative when the bridge sinks into the nose; up to 5 mm of that is accepted.
        float gap = Vector3.Distance(At(head, "Bridge"), nose.LocalPosition) - noseRadius;
        Assert.InRange(gap, -0.005f, 0.012f);
        foreach (var side in new[] { "_L", "_R" })
        {
            var arm = head.FindDeep("Temple" + side)!;
            var back = head.InverseTransformPoint(arm.TransformPoint(new Vector3(0f, 0f, 0.5f)));
            var front = head.InverseTransformPoint(arm.TransformPoint(new Vector3(0f, 0f, -0.5f)));
            // Either end of the arm mesh may be the rear one, so the end with the smaller Z in
            // head space is taken.
            var earEnd = back.Z < front.Z ? back : front;
            Assert.InRange(Vector3.Distance(earEnd, head.FindDeep("Body_Ear" + side)!.LocalPosition), 0f, 0.03f);
        }
    }

    // Seen from the side nothing of the frame disappears into the head or floats off it.
    [Theory]
    [MemberData(nameof(LooksWithGlasses))]
    public void EveryPieceOfTheFrameLiesOnTheHeadsSurface(string look)
    {
        var (head, glasses) = Build(look);
        var shell = head.FindDeep("Body_Head")!;
        var radii = shell.LocalScale * 0.5f;
        var centre = shell.LocalPosition;
        var pieces = glasses.GetComponentsInChildren<MeshRenderer>();
        Assert.True(pieces.Length > 4);
        foreach (var piece in pieces)
        {
            // Dividing by the radius on each axis turns the head's ellipsoid into a unit sphere,
            // so 1 is the surface. With a 0.10 m radius in Z, a piece 0.11 m straight ahead of the
            // centre gives 1.1.
            var p = (head.InverseTransformPoint(piece.Transform.Position) - centre) / radii;
            float r = p.Length();
            Assert.True(r is >= 0.98f and <= 1.35f, $"{piece.Object.Name} lies at {r:0.00} of the head's radius");
        }
    }
}
