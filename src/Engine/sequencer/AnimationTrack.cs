using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Sequencer;

/// <summary>
/// A clip of an animation track: either a state of the bound animator's controller, cross-faded
/// to as the clip begins, or an animation clip posed directly onto the bones (for a character
/// whose controller the cutscene has taken away).
/// </summary>
public sealed class AnimationTrackClip : CutsceneClip
{
    public string State = "";

    public AnimationClip? Clip;

    /// <summary>Seconds into the animation clip at the clip's start.</summary>
    public float ClipIn;

    public float Speed = 1f;
}

/// <summary>
/// Plays states or poses clips on the bound animator. A state plays for its clip's whole span:
/// the animator's own transitions are held meanwhile, so a state the controller would leave at
/// once (an action waiting for its flag) still shows for as long as the cutscene asks.
/// </summary>
public sealed class AnimationTrack : CutsceneTrack
{
    public AnimationTrackClip PlayState(float start, float duration, string state, float blend = 0f)
    {
        var c = new AnimationTrackClip { Start = start, Duration = duration, State = state, EaseIn = blend };
        Clips.Add(c);
        return c;
    }

    public AnimationTrackClip PlayClip(float start, float duration, AnimationClip clip)
    {
        var c = new AnimationTrackClip { Start = start, Duration = duration, Clip = clip };
        Clips.Add(c);
        return c;
    }

    public override bool Accepts(CutsceneClip clip) => clip is AnimationTrackClip;

    public override CutsceneClip NewClip() => new AnimationTrackClip();

    public override TrackMixer CreateMixer() => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        private int _stateClip = -1;

        public override void OnPlayStart(object? binding) => _stateClip = -1;

        public override void OnPlayStop(object? binding)
        {
            if (_stateClip >= 0 && Binding.Get<Animator>(binding) is { } animator)
            {
                animator.HoldTransitions = false;
            }

            _stateClip = -1;
        }

        public override void ProcessFrame(object? binding, double time)
        {
            var animator = Binding.Get<Animator>(binding);
            if (animator is null)
            {
                return;
            }

            float total = 0f;
            int strongest = -1;
            float best = 0f;
            for (int i = 0; i < InputCount; i++)
            {
                float w = GetInputWeight(i);
                if (w <= 0f || GetClip(i) is not AnimationTrackClip c)
                {
                    continue;
                }

                if (c.Clip is not null)
                {
                    // Each later clip lays its share over what the earlier ones posed.
                    total += w;
                    float share = total > 0f ? w / total : 0f;
                    float t = c.ClipIn + (float)LocalTime(i, time) * c.Speed;
                    animator.SampleClip(c.Clip, t, share);
                }
                else if (c.State.Length > 0 && w > best)
                {
                    best = w;
                    strongest = i;
                }
            }

            // A state clip takes over the state machine once, when it becomes the strongest.
            if (strongest >= 0 && strongest != _stateClip)
            {
                _stateClip = strongest;
                var c = (AnimationTrackClip)GetClip(strongest);
                float blend = MathF.Max(c.EaseIn, c.BlendIn);
                animator.CrossFadeInFixedTime(c.State, blend);
                animator.HoldTransitions = true;
            }
            else if (strongest < 0)
            {
                if (_stateClip >= 0)
                {
                    animator.HoldTransitions = false;
                }

                _stateClip = -1;
            }
        }
    }
}
