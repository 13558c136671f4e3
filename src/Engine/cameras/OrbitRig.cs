namespace Brackwater.Engine.Cameras;

/// <summary>One ring of an orbit camera: how high above the target and how far out it circles.</summary>
public struct OrbitRig
{
    public float Height;
    public float Radius;

    public OrbitRig(float height, float radius)
    {
        Height = height;
        Radius = radius;
    }
}
