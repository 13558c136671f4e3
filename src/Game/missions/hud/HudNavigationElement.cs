using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// A target the navigation indicators point at: while it is enabled, a marker on the HUD shows
/// where it is and how far it is from the system's player. Goals switched on and off by the
/// hints bring their markers with them.
/// </summary>
public sealed class HudNavigationElement : Component
{
    /// <summary>Beyond this distance the target counts as off the player's radar.</summary>
    public float Radius = 50f;

    /// <summary>The picture on the marker; the marker's own when empty.</summary>
    public Sprite? Icon;

    public Color IconColor = Color.FromHex("#FF8A3D");

    /// <summary>Metres above the target's position where the marker floats.</summary>
    public float Height = 2f;

    [RuntimeOnly]
    public HudNavigationSystem? System;

    /// <summary>The marker showing this target while it is enabled.</summary>
    [RuntimeOnly]
    public ScreenMarker? Marker;

    /// <summary>How often the element has been set up; a change of player sets it up again.</summary>
    public int Inits { get; private set; }

    /// <summary>Distance from the measured player, or infinity without one.</summary>
    public float DistanceToPlayer
    {
        get
        {
            var player = System.IsAlive() ? System.MeasuredFrom : null;
            return player is null ? float.PositiveInfinity : Vector3.Distance(player.Position, Transform.Position);
        }
    }

    public bool InRange => DistanceToPlayer <= Radius;

    protected override void OnEnabled()
    {
        var system = System.IsAlive() ? System : HudNavigationSystem.Instance;
        system?.Show(this);
    }

    protected override void OnDisabled()
    {
        if (System.IsAlive())
        {
            System.Hide(this);
        }
    }

    protected override void OnStart()
    {
        if (Inits == 0)
        {
            Init(HudNavigationSystem.Instance);
        }
    }

    public void Init(HudNavigationSystem? system)
    {
        if (System.IsAlive() && !ReferenceEquals(System, system))
        {
            System.Hide(this);
        }

        System = system;
        Inits++;
        if (IsActiveAndEnabled)
        {
            system?.Show(this);
        }
    }
}
