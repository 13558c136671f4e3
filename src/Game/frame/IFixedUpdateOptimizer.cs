namespace Tarn;

/// <summary>The physics-step twin of <see cref="IUpdateOptimizer"/>, dispatched from the game manager's fixed step.</summary>
public interface IFixedUpdateOptimizer
{
    void AddFixedUpdate();

    void RemoveFixedUpdate();

    void FixedTickUpdate();
}
