using Brackwater.Engine.Characters;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

/// <summary>
/// The box a dressed character is culled and shadow-fitted by, against the box of its skin
/// and clothes actually posed: in every clip it must hold every vertex, and be little larger.
/// </summary>
public class SkinnedBoundsTests : GameTest
{
    private const int SamplesPerClip = 8;

    // Allowed growth over the posed mesh's own box, per axis: half its size (a bone's box turned
    // by 45 degrees is up to 1.41 times as wide) and a few centimetres. A sphere per bone
    // reaching its farthest vertex, as the bounds once were, makes the body's box about twice
    // as wide and three times as deep as the body.
    private const float Share = 0.5f;
    private const float Margin = 0.05f;

    public static TheoryData<string> Looks() => new(["Heroine", "Friend", "Watcher"]);

    [Theory]
    [MemberData(nameof(Looks))]
    public void InEveryClipTheBoundsHoldThePosedMeshAndStayClose(string lookName)
    {
        var look = CharacterLooks.ByName(lookName)!;
        var root = HumanoidRig.Build(look);
        var body = SkinnedBody.Dress(root, look);
        Assert.NotNull(body);
        var skins = root.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.True(skins.Length > 1, "the body and its clothes");
        var baked = new Mesh("baked");
        var faults = new List<string>();
        foreach (var (name, clip) in HumanoidClips.All)
        {
            for (int s = 0; s < SamplesPerClip; s++)
            {
                PoseLoop.Apply(clip, clip.Length * s / (SamplesPerClip - 1), body!.Bones);
                foreach (var skin in skins)
                {
                    skin.BakeMesh(baked);
                    var box = skin.WorldBounds;
                    var tight = WorldBoxOf(baked, skin.Transform);
                    var outside = Vector3.Max(tight.Max - box.Max, box.Min - tight.Min);
                    var over = box.Size - ((tight.Size * (1f + Share)) + new Vector3(Margin));
                    if (MathF.Max(outside.X, MathF.Max(outside.Y, outside.Z)) > 0f || MathF.Max(over.X, MathF.Max(over.Y, over.Z)) > 0f)
                    {
                        faults.Add($"{name} @{s} {skin.Object.Name}: bounds {box.Min} … {box.Max}, posed mesh {tight.Min} … {tight.Max}");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(8)));
    }

    private static Bounds WorldBoxOf(Mesh baked, Transform at)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in baked.Vertices)
        {
            var w = at.TransformPoint(v);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        return new Bounds((min + max) * 0.5f, max - min);
    }
}
