using System.Collections;
using Brackwater.Engine.Cameras;
using Tarn;

/// <summary>Points the virtual camera on this object at the player's model once the level's game manager exists.</summary>
public sealed class CameraTargetSetPlayer : Component
{
    public bool SetFollow = true;

    public bool SetLookAt = true;

    protected override void OnEnabled() => StartRoutine(SetTargets());

    private IEnumerator SetTargets()
    {
        while (GameManager.Instance is null)
        {
            yield return null;
        }

        var vcam = GetComponent<VirtualCamera>();
        var target = PlayerModel(GameManager.Instance);
        if (vcam is null || target is null)
        {
            yield break;
        }

        if (SetFollow)
        {
            vcam.Follow = target;
        }

        if (SetLookAt)
        {
            vcam.LookAt = target;
        }
    }

    /// <summary>The transform of the player's model; the player's own when it has no character controller.</summary>
    internal static Transform? PlayerModel(GameManager? manager)
    {
        var player = manager.IsAlive() ? manager.Player : null;
        if (!player.IsAlive())
        {
            return null;
        }

        var controller = player.Object.GetComponent<CharacterController>();
        return controller?.ModelTransform ?? player.Transform;
    }
}
