using Brackwater.Engine.Cameras;

namespace Tarn;

/// <summary>The level's camera rig: the blending brain on the output camera that other parts steer.</summary>
public sealed class CameraManager : Component
{
    public CameraBrain? CameraBrain;

    public static CameraManager? Instance => ManagerSearch.Find<CameraManager>();

    protected override void OnCreated() => Singleton<CameraManager>.Claim(this);
}
