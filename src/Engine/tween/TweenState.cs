/*
 * Holds the settings, end values, accessors and running position of one tween, with Kind deciding
 * which value and accessor fields are in use; TweenSystem resets an instance in Create, moves it
 * each frame and empties it through Clear before pooling it.
 */
namespace Brackwater.Engine.Tween;

/// <summary>
/// One tween's data. Instances are pooled by the tween system and reused after a kill; the
/// generation number tells a stale <see cref="TweenHandle"/> from a live one.
/// </summary>
internal sealed class TweenState
{
    public int Generation;
    public TweenKind Kind;
    public object? Target;
    public object? Id;
    public float Duration;
    public float Delay;
    public Ease Ease;
    public int Loops;
    public LoopType LoopType;
    public bool Unscaled;
    public bool AutoKill;
    public bool Snapping;
    public Action? OnComplete;

    /// <summary>
    /// Shared by the non-rotation kinds: a float uses X alone, a Vector3 leaves W at 0, a colour
    /// puts r, g, b, a in X, Y, Z, W.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public Quaternion QFrom;
    public Quaternion QTo;
    public bool ExplicitFrom;
    public bool Started;

    public Func<float>? FloatGet;
    public Action<float>? FloatSet;
    public Func<Vector2>? V2Get;
    public Action<Vector2>? V2Set;
    public Func<Vector3>? V3Get;
    public Action<Vector3>? V3Set;
    public Func<Color>? ColorGet;
    public Action<Color>? ColorSet;
    public Func<Quaternion>? QGet;
    public Action<Quaternion>? QSet;
    public Transform? Transform;
    public IAlphaTarget? AlphaTarget;
    public IValueTarget? ValueTarget;
    public IColorTarget? ColorTarget;

    public Vector3 ShakeStrength;
    public int ShakeVibrato;
    public float ShakeRandomness;
    public bool ShakeFadeOut;
    public Vector3[] ShakePoints = Array.Empty<Vector3>();
    public int ShakeCount;

    public double Position;
    public float DelayLeft;
    public bool Playing;
    public bool Backwards;
    public bool Complete;
    public bool Killed;
    public bool SkipNextUpdate;

    /// <summary>
    /// Loops below 0 means endless. Duration 0.5 with Loops 3 gives 1.5.
    /// </summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Math.Max(1, Loops);

    /// <summary>
    /// Drops the references so a pooled state keeps no target or closure alive. ShakePoints keeps
    /// its array for the next shake, and plain values stay until Create or the starting call
    /// overwrites them.
    /// </summary>
    public void Clear()
    {
        Generation++;
        Target = null;
        Id = null;
        OnComplete = null;
        FloatGet = null;
        FloatSet = null;
        V2Get = null;
        V2Set = null;
        V3Get = null;
        V3Set = null;
        ColorGet = null;
        ColorSet = null;
        QGet = null;
        QSet = null;
        Transform = null;
        AlphaTarget = null;
        ValueTarget = null;
        ColorTarget = null;
        ShakeCount = 0;
    }
}
