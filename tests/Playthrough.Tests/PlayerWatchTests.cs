using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.UI;
using Brackwater.Game;

namespace Brackwater.Playthrough.Tests;

/// <summary>The tallies and measures the bots report what a player sees with.</summary>
public class PlayerWatchTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Frames written as letters: G on the ground, O off it, J jumping above the ground (on it
    /// for the count). The figure is the longest stretch off the ground, in frames.
    /// </summary>
    [Theory]
    [InlineData("GGGG", 0)]
    [InlineData("GOOOG", 3)]
    [InlineData("OOGOOOOOG", 5)]
    [InlineData("GJJJJGOOJOG", 2)]
    [InlineData("GGOOOOOOO", 7)]
    public void OffGroundIsTheLongestStretchOffTheGround(string frames, int longest)
    {
        var watch = new PlayerWatch(reportLevels: false);
        foreach (char c in frames)
        {
            watch.Count(Dt, onGround: c != 'O', unposed: false, followShot: true, cameraInside: false, cameraTooNear: false, headVisible: true);
        }

        Assert.Equal(frames.Length, watch.Frames);
        Assert.Equal(longest * Dt, watch.OffGroundSeconds, 4);
    }

    [Fact]
    public void CameraFiguresCountOnlyFramesOfTheFollowShotWhileUnposedBodiesCountAlways()
    {
        var watch = new PlayerWatch(reportLevels: false);

        // (follow shot, inside, too near, head seen, unposed)
        (bool, bool, bool, bool, bool)[] frames =
        [
            (true, false, false, true, false),
            (true, true, true, false, false),
            (false, true, true, false, true),
            (true, false, true, true, false),
            (false, false, false, false, true),
        ];
        foreach (var (follow, inside, near, head, unposed) in frames)
        {
            watch.Count(Dt, true, unposed, follow, inside, near, head);
        }

        Assert.Equal(5, watch.Frames);
        Assert.Equal(3, watch.CameraFrames);
        Assert.Equal(1, watch.CameraInsideFrames);
        Assert.Equal(2, watch.CameraTooNearFrames);
        Assert.Equal(2, watch.TPoseFrames);
        Assert.Equal(200f / 3f, watch.HeadVisiblePercent, 3);
        Assert.Equal("camera: level=Level1 frames=3 camera_inside_frames=1 camera_too_near_frames=2 head_visible_pct=66.7", watch.CameraLine("Level1"));
        Assert.Equal("restless: frames=5 off_ground_s=0.00 tpose_frames=2 camera_inside_frames=1 camera_too_near_frames=2 head_visible_pct=66.7", watch.RestlessLine());

        watch.Restart();
        Assert.Equal("restless: frames=0 off_ground_s=0.00 tpose_frames=0 camera_inside_frames=0 camera_too_near_frames=0 head_visible_pct=100.0", watch.RestlessLine());
    }

    [Theory]
    [InlineData(0.1f, 60f, 16f / 9f)]
    [InlineData(0.3f, 40f, 16f / 9f)]
    [InlineData(0.1f, 90f, 1f)]
    public void TheNearPlaneSphereReachesTheNearPlanesCorners(float near, float fov, float aspect)
    {
        float halfHeight = near * MathF.Tan(fov * MathF.PI / 360f);
        var corner = new Vector3(halfHeight * aspect, halfHeight, near);
        float r = PlayerWatch.NearPlaneRadius(near, fov, aspect);

        // The sphere round the eye holds the whole near plane, corners included, and no more.
        Assert.Equal(MathF.Sqrt((corner.X * corner.X) + (corner.Y * corner.Y)), r, 5);
        Assert.True(r < corner.Length());
    }

    [Theory]
    [InlineData(Layers.Default, false, true)]
    [InlineData(GameLayers.Ground, false, true)]
    [InlineData(8, false, true)] // props
    [InlineData(Layers.IgnoreRaycast, false, false)]
    [InlineData(GameLayers.Player, false, false)]
    [InlineData(GameLayers.Enemy, false, false)]
    [InlineData(Layers.Default, true, false)]
    public void TheLensCountsAsInsideSceneryButNotInsideTheInvisibleGuardsOrAnyone(int layer, bool partOfACharacter, bool scenery)
    {
        Assert.Equal(scenery, PlayerWatch.IsScenery(layer, partOfACharacter));
    }

    public static TheoryData<string, Vector3, bool, bool> Points() => new()
    {
        { "straight ahead", new Vector3(0, 0, 5), false, true },
        { "behind the eye", new Vector3(0, 0, -5), false, false },
        { "off the right edge", new Vector3(20, 0, 5), false, false },
        { "in the right margin", new Vector3(Edge(5f, 0.985f), 0, 5), false, false },
        { "just inside the margin", new Vector3(Edge(5f, 0.93f), 0, 5), false, true },
        { "near the top, under the hint card", new Vector3(0, 2.5f, 5), true, false },
        { "near the top, no card shown", new Vector3(0, 2.5f, 5), false, true },
        { "ahead, below the card", new Vector3(0, 0, 5), true, true },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void HerHeadCountsAsSeenInsideThePictureAndOffTheHintCard(string where, Vector3 point, bool cardShown, bool seen)
    {
        var screen = new Vector2(1920, 1080);

        // A card across the top fifth of the picture (rect transforms measure from the bottom).
        UiRect? card = cardShown ? new UiRect(360, 1080 - 216, 1200, 216) : null;
        Assert.True(seen == PlayerWatch.ShowsInPicture(point, Vector3.Zero, Quaternion.Identity, 60f, screen, card), where);
    }

    /// <summary>The sideways offset at depth z that lies <paramref name="share"/> of the way from the centre to the picture's side (60° lens, 16:9).</summary>
    private static float Edge(float z, float share) => z * MathF.Tan(30f * MathF.PI / 180f) * (16f / 9f) * share;
}
