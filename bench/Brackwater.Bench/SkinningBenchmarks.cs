using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Rendering;

namespace Brackwater.Bench;

/// <summary>
/// The CPU side of a skinned mesh: one bake of a posed four-bone tube of about 6,000 vertices
/// into the same plain mesh (a character-sized bake), and what a window asks of it every frame
/// without baking (its bounds and its bone matrices). None of them should allocate.
/// </summary>
[MemoryDiagnoser]
public class SkinningBenchmarks
{
    private readonly Matrix4x4[] _palette = new Matrix4x4[8];
    private readonly Mesh _baked = new("baked");
    private SkinnedMeshRenderer _renderer = null!;

    public int Vertices => _renderer.Mesh!.Vertices.Length;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        var rig = new SceneObject("Rig");
        var bones = new Transform[4];
        var parent = rig.Transform;
        for (int j = 0; j < bones.Length; j++)
        {
            bones[j] = new SceneObject("Bone" + j).Transform;
            bones[j].SetParent(parent, false);
            bones[j].LocalPosition = j == 0 ? Vector3.Zero : new Vector3(0, 0.5f, 0);
            parent = bones[j];
        }

        _renderer = rig.AddComponent<SkinnedMeshRenderer>();
        _renderer.Mesh = Primitives.SkinnedTube("tube", 4, 2f, 0.2f, 125, 40);
        _renderer.Bones = bones;
        Runtime.Step(1f / 60f);
        for (int j = 1; j < bones.Length; j++)
        {
            bones[j].LocalRotation = MathX.AngleAxis(25f * j, Vector3.UnitZ);
        }

        _renderer.BakeMesh(_baked);
        Console.WriteLine($"// skinned tube: {Vertices} vertices, {_renderer.Mesh.Indices.Length / 3} triangles");
    }

    [Benchmark]
    public int BakeMesh()
    {
        _renderer.BakeMesh(_baked);
        return _baked.Version;
    }

    [Benchmark]
    public float BoundsAndBoneMatrices() => _renderer.WorldBounds.Extents.X + _renderer.GetSkinMatrices(_palette);
}
