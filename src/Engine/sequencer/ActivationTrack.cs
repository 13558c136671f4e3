/*
 * Drives an object's active flag from the clips of a cutscene track. The mixer records the flag
 * when the play starts, or on the first frame that the binding yields an object, then sets it each
 * frame according to whether a clip covers the time. When the play stops, PostPlayback decides
 * whether the recorded flag, a fixed state or the last frame's state remains.
 */
namespace Brackwater.Engine.Sequencer;

/// <summary>What an activation track leaves its object as when the play stops.</summary>
public enum PostPlaybackState
{
    /// <summary>As it was before the play.</summary>
    Revert,
    Active,
    Inactive,

    /// <summary>As the last evaluated frame left it.</summary>
    LeaveAsIs,
}

/// <summary>Shows the bound object while one of its clips covers the time and hides it elsewhere.</summary>
public sealed class ActivationTrack : CutsceneTrack
{
    public PostPlaybackState PostPlayback = PostPlaybackState.Revert;

    public ActivationTrack Range(float start, float end)
    {
        // Takes an end time but stores a length: Range(2, 5) gives Start 2 and Duration 3.
        Clips.Add(new CutsceneClip { Start = start, Duration = end - start });
        return this;
    }

    public override TrackMixer CreateMixer() => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        private bool _captured;
        private bool _wasActive;

        public override void OnPlayStart(object? binding)
        {
            var o = Binding.ObjectOf(binding);
            _captured = o is not null;
            _wasActive = o?.ActiveSelf ?? false;
        }

        public override void ProcessFrame(object? binding, double time)
        {
            var o = Binding.ObjectOf(binding);
            if (o is null)
            {
                return;
            }

            // Must run before SetActive below, or Revert would restore the track's own value.
            if (!_captured)
            {
                _captured = true;
                _wasActive = o.ActiveSelf;
            }

            bool on = false;
            for (int i = 0; i < InputCount; i++)
            {
                var c = GetClip(i);
                // The end is exclusive, except for a clip reaching the director's end. A clip from
                // 2 to 5 is off at time 5 in a play of 8, but still on at 5 in a play of 5.
                if (time >= c.Start && time < c.End || time >= c.End && c.End >= Director.Duration && time >= c.Start)
                {
                    on = true;
                    break;
                }
            }

            if (o.ActiveSelf != on)
            {
                o.SetActive(on);
            }
        }

        public override void OnPlayStop(object? binding)
        {
            var o = Binding.ObjectOf(binding);
            if (o is null || !_captured)
            {
                return;
            }

            // LeaveAsIs has no case, so the flag stays as the last frame set it.
            switch (((ActivationTrack)Track).PostPlayback)
            {
                case PostPlaybackState.Revert:
                    o.SetActive(_wasActive);
                    break;
                case PostPlaybackState.Active:
                    o.SetActive(true);
                    break;
                case PostPlaybackState.Inactive:
                    o.SetActive(false);
                    break;
            }

            _captured = false;
        }
    }
}
