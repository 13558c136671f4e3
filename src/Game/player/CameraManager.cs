using Brackwater.Engine.Cameras;

namespace Tarn;

/// <summary>The level's camera rig: the output camera's brain, the player-following shot and the shaker.</summary>
public sealed class CameraManager : Component
{
    public CameraBrain? CameraBrain;

    public OrbitCamera? MainCamera;

    public ImpulseSource? DefaultCameraShaker;

    public static CameraManager? Instance => ManagerSearch.Find<CameraManager>();

    protected override void OnCreated() => Singleton<CameraManager>.Claim(this);

    /// <summary>One impulse from the rig's shaker.</summary>
    public void Shake() => DefaultCameraShaker?.GenerateImpulse();
}
