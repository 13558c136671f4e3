namespace Brackwater.Engine.Cameras;

/// <summary>
/// A blend used for one pair of shots instead of the brain's default, matched by the
/// virtual cameras' object names; an empty name matches any camera.
/// </summary>
public sealed class CameraBlendOverride
{
    public string From = string.Empty;
    public string To = string.Empty;
    public CameraBlendDefinition Blend = CameraBlendDefinition.EaseInOut(2f);
}
