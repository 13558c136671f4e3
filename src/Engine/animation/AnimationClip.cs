namespace Brackwater.Engine.Animation;

/// <summary>
/// Keyframed motion of a humanoid: local rotation curves per bone, an optional hips offset
/// curve, root motion (a constant local velocity and turn rate, or curves of travel and yaw),
/// and events at times. Clip time runs 0 … <see cref="Length"/> seconds.
/// </summary>
public sealed class AnimationClip : Motion, IAsset
{
    private readonly RotationCurve?[] _rotations = new RotationCurve?[HumanBones.Count];
    private readonly List<AnimationEvent> _events = new();
    private AnimationEvent[] _sortedEvents = [];

    // Made on the first sample after the curves last changed; clips are shared by every world.
    private volatile ClipLayout? _layout;

    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f))
        {
            throw new ArgumentException($"clip '{name}' needs a positive length");
        }

        ClipName = name;
        Length = length;
        Loop = loop;
    }

    private string ClipName { get; }

    public override string Name => ClipName;

    public float Length { get; }

    public bool Loop { get; }

    public override bool IsLooping => Loop;

    internal override int MaxDepthChildren => 0;

    /// <summary>Offset of the hips from their rest position, in the hips' parent space.</summary>
    public PositionCurve? HipsOffset { get; set; }

    /// <summary>Constant root travel in the character's own space, metres per second (+z forward).</summary>
    public Vector3 RootVelocity { get; set; }

    /// <summary>Constant root turn about the up axis, degrees per second (+ turns right).</summary>
    public float RootTurnSpeed { get; set; }

    /// <summary>Root travel so far over clip time (character space); replaces <see cref="RootVelocity"/> when set.</summary>
    public PositionCurve? RootPosition { get; set; }

    /// <summary>Root yaw so far over clip time, degrees; replaces <see cref="RootTurnSpeed"/> when set.</summary>
    public AnimationCurve? RootYaw { get; set; }

    public bool HasRootMotion => RootPosition is not null || RootYaw is not null || RootVelocity != Vector3.Zero || RootTurnSpeed != 0f;

    /// <summary>Events in time order.</summary>
    public AnimationEvent[] Events => _sortedEvents;

    public RotationCurve? GetRotation(HumanBodyBones bone) => _rotations[(int)bone];

    public void SetRotation(HumanBodyBones bone, RotationCurve? curve)
    {
        _rotations[(int)bone] = curve;
        _layout = null;
    }

    /// <summary>The animated bones with their curves, grouped by shared key times.</summary>
    internal ClipLayout Layout => _layout ??= ClipLayout.Of(this);

    public bool Animates(HumanBodyBones bone) => _rotations[(int)bone] is not null;

    public void AddEvent(AnimationEvent e)
    {
        if (e.time < 0f || e.time > Length)
        {
            throw new ArgumentException($"event '{e.functionName}' at {e.time} s lies outside clip '{Name}' ({Length} s)");
        }

        _events.Add(e);
        _sortedEvents = _events.OrderBy(static x => x.time).ToArray();
    }

    public void AddEvent(float time, string functionName, string stringParameter = "") =>
        AddEvent(new AnimationEvent(time, functionName, stringParameter));

    /// <summary>The clip time (seconds) at a state's normalised time: wrapped for loops, held at the end otherwise.</summary>
    public float TimeAt(float normalizedTime)
    {
        if (Loop)
        {
            float f = normalizedTime - MathF.Floor(normalizedTime);
            return f * Length;
        }

        return Math.Clamp(normalizedTime, 0f, 1f) * Length;
    }

    /// <summary>Root travel (character space) and yaw (degrees) between two normalised times, loops counted.</summary>
    public void RootDelta(float fromNormalized, float toNormalized, out Vector3 travel, out float yaw)
    {
        if (!Loop)
        {
            fromNormalized = Math.Clamp(fromNormalized, 0f, 1f);
            toNormalized = Math.Clamp(toNormalized, 0f, 1f);
        }

        if (RootPosition is null && RootYaw is null)
        {
            float seconds = (toNormalized - fromNormalized) * Length;
            travel = RootVelocity * seconds;
            yaw = RootTurnSpeed * seconds;
            return;
        }

        travel = RootPosition is null ? RootVelocity * ((toNormalized - fromNormalized) * Length) : Integrate(RootPosition, fromNormalized, toNormalized);
        yaw = RootYaw is null ? RootTurnSpeed * ((toNormalized - fromNormalized) * Length) : IntegrateYaw(RootYaw, fromNormalized, toNormalized);
    }

    private Vector3 Integrate(PositionCurve curve, float from, float to)
    {
        float l0 = MathF.Floor(from);
        float l1 = MathF.Floor(to);
        var a = curve.Evaluate((from - l0) * Length);
        var b = curve.Evaluate((to - l1) * Length);
        var perLoop = curve.Evaluate(Length) - curve.Evaluate(0f);
        return b - a + (perLoop * (l1 - l0));
    }

    private float IntegrateYaw(AnimationCurve curve, float from, float to)
    {
        float l0 = MathF.Floor(from);
        float l1 = MathF.Floor(to);
        float a = curve.Evaluate((from - l0) * Length);
        float b = curve.Evaluate((to - l1) * Length);
        float perLoop = curve.Evaluate(Length) - curve.Evaluate(0f);
        return b - a + (perLoop * (l1 - l0));
    }

    public override string ToString() => $"clip {Name} ({Length:0.##} s{(Loop ? ", loop" : string.Empty)})";
}
