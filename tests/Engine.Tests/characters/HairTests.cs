/*
 * Checks the generated hair of the listed styles for coverage and smoothness, and the ponytail for
 * movement. Coverage is asked of HairMeshes.Lift by direction on the unit head, where a positive
 * lift means hair and a negative one bare skin. Smoothness is read from the normals of the
 * finished shell. The ponytail test builds a whole character and steps the engine, so its order of
 * steps matters.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;

namespace Brackwater.Engine.Tests.Characters;

public class HairTests : EngineTest
{
    public static TheoryData<HairStyle> Styles => new() { HairStyle.Ponytail, HairStyle.Bob, HairStyle.Long, HairStyle.Buns, HairStyle.Short, HairStyle.Spiky };

    /// <summary>The direction from the head's middle to a point of head space, on the unit head.</summary>
    private static Vector3 Toward(Vector3 headPoint) => Vector3.Normalize((headPoint - new Vector3(0f, 0.12f, 0f)) / HairMeshes.HeadRadii);

    [Theory]
    [MemberData(nameof(Styles))]
    public void TheHairCoversCrownAndBackAndLeavesEyesNoseAndMouthBare(HairStyle style)
    {
        var shape = RigBuilder.ShapeOf(style);
        Assert.True(HairMeshes.Lift(shape, Vector3.UnitY) > 0.04f, "the crown is bare");
        Assert.True(HairMeshes.Lift(shape, Vector3.Normalize(new Vector3(0f, 0.3f, -1f))) > 0.04f, "the back of the head is bare");
        // Both eyes, the nose and the mouth as points in head space. Toward turns them into
        // directions by taking away the head's middle and dividing by its radii, since Lift is
        // asked by direction and not by position.
        foreach (var feature in new[] { new Vector3(0.045f, 0.12f, 0.1f), new Vector3(-0.045f, 0.12f, 0.1f), new Vector3(0f, 0.095f, 0.122f), new Vector3(0f, 0.06f, 0.115f) })
        {
            Assert.True(HairMeshes.Lift(shape, Toward(feature)) < 0f, $"hair over the face at {feature}");
        }
    }

    // A hard-edged block shows as a crease: neighbouring points of a soft shell turn only a little.
    [Theory]
    [MemberData(nameof(Styles))]
    public void TheShellIsSmoothAllOverWithNoCrease(HairStyle style)
    {
        var mesh = HairMeshes.Shell(RigBuilder.ShapeOf(style));
        float worst = 0f;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = mesh.Normals[mesh.Indices[i + e]];
                // The remainder closes the triangle: after the corners 0-1 and 1-2 comes 2-0.
                var b = mesh.Normals[mesh.Indices[i + ((e + 1) % 3)]];
                worst = MathF.Max(worst, MathX.Angle(a, b));
            }
        }

        Assert.InRange(worst, 0f, 30f);

        // Normals face out of the head.
        for (int v = 0; v < mesh.Vertices.Length; v++)
        {
            // The vertex itself serves as the outward direction, so a normal on the same side as
            // its position counts as facing out.
            Assert.True(Vector3.Dot(mesh.Normals[v], mesh.Vertices[v]) > 0f, $"vertex {v} faces into the head");
        }
    }

    [Fact]
    public void ThePonytailSwaysBehindAMovingHeadAndHangsBackWhenItStops()
    {
        var root = HumanoidRig.Build(new CharacterLook { Hair = HairStyle.Ponytail });
        Runtime.Step(0f);
        var links = new[] { root.Transform.FindDeep("Tail0")!, root.Transform.FindDeep("Tail1")!, root.Transform.FindDeep("Tail2")! };
        Assert.All(links, l => Assert.NotNull(l.Object.GetComponent<SpringBone>()));
        // The rest pose is read after a step of zero length, before any time has passed for the
        // springs to move the links.
        var rest = links.Select(l => l.LocalRotation).ToArray();
        Frames(10);

        float swung = 0f;
        for (int i = 0; i < 40; i++)
        {
            // 3 m/s at 60 frames a second, so 40 frames carry the head 2 m sideways.
            root.Transform.Position += new Vector3(3f / 60f, 0f, 0f);
            Frames(1);
            // The largest swing is kept because the last link may already be on its way back when
            // the walk ends.
            swung = MathF.Max(swung, MathX.Angle(rest[2], links[2].LocalRotation));
        }

        Assert.True(swung > 4f, $"the tail's end swung only {swung}°");
        Frames(240);
        for (int i = 0; i < links.Length; i++)
        {
            // After 240 still frames the links only have to come close to rest; 12 degrees leave
            // room for where the springs settle.
            Assert.InRange(MathX.Angle(rest[i], links[i].LocalRotation), 0f, 12f);
        }
    }
}
