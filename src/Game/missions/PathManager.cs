namespace Tarn;

/// <summary>
/// The guidance line from the player to the current goal. Until the line drawing lands, a path
/// request only counts itself, so hints already ask for their path at the right moments.
/// </summary>
public sealed class PathManager : Component
{
    [RuntimeOnly]
    public int Requests;

    public static PathManager? Instance => ManagerSearch.Find<PathManager>();

    protected override void OnCreated() => Singleton<PathManager>.Claim(this);

    public void FindPath() => Requests++;
}
