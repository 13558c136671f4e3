using Brackwater.Engine.Cameras;

/// <summary>
/// Runs a dance scene's camera along its dolly path by a fixed amount per frame and asks the
/// dance camera manager for the next shot at the end.
/// </summary>
public sealed class LerpCamera : Component
{
    /// <summary>Path units per frame (not per second: the dance shots are timed in frames).</summary>
    public float speed = 0.1f;

    [RuntimeOnly]
    public float pathPosition;

    [RuntimeOnly]
    public float pathLength;

    public VirtualCamera? vCam;

    private DollyBody? _dolly;

    protected override void OnEnabled()
    {
        pathPosition = 0f;
        _dolly = vCam.IsAlive() ? vCam.Dolly : null;
        pathLength = _dolly?.MaxPosition ?? 0f;
    }

    protected override void OnFrame()
    {
        if (pathPosition < pathLength)
        {
            // A slowed or paused game holds the shot.
            if (Time.TimeScale == 1f)
            {
                pathPosition += speed;
            }

            if (_dolly is not null)
            {
                _dolly.PathPosition = pathPosition;
            }
        }

        // A camera without a path has no end to reach; asking for a new shot every frame would flicker.
        if (pathLength > 0f && pathPosition >= pathLength)
        {
            DanceCameraManager.Instance?.ChangeCamera();
            pathPosition = 0f;
        }
    }
}
