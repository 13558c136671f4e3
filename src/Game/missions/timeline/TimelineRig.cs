using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;

namespace Tarn;

/// <summary>Where the cutscene code finds the live player model and camera brain the "Player" and "Camera" streams bind to.</summary>
public static class TimelineRig
{
    public const string PlayerStream = "Player";

    public const string CameraStream = "Camera";

    /// <summary>The model the sequencer moves for the player: the model its handler hands over, or the player's animator.</summary>
    public static Animator? PlayerModel()
    {
        var player = GameManager.Instance?.Player;
        if (!player.IsAlive())
        {
            return null;
        }

        var handler = player!.Object.GetComponent<TimelineHandler>();
        if (handler is not null && handler.m_Character.IsAlive())
        {
            return handler.m_Character;
        }

        return player;
    }

    /// <summary>The camera rig's brain.</summary>
    public static CameraBrain? CameraBrain() => Objects.FindFirst<CameraBrain>(true);
}
