namespace Brackwater.Game.Cast;

/// <summary>
/// One cross-section of a lofted skin piece: an ellipse around <see cref="Centre"/> with half
/// sizes <see cref="A"/> along <see cref="U"/> and <see cref="B"/> along <see cref="V"/>.
/// </summary>
internal readonly record struct SkinRing(Vector3 Centre, Vector3 U, Vector3 V, float A, float B)
{
    /// <summary>A ring across a piece that runs along y (trunk, legs, arms, fingers): A across x, B across z.</summary>
    public static SkinRing AcrossY(float x, float y, float z, float a, float b) => new(new Vector3(x, y, z), Vector3.UnitX, Vector3.UnitZ, a, b);

    /// <summary>A ring across a piece that runs along z (feet): A across x, B across y.</summary>
    public static SkinRing AcrossZ(float x, float y, float z, float a, float b) => new(new Vector3(x, y, z), Vector3.UnitX, Vector3.UnitY, a, b);

    public Vector3 At(float angle) => Centre + (U * (A * MathF.Cos(angle))) + (V * (B * MathF.Sin(angle)));

    public static SkinRing Lerp(in SkinRing a, in SkinRing b, float t) =>
        new(Vector3.Lerp(a.Centre, b.Centre, t), MathX.SafeNormalize(Vector3.Lerp(a.U, b.U, t)), MathX.SafeNormalize(Vector3.Lerp(a.V, b.V, t)), a.A + ((b.A - a.A) * t), a.B + ((b.B - a.B) * t));
}
