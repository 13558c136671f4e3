using Brackwater.Engine.Cameras;
using Brackwater.Engine.Input;
using Brackwater.Engine.Rendering;

namespace Tarn;

/// <summary>
/// The level's camera rig: the output camera's brain, the orbit shot around the player and the
/// shaker. It feeds the orbit's look axes while the player has control, applies the stored
/// graphics quality to the post-processing, and changes the rig's blend and update timing.
/// </summary>
[OnePerScene]
public sealed class CameraManager : TickingManager<CameraManager>
{
    public CameraBrain? CameraBrain;

    /// <summary>The player-following orbit shot.</summary>
    public OrbitCamera? MainCamera;

    public ImpulseSource? DefaultCameraShaker;

    [RuntimeOnly]
    public Camera? camera;

    [RuntimeOnly]
    public GameManager? gameManager;

    /// <summary>The player's input manager; its <see cref="ControllerInputManager.CanControl"/> gates the look axes.</summary>
    [RuntimeOnly]
    public ControllerInputManager? Controller;

    /// <summary>The post-processing volume that only the highest quality shows.</summary>
    public SceneObject? PostProcessingVolume;

    private int _lookX = -1;
    private int _lookY = -1;

    public static CameraManager? Instance => ManagerSearch.Find<CameraManager>();

    public override void TickUpdate() => CameraInputCheck();

    public override void Init()
    {
        gameManager = GameManager.Instance;
        camera = CameraBrain.IsAlive() ? CameraBrain.GetComponent<Camera>() : null;
        if (MainCamera.IsAlive())
        {
            // The orbit takes its input only from what this manager writes, so taking control
            // away from the player also stops the camera.
            MainCamera.XAxis.InputName = string.Empty;
            MainCamera.YAxis.InputName = string.Empty;
        }

        var player = gameManager.IsAlive() ? gameManager.Player : null;
        Controller = player.IsAlive() ? player.Object.GetComponent<ControllerInputManager>() : null;
        var input = Runtime.System<InputSystem>();
        _lookX = input.AxisSlot("Mouse X");
        _lookY = input.AxisSlot("Mouse Y");
        CheckQuality();
    }

    /// <summary>
    /// Applies the stored "Settings": 0 no post-processing, 1 the camera's own, 2 the camera's
    /// and the volume's. Any other value leaves both as the scene has them.
    /// </summary>
    public void CheckQuality()
    {
        int settings = Prefs.GetInt(PrefKeys.Settings);
        if (settings is < 0 or > 2)
        {
            return;
        }

        if (PostProcessingVolume.IsAlive())
        {
            PostProcessingVolume.SetActive(settings == 2);
        }

        var output = camera.IsAlive() ? camera : (CameraBrain.IsAlive() ? CameraBrain.GetComponent<Camera>() : null);
        if (output is not null)
        {
            output.PostProcessing = settings >= 1;
        }
    }

    /// <summary>One shake from the rig's shaker.</summary>
    public void Shake() => DefaultCameraShaker?.GenerateImpulse();

    public void ChangeCameraUpdateMode(CameraUpdateTiming m_UpdateMethod)
    {
        if (CameraBrain.IsAlive())
        {
            CameraBrain.UpdateTiming = m_UpdateMethod;
        }
    }

    /// <summary>Turns the orbit to <paramref name="X"/> degrees around the player.</summary>
    public void CameraRotateTo(float X)
    {
        if (MainCamera.IsAlive())
        {
            MainCamera.XAxis.Value = MainCamera.XAxis.Standardize(X);
        }
    }

    public void BlendModeChange(CameraBlendDefinition Blend)
    {
        if (CameraBrain.IsAlive())
        {
            CameraBrain.DefaultBlend = Blend;
        }
    }

    /// <summary>The look axes reach the orbit only while the player has control.</summary>
    public void CameraInputCheck()
    {
        var orbit = MainCamera;
        if (orbit is null)
        {
            return;
        }

        if (_lookX < 0)
        {
            var input = Runtime.System<InputSystem>();
            _lookX = input.AxisSlot("Mouse X");
            _lookY = input.AxisSlot("Mouse Y");
        }

        if (Controller is not null && Controller.CanControl)
        {
            orbit.YAxis.InputValue = Controls.GetAxis(_lookY);
            orbit.XAxis.InputValue = Controls.GetAxis(_lookX);
        }
        else
        {
            orbit.YAxis.InputValue = 0f;
            orbit.XAxis.InputValue = 0f;
        }
    }
}
