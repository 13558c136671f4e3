/*
 * Checks what a camera takes in: its frustum against boxes and points, the mapping between world
 * and screen, the world bounds of a renderer, and the choice of what is drawn and by which camera.
 * MakeCamera supplies cameras with known clip distances and shape, so the expected numbers can be
 * worked out by hand. RenderWorld.MeshRenderers and Camera.Main are static, so the tests that read
 * them rely on starting with no renderers or cameras left over.
 */
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Rendering;

public class CullingTests : EngineTest
{
    /// <summary>
    /// The aspect of 16:9 matches the 1280 by 720 screen used below; with another shape the
    /// horizontal limits would shift.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f, float far = 100f)
    {
        var o = new SceneObject("Cam");
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClip = 0.1f;
        cam.FarClip = far;
        cam.Aspect = 16f / 9f;
        return cam;
    }

    // Looking along +z from the origin with a 60° vertical view: at z = 10 the view is
    // about ±10.26 wide and ±5.77 high.
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]
    [InlineData(0f, 0f, 150f, 1f, false)]
    [InlineData(9f, 0f, 10f, 1f, true)]
    [InlineData(12f, 0f, 10f, 1f, false)]
    [InlineData(-12f, 0f, 10f, 1f, false)]
    [InlineData(-10.8f, 0f, 10f, 2f, true)]
    [InlineData(0f, 7f, 10f, 1f, false)]
    [InlineData(0f, -5f, 10f, 1f, true)]
    [InlineData(0f, 0f, 0.05f, 0.01f, false)]
    public void BoxesAreKeptOnlyWhenTheyReachIntoTheView(float x, float y, float z, float size, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // With size as the full edge, the box at -10.8 with size 2 reaches in to -9.8 and is kept
        // although its centre is outside, while the one at 12 with size 1 stops at 11.5 and is
        // dropped. The tiny box at z = 0.05 ends at 0.055, short of the near clip at 0.1.
        var box = new Bounds(new Vector3(x, y, z), new Vector3(size));
        Assert.Equal(visible, cam.Frustum.Intersects(box));
    }

    [Fact]
    public void TheFrustumTurnsAndMovesWithTheCamera()
    {
        var cam = MakeCamera(new Vector3(5f, 2f, 0f), MathX.Euler(0f, 90f, 0f));
        var f = cam.Frustum;
        // A quarter turn about y points the camera along +x, so this box is 10 ahead of it. The
        // next one is 10 to the side and the third 10 behind.
        Assert.True(f.Intersects(new Bounds(new Vector3(15f, 2f, 0f), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(5f, 2f, 10f), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(-5f, 2f, 0f), Vector3.One)));
        Assert.True(f.Contains(new Vector3(20f, 2f, 0f)));
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(-1f, 0f, false)]
    public void PositiveXShowsOnTheRightWhenLookingAlongZ(float x, float y, bool right)
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var screen = new Vector2(1280, 720);
        // At z = 10 half the view is about 10.26 wide, so x = 1 lands near 640 + 640 / 10.26,
        // about 702. The Z that comes back is the depth in world units, not a 0 to 1 value.
        var p = cam.WorldToScreenPoint(new Vector3(x, y, 10f), screen);
        Assert.Equal(right, p.X > 640f);
        Assert.Equal(360f, p.Y, 2);
        Assert.Equal(10f, p.Z, 3);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(100f, 50f)]
    [InlineData(1200f, 700f)]
    public void ScreenRaysPassThroughThePointsThatProjectToThatPixel(float px, float py)
    {
        var cam = MakeCamera(new Vector3(1f, 3f, -2f), MathX.Euler(20f, 30f, 0f));
        var screen = new Vector2(1280, 720);
        cam.ScreenPointToRay(new Vector2(px, py), screen, out var origin, out var dir);
        // The distance of 7 is arbitrary, but the point must lie between the near and far clips
        // for the frustum check below.
        var onRay = origin + (dir * 7f);
        var back = cam.WorldToScreenPoint(onRay, screen);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
        Assert.True(cam.Frustum.Contains(onRay));
    }

    [Fact]
    public void RendererBoundsFollowRotationAndScale()
    {
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(3f, 1f, 2f);
        o.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        o.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box();
        var b = r.WorldBounds;
        Assert.Equal(3f, b.Center.X, 4);
        // The scaled box has extents of 2, 0.5 and 0.5; the quarter turn about y swaps x and z, so
        // the long side now lies along z.
        Assert.Equal(0.5f, b.Extents.X, 4);
        Assert.Equal(0.5f, b.Extents.Y, 4);
        Assert.Equal(2f, b.Extents.Z, 4);
    }

    [Fact]
    public void OnlyEnabledRenderersInActiveObjectsAreListedForDrawing()
    {
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        var c = new SceneObject("C").AddComponent<MeshRenderer>();
        Assert.Equal(3, RenderWorld.MeshRenderers.Count);

        a.Enabled = false;
        b.Object.SetActive(false);
        Objects.Destroy(c.Object);
        // Three ways off the list: a disabled component, an inactive object and a destroyed one.
        // No frame runs in between, so each must take effect at once.
        Assert.Equal(0, RenderWorld.MeshRenderers.Count);

        // Only b returns, as a is still disabled and c is gone.
        b.Object.SetActive(true);
        Assert.Equal(1, RenderWorld.MeshRenderers.Count);
        Assert.Same(b, RenderWorld.MeshRenderers[0]);
    }

    [Fact]
    public void TheDeepestEnabledCameraDrawsTheScreen()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var second = MakeCamera(Vector3.One, Quaternion.Identity);
        // Both cameras have the same depth here, and the one made first wins the tie.
        Assert.Same(first, Camera.Main);
        second.Depth = 1f;
        Assert.Same(second, Camera.Main);
        second.Object.SetActive(false);
        Assert.Same(first, Camera.Main);
    }
}
