using Brackwater.Engine.Animation;

using Brackwater.Engine.Characters;

namespace Brackwater.Game.Cast;

/// <summary>
/// State machines for the cast, carrying the parameter and state names the game's components
/// use. Each call makes a new controller; <see cref="HumanoidAssets"/> keeps one of each for
/// content. Game behaviours (for example the attack logic) attach to the named states by type.
/// </summary>
public static class HumanoidControllers
{
    /// <summary>The names <see cref="HumanoidAssets"/> registers, with their factories.</summary>
    public static readonly (string Name, Func<AnimatorController> Make)[] Catalogue =
    [
        ("Player", Player), ("Opponent", Opponent), ("Npc", Npc), ("Watcher", Watcher),
        ("Sneaker", Sneaker), ("Customization", Customization), ("GunTarget", GunTarget),
    ];

    /// <summary>
    /// The playable heroine (and the second playable character): locomotion, jumps and
    /// landings, actions with props, the melee combo, hurt and dead, fight idle and dances.
    /// </summary>
    public static AnimatorController Player()
    {
        var c = new AnimatorController("Player");
        var loco = Locomotion(c);
        Actions(c, loco);
        Combat(c, loco);
        Face(c);
        return c;
    }

    /// <summary>A navigation-driven fighter: the same locomotion and combat contract as the player.</summary>
    public static AnimatorController Opponent()
    {
        var c = new AnimatorController("Opponent");
        var loco = Locomotion(c);
        Combat(c, loco);
        Actions(c, loco);
        return c;
    }

    /// <summary>Townspeople and friends: locomotion, actions, talking and twelve still poses chosen by "pose".</summary>
    public static AnimatorController Npc()
    {
        var c = new AnimatorController("Npc");
        var loco = Locomotion(c);
        Actions(c, loco);
        c.AddInt("pose");
        for (int i = 1; i <= 12; i++)
        {
            var s = c.BaseLayer.AddState("Pose" + i, Clip("Pose" + i));
            loco.AddTransition(s).When(AnimatorConditionMode.Equals, "pose", i).When(AnimatorConditionMode.Less, "Walk", 0.1f).Fade(0.4f);
            s.AddTransition(loco).When(AnimatorConditionMode.NotEqual, "pose", i).Fade(0.4f);
            s.AddTransition(loco).When(AnimatorConditionMode.Greater, "Walk", 0.1f).Fade(0.25f);
        }

        Face(c);
        return c;
    }

    /// <summary>The watcher of the sneaking game: looks around while "Check" is set.</summary>
    public static AnimatorController Watcher()
    {
        var c = new AnimatorController("Watcher");
        var loco = Locomotion(c);
        c.AddBool("Check");
        var check = c.BaseLayer.AddState("Check", Clip("LookAround"));
        loco.AddTransition(check).If("Check").Fade(0.3f);
        check.AddTransition(loco).IfNot("Check").Fade(0.3f);
        Actions(c, loco);
        return c;
    }

    /// <summary>The sneaking character: crouched while "Sneak", running home while "GoingBack", scared while "Condition1".</summary>
    public static AnimatorController Sneaker()
    {
        var c = new AnimatorController("Sneaker");
        var loco = Locomotion(c);
        c.AddBool("Sneak");
        c.AddBool("GoingBack");
        c.AddBool("Condition1");
        var sneakTree = new BlendTree("SneakBlend", BlendTreeType.Simple1D, "Walk")
            .Add(Clip("SneakIdle"), 0f)
            .Add(Clip("SneakWalk"), 0.5f);
        var sneak = c.BaseLayer.AddState("Sneak", sneakTree);
        var back = c.BaseLayer.AddState("GoingBack", Clip("Run"));
        var scared = c.BaseLayer.AddState("Condition1", Clip("Scared"));
        loco.AddTransition(sneak).If("Sneak").IfNot("GoingBack").Fade(0.25f);
        sneak.AddTransition(loco).IfNot("Sneak").IfNot("GoingBack").Fade(0.25f);
        foreach (var from in new[] { loco, sneak, scared })
        {
            from.AddTransition(back).If("GoingBack").Fade(0.15f);
        }

        back.AddTransition(loco).IfNot("GoingBack").Fade(0.2f);
        loco.AddTransition(scared).If("Condition1").Fade(0.3f);
        sneak.AddTransition(scared).If("Condition1").Fade(0.3f);
        scared.AddTransition(loco).IfNot("Condition1").Fade(0.3f);

        // Her cheer at the end of the sneak is an action like any other.
        Actions(c, loco);
        return c;
    }

