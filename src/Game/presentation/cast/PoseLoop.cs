using Brackwater.Engine.Animation;

namespace Brackwater.Game.Cast;

/// <summary>
/// Plays one generated clip over and over on this character's skeleton, in place and without
/// an animator: for showcase stands and looking at how bodies and clothes move in each clip.
/// </summary>
public sealed class PoseLoop : Component
{
    /// <summary>A clip name <see cref="HumanoidClips"/> knows ("Walk", "Wave", …).</summary>
    public string clip = "Idle";

    /// <summary>Where in the clip to begin, 0…1, so neighbours playing the same clip are not in step.</summary>
    public float offset;

    // Seconds a one-shot clip holds its last pose before it plays again.
    private const float OneShotRest = 1f;

    private AnimationClip? _clip;
    private Transform?[] _bones = [];
    private Vector3 _hipsRest;
    private float _time;

    protected override void OnStart()
    {
        if (!HumanoidClips.All.TryGetValue(clip, out _clip))
        {
            Log.Error($"'{Object.Path}': no clip named '{clip}'");
            return;
        }

        var model = Transform.Find(Brackwater.Engine.Characters.HumanoidRig.ModelName);
        _bones = model is null ? [] : SkinnedBody.FindBones(model);
        _hipsRest = _bones.Length > 0 && _bones[(int)HumanBodyBones.Hips] is { } hips ? hips.LocalPosition : Vector3.Zero;
        _time = offset * _clip.Length;
    }

    protected override void OnLateFrame()
    {
        if (_clip is null)
        {
            return;
        }

        _time += Time.DeltaTime;
        if (_clip.Loop && _time > _clip.Length)
        {
            _time %= _clip.Length;
        }
        else if (!_clip.Loop && _time > _clip.Length + OneShotRest)
        {
            // A one-shot clip (a stretch, standing up) holds its last pose a moment and plays again.
            _time = 0f;
        }

        Apply(_clip, MathF.Min(_time, _clip.Length), _bones);

        // Sitting, crouching and landing clips carry the hips up and down as well.
        if (_clip.HipsOffset is { } lift && _bones.Length > 0 && _bones[(int)HumanBodyBones.Hips] is { } hips)
        {
            hips.LocalPosition = _hipsRest + lift.Evaluate(MathF.Min(_time, _clip.Length));
        }
    }

    /// <summary>Puts the skeleton in the clip's pose at <paramref name="time"/>; bones the clip leaves alone keep theirs.</summary>
    internal static void Apply(AnimationClip clip, float time, Transform?[] bones)
    {
        for (int b = 0; b < bones.Length; b++)
        {
            if (bones[b] is { } bone && clip.GetRotation((HumanBodyBones)b) is { } curve)
            {
                bone.LocalRotation = curve.Evaluate(time);
            }
        }
    }
}
