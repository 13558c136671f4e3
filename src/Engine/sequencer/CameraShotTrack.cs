/*
 * Turns the shots playing at a given time into one override on the bound camera brain. Each frame
 * the mixer resolves the brain, picks up to two weighted shots whose cameras can be found, and
 * passes their cameras and a blend weight to the brain. The override id is kept between frames so
 * the same override is updated, and it is released when no shot applies, the brain changes or the
 * play stops.
 */
using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Sequencer;

/// <summary>
/// Overrides the bound camera brain with the shots' virtual cameras. A shot's ease-in blends
/// from the brain's own choice, overlapping shots cross-fade, and the ease-out of the last shot
/// hands back to the brain. The override is released when the play stops.
/// </summary>
public sealed class CameraShotTrack : CutsceneTrack
{
    public CameraShotClip Shot(float start, float duration, string camera, float easeIn = 0f, float easeOut = 0f)
    {
        var c = new CameraShotClip { Start = start, Duration = duration, Camera = camera, EaseIn = easeIn, EaseOut = easeOut };
        Clips.Add(c);
        return c;
    }

    public override bool Accepts(CutsceneClip clip) => clip is CameraShotClip;

    public override CutsceneClip NewClip() => new CameraShotClip();

    public override TrackMixer CreateMixer() => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        private CameraBrain? _brain;
        /// <summary>
        /// Negative while no override is held.
        /// </summary>
        private int _overrideId = -1;

        public override void ProcessFrame(object? binding, double time)
        {
            var brain = Binding.Get<CameraBrain>(binding);
            if (!ReferenceEquals(brain, _brain))
            {
                // Releases on the old brain, so it has to come before _brain is replaced.
                Release();
                _brain = brain;
            }

            if (brain is null)
            {
                return;
            }

            // The two strongest shots: the later one blends in over the earlier.
            int a = -1;
            int b = -1;
            for (int i = 0; i < InputCount; i++)
            {
                // A shot whose camera name is empty or resolves to nothing is passed over as if it
                // had no weight.
                if (GetInputWeight(i) <= 0f || CameraOf(i) is null)
                {
                    continue;
                }

                if (a < 0)
                {
                    a = i;
                }
                else
                {
                    // List order decides, not weight: with clips 0, 1 and 2 all active, b ends as
                    // 2 and the blend runs from 0 to 2.
                    b = i;
                }
            }

            if (a < 0)
            {
                Release();
                return;
            }

            VirtualCamera? from;
            VirtualCamera? to;
            float weight;
            if (b < 0)
            {
                // With no second shot there is no camera to blend from, and the shot's own weight
                // sets how far it takes over.
                from = null;
                to = CameraOf(a);
                weight = GetInputWeight(a);
            }
            else
            {
                float wa = GetInputWeight(a);
                float wb = GetInputWeight(b);
                from = CameraOf(a);
                to = CameraOf(b);
                // Both weights are above zero here, so the sum is too. Weights 1 and 0.25 give 0.2
                // for the later shot.
                weight = wb / (wa + wb);
            }

            _overrideId = brain.SetCameraOverride(_overrideId, from, to, weight);
        }

        /// <summary>
        /// Uses the remembered brain, not the binding passed in, because that brain holds the
        /// override.
        /// </summary>
        public override void OnPlayStop(object? binding) => Release();

        private VirtualCamera? CameraOf(int i) =>
            GetClip(i) is CameraShotClip shot && shot.Camera.Length > 0 ? Binding.Get<VirtualCamera>(Director.GetGenericBinding(shot.Camera)) : null;

        private void Release()
        {
            // A destroyed brain is not called; its id is simply forgotten.
            if (_overrideId >= 0 && _brain.IsAlive())
            {
                _brain!.ReleaseCameraOverride(_overrideId);
            }

            _overrideId = -1;
            _brain = null;
        }
    }
}
