/*
 * Checks the ground probes that decide whether a body stands on something and at what height. Pads
 * places small boxes at known heights under three probe positions, and Probes makes a grounder to
 * match. Each test calls Grounded directly and reads both its answer and the change it makes to
 * the body's position or rotation, so no frames need to run. The last test uses a tilted box to
 * check alignment with a slope.
 */
using Brackwater.Engine.Physics;
using Tarn;

namespace Brackwater.Game.Tests.Player;

public sealed class GrounderTests : GameTest
{
    private static readonly int Mask = Layers.Mask("Ground");

    // Three probes two metres apart along x; a pad under each probe that should hit, its top at the given height.
    private static Transform Pads(float? left, float? middle, float? right, bool rightIsTrigger = false, int rightLayer = GameLayers.Ground)
    {
        Transform body = null!;
        LoadScene("Pads", b =>
        {
            Pad(b, "Left", -2f, left, false, GameLayers.Ground);
            Pad(b, "Middle", 0f, middle, false, GameLayers.Ground);
            Pad(b, "Right", 2f, right, rightIsTrigger, rightLayer);
            body = b.CreateObject("Body").Transform;
        });
        return Objects.FindByName("Body")!.Transform;
    }

    private static void Pad(SceneBuilder b, string name, float x, float? top, bool trigger, int layer)
    {
        // No height means no pad, which leaves the probe above that spot with nothing to hit.
        if (top is not float y)
        {
            return;
        }

        var o = b.CreateObject(name);
        o.Layer = layer;
        // The box is one metre tall, so its centre sits half a metre below the requested top.
        o.Transform.Position = new Vector3(x, y - 0.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.IsTrigger = trigger;
    }

    // A snap so fast that one call lands on the target height.
    private static Grounder Probes(float positionSpeed = 1e6f) => new("Pads")
    {
        PositionSpeed = positionSpeed,
        GroundCheckOffset = [new(-2f, 0f, 0f), new(0f, 0f, 0f), new(2f, 0f, 0f)],
    };

    /// <summary>
    /// The divisor is the number of probes plus one, even when some miss. The body stands at 0, so
    /// its own vote adds nothing to the sum: 0.08 and 0.04 give 0.12 / 4 = 0.03, and a single hit
    /// at 0.08 gives 0.02.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 0.04f, null, (0.08f + 0.04f) / 4f)]
    [InlineData(0.08f, 0.04f, -0.05f, (0.08f + 0.04f - 0.05f) / 4f)]
    [InlineData(0.08f, null, null, 0.08f / 4f)]
    [InlineData(-0.09f, -0.09f, -0.09f, -0.09f * 3f / 4f)]
    public void The_target_height_averages_the_probes_with_the_current_height_as_one_more_vote(float? left, float? middle, float? right, float expected)
    {
        var body = Pads(left, middle, right);
        Assert.True(Probes().Grounded(body, 0.2f, 0.1f, Mask, null));
        Assert.Equal(expected, body.Position.Y, 4);
        Assert.Equal(0f, body.Position.X);
    }

    [Fact]
    public void The_height_glides_at_the_damping_rate()
    {
        var body = Pads(0.08f, 0.08f, 0.08f);
        Assert.True(Probes(15f).Grounded(body, 0.2f, 0.1f, Mask, null));
        // Three hits and the current height of 0 make a target of 0.06. At speed 15 and a frame of
        // 1/60 s, one call covers 1 - e^-0.25, about 22 percent of the way, so the body rises to
        // about 0.013.
        float target = 0.08f * 3f / 4f;
        Assert.Equal(target * (1f - MathF.Exp(-15f * Time.DeltaTime)), body.Position.Y, 5);
    }

    /// <summary>
    /// The pad at 0.35 surrounds the start of its ray at 0.2, and a ray starting inside the box
    /// does not count as a hit. The pad at -0.15 lies 0.05 beyond the ray's lower end.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(0.35f, null, null)]
    [InlineData(-0.15f, null, null)]
    public void Nothing_within_reach_answers_false_and_leaves_the_body_alone(float? left, float? middle, float? right)
    {
        // The rays run from 0.2 above the feet to 0.1 below them.
        var body = Pads(left, middle, right);
        body.Position = new Vector3(0f, 0f, 0f);
        Assert.False(Probes().Grounded(body, 0.2f, 0.1f, Mask, null));
        Assert.Equal(Vector3.Zero, body.Position);
    }

    /// <summary>
    /// The pad's top at 0.05 is within reach in both rows, so the trigger flag or the layer is the
    /// only reason for the miss.
    /// </summary>
    [Theory]
    [InlineData(true, GameLayers.Ground)]
    [InlineData(false, GameLayers.Player)]
    public void Triggers_and_layers_outside_the_mask_are_not_ground(bool trigger, int layer)
    {
        var body = Pads(null, null, 0.05f, trigger, layer);
        Assert.False(Probes().Grounded(body, 0.2f, 0.1f, Mask, null));
    }

    [Fact]
    public void Probes_turn_with_the_body()
    {
        // Only the right pad exists; a probe two metres ahead finds it once the body faces +x.
        var body = Pads(null, null, 0.05f);
        var ahead = new Grounder("Ahead") { PositionSpeed = 1e6f, GroundCheckOffset = [new(0f, 0f, 2f)] };
        Assert.False(ahead.Grounded(body, 0.2f, 0.1f, Mask, null));
        body.Rotation = MathX.Euler(0f, 90f, 0f);
        Assert.True(ahead.Grounded(body, 0.2f, 0.1f, Mask, null));
        // One probe and the current height share the vote, so the target is 0.05 / 2 = 0.025.
        Assert.Equal(0.025f, body.Position.Y, 4);
    }

    [Fact]
    public void Rays_of_no_length_find_nothing_even_on_the_ground()
    {
        var body = Pads(0f, 0f, 0f);
        // The character controller depends on this when it jumps: it sets both distances to 0 to
        // lose the ground. A centimetre each way is already enough to find it again.
        Assert.False(Probes().Grounded(body, 0f, 0f, Mask, null));
        Assert.True(Probes().Grounded(body, 0.01f, 0.01f, Mask, null));
    }

    [Fact]
    public void No_probes_means_never_grounded()
    {
        var body = Pads(0f, 0f, 0f);
        Assert.False(new Grounder("None").Grounded(body, 0.2f, 0.1f, Mask, null));
    }

    [Fact]
    public void Handle_rotation_tilts_the_body_toward_the_slope()
    {
        LoadScene("Slope", b =>
        {
            var o = b.CreateObject("Slope");
            o.Layer = GameLayers.Ground;
            o.Transform.Rotation = MathX.Euler(-20f, 0f, 0f);
            o.Transform.Position = new Vector3(0f, -0.5f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            b.CreateObject("Body");
        });
        var body = Objects.FindByName("Body")!.Transform;
        var slope = Objects.FindByName("Slope")!.Transform;
        // The two probes sit just ahead of and behind the feet, both over the slope, and rays of
        // one metre each way leave no doubt that they reach it.
        var g = new Grounder("Tilt") { HandleRotation = true, RotationSpeed = 3f, GroundCheckOffset = [new(0f, 0f, 0.1f), new(0f, 0f, -0.1f)] };
        float before = MathX.Angle(body.Up, slope.Up);
        Assert.True(g.Grounded(body, 1f, 1f, Mask, null));
        float after = MathX.Angle(body.Up, slope.Up);
        // The tilt starts about 20 degrees off, and one call closes 3 * 1/60, or 5 percent,
        // leaving about 19. The bounds allow a little extra turn but demand a drop of at least 0.2
        // degrees.
        Assert.InRange(after, before * (1f - (3f * Time.DeltaTime)) - 0.3f, before - 0.2f);

        // With HandleRotation left at its default, the same probes still report ground but must
        // not touch the rotation.
        var still = new Grounder("Still") { GroundCheckOffset = g.GroundCheckOffset };
        var turned = body.Rotation;
        Assert.True(still.Grounded(body, 1f, 1f, Mask, null));
        Assert.Equal(turned, body.Rotation);
    }
}
