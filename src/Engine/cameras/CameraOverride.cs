namespace Brackwater.Engine.Cameras;

/// <summary>One forced shot laid over a brain's own choice (a cutscene camera clip while it plays).</summary>
internal struct CameraOverride
{
    public int Id;
    public VirtualCamera? From;
    public VirtualCamera? To;
    public float Weight;
}