    /// <summary>
    /// The heroine on the customization and costume screens: "Start", entrance "Init", seven
    /// idles "Idle0" … "Idle6", four reactions "Happy0" … "Happy3", and face states "Talk" and
    /// "Winking" on a face layer.
    /// </summary>
    public static AnimatorController Customization()
    {
        var c = new AnimatorController("Customization");
        c.AddBool("Start");
        var idle0 = c.BaseLayer.AddState("Idle0", Clip("Idle"));
        for (int i = 1; i <= 6; i++)
        {
            c.BaseLayer.AddState("Idle" + i, Clip("Idle" + i));
        }

        var init = c.BaseLayer.AddState("Init", Clip("Entrance"));
        init.AddTransition(idle0).Exit(0.95f).Fade(0.3f);
        string[] happy = ["Cheer", "Clap", "Twirl", "FistPump"];
        for (int i = 0; i < happy.Length; i++)
        {
            c.BaseLayer.AddState("Happy" + i, Clip(happy[i]));
        }

        c.BaseLayer.DefaultState = idle0;
        Face(c);
        return c;
    }

    /// <summary>The squirt-duel target: flinches while "Hit", dodges while "Dodge".</summary>
    public static AnimatorController GunTarget()
    {
        var c = new AnimatorController("GunTarget");
        c.AddBool("Hit");
        c.AddBool("Dodge");
        var idle = c.BaseLayer.AddState("Idle", Clip("FightIdle"));
        var hit = c.BaseLayer.AddState("Hit", Clip("HitReact"));
        var dodge = c.BaseLayer.AddState("Dodge", Clip("Dodge"));
        idle.AddTransition(hit).If("Hit").Fade(0.1f);
        idle.AddTransition(dodge).If("Dodge").Fade(0.15f);
        hit.AddTransition(dodge).IfNot("Hit").If("Dodge").Fade(0.15f);
        dodge.AddTransition(hit).If("Hit").Fade(0.1f);
        hit.AddTransition(idle).IfNot("Hit").IfNot("Dodge").Fade(0.25f);
        dodge.AddTransition(idle).IfNot("Hit").IfNot("Dodge").Fade(0.25f);
        return c;
    }

    // Vertical speed, in metres per second, below which an airborne body counts as held still.
    private const float StillVertical = 0.5f;

    private static AnimationClip Clip(string name) => HumanoidClips.Get(name);

    private static StateBoolBehaviour Hold(AnimatorState state, string parameter)
    {
        var b = state.AddBehaviour<StateBoolBehaviour>();
        b.parameter = parameter;
        return b;
    }

    /// <summary>
    /// Ground movement from "Walk" and "Turn", the jump states ("Jump", the airborne blend over
    /// "JumpHeight", "Land", "RunLand") raising "Jumping", and the parameters the character
    /// controller writes.
    /// </summary>
    private static AnimatorState Locomotion(AnimatorController c)
    {
        c.AddFloat("Walk");
        c.AddFloat("Turn");
        c.AddBool("OnGround", true);
        c.AddBool("CanMove", true);
        c.AddFloat("JumpHeight");
        c.AddFloat("JumpForward");
        c.AddFloat("AngleDeltaRad");
        c.AddBool("Jumping");
        c.AddBool("Interacting");
        var tree = new BlendTree("Move", BlendTreeType.FreeformCartesian2D, "Turn", "Walk")
            .Add(Clip("Idle"), Vector2.Zero)
            .Add(Clip("TurnLeft"), new Vector2(-1.6f, 0f))
            .Add(Clip("TurnRight"), new Vector2(1.6f, 0f))
            .Add(Clip("Walk"), new Vector2(0f, 0.5f))
            .Add(Clip("Run"), new Vector2(0f, 1f));
        var layer = c.BaseLayer;
        var loco = layer.AddState("Locomotion", tree);
        layer.DefaultState = loco;

        var jump = layer.AddState("Jump", Clip("JumpStart"));
        Hold(jump, "Jumping");
        var air = layer.AddState("Airborne", new BlendTree("Air", BlendTreeType.Simple1D, "JumpHeight")
            .Add(Clip("JumpFall"), -4f)
            .Add(Clip("JumpUp"), 4f));
        Hold(air, "Jumping");
        var land = layer.AddState("Land", Clip("Land"));
        var runLand = layer.AddState("RunLand", Clip("RunLand"));
        // Held up off the ground by something that is not ground (the sea): neither rising nor
        // falling a second after leaving the ground, the fall pose gives way to treading water.
        var tread = layer.AddState("TreadWater", Clip("TreadWater"));
        Hold(tread, "Jumping");
        jump.AddTransition(air).Exit(0.9f).Fade(0.12f);
        loco.AddTransition(air).IfNot("OnGround").Fade(0.2f);
        air.AddTransition(loco).If("OnGround").Fade(0.15f);
        air.AddTransition(tread).Exit(2f).IfNot("OnGround").When(AnimatorConditionMode.Greater, "JumpHeight", -StillVertical).When(AnimatorConditionMode.Less, "JumpHeight", StillVertical).Fade(0.4f);
        tread.AddTransition(loco).If("OnGround").Fade(0.2f);
        tread.AddTransition(air).When(AnimatorConditionMode.Less, "JumpHeight", -2f).Fade(0.2f);
        land.AddTransition(loco).Exit(0.8f).Fade(0.2f);
        runLand.AddTransition(loco).Exit(0.75f).Fade(0.15f);
        return loco;
    }

