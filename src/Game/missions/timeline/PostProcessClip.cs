/*
 * Carries a profile on the time line and hands it to PostProcessTrackMixer inside a new
 * PostProcessBehaviour.
 */
using Brackwater.Engine.Rendering;
using Brackwater.Engine.Sequencer;

public sealed class PostProcessClip : CutsceneClip
{
    public PostProcessProfile? Profile;

    public override object? CreateInstance() => new PostProcessBehaviour { profile = Profile };
}
