namespace Brackwater.Engine;

/// <summary>
/// Marks shared, immutable-by-convention data (meshes, materials, sprites, clips, sounds,
/// controllers): copies of a template share them and content files name them by kind and name.
/// </summary>
public interface IAsset
{
    string Name { get; }
}
