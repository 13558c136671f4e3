namespace Tarn;

/// <summary>
/// A framework manager initialised through the init chain that also does per-frame work: its
/// <see cref="TickUpdate"/> is on the game manager's tick chain for as long as it is enabled.
/// </summary>
public abstract class TickingManager<TSelf> : InitChainManager<TSelf>, IUpdateOptimizer
    where TSelf : TickingManager<TSelf>
{
    public void AddUpdate() => GameManager.AddTick(this);

    public void RemoveUpdate() => GameManager.RemoveTick(this);

    public abstract void TickUpdate();

    protected override void OnEnabled() => AddUpdate();

    protected override void OnDisabled() => RemoveUpdate();
}
