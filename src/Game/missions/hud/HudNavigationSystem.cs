namespace Tarn;

/// <summary>
/// The navigation indicators' centre: the transform every indicator measures from. Switching
/// it (another character takes over) sets every indicator up again against the new one.
/// </summary>
public sealed class HudNavigationSystem : Component
{
    /// <summary>Whose position the indicators are measured from.</summary>
    public Transform? PlayerTransform;

    public static HudNavigationSystem? Instance => ManagerSearch.Find<HudNavigationSystem>();

    protected override void OnCreated() => Singleton<HudNavigationSystem>.Claim(this);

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
}
