using Brackwater.Engine.Input;

namespace Brackwater.Engine.Cameras;

/// <summary>Orbit axes read the input layer's named axes unless something else is plugged in.</summary>
public sealed class ControlsAxisInput : ICameraAxisInput
{
    public static readonly ControlsAxisInput Shared = new();

    public float GetAxis(string axisName) => Controls.GetAxis(axisName);
}
