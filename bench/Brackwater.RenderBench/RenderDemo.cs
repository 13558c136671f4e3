/*
 * Builds two scenes in code: Build sets up a single sample view, while BuildField lays out a grid
 * whose size the caller chooses. Load is the way in for the first one; it registers Build under
 * SceneName and then asks the scene manager for that name. Both builders put their solid objects
 * through the private Mesh helper, and create lights, cameras and effects straight on the
 * SceneBuilder. Mesh shapes and most materials are made once per build and shared between
 * renderers, so a change to one shows on every object that uses it.
 */
using System.Numerics;
using Brackwater.Engine;
using Brackwater.Engine.Rendering;

namespace Brackwater.RenderBench;

/// <summary>
/// A small scene built by code that shows every kind of thing the renderer draws: a grass
/// field with a cobble path, wooden crates, spheres, a transparent globe, a lamp, the sun
/// with shadows, a guidance line lying on the ground and a particle fountain. Used to look
/// at the renderer and to measure it; independent of the game.
/// </summary>
public static class RenderDemo
{
    public const string SceneName = "RenderDemo";

    /// <summary>Registers the demo scene and loads it (it becomes active at the next frame).</summary>
    public static SceneLoad Load()
    {
        // The source must be added before the next line runs, because the load knows the scene
        // only by its name. Build is handed over as a delegate, so this line creates no objects
        // itself.
        SceneManager.AddSource(new CodeSceneSource().Add(SceneName, Build));
        return SceneManager.LoadScene(SceneName);
    }

