using Brackwater.Engine.Animation;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

/// <summary>Kept apart from the cover checks so the two long sweeps over every clip run side by side.</summary>
public class ClothesBoneTests : GameTest
{
    // As for the bare skin: a wrong weight or bind pose throws a vertex tens of centimetres, a
    // sound garment bulges a little round a bent joint and no more. Cloth stands up to two
    // centimetres off the skin, so round a raised shoulder it bulges a little further than skin.
    private const float StrayBound = 0.035f;
    private const float ClothStrayBound = 0.05f;

    [Theory]
    [MemberData(nameof(ClothesFitTests.Cast), MemberType = typeof(ClothesFitTests))]
    public void EveryClipKeepsSkinAndClothesOnTheirBones(string lookName)
    {
        var (_, body, layers) = ClothesFitTests.Dressed(lookName);
        var all = new List<SkinnedMeshRenderer> { body };
        all.AddRange(layers);
        var bones = body.Bones;
        var segments = new (Vector3 From, Vector3 To)[bones.Length];
        SkinChains.Segments(bones, body.Transform, segments);
        var rest = new float[all.Count][];
        for (int r = 0; r < all.Count; r++)
        {
            var mesh = all[r].Mesh!;
            rest[r] = new float[mesh.Vertices.Length];
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                rest[r][i] = SkinChains.DistanceToChain(mesh.Vertices[i], mesh.BoneWeights![i], segments);
            }
        }

        var baked = new Mesh("baked");
        var faults = new List<string>();
        foreach (var clip in HumanoidClips.All.Values)
        {
            string? fault = null;
            for (int s = 0; s < ClothesFitTests.SamplesPerClip && fault is null; s++)
            {
                float t = clip.Length * s / (ClothesFitTests.SamplesPerClip - 1);
                PoseLoop.Apply(clip, t, bones);
                SkinChains.Segments(bones, body.Transform, segments);
                for (int r = 0; r < all.Count && fault is null; r++)
                {
                    all[r].BakeMesh(baked);
                    var weights = all[r].Mesh!.BoneWeights!;
                    for (int i = 0; i < baked.Vertices.Length; i++)
                    {
                        float now = SkinChains.DistanceToChain(baked.Vertices[i], weights[i], segments);
                        if (now > rest[r][i] + (r == 0 ? StrayBound : ClothStrayBound))
                        {
                            fault = $"{lookName} {all[r].Object.Name} in {clip.Name} at {t:0.00}s: a vertex of {(HumanBodyBones)weights[i].Normalized().BoneIndex0} sat {rest[r][i]:0.000} m from its bones at rest, {now:0.000} m now";
                            break;
                        }
                    }
                }
            }

            if (fault is not null)
            {
                faults.Add(fault);
            }

            SkinChains.Rest(bones);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }
}
