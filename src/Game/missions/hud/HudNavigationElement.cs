namespace Tarn;

/// <summary>A target the navigation indicators point at; it measures itself from the system's player.</summary>
public sealed class HudNavigationElement : Component
{
    /// <summary>Beyond this distance the target counts as off the player's radar.</summary>
    public float Radius = 50f;

    [RuntimeOnly]
    public HudNavigationSystem? System;

    /// <summary>How often the element has been set up; a change of player sets it up again.</summary>
    public int Inits { get; private set; }

    /// <summary>Distance from the measured player, or infinity without one.</summary>
    public float DistanceToPlayer
    {
        get
        {
            var player = System.IsAlive() ? System.PlayerTransform : null;
            return player is null ? float.PositiveInfinity : Vector3.Distance(player.Position, Transform.Position);
        }
    }

    public bool InRange => DistanceToPlayer <= Radius;

    protected override void OnStart()
    {
        if (Inits == 0)
        {
            Init(HudNavigationSystem.Instance);
        }
    }

    public void Init(HudNavigationSystem? system)
    {
        System = system;
        Inits++;
    }
}
