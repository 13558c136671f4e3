using Brackwater.Engine;
using Brackwater.Engine.Animation;
using Brackwater.Engine.Raylib;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;
using RL = Raylib_cs.Raylib;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// A posed character drawn twice in a real window: bent by the GPU programs, and as the plain
/// meshes the engine's CPU bake makes of the same pose. The pictures must agree, so what the
/// engine believes a pose is (for a bake, bounds or a baked copy) is what a player sees.
/// </summary>
public sealed class PoseAndSkinWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-pose-" + Guid.NewGuid().ToString("N"));

    // A channel off by more than this counts the pixel as different: rounding and the order of
    // blending leave a few grey levels at most, a limb in another place changes the colour outright.
    private const int ChannelTolerance = 40;

    public void Dispose()
    {
        Runtime.IsHeadless = true;
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact]
    public void ABakeOfThePoseDrawsTheSamePictureAsTheGpuSkinnedCharacter()
    {
        Assert.False(string.IsNullOrEmpty(display.Name));
        Directory.CreateDirectory(_dir);
        Runtime.Reset();
        SceneManager.AddSource(new CodeSceneSource().Add("Pose", Build));
        SceneManager.LoadScene("Pose");
        Runtime.Step(1f / 60f);
        var person = Objects.FindByName("Person")!;
        var bones = SkinnedClothes.BodyOf(person)!.Bones;
        var wave = HumanoidClips.All["Wave"];
        Pose(wave, wave.Length * 0.4f, bones);
        var skins = person.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.True(skins.Length >= 4, "a body and its clothes");

        using var host = new RaylibHost(new RaylibHostOptions { Frames = 3, SavePrefsOnExit = false });
        host.Open();
        string gpu = Shot(host, "gpu.png");
        Assert.Equal(skins.Length, host.Renderer.Stats.SkinnedDrawn);

        // The same frame from the CPU bake: each skin's pose as a plain mesh where the skin is.
        var baked = new List<MeshRenderer>();
        foreach (var skin in skins)
        {
            var copy = new SceneObject(skin.Object.Name + " (baked)");
            copy.Transform.SetParent(skin.Transform, false);
            var mesh = new Mesh(copy.Name);
            skin.BakeMesh(mesh);
            var r = copy.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = skin.Material;
            r.CastShadows = skin.CastShadows;
            r.ReceiveShadows = skin.ReceiveShadows;
            r.Outline = skin.Outline;
            baked.Add(r);
            skin.Enabled = false;
        }

        string cpu = Shot(host, "cpu.png");
        Assert.Equal(0, host.Renderer.Stats.SkinnedDrawn);

        // And, to show the comparison sees a pose, the GPU picture of a pose a little later.
        foreach (var r in baked)
        {
            r.Enabled = false;
        }

        foreach (var skin in skins)
        {
            skin.Enabled = true;
        }

        Pose(wave, wave.Length * 0.55f, bones);
        string later = Shot(host, "later.png");

        int same = Differing(gpu, cpu, out int covered);
        int moved = Differing(gpu, later, out _);
        Assert.True(covered > 20_000, $"the character covers only {covered} pixels");
        Assert.True(moved > 1_000, $"a later pose changed only {moved} pixels: the comparison cannot see a pose");
        Assert.True(same * 20 < moved && same < covered / 200, $"the bake and the GPU skin differ in {same} pixels (a later pose: {moved}; the character covers {covered})");
    }

    private static void Build(SceneBuilder b)
    {
        var person = b.CreateObject("Person");
        person.Transform.LocalRotation = MathX.Euler(0f, 160f, 0f);
        person.AddComponent<CharacterModel>().look = "Heroine";
        var sun = b.CreateObject("Sun");
        sun.Transform.LocalRotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var cam = b.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0f, 1.1f, -1.9f);
        cam.Transform.LocalRotation = MathX.LookRotation(new Vector3(0f, 0.95f, 0f) - cam.Transform.LocalPosition);
        var camera = cam.AddComponent<Engine.Rendering.Camera>();

        // One flat colour behind the character, so every other pixel is the character.
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Color.FromHex("#203040");
    }

    private static void Pose(AnimationClip clip, float time, Transform?[] bones)
    {
        for (int j = 0; j < bones.Length; j++)
        {
            if (bones[j] is { } bone && clip.GetRotation((HumanBodyBones)j) is { } curve)
            {
                bone.LocalRotation = curve.Evaluate(time);
            }
        }
    }

    /// <summary>A few frames with the world held still, the last saved as a picture.</summary>
    private string Shot(RaylibHost host, string name)
    {
        string path = Path.Combine(_dir, name);
        host.Options.ScreenshotPath = path;
        host.Run(static _ => { });
        Assert.True(File.Exists(path), $"no picture at {name}");
        return path;
    }

    /// <summary>Pixels where the two pictures differ; <paramref name="covered"/>: pixels not of the background colour in the first.</summary>
    private static int Differing(string first, string second, out int covered)
    {
        var a = RL.LoadImage(first);
        var b = RL.LoadImage(second);
        try
        {
            Assert.Equal(a.Width, b.Width);
            Assert.Equal(a.Height, b.Height);
            var back = RL.GetImageColor(a, 0, 0);
            int differing = 0;
            covered = 0;
            for (int y = 0; y < a.Height; y++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    var p = RL.GetImageColor(a, x, y);
                    var q = RL.GetImageColor(b, x, y);
                    if (Math.Abs(p.R - back.R) + Math.Abs(p.G - back.G) + Math.Abs(p.B - back.B) > ChannelTolerance)
                    {
                        covered++;
                    }

                    if (Math.Abs(p.R - q.R) > ChannelTolerance || Math.Abs(p.G - q.G) > ChannelTolerance || Math.Abs(p.B - q.B) > ChannelTolerance)
                    {
                        differing++;
                    }
                }
            }

            return differing;
        }
        finally
        {
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }
}
