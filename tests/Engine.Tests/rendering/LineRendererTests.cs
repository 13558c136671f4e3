/*
 * Checks how a LineRenderer turns its points into a ribbon: where the vertices lie and what width,
 * colour, alpha and texture coordinates they get. Build runs BuildRibbon for a fixed eye position
 * into a new RibbonBuffer, whose arrays the tests then read. Point i gives vertices 2i and 2i + 1,
 * one on each side of the line, which explains the indices used below. Other tests cover the parts
 * the ribbon draws on, such as material floats and gradients, and the list of lines to draw.
 */
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Rendering;

public class LineRendererTests : EngineTest
{
    /// <summary>
    /// Off the direction of the lines seen from it, so a sideways direction facing the eye can be
    /// worked out.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 10f, -10f);

    private static LineRenderer MakeLine(Material? material, params Vector3[] points)
    {
        var lr = new SceneObject("PathLine").AddComponent<LineRenderer>();
        lr.Material = material;
        lr.SetPositions(points);
        return lr;
    }

    private static RibbonBuffer Build(LineRenderer lr)
    {
        var buffer = new RibbonBuffer();
        lr.BuildRibbon(Eye, buffer);
        return buffer;
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.45f, 0.5f, 0.225f)]
    public void TheMaterialsAlphaFadesEveryVertex(float alpha, float gradientAlpha, float expected)
    {
        var mat = new Material("path");
        mat.SetFloat("_Alpha", alpha);
        var lr = MakeLine(mat, Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 0, 4));
        lr.ColorGradient = Gradient.Solid(new Color(1f, 0.5f, 0.2f, gradientAlpha));
        var rb = Build(lr);
        Assert.Equal(6, rb.VertexCount);
        for (int i = 0; i < rb.VertexCount; i++)
        {
            // The two alphas multiply: 0.45 times 0.5 gives 0.225. Green stays at 0.5, so the
            // colour itself is not scaled by alpha.
            Assert.Equal(expected, rb.Colors[i].a, 4);
            Assert.Equal(0.5f, rb.Colors[i].g, 4);
        }
    }

    [Fact]
    public void LinesSharingAMaterialFadeTogether()
    {
        var mat = new Material("path");
        var a = MakeLine(mat, Vector3.Zero, Vector3.UnitZ);
        var b = MakeLine(mat, Vector3.UnitX, new Vector3(1, 0, 1));
        // Set after both lines were made, so the alpha has to be read from the shared material
        // when the ribbon is built.
        mat.SetFloat("_Alpha", 0.3f);
        Assert.Equal(0.3f, Build(a).Colors[0].a, 4);
        Assert.Equal(0.3f, Build(b).Colors[3].a, 4);
    }

    [Fact]
    public void AlphaIsOneUntilSetAndClonesKeepTheirOwn()
    {
        var mat = new Material("m");
        Assert.Equal(1f, mat.GetFloat("_Alpha"));
        // Reading the alpha gave 1 although none is stored, and the read must not store one
        // either.
        Assert.False(mat.HasFloat("_Alpha"));
        mat.Color = new Color(1, 1, 1, 0.8f);
        mat.SetFloat("_Alpha", 0.5f);
        // Opacity is the colour's alpha times _Alpha: 0.8 times 0.5 is 0.4.
        Assert.Equal(0.4f, mat.Opacity, 5);
        var copy = mat.Clone();
        copy.SetFloat("_Alpha", 0.1f);
        Assert.Equal(0.5f, mat.GetFloat("_Alpha"));
        Assert.Equal(0.1f, copy.GetFloat("_Alpha"));
    }

    [Fact]
    public void AlignedToTheObjectsZAndTurnedNinetyDegreesTheRibbonLiesFlatOnTheGround()
    {
        var lr = MakeLine(null, new Vector3(0, 0.2f, 0), new Vector3(3, 0.2f, 0), new Vector3(3, 0.2f, 4));
        // A quarter turn about x stands the object's z axis upright. With TransformZ the ribbon
        // faces along that axis, so each vertex keeps the height of its point, 0.2.
        lr.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        lr.Alignment = LineAlignment.TransformZ;
        lr.StartWidth = 0.6f;
        lr.EndWidth = 0.6f;
        var rb = Build(lr);
        for (int i = 0; i < rb.VertexCount; i++)
        {
            Assert.Equal(0.2f, rb.Positions[i].Y, 4);
        }

        // Only the two ends are measured; vertices 2 and 3 belong to the corner.
        Assert.Equal(0.6f, Vector3.Distance(rb.Positions[0], rb.Positions[1]), 4);
        Assert.Equal(0.6f, Vector3.Distance(rb.Positions[4], rb.Positions[5]), 4);
    }

    [Fact]
    public void FacingTheViewTheRibbonSpreadsAcrossTheLineOfSight()
    {
        var lr = MakeLine(null, new Vector3(0, 0, 0), new Vector3(0, 0, 5));
        var rb = Build(lr);
        var across = rb.Positions[1] - rb.Positions[0];
        var toEye = Eye - new Vector3(0, 0, 0);
        // The ribbon's width must be at right angles both to the line of sight and to the line
        // itself. The first point is the origin, so the direction to the eye is Eye itself.
        Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(across), Vector3.Normalize(toEye)), 4);
        Assert.Equal(0f, Vector3.Dot(across, Vector3.UnitZ), 4);
    }

    [Theory]
    [InlineData(LineTextureMode.Stretch, 0.5f, 1f)]
    [InlineData(LineTextureMode.Tile, 0.5f, 8f)]
    public void TextureCoordinatesStretchOnceOrRepeatPerWidth(LineTextureMode mode, float width, float lastU)
    {
        var lr = MakeLine(null, Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 4));
        lr.TextureMode = mode;
        lr.StartWidth = width;
        lr.EndWidth = width;
        var rb = Build(lr);
        Assert.Equal(0f, rb.UVs[0].X, 4);
        // The line is 4 long with its middle point at 1. Tile divides distance by width, giving 4
        // / 0.5 = 8 at the end and 1 / 0.5 = 2 in the middle; Stretch divides by length, giving 1
        // and 0.25.
        Assert.Equal(lastU, rb.UVs[5].X, 4);
        Assert.Equal(mode == LineTextureMode.Tile ? 2f : 0.25f, rb.UVs[2].X, 4);
        Assert.Equal(0f, rb.UVs[4].Y);
        Assert.Equal(1f, rb.UVs[5].Y);
    }

    [Fact]
    public void WidthAndColourRunFromStartToEndByDistance()
    {
        var lr = MakeLine(null, Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 4));
        lr.StartWidth = 1f;
        lr.EndWidth = 0f;
        lr.ColorGradient = new Gradient(Color.Black, Color.White);
        var rb = Build(lr);
        // The middle point lies 3 along a line of 4, so it is 0.75 of the way: the width is down
        // to 0.25 and the grey is up to 0.75. Blending by point index would give 0.5 for both.
        Assert.Equal(0.25f, Vector3.Distance(rb.Positions[2], rb.Positions[3]), 4);
        Assert.Equal(0.75f, rb.Colors[2].r, 4);
    }

    [Fact]
    public void LinesInTheObjectsSpaceMoveWithIt()
    {
        var lr = MakeLine(null, Vector3.Zero, new Vector3(0, 0, 2));
        lr.UseWorldSpace = false;
        lr.Transform.Position = new Vector3(5, 0, 0);
        // Only the object's position is added to the stored point; WorldPoint takes the index of a
        // point, not of a vertex.
        Assert.Equal(new Vector3(5, 0, 2), lr.WorldPoint(1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FewerThanTwoPointsDrawNothing(int points)
    {
        var lr = MakeLine(null);
        lr.PositionCount = points;
        Assert.Equal(0, Build(lr).VertexCount);
    }

    [Fact]
    public void RebuildingEveryFrameReusesTheBuffer()
    {
        var lr = MakeLine(null, Vector3.Zero, Vector3.UnitZ, new Vector3(1, 0, 1));
        var rb = new RibbonBuffer();
        // The first build makes the buffer's arrays, so it has to come before the measured
        // stretch.
        lr.BuildRibbon(Eye, rb);
        var positions = rb.Positions;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            lr.BuildRibbon(Eye, rb);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The same array must still be in use, not merely one of equal size.
        Assert.Same(positions, rb.Positions);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 0f)]
    public void GradientsBlendBetweenTheirNearestKeysInAnyOrder(float t, float red)
    {
        // The keys go in from last to first, so Evaluate cannot rely on their order. At 0.25 it is
        // halfway from black at 0 to red at 0.5, which gives 0.5; times outside 0 to 1 take the
        // nearest end key.
        var g = new Gradient();
        g.Keys.Add(new GradientKey(1f, Color.Black));
        g.Keys.Add(new GradientKey(0.5f, Color.Red));
        g.Keys.Add(new GradientKey(0f, Color.Black));
        Assert.Equal(red, g.Evaluate(t).r, 4);
    }

    [Fact]
    public void TheLineCountsAsDrawnOnlyWhileEnabled()
    {
        var lr = MakeLine(null, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(1, RenderWorld.Lines.Count);
        // Destroying the owning object must take the line off the list at once, as no frame runs
        // before the count is read.
        Objects.Destroy(lr.Object);
        Assert.Equal(0, RenderWorld.Lines.Count);
    }
}
