namespace Tarn;

/// <summary>
/// A per-frame participant ticked by the game manager instead of by its own frame hook.
/// It calls <see cref="AddUpdate"/> each time it is enabled and <see cref="RemoveUpdate"/>
/// each time it is disabled (through <see cref="GameManager.AddTick"/> and
/// <see cref="GameManager.RemoveTick"/>), so an enabled participant is in the chain once.
/// </summary>
public interface IUpdateOptimizer
{
    void AddUpdate();

    void RemoveUpdate();

    void TickUpdate();
}
