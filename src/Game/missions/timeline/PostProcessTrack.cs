/*
 * Builds and accepts only PostProcessClip entries, and supplies the PostProcessTrackMixer that
 * reads their profiles.
 */
using Brackwater.Engine.Rendering;
using Brackwater.Engine.Sequencer;

/// <summary>Switches the profile of the bound rendering volume from clip to clip.</summary>
public sealed class PostProcessTrack : CutsceneTrack
{
    /// <summary>
    /// A null profile is allowed: while such a clip is the last weighted one, the mixer sets the
    /// volume's profile to null.
    /// </summary>
    public PostProcessClip Use(float start, float duration, PostProcessProfile? profile)
    {
        var c = new PostProcessClip { Start = start, Duration = duration, Profile = profile };
        Clips.Add(c);
        return c;
    }

    public override CutsceneClip NewClip() => new PostProcessClip();

    public override bool Accepts(CutsceneClip clip) => clip is PostProcessClip;

    public override TrackMixer CreateMixer() => new PostProcessTrackMixer();
}
