using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Characters;

/// <summary>
/// One rigid volume of a hair style, placed in head-bone space: the shell over the scalp, a
/// bun, a spike, the fall of long hair, a tie. <see cref="Accent"/> pieces take the look's accent
/// colour instead of the hair's.
/// </summary>
public readonly record struct HairPiece(string Name, Mesh Mesh, Vector3 Position, Vector3 Scale, Quaternion Rotation, bool Accent = false)
{
    /// <summary>Where the piece puts a point of its mesh, in head-bone space.</summary>
    public Vector3 Place(Vector3 meshPoint) => Position + Vector3.Transform(meshPoint * Scale, Rotation);
}
