namespace Brackwater.Engine.Cameras;

/// <summary>How an axis turns its input into motion.</summary>
public enum AxisSpeedMode
{
    /// <summary>Input −1…1 sets a target speed of up to <see cref="CameraAxis.MaxSpeed"/> per second, reached with the acceleration times.</summary>
    MaxSpeed,

    /// <summary>Input (a pointer delta) times <see cref="CameraAxis.MaxSpeed"/> is added to the value each update.</summary>
    InputValueGain,
}
