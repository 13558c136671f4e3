namespace Brackwater.Engine.Cameras;

/// <summary>Where a shot puts the eye and what lens it uses; the brain blends these.</summary>
public struct CameraPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public CameraLens Lens;

    public CameraPose(Vector3 position, Quaternion rotation, CameraLens lens)
    {
        Position = position;
        Rotation = rotation;
        Lens = lens;
    }

    /// <summary>Blends two poses: straight line for the position, shortest arc for the rotation.</summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t)
    {
        if (t <= 0f)
        {
            return a;
        }

        if (t >= 1f)
        {
            return b;
        }

        return new CameraPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            CameraLens.Lerp(a.Lens, b.Lens, t));
    }
}
