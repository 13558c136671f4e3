using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;
using Brackwater.Engine.UI;
using Brackwater.Game.Cast;
using Tarn;

namespace Brackwater.Game.Tests.Combat;

/// <summary>One fighter of the fixture, with the pieces the tests reach for.</summary>
public sealed record Fighter(SceneObject Object, Animator Animator, CharacterHealth Health, CombatMechanics Combat, HitBox Box, Rigidbody Body)
{
    public Vector3 Position => Object.Transform.Position;
}

/// <summary>
/// A small arena built by code: a game manager, a floor, a camera rig with a shaker, and two
/// fighters a step apart and face to face — the heroine on the Player layer at the origin looking
/// along +z, an opponent on the Enemy layer in front of her looking back. Each carries health,
/// bars, an attack piece and a hit box in front of the chest, on the fitted fighting controllers.
/// </summary>
public abstract class CombatTest : GameTest
{
    public static readonly Vector3 ChestBox = new(0f, 1.1f, 0.55f);

    protected Fighter Hero { get; private set; } = null!;

    protected Fighter Foe { get; private set; } = null!;

    protected GameManager Manager { get; private set; } = null!;

    protected ImpulseSource Shaker { get; private set; } = null!;

    protected static int Impulses => Runtime.System<CameraSystem>().ImpulseCount;

    protected void LoadArena(float gap = 1.1f, Action<SceneBuilder>? extra = null, bool bars = true)
    {
        LoadScene("Arena", b =>
        {
            var gm = Make<GameManager>(b, "GameManager");
            var floor = b.CreateObject("Floor");
            floor.Layer = GameLayers.Ground;
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

            var rig = b.CreateObject("CameraRig");
            var manager = rig.AddComponent<CameraManager>();
            var shaker = b.CreateObject("Shaker");
            shaker.Transform.SetParent(rig.Transform, false);
            manager.DefaultCameraShaker = shaker.AddComponent<ImpulseSource>();

            var hero = Build(b, "Heroine", "Player", GameLayers.Player, GameLayers.Enemy, Vector3.Zero, 0f, bars);
            hero.Tag = "Player";
            gm.Player = hero.GetComponent<Animator>();
            Build(b, "Brawler", "Opponent", GameLayers.Enemy, GameLayers.Player, new Vector3(0f, 0f, gap), 180f, bars);
            extra?.Invoke(b);
        });

        Manager = GameManager.Instance!;
        Shaker = CameraManager.Instance!.DefaultCameraShaker!;
        Hero = Of(Objects.FindByName("Heroine")!);
        Foe = Of(Objects.FindByName("Brawler")!);
    }

    /// <summary>A fighting character: body, capsule, state machine, mover, health, attack piece and hit box.</summary>
    protected static SceneObject Build(SceneBuilder b, string name, string controller, int layer, int enemies, Vector3 at, float yaw, bool bars)
    {
        var o = b.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var animator = o.AddComponent<Animator>();
        animator.controller = HumanoidAssets.Controller(controller);
        o.AddComponent<CharacterModel>();
        o.AddComponent<Rigidbody>();
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.4f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        var cc = o.AddComponent<Tarn.CharacterController>();
        cc.m_Character = animator;
        cc.UseRootMotion = false;
        cc.GroundSettings = new Grounder("Fighter") { GroundCheckOffset = [new(0f, 0f, 0.15f), new(0f, 0f, -0.15f)] };
        cc.GroundMask = Layers.Mask("Ground");
        var health = o.AddComponent<CharacterHealth>();
        health.IsPlayer = layer == GameLayers.Player;
        if (bars)
        {
            health.HealthBar = b.CreateObject(name + "Health").AddComponent<Image>();
            health.DamageBar = b.CreateObject(name + "Damage").AddComponent<Slider>();
            health.DamageBar.Value = 1f;
        }

        var box = o.AddComponent<HitBox>();
        box.BoxPosition = ChestBox;
        box.BoxSize = new Vector3(0.3f, 0.3f, 0.4f);
        box.mask = 1 << enemies;
        var combat = o.AddComponent<CombatMechanics>();
        combat.layerMask = 1 << enemies;
        combat.m_HitBox = box;
        return o;
    }

    protected static Fighter Of(SceneObject o) => new(o, o.GetComponent<Animator>()!, o.GetComponent<CharacterHealth>()!, o.GetComponent<CombatMechanics>()!, o.GetComponent<HitBox>()!, o.GetComponent<Rigidbody>()!);

    /// <summary>A damage record as an attack state would hand it out.</summary>
    protected static HitData Blow(Fighter from, float damage = 30f, float recover = 0.4f, string hurt = "Hurt") =>
        new() { Damage = damage, Enemy = from.Animator, RecoverTime = recover, DamageAnimation = hurt };

    /// <summary>One frame in which the fighter's attack button is down, as the input step would drive it.</summary>
    protected static void Press(Fighter f)
    {
        f.Combat.AttackInput = true;
        f.Combat.Attack();
        Frames(1);
        f.Combat.AttackInput = false;
    }

    /// <summary>Frames with the button up, still driven every frame like the input step does.</summary>
    protected static void Idle(Fighter f, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            f.Combat.Attack();
            Frames(1);
        }
    }

    protected static string StateOf(Fighter f)
    {
        var a = f.Animator;
        return a.IsInTransition(0) ? a.GetNextAnimatorStateInfo(0).Name : a.GetCurrentAnimatorStateInfo(0).Name;
    }

    protected static float TimeIn(Fighter f) => f.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime;

    protected static NavSystem Nav()
    {
        var nav = NavSystem.Instance;
        nav.Settings.AgentRadius = 0.3f;
        nav.Invalidate();
        return nav;
    }
}
