/*
 * Builds the small character that the humanoid tests share: a chain of bones, an animator with
 * three looping states, the IK components and a rigidbody. Build is passed to the scene loader or
 * called from a scene delegate, and it fills the public fields, so they are null until the scene
 * has been built.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.IK;
using Brackwater.Engine.Physics;
using Tarn;

namespace Brackwater.Game.Tests.Humanoid;

/// <summary>A level with a player humanoid (arm and head bones, IK, a body) and a game manager for the tick chain.</summary>
internal sealed class HumanoidLevel
{
    public GameManager Game = null!;
    public SceneObject Player = null!;
    public Animator Animator = null!;
    public FullBodyIK Body = null!;
    public LookAtIK Look = null!;
    public Rigidbody Rigidbody = null!;
    public Transform RightHand = null!;

    /// <summary>
    /// The position is relative to the parent bone, so heights add up along the chain: the head
    /// ends at 1 + 0.3 + 0.2 + 0.1 = 1.6 above the player.
    /// </summary>
    public static Transform Bone(SceneBuilder b, string name, Transform parent, Vector3 local)
    {
        var t = b.CreateObject(name).Transform;
        t.SetParent(parent, false);
        t.LocalPosition = local;
        return t;
    }

    public void Build(SceneBuilder b)
    {
        Game = b.CreateObject("Game").AddComponent<GameManager>();
        Player = b.CreateObject("Player");
        var hips = Bone(b, "Hips", Player.Transform, new Vector3(0, 1, 0));
        var chest = Bone(b, "Chest", hips, new Vector3(0, 0.3f, 0));
        var neck = Bone(b, "Neck", chest, new Vector3(0, 0.2f, 0));
        Bone(b, "Head", neck, new Vector3(0, 0.1f, 0));
        var upper = Bone(b, "RightUpperArm", chest, new Vector3(0.2f, 0.15f, 0));
        // The small z offset keeps shoulder, elbow and hand off one straight line, so the arm has
        // a bend.
        var lower = Bone(b, "RightLowerArm", upper, new Vector3(0.3f, 0, -0.02f));
        RightHand = Bone(b, "RightHand", lower, new Vector3(0.25f, 0, 0));
        var controller = new AnimatorController("humanoid");
        // HumanoidBehavior switches this parameter, so the controller has to declare it.
        controller.AddBool(HumanoidBehavior.ActionFlag);
        // The rest state that StopAction returns to; the names after it are the actions the tests
        // ask for.
        controller.BaseLayer.AddState("None", new AnimationClip("none", 1f, true));
        controller.BaseLayer.AddState("Sit", new AnimationClip("sit", 1f, true));
        controller.BaseLayer.AddState("Phone", new AnimationClip("phone", 1f, true));
        Animator = Player.AddComponent<Animator>();
        Animator.controller = controller;
        Rigidbody = Player.AddComponent<Rigidbody>();
        // There is no floor, so with gravity the player would fall and gain speed of its own,
        // upsetting tests that set the velocity.
        Rigidbody.UseGravity = false;
        Body = Player.AddComponent<FullBodyIK>();
        Look = Player.AddComponent<LookAtIK>();
        Game.Player = Animator;
    }
}
