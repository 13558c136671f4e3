using Brackwater.Engine.Rendering;
using Brackwater.Engine.Sequencer;

/// <summary>Gives the volume the profile of the last clip with any weight, or none between clips.</summary>
public sealed class PostProcessTrackMixer : TrackMixer
{
    public override void ProcessFrame(object? binding, double time)
    {
        var volume = binding as PostProcessVolume ?? (binding as SceneObject)?.GetComponent<PostProcessVolume>();
        if (!volume.IsAlive())
        {
            return;
        }

        PostProcessProfile? profile = null;
        for (int i = 0; i < InputCount; i++)
        {
            if (GetInputWeight(i) > 0f && GetInput(i) is PostProcessBehaviour b)
            {
                profile = b.profile;
            }
        }

        volume.Profile = profile;
    }
}
