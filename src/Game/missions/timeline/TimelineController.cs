using Brackwater.Engine.Sequencer;

namespace Tarn;

/// <summary>What scene events call to play one cutscene, with its "Player" and "Camera" streams bound to the live player and camera rig.</summary>
public sealed class TimelineController : Component
{
    /// <summary>Bind the "Player" and "Camera" streams before playing.</summary>
    public bool SetPlayer = true;

    public Director? playableDirector;

    public void Play()
    {
        if (!playableDirector.IsAlive())
        {
            Log.Warning("TimelineController on " + Name + " has no director");
            return;
        }

        if (SetPlayer)
        {
            PlayerSet();
        }

        var manager = TimelineManager.Instance;
        if (manager is null)
        {
            Log.Error("TimelineController on " + Name + ": there is no TimelineManager in the scene");
            return;
        }

        manager.PlayFromTimelines(playableDirector!);
    }

    /// <summary>Binds the cutscene's "Player" stream to the player's model and its "Camera" stream to the camera brain; other streams keep the scene's bindings.</summary>
    public void PlayerSet()
    {
        var director = playableDirector;
        var asset = director.IsAlive() ? director!.Asset : null;
        if (asset is null)
        {
            return;
        }

        var tracks = asset.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            string stream = tracks[i].StreamName;
            if (stream == TimelineRig.PlayerStream)
            {
                var model = TimelineRig.PlayerModel();
                if (model is not null)
                {
                    director!.SetGenericBinding(stream, model);
                }
            }
            else if (stream == TimelineRig.CameraStream)
            {
                var brain = TimelineRig.CameraBrain();
                if (brain is not null)
                {
                    director!.SetGenericBinding(stream, brain);
                }
            }
        }
    }
}
