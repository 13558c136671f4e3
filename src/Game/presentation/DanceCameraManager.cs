using Tarn;

/// <summary>
/// The dance scene's shot changer: each call shows one random camera, alternating between a
/// camera on the player and another one, starting with the player.
/// </summary>
public sealed class DanceCameraManager : FrameworkManager<DanceCameraManager>
{
    public List<SceneObject?> Cameras = new();

    public List<SceneObject?> PlayerCameras = new();

    public bool isplayer = true;

    public static DanceCameraManager? Instance => ManagerSearch.Find<DanceCameraManager>();

    public void ChangeCamera()
    {
        Hide(Cameras);
        Hide(PlayerCameras);
        var pool = isplayer ? PlayerCameras : Cameras;
        if (pool.Count > 0)
        {
            var chosen = pool[GameRandom.Range(0, pool.Count)];
            if (chosen.IsAlive())
            {
                chosen.SetActive(true);
            }
        }

        isplayer = !isplayer;
    }

    public void OnCamera()
    {
        if (PlayerCameras.Count > 1 && PlayerCameras[1].IsAlive())
        {
            PlayerCameras[1]!.SetActive(true);
        }
    }

    private static void Hide(List<SceneObject?> cameras)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsAlive())
            {
                c.SetActive(false);
            }
        }
    }
}
