namespace Brackwater.Engine.Cameras;

/// <summary>Where orbit axes read their named inputs ("Mouse X", "Mouse Y"); the input layer provides it.</summary>
public interface ICameraAxisInput
{
    float GetAxis(string axisName);
}
