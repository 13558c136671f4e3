/*
 * Checks that a character who leaves the ground is returned to the last firm spot, behind a fade
 * when there is one. Level builds the floor and the sea, adds the net to the player's body and
 * waits for it to record a safe position. Tests then walk, jump or place the body somewhere and
 * watch IsOffGround, Rescues and the overlay's alpha.
 */
using Brackwater.Engine.Physics;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Player;

/// <summary>A floor 60 m wide with the sea beyond its east edge, and the safety net on the heroine.</summary>
public sealed class GroundSafetyNetTests : MotionTest
{
    private GroundSafetyNet _net = null!;
    private CanvasGroup? _overlay;

    private void Level(bool withFader = true, Vector3? start = null)
    {
        LoadLevel(
            b =>
            {
                // The sea spans x 30 to 70, starting where the floor ends, and its top is at -0.7,
                // so she drops a little before reaching it.
                var sea = Box(b, "Sea", new Vector3(50f, -0.75f, 0f), new Vector3(40f, 0.1f, 60f), GameLayers.Water);
                sea.Name = "Sea";
                if (withFader)
                {
                    var fade = b.CreateObject("Fade");
                    var fading = fade.AddComponent<Fading>();
                    var overlay = b.CreateObject("Overlay");
                    overlay.Transform.SetParent(fade.Transform, false);
                    overlay.AddComponent<Canvas>();
                    _overlay = overlay.AddComponent<CanvasGroup>();
                    // The overlay starts fully clear, so any alpha seen later comes from a rescue.
                    _overlay.Alpha = 0f;
                    fading.Fader = _overlay;
                }
            },
            start ?? new Vector3(27f, 0f, 0f));
        // The net is added after loading and needs some frames on the floor to find a safe spot;
        // without one there would be nowhere to bring her back to.
        _net = Body.Object.AddComponent<GroundSafetyNet>();
        _net.GroundMask = GroundLayers;
        Frames(30);
    }

    [Fact]
    public void Walking_into_the_sea_brings_her_back_to_firm_ground_behind_a_fade()
    {
        Level();
        Assert.True(_net.HasSafeSpot);
        Stick(1f, 0f);
        Assert.True(Runtime.RunUntil(() => _net.IsOffGround, 600), "she never left the floor");
        // The stick is released so that she does not walk straight back into the sea after the
        // rescue.
        Stick(0f, 0f);

        float covered = 0f;
        var back = Vector3.Zero;
        bool moved = Runtime.RunUntil(
            () =>
            {
                // The condition runs as the frames pass, so the overlay and position are sampled
                // during the fade and not only at its end.
                covered = MathF.Max(covered, _overlay!.Alpha);
                back = Body.Transform.Position;
                return _net.Rescues > 0;
            },
            120);

        Assert.True(moved, "she was left in the sea");
        // The loop stops when the rescue is counted, so this shows that she is moved while the
        // overlay hides nearly everything.
        Assert.InRange(_overlay!.Alpha, 0.9f, 1f);
        // The safe spot must keep a whole footprint radius away from the edge at x 30, or she
        // could be put back half over the drop.
        Assert.InRange(Body.Transform.Position.X, 25f, 30f - _net.FootprintRadius + 0.01f);
        Assert.InRange(Body.Transform.Position.Y, -0.05f, 0.3f);

        // Uncovered again within a little more than the fade's time, and she stays on the floor.
        Seconds(_net.FadeTime + 0.15f);
        Assert.Equal(0f, _overlay.Alpha);
        // Another second with the count still at 1 shows that the spot she was returned to does
        // not set off a second rescue.
        Frames(60);
        Assert.False(_net.IsOffGround);
        Assert.Equal(1, _net.Rescues);
        Assert.Contains(Lines, l => l == "log: Player is back on firm ground");
    }

    [Fact]
    public void While_she_walks_the_safe_spot_keeps_within_half_a_footprint_of_her_feet()
    {
        Level(start: new Vector3(0f, 0f, 0f));
        Stick(1f, 0f);
        float widest = 0f;
        var from = Body.Transform.Position;
        for (int i = 0; i < 240; i++)
        {
            Frames(1);
            var feet = Body.Transform.Position;
            // Height is left out, so only the distance along the floor counts against the limit.
            var flat = new Vector3(feet.X - _net.LastSafePosition.X, 0f, feet.Z - _net.LastSafePosition.Z);
            widest = MathF.Max(widest, flat.Length());
        }

        // Looked at again every half radius, plus the last frame's step.
        Assert.True(Body.Transform.Position.X - from.X > 3f, "she should have walked a few metres");
        Assert.InRange(widest, 0f, (_net.FootprintRadius * 0.5f) + 0.15f);
        Assert.False(_net.IsOffGround);
    }

    /// <summary>
    /// Each row leaves the ground in its own way: y -3 is below the area's floor of -2, z 20 is
    /// beyond its limit of 10, and the last point is inside the area but just above the water,
    /// whose top is at -0.7.
    /// </summary>
    [Theory]
    [InlineData("below the floor", 0f, -3f, 0f)]
    [InlineData("out of the area", 0f, 0f, 20f)]
    [InlineData("over the sea", 42f, -0.6f, 0f)]
    public void Ending_up_off_the_ground_any_way_brings_her_back(string how, float x, float y, float z)
    {
        Level(withFader: false, start: new Vector3(0f, 0f, 0f));
        _net.AreaMin = new Vector3(-30f, -2f, -10f);
        _net.AreaMax = new Vector3(45f, 10f, 10f);
        var safe = Body.Transform.Position;
        Body.Transform.Position = new Vector3(x, y, z);
        // A kinematic body does not fall, so she stays exactly where she was put until the net
        // moves her.
        Body.IsKinematic = true;

        Assert.True(Runtime.RunUntil(() => _net.Rescues > 0, 60), $"she stayed {how}");
        Assert.True(Vector3.Distance(safe, Body.Transform.Position) < 0.3f, $"{how}: put at {Body.Transform.Position}, not {safe}");
    }

    [Fact]
    public void A_jump_above_the_ground_is_not_a_fall()
    {
        Level();
        bool airborne = false;
        for (int i = 0; i < 4; i++)
        {
            Input.PressButton("Jump");
            // The |= operator evaluates its right side each time, so the wait for take-off runs on
            // all four jumps even once airborne is true.
            airborne |= Runtime.RunUntil(() => !Character.IsGrounded, 20);
            // Long enough to come down before the next press, since a jump asked for in the air is
            // ignored.
            Frames(70);
        }

        Assert.True(airborne);
        Assert.Equal(0, _net.Rescues);
        Assert.Equal(0f, _overlay!.Alpha);
    }
}