    public static void Build(SceneBuilder b)
    {
        var grass = new Material("grass") { Texture = "grass", Tiling = new Vector2(48, 48), Smoothness = 0.05f };
        // The tiling follows the path's scale below: 3 units wide with 1 repeat and 18 long with 6
        // repeats gives 3 units per repeat both ways. Changing one without the other stretches the
        // stones.
        var cobble = new Material("cobble") { Texture = "cobble", Tiling = new Vector2(1, 6), Smoothness = 0.25f };
        var wood = new Material("wood") { Texture = "wood", Smoothness = 0.15f };
        var coral = new Material("coral") { Color = Color.FromHex("#e9806e"), Smoothness = 0.55f };
        var teal = new Material("teal") { Color = Color.FromHex("#4fb3a9"), Smoothness = 0.7f };
        var sand = new Material("sand") { Color = Color.FromHex("#e8d6a8"), Texture = "stripes", Smoothness = 0.3f };
        var stone = new Material("stone") { Color = Color.FromHex("#b7b9c2"), Texture = "checker", Tiling = new Vector2(2, 2), Smoothness = 0.35f };
        var glass = new Material("glass") { Color = new Color(0.6f, 0.8f, 1f, 0.45f), Transparent = true, Smoothness = 0.9f };
        var lamp = new Material("lamp") { Color = new Color(1f, 0.85f, 0.55f), Unlit = true };
        var line = new Material("guide") { Color = Color.FromHex("#ffc24a"), Texture = "line arrow", Transparent = true };
        // The property is addressed by a string, so the compiler does not catch a misspelt name.
        line.SetFloat("_Alpha", 0.9f);

        var box = Primitives.Box();
        var sphere = Primitives.Sphere();
        var cylinder = Primitives.Cylinder();
        var capsule = Primitives.Capsule();
        var cone = Primitives.Cone("cone", 0.5f, 0f, 1f);

        Mesh(b, "Ground", Primitives.Plane("ground", 240f), grass, Vector3.Zero, Vector3.One, castShadows: false);
        // Raised 0.01 above the ground plane, since two surfaces at the same height would flicker
        // through each other. Centred on z 6 with a length of 18, the path runs from z -3 to 15.
        Mesh(b, "Path", Primitives.Plane("path", 1f), cobble, new Vector3(0, 0.01f, 6f), new Vector3(3f, 1f, 18f), castShadows: false);

        // Boxes are centred on their origin, so one standing on the ground needs half its height
        // as Y: 0.6 for this 1.2 crate, 0.45 for the 0.9 one further back.
        Mesh(b, "Crate A", box, wood, new Vector3(-3.2f, 0.6f, 4f), new Vector3(1.2f, 1.2f, 1.2f), yaw: 18f, outline: true);
        Mesh(b, "Crate B", box, wood, new Vector3(-3.6f, 1.7f, 4.2f), new Vector3(0.9f, 0.9f, 0.9f), yaw: -12f, outline: true);
        Mesh(b, "Crate C", box, wood, new Vector3(-4.6f, 0.45f, 6.2f), new Vector3(0.9f, 0.9f, 0.9f), yaw: 40f, outline: true);
        Mesh(b, "Ball Coral", sphere, coral, new Vector3(2.8f, 0.7f, 3.5f), new Vector3(1.4f, 1.4f, 1.4f), outline: true);
        Mesh(b, "Ball Teal", sphere, teal, new Vector3(4.2f, 0.45f, 5.6f), new Vector3(0.9f, 0.9f, 0.9f), outline: true);
        // The pillar is 3 high and centred at 1.5, so it ends at 3.0. The cap fills 3.0 to 3.2 and
        // the fountain starts at 3.25, so these three have to be moved or resized together.
        Mesh(b, "Pillar", cylinder, stone, new Vector3(3.5f, 1.5f, 9f), new Vector3(1f, 3f, 1f));
        Mesh(b, "Pillar Cap", box, stone, new Vector3(3.5f, 3.1f, 9f), new Vector3(1.4f, 0.2f, 1.4f));
        Mesh(b, "Figure", capsule, sand, new Vector3(-1.6f, 1f, 9.5f), new Vector3(0.8f, 1f, 0.8f), outline: true);
        Mesh(b, "Cone", cone, coral, new Vector3(-5.5f, 0.75f, 10f), new Vector3(1.2f, 1.5f, 1.2f));
        // Casting is off so that a see-through ball does not throw a shadow. With a radius of 0.8
        // and its centre at 1.1 it floats 0.3 above the ground.
        Mesh(b, "Globe", sphere, glass, new Vector3(0.9f, 1.1f, 6.5f), new Vector3(1.6f, 1.6f, 1.6f), castShadows: false);
        for (int i = 0; i < 6; i++)
        {
            // The pairs stand at z 14, 17, 20, 23, 26 and 29. At x 2.2 to either side they keep
            // clear of the path, whose edge is at 1.5.
            float z = 14f + (i * 3f);
            Mesh(b, "Post L" + i, cylinder, stone, new Vector3(-2.2f, 0.6f, z), new Vector3(0.3f, 1.2f, 0.3f));
            Mesh(b, "Post R" + i, cylinder, stone, new Vector3(2.2f, 0.6f, z), new Vector3(0.3f, 1.2f, 0.3f));
        }

        // The totem gets its own mesh because Painted writes into the mesh it is given; painting
        // the shared cylinder would also colour the pillar, the posts and the lamp pole.
        Mesh(b, "Totem", Painted(Primitives.Cylinder("totem", 6)), new Material("white"), new Vector3(5.5f, 1.2f, 12f), new Vector3(1f, 2.4f, 1f), yaw: 15f, outline: true);
        // The bulb, the point light and the sparks below each repeat this position, so moving the
        // lamp means changing all of them, and the pole as well.
        Mesh(b, "Lamp Bulb", sphere, lamp, new Vector3(-1.8f, 2.2f, 5f), new Vector3(0.25f, 0.25f, 0.25f), castShadows: false);
        Mesh(b, "Lamp Pole", cylinder, stone, new Vector3(-1.8f, 1.05f, 5f), new Vector3(0.08f, 2.1f, 0.08f));

        var sun = b.CreateObject("Sun");
        // Only a rotation is set: sunlight has a direction, and where its object stands does not
        // matter.
        sun.Transform.LocalRotation = MathX.Euler(36f, -40f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Intensity = 1.15f;
        sunLight.Color = new Color(1f, 0.95f, 0.85f);

        var bulb = b.CreateObject("Lamp Light");
        bulb.Transform.LocalPosition = new Vector3(-1.8f, 2.2f, 5f);
        var point = bulb.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0.75f, 0.4f);
        point.Intensity = 1.4f;
        point.Range = 5f;

        var guide = b.CreateObject("PathLine");
        // The quarter turn points the object's Z axis straight up or down, and TransformZ
        // alignment makes the ribbon face along that axis. Without the turn the ribbon would stand
        // on its edge instead of lying flat.
        guide.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var lr = guide.AddComponent<LineRenderer>();
        lr.Material = line;
        lr.Alignment = LineAlignment.TransformZ;
        lr.TextureMode = LineTextureMode.Tile;
        lr.StartWidth = 0.7f;
        lr.EndWidth = 0.7f;
        lr.ColorGradient = new Gradient(Color.FromHex("#fff0a0"), Color.FromHex("#ff9a3c"));
        // A height of 0.05 keeps the line over the path's 0.01. The largest sideways offset, 0.8,
        // plus half the width, 0.35, gives 1.15, which stays inside the path's half width of 1.5.
        lr.SetPositions([new Vector3(0f, 0.05f, 0.5f), new Vector3(0f, 0.05f, 4f), new Vector3(-0.6f, 0.05f, 8f), new Vector3(0.8f, 0.05f, 12f), new Vector3(0.2f, 0.05f, 16f)]);

        var fountain = b.CreateObject("Fountain");
        fountain.Transform.LocalPosition = new Vector3(3.5f, 3.25f, 9f);
        var fx = fountain.AddComponent<ParticleEffect>();
        // At 60 particles a second living 1.5 seconds on average, about 90 are in the air once it
        // has settled. The burst of 40 at time zero keeps the first moments from looking empty.
        fx.EmissionRate = 60f;
        fx.StartSpeed = new FloatRange(2.5f, 3.5f);
        fx.StartLifetime = new FloatRange(1.2f, 1.8f);
        fx.StartSize = new FloatRange(0.15f, 0.3f);
        fx.GravityModifier = 0.45f;
        fx.ConeAngle = 25f;
        fx.StartColorMin = new Color(0.6f, 0.85f, 1f, 0.9f);
        fx.StartColorMax = new Color(1f, 1f, 1f, 0.9f);
        fx.EndSizeScale = 0.4f;
        fx.Bursts.Add(new ParticleBurst(0f, 40));

        var sparks = b.CreateObject("Sparks");
        sparks.Transform.LocalPosition = new Vector3(-1.8f, 2.2f, 5f);
        var sfx = sparks.AddComponent<ParticleEffect>();
        sfx.Shape = ParticleShape.Sphere;
        sfx.Radius = 0.2f;
        sfx.EmissionRate = 25f;
        sfx.StartSpeed = new FloatRange(0.2f, 0.5f);
        sfx.StartSize = new FloatRange(0.08f, 0.16f);
        sfx.StartColorMin = new Color(1f, 0.7f, 0.3f, 1f);
        sfx.StartColorMax = new Color(1f, 0.9f, 0.6f, 1f);
        // Negative gravity makes the sparks drift upwards, unlike the fountain, whose drops fall
        // back.
        sfx.GravityModifier = -0.05f;
        sfx.Additive = true;

        var volume = b.CreateObject("Global Volume");
        var vol = volume.AddComponent<PostProcessVolume>();
        vol.Profile = new PostProcessProfile("Warm Day")
        {
            Exposure = 0.1f,
            Contrast = 10f,
            Saturation = 5f,
            ColorFilter = new Color(1f, 0.97f, 0.92f),
            VignetteIntensity = 0.3f,
            VignetteSmoothness = 0.55f,
        };

        var cam = b.CreateObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(7.5f, 5.5f, -6f);
        // The position has to be set first, because the view direction is the target minus that
        // position, here (-7, -4.5, 13).
        cam.Transform.LocalRotation = MathX.LookRotation(new Vector3(0.5f, 1f, 7f) - cam.Transform.LocalPosition);
        var camera = cam.AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 50f;
    }

