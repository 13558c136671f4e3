using Brackwater.Engine.Cameras;
using Tarn;

/// <summary>A scene-event hook that sets when the rig's brain moves the camera.</summary>
public sealed class CameraUpdateChanger : Component
{
    public CameraUpdateTiming m_UpdateMethod = CameraUpdateTiming.Smart;

    public void ChangeCameraUpdateMode() => CameraManager.Instance?.ChangeCameraUpdateMode(m_UpdateMethod);
}
