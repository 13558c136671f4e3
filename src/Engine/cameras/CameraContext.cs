namespace Brackwater.Engine.Cameras;

/// <summary>What a brain hands its virtual cameras when it updates them.</summary>
public readonly struct CameraContext
{
    public CameraContext(float aspect, ICameraAxisInput? input, ICameraCollisionProbe? probe)
    {
        Aspect = aspect > 1e-3f && float.IsFinite(aspect) ? aspect : 16f / 9f;
        Input = input;
        Probe = probe;
    }

    /// <summary>Width over height of the output.</summary>
    public float Aspect { get; }

    public ICameraAxisInput? Input { get; }

    public ICameraCollisionProbe? Probe { get; }
}
