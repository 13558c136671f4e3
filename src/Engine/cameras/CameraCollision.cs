namespace Brackwater.Engine.Cameras;

/// <summary>Keeps a following shot in front of walls by pulling it in toward its target.</summary>
public sealed class CameraCollision
{
    public bool Enabled;

    /// <summary>Layers that block the shot.</summary>
    public int Layers = -1;

    /// <summary>Space kept between the eye and what it would touch.</summary>
    public float Radius = 0.2f;

    /// <summary>The shot is never pulled closer to its target than this.</summary>
    public float MinDistance = 0.5f;
}
