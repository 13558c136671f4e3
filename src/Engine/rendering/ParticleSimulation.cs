namespace Brackwater.Engine.Rendering;

/// <summary>
/// Advances every enabled particle effect once per frame by the scaled frame time, after
/// animation, so effects follow their objects' final placement. Pausing time freezes them.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    public override void Evaluate()
    {
        float dt = Time.DeltaTime;
        var list = RenderWorld.Particles;
        int n = list.Count;
        list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                list.Slot(i)?.Simulate(dt);
            }
        }
        finally
        {
            list.EndWalk();
        }
    }
}
