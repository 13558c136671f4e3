namespace Brackwater.Engine.Tween;

/// <summary>
/// Making and controlling tweens. Each call starts a tween at once (after its delay) and
/// returns a handle for its settings. Tweens of transforms are filed under the transform, so
/// <see cref="KillTarget"/> stops them; tweens of destroyed transforms end quietly.
/// </summary>
public static class Tweens
{
    private static TweenSystem System => Runtime.System<TweenSystem>();

    public static TweenHandle To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = System.Create(TweenKind.Float, duration);
        t.FloatGet = getter;
        t.FloatSet = setter;
        t.To = new Vector4(to, 0, 0, 0);
        return new TweenHandle(t);
    }

    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var t = System.Create(TweenKind.Vector2, duration);
        t.V2Get = getter;
        t.V2Set = setter;
        t.To = new Vector4(to, 0, 0);
        return new TweenHandle(t);
    }

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var t = System.Create(TweenKind.Vector3, duration);
        t.V3Get = getter;
        t.V3Set = setter;
        t.To = new Vector4(to, 0);
        return new TweenHandle(t);
    }

    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var t = System.Create(TweenKind.Color, duration);
        t.ColorGet = getter;
        t.ColorSet = setter;
        t.To = TweenSystem.ToV4(to);
        return new TweenHandle(t);
    }

    public static TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration)
    {
        var t = System.Create(TweenKind.Quaternion, duration);
        t.QGet = getter;
        t.QSet = setter;
        t.QTo = to;
        return new TweenHandle(t);
    }

    public static TweenHandle LocalMove(Transform transform, Vector3 to, float duration) => Vector(TweenKind.LocalPosition, transform, to, duration);

    public static TweenHandle Move(Transform transform, Vector3 to, float duration) => Vector(TweenKind.Position, transform, to, duration);

    public static TweenHandle Scale(Transform transform, Vector3 to, float duration) => Vector(TweenKind.LocalScale, transform, to, duration);

    public static TweenHandle Scale(Transform transform, float to, float duration) => Vector(TweenKind.LocalScale, transform, new Vector3(to), duration);

    /// <summary>Turns the local rotation to the given Euler angles (degrees) along the shortest way.</summary>
    public static TweenHandle LocalRotate(Transform transform, Vector3 eulerDegrees, float duration) =>
        Rotation(TweenKind.LocalRotation, transform, MathX.Euler(eulerDegrees), duration);

    public static TweenHandle LocalRotate(Transform transform, Quaternion to, float duration) => Rotation(TweenKind.LocalRotation, transform, to, duration);

    public static TweenHandle Rotate(Transform transform, Vector3 eulerDegrees, float duration) =>
        Rotation(TweenKind.Rotation, transform, MathX.Euler(eulerDegrees), duration);

    public static TweenHandle Rotate(Transform transform, Quaternion to, float duration) => Rotation(TweenKind.Rotation, transform, to, duration);

    /// <summary>Fades a group, image or other alpha holder.</summary>
    public static TweenHandle Fade(IAlphaTarget target, float to, float duration)
    {
        var t = System.Create(TweenKind.Alpha, duration);
        t.AlphaTarget = target;
        t.Target = target;
        t.To = new Vector4(to, 0, 0, 0);
        return new TweenHandle(t);
    }

    /// <summary>Moves a slider's (or gauge's) value.</summary>
    public static TweenHandle Value(IValueTarget target, float to, float duration)
    {
        var t = System.Create(TweenKind.Value, duration);
        t.ValueTarget = target;
        t.Target = target;
        t.To = new Vector4(to, 0, 0, 0);
        return new TweenHandle(t);
    }

    public static TweenHandle Color(IColorTarget target, Color to, float duration)
    {
        var t = System.Create(TweenKind.ColorTarget, duration);
        t.ColorTarget = target;
        t.Target = target;
        t.To = TweenSystem.ToV4(to);
        return new TweenHandle(t);
    }

    /// <summary>
    /// Shakes the local position around where it stands when the shake starts and puts it back
    /// there at the end. <paramref name="vibrato"/> is the number of swings per second of the
    /// duration; each swing points away from the last within <paramref name="randomness"/>
    /// degrees; no swing goes further than <paramref name="strength"/>; with
    /// <paramref name="fadeOut"/> the swings shrink evenly to nothing.
    /// </summary>
    public static TweenHandle ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>As the other overload, with a separate strength per axis (0 keeps an axis still).</summary>
    public static TweenHandle ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var t = System.Create(TweenKind.Shake, duration);
        t.Transform = transform;
        t.Target = transform;
        t.ShakeStrength = Vector3.Abs(strength);
        t.ShakeVibrato = Math.Max(0, vibrato);
        t.ShakeRandomness = randomness;
        t.ShakeFadeOut = fadeOut;
        t.Snapping = snapping;
        return new TweenHandle(t);
    }

    /// <summary>Kills every tween with this id (optionally completing it first); returns how many.</summary>
    public static int Kill(object id, bool complete = false) => System.ForId(id, complete ? TweenOp.KillComplete : TweenOp.Kill);

    /// <summary>Kills every tween filed under a target (a transform, a fade or value target).</summary>
    public static int KillTarget(object target, bool complete = false) => System.ForTarget(target, complete ? TweenOp.KillComplete : TweenOp.Kill);

    public static int Complete(object id) => System.ForId(id, TweenOp.Complete);

    public static int Restart(object id) => System.ForId(id, TweenOp.Restart);

    public static int PlayBackwards(object id) => System.ForId(id, TweenOp.PlayBackwards);

    public static int PlayForward(object id) => System.ForId(id, TweenOp.PlayForward);

    public static int Pause(object id) => System.ForId(id, TweenOp.Pause);

    public static int Play(object id) => System.ForId(id, TweenOp.Play);

    /// <summary>Whether a tween with this id or target is playing.</summary>
    public static bool IsTweening(object idOrTarget) => System.IsTweening(idOrTarget);

    public static void KillAll(bool complete = false) => System.KillAll(complete);

    private static TweenHandle Vector(TweenKind kind, Transform transform, Vector3 to, float duration)
    {
        var t = System.Create(kind, duration);
        t.Transform = transform;
        t.Target = transform;
        t.To = new Vector4(to, 0);
        return new TweenHandle(t);
    }

    private static TweenHandle Rotation(TweenKind kind, Transform transform, Quaternion to, float duration)
    {
        var t = System.Create(kind, duration);
        t.Transform = transform;
        t.Target = transform;
        t.QTo = to;
        return new TweenHandle(t);
    }
}
