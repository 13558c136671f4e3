namespace Brackwater.Engine.Cameras;

/// <summary>Lens of a shot: vertical field of view in degrees and the clip planes.</summary>
public struct CameraLens
{
    public float FieldOfView;
    public float NearClip;
    public float FarClip;

    public CameraLens()
    {
        FieldOfView = 60f;
        NearClip = 0.1f;
        FarClip = 400f;
    }

    public CameraLens(float fieldOfView, float nearClip, float farClip)
    {
        FieldOfView = fieldOfView;
        NearClip = nearClip;
        FarClip = farClip;
    }

    public static CameraLens Lerp(in CameraLens a, in CameraLens b, float t) => new(
        MathX.LerpUnclamped(a.FieldOfView, b.FieldOfView, t),
        MathX.LerpUnclamped(a.NearClip, b.NearClip, t),
        MathX.LerpUnclamped(a.FarClip, b.FarClip, t));

    /// <summary>The lens with its values brought into a range a renderer can use.</summary>
    public readonly CameraLens Sanitized()
    {
        float fov = float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, 1f, 179f) : 60f;
        float near = float.IsFinite(NearClip) && NearClip > 0f ? NearClip : 0.01f;
        float far = float.IsFinite(FarClip) && FarClip > near ? FarClip : near + 1f;
        return new CameraLens(fov, near, far);
    }
}
