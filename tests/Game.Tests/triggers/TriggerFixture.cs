/*
 * Builds the scene pieces that trigger tests share: a trigger box, a tagged body, and a game
 * manager with its player. A test makes a zone and a mover, which starts outside, then moves it
 * with Enter, Leave or MoveTo, and each of these runs three frames.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Physics;
using Tarn;

namespace Brackwater.Game.Tests.Triggers;

/// <summary>Trigger volumes and a tagged body that is put inside and taken out again between physics steps.</summary>
internal static class TriggerFixture
{
    /// <summary>
    /// Far clear of a default zone, whose box spans -1 to 1 on each axis, even with the mover's 0.4
    /// radius.
    /// </summary>
    public static readonly Vector3 Outside = new(-20, 0, 0);

    public static T Zone<T>(string name = "Zone", Vector3? at = null)
        where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = at ?? Vector3.Zero;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        // Added last, so the trigger collider is already in place when T joins the object.
        return o.AddComponent<T>();
    }

    public static Rigidbody Mover(string tag, string name = "Mover")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = Outside;
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Kinematic and without gravity, the body stays exactly where MoveTo puts it.
        body.IsKinematic = true;
        return body;
    }

    public static void MoveTo(Rigidbody body, Vector3 at)
    {
        body.Transform.Position = at;
        Runtime.Run(3, GameTest.Frame);
    }

    /// <summary>
    /// The target is the origin, not the zone, so a zone built elsewhere through "at" needs MoveTo.
    /// </summary>
    public static void Enter(Rigidbody body) => MoveTo(body, Vector3.Zero);

    public static void Leave(Rigidbody body) => MoveTo(body, Outside);

    /// <summary>A level spine (game manager) with a player object carrying the given humanoid.</summary>
    public static (GameManager Manager, T Humanoid) Level<T>()
        where T : HumanoidBehavior, new()
    {
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        var player = new SceneObject("Player") { Tag = "Player" };
        var humanoid = player.AddComponent<T>();
        manager.Player = player.AddComponent<Animator>();
        return (manager, humanoid);
    }
}

/// <summary>A humanoid that records the actions started on it.</summary>
public sealed class RecordingHumanoid : HumanoidBehavior
{
    [RuntimeOnly]
    public List<(string Action, IHumanoidAction? Trigger)> Started = new();

    public override void SetAction(string action, IHumanoidAction? trigger)
    {
        // Recorded before the base call, so the entry exists even if the base method throws.
        Started.Add((action, trigger));
        base.SetAction(action, trigger);
    }
}
