using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Characters;

/// <summary>
/// Writes a humanoid clip from key poses — given at times, or sampled from a function of the
/// cycle's phase for loops — plus root motion and events.
/// </summary>
public sealed class ClipBuilder
{
    private readonly string _name;
    private readonly float _length;
    private readonly bool _loop;
    // Times and poses side by side, and a bone's own keys as an array per bone: lists and
    // queries over pairs of values cost their code compiled at run time as each character's
    // clips are written at load, which these plain arrays and the engine's buffer do not.
    private readonly ValueBuffer<float> _keyTimes = new(32);
    private readonly List<PoseKey> _keyPoses = new();
    private readonly List<AnimationEvent> _events = new();
    private readonly (float Time, Vector3 Euler)[]?[] _tracks = new (float Time, Vector3 Euler)[]?[HumanBones.Count];
    private Vector3 _rootVelocity;
    private float _rootTurn;

    public ClipBuilder(string name, float length, bool loop)
    {
        _name = name;
        _length = length;
        _loop = loop;
    }

    public ClipBuilder Key(float time, Action<PoseKey> pose)
    {
        var p = new PoseKey();
        pose(p);
        AddKey(Math.Clamp(time, 0f, _length), p);
        return this;
    }

    /// <summary>Samples a pose function of the phase (0 … 1) at evenly spaced keys; phase 1 is written as phase 0 for loops so the seam closes.</summary>
    public ClipBuilder Cycle(int samples, Action<float, PoseKey> pose)
    {
        for (int i = 0; i <= samples; i++)
        {
            float phase = (float)i / samples;
            var p = new PoseKey();
            pose(_loop && i == samples ? 0f : phase, p);
            AddKey(phase * _length, p);
        }

        return this;
    }

    /// <summary>Gives one bone its own keys, replacing what the poses say about it (blinks, quick accents).</summary>
    public ClipBuilder Track(HumanBodyBones bone, params (float Time, Vector3 Euler)[] keys)
    {
        _tracks[(int)bone] = ((float Time, Vector3 Euler)[])keys.Clone();
        return this;
    }

    /// <summary>Blinks of both eyes at the given times (each about 0.15 s).</summary>
    public ClipBuilder Blinks(params float[] times)
    {
        var keys = new (float Time, Vector3 Euler)[(times.Length * 3) + 2];
        keys[0] = (0f, Vector3.Zero);
        for (int i = 0; i < times.Length; i++)
        {
            float t = times[i];
            keys[(i * 3) + 1] = (MathF.Max(0f, t - 0.06f), Vector3.Zero);
            keys[(i * 3) + 2] = (t, new Vector3(92f, 0, 0));
            keys[(i * 3) + 3] = (MathF.Min(_length, t + 0.08f), Vector3.Zero);
        }

        keys[^1] = (_length, Vector3.Zero);
        _tracks[(int)HumanBodyBones.LeftEye] = keys;
        _tracks[(int)HumanBodyBones.RightEye] = ((float Time, Vector3 Euler)[])keys.Clone();
        return this;
    }

    public ClipBuilder Root(Vector3 velocity, float turnDegreesPerSecond = 0f)
    {
        _rootVelocity = velocity;
        _rootTurn = turnDegreesPerSecond;
        return this;
    }

    public ClipBuilder Event(float time, string function, string argument = "")
    {
        _events.Add(new AnimationEvent(time, function, argument));
        return this;
    }

    private void AddKey(float time, PoseKey pose)
    {
        _keyTimes.Add(time);
        _keyPoses.Add(pose);
    }

    private float[] KeyTimes()
    {
        var times = new float[_keyTimes.Count];
        for (int i = 0; i < times.Length; i++)
        {
            times[i] = _keyTimes[i];
        }

        return times;
    }

    public AnimationClip Build()
    {
        var clip = new AnimationClip(_name, _length, _loop) { RootVelocity = _rootVelocity, RootTurnSpeed = _rootTurn };
        var order = StableOrder.ByTime(KeyTimes());
        if (order.Length > 0)
        {
            var times = new float[order.Length];
            var poses = new PoseKey[order.Length];
            for (int i = 0; i < order.Length; i++)
            {
                times[i] = _keyTimes[order[i]];
                poses[i] = _keyPoses[order[i]];
            }

            for (int b = 0; b < HumanBones.Count; b++)
            {
                bool used = false;
                foreach (var pose in poses)
                {
                    used |= pose.Euler[b] is not null;
                }

                if (!used || _tracks[b] is not null)
                {
                    continue;
                }

                var values = new Quaternion[poses.Length];
                for (int i = 0; i < poses.Length; i++)
                {
                    values[i] = MathX.Euler(poses[i].Euler[b] ?? Vector3.Zero);
                }

                clip.SetRotation((HumanBodyBones)b, new RotationCurve(times, values, _loop));
            }

            bool hips = false;
            foreach (var pose in poses)
            {
                hips |= pose.Hips is not null;
            }

            if (hips)
            {
                var offsets = new Vector3[poses.Length];
                for (int i = 0; i < poses.Length; i++)
                {
                    offsets[i] = poses[i].Hips ?? Vector3.Zero;
                }

                clip.HipsOffset = new PositionCurve(times, offsets, _loop);
            }
        }

        for (int b = 0; b < _tracks.Length; b++)
        {
            if (_tracks[b] is not { } track)
            {
                continue;
            }

            var trackTimes = new float[track.Length];
            for (int i = 0; i < track.Length; i++)
            {
                trackTimes[i] = track[i].Time;
            }

            var trackOrder = StableOrder.ByTime(trackTimes);
            var sortedTimes = new float[track.Length];
            var values = new Quaternion[track.Length];
            for (int i = 0; i < trackOrder.Length; i++)
            {
                sortedTimes[i] = track[trackOrder[i]].Time;
                values[i] = MathX.Euler(track[trackOrder[i]].Euler);
            }

            clip.SetRotation((HumanBodyBones)b, new RotationCurve(sortedTimes, values, false));
        }

        foreach (var e in _events)
        {
            clip.AddEvent(e);
        }

        return clip;
    }
}
