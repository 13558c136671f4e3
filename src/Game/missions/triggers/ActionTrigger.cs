using Brackwater.Engine.Events;

namespace Tarn;

/// <summary>
/// Starts a named action on a humanoid and, when given a position, holds the humanoid there
/// (snapping or gliding) for a while on the game manager's tick chain, so a character lines up
/// with a prop or a seat while the action begins.
/// </summary>
public sealed class ActionTrigger : Component, IUpdateOptimizer, IHumanoidAction
{
    public bool IsPlayer;

    public string ActionToPerform = "None";

    public HumanoidBehavior? Behavior;

    public AnimationEventTriggers? AnimationEvents;

    public Transform? TeleportPosition;

    public bool Lerp;

    public float LerpSpeed = 2f;

    public StateIK? Ik;

    public SceneEvent? OnActionStart;

    public SceneEvent? OnActionStop;

    public float PositionSetTimer = 0.5f;

    public float PositionLerpTimer = 2f;

    [RuntimeOnly]
    public bool PositionSet;

    [RuntimeOnly]
    public float timer;

    // Whether this trigger's tick is in the chain: a second SetAction while positioning must not add it twice.
    private bool _ticking;

    // Positioning was cut short by hiding the trigger and picks up again when it is shown.
    private bool _resume;

    public void SetAction()
    {
        PositionSet = false;
        timer = 0f;
        if (IsPlayer && !Behavior.IsAlive())
        {
            var player = GameManager.Instance?.Player;
            Behavior = player.IsAlive() ? player.Object.GetComponent<HumanoidBehavior>() : null;
        }

        if (!Behavior.IsAlive())
        {
            Log.Error("ActionTrigger on " + Object.Name + ": there is no humanoid to perform " + ActionToPerform);
            return;
        }

        Behavior.SetAction(ActionToPerform, this);
        if (AnimationEvents.IsAlive())
        {
            Behavior.AnimationTriggers = AnimationEvents;
        }

        if (Ik.IsAlive())
        {
            Ik.SetIk(true);
        }

        if (TeleportPosition is not null)
        {
            AddUpdate();
        }

        OnActionStart?.Invoke();
    }

    public void StopAction()
    {
        if (Behavior.IsAlive())
        {
            Behavior.StopAction();
        }

        if (Ik.IsAlive())
        {
            Ik.SetIk(false);
        }

        OnActionStop?.Invoke();
    }

    public void AddUpdate()
    {
        if (_ticking)
        {
            return;
        }

        _ticking = true;
        GameManager.AddTick(this);
    }

    public void RemoveUpdate()
    {
        if (!_ticking)
        {
            return;
        }

        _ticking = false;
        GameManager.RemoveTick(this);
    }

    public void TickUpdate()
    {
        if (PositionSet)
        {
            return;
        }

        if (!Behavior.IsAlive() || TeleportPosition is null || TeleportPosition.Object.IsDestroyed)
        {
            RemoveUpdate();
            return;
        }

        var body = Behavior.Transform;
        float dt = Time.DeltaTime;
        float limit;
        if (Lerp)
        {
            float k = dt * LerpSpeed;
            body.Position = Vector3.Lerp(body.Position, TeleportPosition.Position, k);
            body.Rotation = Quaternion.Slerp(body.Rotation, TeleportPosition.Rotation, k);
            limit = PositionLerpTimer;
        }
        else
        {
            body.Position = TeleportPosition.Position;
            body.Rotation = TeleportPosition.Rotation;
            limit = PositionSetTimer;
        }

        timer += dt;
        if (timer >= limit)
        {
            PositionSet = true;
            RemoveUpdate();
        }
    }

    // A hidden trigger leaves the chain; shown again mid-positioning, it carries on where it stopped.
    protected override void OnDisabled()
    {
        if (_ticking)
        {
            GameManager.RemoveTick(this);
            _resume = true;
            _ticking = false;
        }
    }

    protected override void OnEnabled()
    {
        if (_resume)
        {
            _resume = false;
            AddUpdate();
        }
    }
}
