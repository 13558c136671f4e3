namespace Brackwater.Engine.Cameras;

/// <summary>
/// Frame-rate independent damping: a gap closes by the same share per second whatever the
/// frame length, and a damping time of T leaves 1% of the gap after T seconds.
/// </summary>
public static class CameraDamping
{
    private static readonly float Ln100 = MathF.Log(100f);

    /// <summary>The part of <paramref name="gap"/> to close in <paramref name="dt"/> seconds.</summary>
    public static float Damp(float gap, float dampTime, float dt)
    {
        if (dampTime <= 1e-4f || dt < 0f)
        {
            return gap;
        }

        if (dt == 0f)
        {
            return 0f;
        }

        return gap * (1f - MathF.Exp(-Ln100 * dt / dampTime));
    }

    public static Vector3 Damp(Vector3 gap, Vector3 dampTime, float dt) =>
        new(Damp(gap.X, dampTime.X, dt), Damp(gap.Y, dampTime.Y, dt), Damp(gap.Z, dampTime.Z, dt));
}
