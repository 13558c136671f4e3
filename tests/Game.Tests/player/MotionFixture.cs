/*
 * Builds a small level in code for tests of player movement and puts the test in control of the
 * sticks. The constructor installs a scripted input provider, then a test calls LoadLevel, which
 * assembles the scene and afterwards fills the component properties from the loaded objects. Those
 * properties hold null until then, so LoadLevel has to come before they are used. After that a
 * test steers through Stick or Input and reads the outcome from the character, the body or the
 * camera.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Input;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;
using Tarn;

namespace Brackwater.Game.Tests.Player;

/// <summary>
/// A small level for the player in motion: a game manager, a floor on the Ground layer, a
/// character with body, capsule, state machine, controller, input manager and attack piece,
/// and a camera rig. Input comes from a scripted provider.
/// </summary>
public abstract class MotionTest : GameTest
{
    /// <summary>
    /// LoadLevel gives this mask to both the ground probes and the forward cast, so one surface can
    /// carry the player and also block her way.
    /// </summary>
    public static readonly int GroundLayers = Layers.Mask("Default", "Ground");

    protected MotionTest()
    {
        // The same provider is kept in the property and handed to the input system, so what a test
        // sets through Input is what the system reads.
        Input = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = Input;
    }

    protected ScriptedInputProvider Input { get; }

    protected Tarn.CharacterController Character { get; private set; } = null!;

    protected ControllerInputManager Controller { get; private set; } = null!;

    protected CombatMechanics Combat { get; private set; } = null!;

    protected Animator Animator { get; private set; } = null!;

    protected Rigidbody Body { get; private set; } = null!;

    /// <summary>
    /// Rig, Brain and Orbit stay null when LoadLevel runs with withRig false, in spite of their
    /// non-nullable types.
    /// </summary>
    protected CameraManager Rig { get; private set; } = null!;

    protected CameraBrain Brain { get; private set; } = null!;

    protected OrbitCamera Orbit { get; private set; } = null!;

    protected GameManager Manager { get; private set; } = null!;

    /// <summary>Probes a hand's width round the feet.</summary>
    protected static Grounder FourProbes() => new("Test")
    {
        GroundCheckOffset = [new(0f, 0f, 0.2f), new(0f, 0f, -0.2f), new(-0.15f, 0f, 0f), new(0.15f, 0f, 0f)],
    };

    /// <summary>A static box collider.</summary>
    protected static SceneObject Box(SceneBuilder b, string name, Vector3 center, Vector3 size, int layer = GameLayers.Ground)
    {
        var o = b.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Builds and loads the level; <paramref name="extra"/> adds more to the scene.</summary>
    protected void LoadLevel(Action<SceneBuilder>? extra = null, Vector3? start = null, bool rootMotion = false, bool withRig = true, Grounder? grounder = null)
    {
        LoadScene("Motion", b =>
        {
            var gm = Make<GameManager>(b, "GameManager");
            // A thickness of 1 centred at -0.5 puts the top of the floor at y = 0, level with the
            // default start. It reaches 30 units from the origin along x and z.
            Box(b, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));

            var player = b.CreateObject("Player");
            player.Tag = "Player";
            player.Layer = GameLayers.Player;
            player.Transform.Position = start ?? Vector3.Zero;
            var animator = player.AddComponent<Animator>();
            animator.controller = HumanoidAssets.Controller("Player");
            player.AddComponent<CharacterModel>();
            player.AddComponent<Rigidbody>();
            var capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.25f;
            capsule.Height = 1.4f;
            capsule.Center = new Vector3(0f, 0.8f, 0f);
            var cc = player.AddComponent<Tarn.CharacterController>();
            cc.m_Character = animator;
            cc.UseRootMotion = rootMotion;
            // A caller's grounder replaces the four probes altogether; the two are not merged.
            cc.GroundSettings = grounder ?? FourProbes();
            cc.GroundMask = GroundLayers;
            cc.ForwardMask = GroundLayers;
            cc.ForwarCastHeight = 0.5f;
            cc.ForwarCastDistance = 0.5f;
            player.AddComponent<ControllerInputManager>();
            var combat = player.AddComponent<CombatMechanics>();
            combat.layerMask = Layers.Mask("Enemy");
            gm.Player = animator;

            if (withRig)
            {
                var rig = b.CreateObject("CameraRig");
                var manager = rig.AddComponent<CameraManager>();
                var output = b.CreateObject("OutputCamera");
                output.Transform.SetParent(rig.Transform, false);
                output.AddComponent<Camera>();
                // The brain sits on the output camera and the orbit on an object of its own, so
                // Brain and Orbit have different transforms.
                manager.CameraBrain = output.AddComponent<CameraBrain>();
                var main = b.CreateObject("MainCamera");
                main.Transform.SetParent(rig.Transform, false);
                manager.MainCamera = main.AddComponent<OrbitCamera>();
                main.AddComponent<CameraTargetSetPlayer>();
                var shaker = b.CreateObject("Shaker");
                shaker.Transform.SetParent(rig.Transform, false);
                manager.DefaultCameraShaker = shaker.AddComponent<ImpulseSource>();
                var volume = b.CreateObject("PostProcessing");
                volume.Transform.SetParent(rig.Transform, false);
                volume.AddComponent<PostProcessVolume>();
                manager.PostProcessingVolume = volume;
            }

            // Runs last in the build, when the player and the rig already exist. The lookup after
            // loading goes by name, so an added object should not be called Player as well.
            extra?.Invoke(b);
        });

        Manager = GameManager.Instance!;
        var p = Objects.FindByName("Player")!;
        Character = p.GetComponent<Tarn.CharacterController>()!;
        Controller = p.GetComponent<ControllerInputManager>()!;
        Combat = p.GetComponent<CombatMechanics>()!;
        Animator = p.GetComponent<Animator>()!;
        Body = p.GetComponent<Rigidbody>()!;
        if (withRig)
        {
            Rig = CameraManager.Instance!;
            Brain = Rig.CameraBrain!;
            Orbit = Rig.MainCamera!;
        }
    }

    protected void Stick(float h, float v)
    {
        // Both axes are written on each call, so Stick(0f, 0f) lets go of the stick.
        Input.SetAxis("Horizontal", h);
        Input.SetAxis("Vertical", v);
    }

    /// <summary>
    /// Wrapping into one turn leaves a single reading for each heading: -90 degrees comes out as
    /// 270.
    /// </summary>
    protected static float Yaw(Transform t) => MathX.Wrap360(MathX.ToEuler(t.Rotation).Y);
}
