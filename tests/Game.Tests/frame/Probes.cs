using Tarn;

namespace Brackwater.Game.Tests.Frame;

/// <summary>A per-frame participant that follows the registration convention and records its ticks.</summary>
public sealed class TickProbe : Component, IUpdateOptimizer
{
    public static readonly CallLog Record = new();

    /// <summary>Run inside its tick (once), to change the chain from within a run.</summary>
    [RuntimeOnly]
    public Action<TickProbe>? DuringTick;

    public void AddUpdate() => GameManager.AddTick(this);

    public void RemoveUpdate() => GameManager.RemoveTick(this);

    public void TickUpdate()
    {
        Record.Add(Object.Name);
        var once = DuringTick;
        DuringTick = null;
        once?.Invoke(this);
    }

    protected override void OnEnabled() => AddUpdate();

    protected override void OnDisabled() => RemoveUpdate();
}

/// <summary>A physics-step participant that counts its steps.</summary>
public sealed class FixedProbe : Component, IFixedUpdateOptimizer
{
    [RuntimeOnly]
    public int Steps;

    public void AddFixedUpdate() => GameManager.AddFixedTick(this);

    public void RemoveFixedUpdate() => GameManager.RemoveFixedTick(this);

    public void FixedTickUpdate() => Steps++;

    protected override void OnEnabled() => AddFixedUpdate();

    protected override void OnDisabled() => RemoveFixedUpdate();
}

/// <summary>A framework manager on the init chain, as the game's own are.</summary>
public sealed class InitProbe : InitChainManager<InitProbe>
{
    [RuntimeOnly]
    public int Inits;

    public override void Init()
    {
        Inits++;
        TickProbe.Record.Add("init:" + Object.Name);
    }
}

/// <summary>A participant whose tick a derived class replaces.</summary>
public class BaseTicker : Component, IUpdateOptimizer
{
    public void AddUpdate() => GameManager.AddTick(this);

    public void RemoveUpdate() => GameManager.RemoveTick(this);

    public virtual void TickUpdate() => TickProbe.Record.Add("base:" + Object.Name);

    protected override void OnEnabled() => AddUpdate();

    protected override void OnDisabled() => RemoveUpdate();
}

public sealed class DerivedTicker : BaseTicker
{
    public override void TickUpdate() => TickProbe.Record.Add("derived:" + Object.Name);
}