    /// <summary>A field of many meshes for frame-time measurements: rows of boxes and spheres under the sun.</summary>
    public static void BuildField(SceneBuilder b, int columns, int rows)
    {
        var ground = new Material("ground") { Texture = "grass", Tiling = new Vector2(16, 16) };
        Mesh(b, "Ground", Primitives.Plane("ground", 200f), ground, Vector3.Zero, Vector3.One, castShadows: false);
        var box = Primitives.Box();
        var sphere = Primitives.Sphere();
        var mats = new[]
        {
            new Material("a") { Color = Color.FromHex("#e9806e") },
            new Material("b") { Color = Color.FromHex("#4fb3a9") },
            new Material("c") { Texture = "wood" },
            new Material("d") { Texture = "checker" },
        };
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                // Cells are 2 apart and the shapes 1 wide, so a gap of 1 is left. With 10 columns,
                // x runs from -10 to 8; rows begin at z 4 and go away from the camera. A count of
                // zero leaves only the ground, sun and camera.
                var pos = new Vector3((x - (columns / 2f)) * 2f, 0.5f, 4f + (z * 2f));
                // Shapes alternate like a chessboard, and the material index shifts by three per
                // row: row 0 starts 0, 1, 2, 3 and row 1 starts 3, 0, 1, 2. Both sums are odd or
                // even together, so boxes only get materials 0 and 2, and spheres 1 and 3.
                Mesh(b, "M", (x + z) % 2 == 0 ? box : sphere, mats[(x + (z * 3)) % mats.Length], pos, Vector3.One, yaw: x * 7f);
            }
        }

        var sun = b.CreateObject("Sun");
        sun.Transform.LocalRotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var cam = b.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0f, 9f, -8f);
        cam.Transform.LocalRotation = MathX.LookRotation(new Vector3(0f, 0f, 18f) - cam.Transform.LocalPosition);
        cam.AddComponent<Engine.Rendering.Camera>();
    }

    /// <summary>Colours a mesh's vertices from warm at the bottom to cool at the top (vertex colours).</summary>
    private static Mesh Painted(Mesh mesh)
    {
        var low = Color.FromHex("#f2a65a");
        var high = Color.FromHex("#6c8ebf");
        var colors = new Color[mesh.Vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            // Expects a mesh of height 1 centred on its origin, so that Y plus 0.5 runs from 0 to
            // 1: a vertex at -0.5 gets the low colour, one at 0 an even mix and one at 0.5 the
            // high colour.
            colors[i] = Color.Lerp(low, high, mesh.Vertices[i].Y + 0.5f);
        }

        mesh.Colors = colors;
        // Tells the mesh its data was altered, so it must come after the colours are assigned. The
        // caller gets back the same mesh it passed in, not a copy.
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Makes one object with one renderer. The rotation is only a turn about the vertical axis, in
    /// degrees, so tilted objects need their own code. The mesh and material are assigned as given,
    /// which is what lets callers share them.
    /// </summary>
    private static void Mesh(SceneBuilder b, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0f, bool castShadows = true, bool outline = false)
    {
        var o = b.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = castShadows;
        r.Outline = outline;
    }
}
