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
    private readonly List<(float Time, PoseKey Pose)> _keys = new();
    private readonly List<AnimationEvent> _events = new();
    private readonly Dictionary<HumanBodyBones, List<(float Time, Vector3 Euler)>> _tracks = new();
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
        _keys.Add((Math.Clamp(time, 0f, _length), p));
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
            _keys.Add((phase * _length, p));
        }

        return this;
    }

    /// <summary>Gives one bone its own keys, replacing what the poses say about it (blinks, quick accents).</summary>
    public ClipBuilder Track(HumanBodyBones bone, params (float Time, Vector3 Euler)[] keys)
    {
        _tracks[bone] = keys.ToList();
        return this;
    }

    /// <summary>Blinks of both eyes at the given times (each about 0.15 s).</summary>
    public ClipBuilder Blinks(params float[] times)
    {
        var keys = new List<(float, Vector3)> { (0f, Vector3.Zero) };
        foreach (float t in times)
        {
            keys.Add((MathF.Max(0f, t - 0.06f), Vector3.Zero));
            keys.Add((t, new Vector3(92f, 0, 0)));
            keys.Add((MathF.Min(_length, t + 0.08f), Vector3.Zero));
        }

        keys.Add((_length, Vector3.Zero));
        var sorted = keys.OrderBy(static k => k.Item1).ToArray();
        _tracks[HumanBodyBones.LeftEye] = sorted.ToList();
        _tracks[HumanBodyBones.RightEye] = sorted.ToList();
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

    public AnimationClip Build()
    {
        var clip = new AnimationClip(_name, _length, _loop) { RootVelocity = _rootVelocity, RootTurnSpeed = _rootTurn };
        var keys = _keys.OrderBy(static k => k.Time).ToArray();
        if (keys.Length > 0)
        {
            var times = keys.Select(static k => k.Time).ToArray();
            for (int b = 0; b < HumanBones.Count; b++)
            {
                bool used = false;
                foreach (var k in keys)
                {
                    used |= k.Pose.Euler[b] is not null;
                }

                if (!used || _tracks.ContainsKey((HumanBodyBones)b))
                {
                    continue;
                }

                var values = new Quaternion[keys.Length];
                for (int i = 0; i < keys.Length; i++)
                {
                    values[i] = MathX.Euler(keys[i].Pose.Euler[b] ?? Vector3.Zero);
                }

                clip.SetRotation((HumanBodyBones)b, new RotationCurve(times, values, _loop));
            }

            bool hips = false;
            foreach (var k in keys)
            {
                hips |= k.Pose.Hips is not null;
            }

            if (hips)
            {
                clip.HipsOffset = new PositionCurve(times, keys.Select(static k => k.Pose.Hips ?? Vector3.Zero).ToArray(), _loop);
            }
        }

        foreach (var (bone, track) in _tracks)
        {
            var sorted = track.OrderBy(static k => k.Time).ToArray();
            clip.SetRotation(bone, new RotationCurve(sorted.Select(static k => k.Time).ToArray(), sorted.Select(static k => MathX.Euler(k.Euler)).ToArray(), false));
        }

        foreach (var e in _events)
        {
            clip.AddEvent(e);
        }

        return clip;
    }
}