    /// <summary>Actions started by name with "Action" raised; "None" leads back to locomotion.</summary>
    private static void Actions(AnimatorController c, AnimatorState loco)
    {
        c.AddBool("Action");
        var layer = c.BaseLayer;
        var none = layer.AddState("None", Clip("Idle"));
        none.AddTransition(loco).Exit(0.05f).Fade(0.25f);
        string[] looping = ["SitIdle", "Drink", "Phone", "Wave", "Talk", "Dance", "Dance2", "SleepBench", "Cheer", "Clap", "LookAround", "Scared", "FistPump", "Carry", "Point", "PointLeft", "Shrug"];
        foreach (var name in looping)
        {
            if (layer.FindState(name) is not null)
            {
                continue;
            }

            var s = layer.AddState(name, Clip(name));
            Hold(s, "Interacting");
            s.AddTransition(none).IfNot("Action").Fade(0.2f);
        }

        var sit = layer.AddState("Sit", Clip("Sit"));
        Hold(sit, "Interacting");
        sit.AddTransition(layer.FindState("SitIdle")!).Exit(0.95f).Fade(0.1f);
        var standUp = layer.AddState("StandUp", Clip("StandUp"));
        Hold(standUp, "Interacting");
        standUp.AddTransition(loco).Exit(0.95f).Fade(0.15f);
        // Up from the bench she stretches; the stretch leaves the feet free, so walking off
        // cuts it short instead of holding the player still.
        var stretch = layer.AddState("Stretch", Clip("Stretch"));
        stretch.AddTransition(loco).Exit(0.95f).Fade(0.25f);
        stretch.AddTransition(loco).When(AnimatorConditionMode.Greater, "Walk", 0.1f).Fade(0.25f);
        var wake = layer.AddState("WakeUp", Clip("WakeUp"));
        Hold(wake, "Interacting");
        wake.AddTransition(stretch).Exit(0.95f).Fade(0.2f);
        var pick = layer.AddState("PickUp", Clip("PickUp"));
        Hold(pick, "Interacting");
        pick.AddTransition(none).Exit(0.95f).Fade(0.2f);
    }

    /// <summary>The melee combo "Attack1" … "Attack3", "FightIdle", the hurt states that clear "DamageReceiving", and "Dead".</summary>
    private static void Combat(AnimatorController c, AnimatorState loco)
    {
        c.AddBool("AttackMode");
        c.AddBool("IsAttacking");
        c.AddBool("FreezeRotation");
        c.AddBool("DamageReceiving");
        c.AddBool("isdead");
        var layer = c.BaseLayer;
        string[] attacks = ["Punch1", "Punch2", "Kick3"];
        for (int i = 0; i < attacks.Length; i++)
        {
            var s = layer.AddState("Attack" + (i + 1), Clip(attacks[i]));
            s.Tag = "Attack";
            s.AddTransition(loco).Exit(0.95f).Fade(0.15f);
        }

        var fight = layer.AddState("FightIdle", Clip("FightIdle"));
        fight.AddTransition(loco).When(AnimatorConditionMode.Greater, "Walk", 0.1f).Fade(0.2f);
        foreach (var name in new[] { "Hurt", "Hurt2" })
        {
            var s = layer.AddState(name, Clip(name));
            s.Tag = "Hurt";
            var flag = Hold(s, "DamageReceiving");
            flag.holdWhilePlaying = false;
            s.AddTransition(loco).Exit(0.9f).Fade(0.15f);
        }

        var dead = layer.AddState("Dead", Clip("Dead"));
        layer.AddAnyStateTransition(dead).If("isdead").Fade(0.1f);
        FightStates.Equip(c);
    }

    /// <summary>A face layer over the jaw and eyelids: "Neutral" holds them open for the character's face to blink at its own moments (the body clips' blinks would keep everyone in step), "Talk" moves the mouth, "Winking" winks.</summary>
    private static void Face(AnimatorController c)
    {
        var face = c.AddLayer("Face", 1f, AvatarMask.Only("Face", HumanBodyBones.Jaw, HumanBodyBones.LeftEye, HumanBodyBones.RightEye));
        var neutral = face.AddState("Neutral", FaceIdle.Value);
        face.AddState("Talk", Clip("TalkFace"));
        var wink = face.AddState("Winking", Clip("Wink"));
        wink.AddTransition(neutral).Exit(0.95f).Fade(0.15f);
        face.DefaultState = neutral;
    }

    private static readonly Lazy<AnimationClip> FaceIdle = new(static () =>
        new ClipBuilder("FaceIdle", 4f, true).Key(0, p => p.Jaw(0).Lids(0)).Key(4f, p => p.Jaw(0).Lids(0)).Build());
}
