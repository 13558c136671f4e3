namespace Brackwater.Engine.Rendering;

/// <summary>
/// A view of the world: lens (vertical field of view, clip planes), background, and whether
/// the post-processing pass runs for it. The camera with the highest <see cref="Depth"/>
/// draws the screen; camera rigs drive it by moving its transform and setting its lens.
/// </summary>
public sealed class Camera : Component
{
    private static long _enableCounter;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 400f;

    public CameraClear Clear = CameraClear.Sky;

    public Color BackgroundColor = new(0.42f, 0.6f, 0.78f, 1f);

    /// <summary>Higher depth wins the screen.</summary>
    public float Depth;

    /// <summary>Runs the post-processing pass (colour grading, vignette) for this camera.</summary>
    public bool PostProcessing = true;

    /// <summary>Width over height of the surface drawn into; the backend keeps it current.</summary>
    [RuntimeOnly]
    public float Aspect = 16f / 9f;

    internal long EnableOrder { get; private set; }

    /// <summary>The screen's camera (see <see cref="RenderWorld.MainCamera"/>).</summary>
    public static Camera? Main => RenderWorld.MainCamera;

    /// <summary>World to view space, in the backend's convention: x right, y up, looking down −z.</summary>
    public Matrix4x4 ViewMatrix => BuildView(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => Frustum.FromViewProjection(ViewProjection);

    /// <summary>
    /// View matrix of an eye at <paramref name="position"/> with <paramref name="rotation"/>.
    /// Our world looks along +z with +x on the right; the backend looks along −z, so the
    /// forward axis is mirrored, which also turns our clockwise front faces counter-clockwise.
    /// </summary>
    public static Matrix4x4 BuildView(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A perspective projection to clip space with depth in −1…1 (row-vector convention).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        aspect = aspect > 1e-4f ? aspect : 1f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (near + far) / (near - far), -1,
            0, 0, 2f * near * far / (near - far), 0);
    }

    /// <summary>An orthographic projection of a width × height box to clip space with depth in −1…1.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) =>
        new(
            2f / width, 0, 0, 0,
            0, 2f / height, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// Screen position of a world point: x and y in pixels from the top-left corner of a
    /// <paramref name="screen"/>-sized surface, z the distance along the view direction
    /// (negative behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w;
        float ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * screen.X, (1f - ny) * 0.5f * screen.Y, clip.W);
    }

    /// <summary>The ray from the eye through a pixel (top-left origin) of a <paramref name="screen"/>-sized surface.</summary>
    public void ScreenPointToRay(Vector2 pixel, Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        float nx = (pixel.X / MathF.Max(screen.X, 1f) * 2f) - 1f;
        float ny = 1f - (pixel.Y / MathF.Max(screen.Y, 1f) * 2f);
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var t = Transform;
        origin = t.Position;
        direction = Vector3.Normalize(t.Forward + (t.Right * (nx * tanY * Aspect)) + (t.Up * (ny * tanY)));
    }

    protected override void OnEnabled() => EnableOrder = ++_enableCounter;
}
