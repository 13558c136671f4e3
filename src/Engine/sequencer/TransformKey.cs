namespace Brackwater.Engine.Sequencer;

/// <summary>A placement at a time: position and rotation (Euler degrees).</summary>
public sealed class TransformKey
{
    public float Time;

    public Vector3 Position;

    public Vector3 Rotation;

    /// <summary>Ease in and out of this key instead of moving at constant speed.</summary>
    public bool Smooth;
}
