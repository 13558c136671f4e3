using System.Collections;
using Brackwater.Engine.Animation;
using Brackwater.Engine.Navigation;

namespace Tarn;

/// <summary>
/// Makes an opponent chase its target over the navigation map and strike in rhythm when close.
/// The agent only plans and walks its own point; the body moves through the same character
/// controller the player uses, fed the agent's velocity, so opponents move and animate alike.
/// </summary>
public sealed class AIController : Component
{
    public const float AgentLeash = 0.5f;

    private static readonly int IsDeadId = Animator.StringToHash("isdead");

    /// <summary>What to chase; the player once the game manager is found.</summary>
    public Transform? target;

    public float StoppingDistance = 2f;

    public CombatMechanics? Combat;

    /// <summary>Seconds at the target between two attack requests.</summary>
    public float WaitTime = 0.5f;

    [RuntimeOnly]
    public bool CanAttack;

    private NavAgent? _agent;
    private CharacterController? _character;
    private Animator? _animator;
    private Transform? _player;
    private float Timer;
    private bool Init;

    public NavAgent? agent => _agent;

    public CharacterController? character => _character;

    public Transform? Player => _player;

    public Animator? m_Animator => _animator;

    /// <summary>Whether the player has been found and the controller runs.</summary>
    public bool IsInitialised => Init;

    protected override void OnStart()
    {
        _agent = GetComponentInChildren<NavAgent>();
        _character = GetComponent<CharacterController>();
        _animator = GetComponent<Animator>();
        if (_agent is null)
        {
            Log.Warning("AI controller '" + Object.Path + "' has no navigation agent on its object or below it: it stands still");
        }
        else
        {
            _agent.Enabled = true;
            if (!ReferenceEquals(_agent.Transform, Transform) && !ReferenceEquals(_agent.Transform.Parent, Transform))
            {
                _agent.Transform.SetParent(Transform, true);
            }

            _agent.UpdateRotation = false;
            _agent.UpdatePosition = true;
        }

        StartRoutine(FindPlayer());
    }

    private IEnumerator FindPlayer()
    {
        while (true)
        {
            var manager = GameManager.Instance;
            if (manager is not null && manager.Player.IsAlive())
            {
                _player = manager.Player.Transform;
                target = _player;
                Init = true;
                yield break;
            }

            yield return null;
        }
    }

    protected override void OnFixedStep()
    {
        var a = _agent;
        if (a is null || ReferenceEquals(a.Transform, Transform))
        {
            return;
        }

        var here = Transform.Position;
        if (Vector3.Distance(here, a.Transform.Position) > AgentLeash)
        {
            a.Warp(here);
        }
        else
        {
            a.Transform.Position = here;
        }
    }

    protected override void OnFrame()
    {
        if (!Init || _agent is null || (_animator is not null && _animator.GetBool(IsDeadId)))
        {
            return;
        }

        Movement();
        if (Combat is not null)
        {
            Combat.Attack();
        }
    }

    private void Movement()
    {
        var a = _agent!;
        if (!target.IsAlive())
        {
            _character?.Move(Vector3.Zero, false);
            return;
        }

        a.IsStopped = false;
        a.Destination = target.Position;
        a.StoppingDistance = StoppingDistance;
        bool arrived = ReachDestination();
        _character?.Move(arrived ? Vector3.Zero : a.Velocity, false);
        if (arrived)
        {
            Timer += Time.DeltaTime;
            if (Timer > WaitTime)
            {
                CanAttack = true;
                Timer = 0f;
            }
            else
            {
                CanAttack = false;
            }
        }

        if (Combat is not null)
        {
            Combat.AttackInput = CanAttack;
        }
    }

    /// <summary>Arrived: the path is known, short enough, complete, and the agent has come to rest.</summary>
    public bool ReachDestination()
    {
        var a = _agent;
        if (a is null || a.PathPending)
        {
            return false;
        }

        if (a.RemainingDistance > a.StoppingDistance)
        {
            return false;
        }

        if (a.HasPath && a.Velocity != Vector3.Zero)
        {
            return false;
        }

        return a.PathStatus == PathStatus.Complete;
    }

    public void SetTarget(Transform t) => target = t;

    public void SetTargetPlayer()
    {
        var player = GameManager.Instance?.Player;
        if (player.IsAlive())
        {
            _player = player.Transform;
            target = _player;
        }
    }

    /// <summary>The horizontal unit direction of an angle in degrees, taken from the character's own heading unless global.</summary>
    public Vector3 DirFromAngel(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal)
        {
            angleInDegrees += MathX.ToEuler(Transform.Rotation).Y;
        }

        float r = angleInDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }
}
