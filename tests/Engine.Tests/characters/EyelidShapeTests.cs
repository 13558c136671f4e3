using Brackwater.Engine.Characters;

namespace Brackwater.Engine.Tests.Characters;

public class EyelidShapeTests : EngineTest
{
    public static TheoryData<int> Steps => new() { 0, 3, 6, 9, EyelidShapes.Steps - 1 };

    // Facets that turn sharply from their neighbours read as lumps on a lowered lid.
    [Theory]
    [MemberData(nameof(Steps))]
    public void EveryLidIsSmoothWithNoCreaseAndFacesOutOfTheEye(int step)
    {
        var mesh = EyelidShapes.Lid(step);
        float worst = 0f;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = mesh.Normals[mesh.Indices[i + e]];
                var b = mesh.Normals[mesh.Indices[i + ((e + 1) % 3)]];
                worst = MathF.Max(worst, MathX.Angle(a, b));
            }
        }

        Assert.InRange(worst, 0f, 12f);
        for (int v = 0; v < mesh.Vertices.Length; v++)
        {
            Assert.True(mesh.Normals[v].Z > 0f, $"vertex {v} faces into the eye");
        }
    }

    [Fact]
    public void EachStepCoversMoreOfTheEyeUntilTheLastShutsItWhole()
    {
        // The points of a lid spread evenly from its top to its edge, so their mean height falls as it covers more.
        float last = float.PositiveInfinity;
        float lowest = float.PositiveInfinity;
        for (int step = 0; step < EyelidShapes.Steps; step++)
        {
            var vertices = EyelidShapes.Lid(step).Vertices;
            float mean = 0f;
            lowest = float.PositiveInfinity;
            foreach (var v in vertices)
            {
                mean += v.Y / vertices.Length;
                lowest = MathF.Min(lowest, v.Y);
            }

            Assert.True(mean < last, $"step {step} covers no more than the one before");
            last = mean;
        }

        // Shut, the lid reaches the bottom of an eye's white (half-height 0.026).
        Assert.True(lowest <= -0.026f, $"a shut lid stops at {lowest}");
        Assert.Equal(0, EyelidShapes.IndexOf(0f));
        Assert.Equal(EyelidShapes.Steps - 1, EyelidShapes.IndexOf(1f));
        Assert.Equal(0, EyelidShapes.IndexOf(float.NaN));
    }
}
