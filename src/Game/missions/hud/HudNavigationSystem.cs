using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// The navigation indicators' centre: the transform every indicator measures from, and the
/// markers on the HUD, one for each enabled target, copied from a hidden template and kept for
/// the next target when one goes. Switching the player (another character takes over) sets
/// every indicator up again against the new one.
/// </summary>
public sealed class HudNavigationSystem : FrameworkManager<HudNavigationSystem>
{
    /// <summary>Whose position the indicators are measured from; the game manager's player when unset.</summary>
    public Transform? PlayerTransform;

    /// <summary>The hidden marker every shown marker is copied from.</summary>
    public ScreenMarker? Marker;

    /// <summary>HUD pieces an edge marker never lies under.</summary>
    public RectTransform[] KeepClearOf = [];

    private readonly List<ScreenMarker> _spare = new(2);

    public static HudNavigationSystem? Instance => ManagerSearch.Find<HudNavigationSystem>();

    /// <summary>The transform distances are measured from now.</summary>
    public Transform? MeasuredFrom
    {
        get
        {
            if (PlayerTransform.IsAlive())
            {
                return PlayerTransform;
            }

            var player = GameManager.Instance?.Player;
            return player.IsAlive() ? player.Transform : null;
        }
    }

    // Every target in the level gets its marker made while the level loads, so a goal the hints
    // switch on mid-level shows without copying the template in that frame.
    protected override void OnStart()
    {
        var elements = Objects.FindAll<HudNavigationElement>(includeInactive: true);
        int owed = 0;
        for (int i = 0; i < elements.Count; i++)
        {
            if (!elements[i].Marker.IsAlive())
            {
                owed++;
            }
        }

        while (_spare.Count < owed && MakeMarker() is { } made)
        {
            _spare.Add(made);
        }
    }

    /// <summary>Measures from <paramref name="player"/> from now on and sets up every indicator in the loaded scenes again.</summary>
    public void ChangePlayer(Transform player)
    {
        PlayerTransform = player;
        var elements = Objects.FindAll<HudNavigationElement>();
        for (int i = 0; i < elements.Count; i++)
        {
            elements[i].Init(this);
        }
    }

    /// <summary>Gives <paramref name="element"/> a marker (or dresses the one it has) and makes it its system.</summary>
    public void Show(HudNavigationElement element)
    {
        element.System = this;
        var marker = element.Marker;
        if (!marker.IsAlive())
        {
            marker = TakeMarker();
            if (marker is null)
            {
                return;
            }

            element.Marker = marker;
        }

        marker.Target = element.Transform;
        marker.Offset = new Vector3(0f, element.Height, 0f);
        marker.MeasureFrom = MeasuredFrom;
        marker.KeepClearOf = KeepClearOf;
        marker.Dress(element.Icon ?? Marker?.Icon?.Sprite, element.IconColor);
        marker.Object.SetActive(true);
    }

    /// <summary>Takes the marker away from <paramref name="element"/> and keeps it for the next target.</summary>
    public void Hide(HudNavigationElement element)
    {
        var marker = element.Marker;
        element.Marker = null;
        if (!marker.IsAlive())
        {
            return;
        }

        marker.Target = null;
        marker.Object.SetActive(false);
        _spare.Add(marker);
    }

    private ScreenMarker? TakeMarker()
    {
        while (_spare.Count > 0)
        {
            var spare = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            if (spare.IsAlive())
            {
                return spare;
            }
        }

        return MakeMarker();
    }

    private ScreenMarker? MakeMarker()
    {
        if (Marker is null || !Object.IsAlive())
        {
            return null;
        }

        var made = Objects.Instantiate(Marker, Transform);
        made.Object.SetActive(false);
        return made;
    }
}
