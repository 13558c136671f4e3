/*
 * Sets up a small level for the path tests: ground with its top at y = 0, a tagged player, a goal
 * and a configured path manager. The constructor leaves the level ready for a first query, and the
 * properties give the tests its parts. Block is static, so other tests can also build ground and
 * walls with it alone.
 */
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Tests.Guidance;

/// <summary>A flat walkable ground, a player, one goal marker and the path manager with a trail.</summary>
public sealed class PathFixture
{
    public const float Offset = 0.1f;

    public PathFixture(bool trail = false)
    {
        Block("Ground", 0, 0, 30, 30, height: 1f, y: -1f, layer: GameLayers.Ground);
        Player = new SceneObject("Player") { Tag = "Player" }.Transform;
        Player.Position = new Vector3(-5, 0, -5);
        Goal = new SceneObject("Goal").AddComponent<PathTarget>();
        Goal.Transform.Position = new Vector3(5, 0, 5);

        Material = new Material("guide") { Transparent = true };
        var host = new SceneObject("Path");
        // The host stays inactive until its fields are set, so the manager wakes with its full
        // settings.
        host.SetActive(false);
        Manager = host.AddComponent<PathManager>();
        Manager.pathMaterial = Material;
        Manager.pathOffset = Offset;
        Manager.pathWidth = 0.4f;
        Manager.textreMode = LineTextureMode.Tile;
        Manager.GradientColor = new Gradient(Color.White, Color.FromHex("#ffcc00"));
        if (trail)
        {
            var follower = new SceneObject("Trail");
            follower.SetActive(false);
            var sparkle = new SceneObject("Sparkle");
            sparkle.Transform.SetParent(follower.Transform, false);
            Effect = sparkle.AddComponent<ParticleEffect>();
            // With no play on awake, a playing effect shows that the manager started it.
            Effect.PlayOnAwake = false;
            Manager.hasFollowTrail = true;
            Manager.followObject = follower;
        }

        host.SetActive(true);
        Runtime.Run(1, GameTest.Frame);
    }

    public Transform Player { get; }

    public PathTarget Goal { get; }

    public Material Material { get; }

    public PathManager Manager { get; }

    /// <summary>
    /// Null unless the fixture was built with a trail.
    /// </summary>
    public ParticleEffect? Effect { get; }

    public float Alpha => Material.GetFloat(PathManager.AlphaProperty);

    public LineRenderer Line => Manager.pathLine!;

    public static Vector3 Raised(Vector3 p) => p + new Vector3(0, Offset, 0);

    public static BoxCollider Block(string name, float x, float z, float sizeX, float sizeZ, float height = 2f, float y = 0f, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        // y is the underside of the block, not its centre: the ground with y = -1 and height 1 is
        // centred at -0.5 and ends at 0.
        o.Transform.Position = new Vector3(x, y + (height * 0.5f), z);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(sizeX, height, sizeZ);
        return c;
    }
}
