namespace Brackwater.Engine.Rendering;

/// <summary>A number of particles emitted at once, a set time into each cycle of the effect.</summary>
public struct ParticleBurst
{
    /// <summary>Seconds after the start of the cycle.</summary>
    public float Time;

    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
