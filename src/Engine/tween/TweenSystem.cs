/*
 * Owns the live tweens and the pool their states come from. Create appends a state to _active, and
 * Evaluate passes it to Step, which runs down the delay, has Begin fetch the start value once,
 * advances Position and writes through Apply, Set and Write until Finish ends it. Killing only
 * sets a flag: the state stays listed until the compaction at the end of Evaluate clears and pools
 * it, so callbacks can add or kill tweens while a loop walks the list by index. Accessor and
 * completion calls go through Guarded.Call; a false result at start or update kills the tween.
 */
namespace Brackwater.Engine.Tween;

/// <summary>
/// Runs every tween of the world after the routines (the evaluate phase), each on scaled or
/// real time as it asks. A tween made during a frame first moves in the next frame, so its
/// duration counts whole frames from its creation. Tween objects are pooled; a steady state
/// with tweens starting and ending allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    // Enough for the bars, panels and prompts a level animates at once: the first tween of a
    // fight mid-level takes a kept state instead of making one.
    private const int Reserve = 32;

    /// <summary>
    /// Kept in creation order, so when two tweens write the same property in one pass, the later
    /// one wins.
    /// </summary>
    private readonly List<TweenState> _active = new(Reserve);
    private readonly Stack<TweenState> _pool = new(Reserve);
    private readonly List<PanelAnimation> _panels = new();

    // Made with the instance, not on first use, so that a first call inside a measured frame allocates nothing.
    private readonly Action<Action> _runCompletion = static done => done();
    private readonly Func<Action, string, string> _completionAsIs = Guarded.AsIs;
    private readonly Action<TweenState> _readFrom = ReadFrom;
    private readonly Action<TweenState, float> _write = Write;
    private readonly Func<TweenState, string, string> _tweenAsIs = Guarded.AsIs;
    private int _evaluatedFrame = -1;

    public TweenSystem()
    {
        for (int i = 0; i < Reserve; i++)
        {
            _pool.Push(new TweenState());
        }
    }

    /// <summary>The random source of shakes (fixed seed: runs repeat exactly).</summary>
#pragma warning disable RS0030 // the engine sits below the game and cannot reach its source; a fixed seed keeps shakes repeatable
    public Random Random { get; set; } = new(0x5EED);
#pragma warning restore RS0030

    /// <summary>Tweens that are alive (playing, waiting, paused or kept after completing).</summary>
    public int ActiveCount
    {
        get
        {
            // Killed states stay listed until the next Evaluate, so the list's own count would be
            // too high.
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                if (!_active[i].Killed)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal List<PanelAnimation> Panels => _panels;

    /// <summary>Inside a frame that has not had its tween update yet (a tween made now waits for the next frame).</summary>
    private bool BeforeEvaluate => Runtime.InFrame && _evaluatedFrame != Time.FrameCount;

    public override void Evaluate()
    {
        // The count is taken once: tweens that callbacks append during the pass are not stepped in
        // it.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t.Killed || !t.Playing)
            {
                continue;
            }

            // Tested after Playing, so a paused tween keeps the flag until it plays again.
            if (t.SkipNextUpdate)
            {
                t.SkipNextUpdate = false;
                continue;
            }

            Step(t, t.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }

        // Closes the gaps in place and keeps the order. With A, B (killed) and C, B goes to the
        // pool, C moves to index 1, w ends at 2 and RemoveRange drops the one leftover slot.
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.Killed)
            {
                t.Clear();
                _pool.Push(t);
            }
            else
            {
                _active[w++] = t;
            }
        }

        _active.RemoveRange(w, _active.Count - w);
        // From here to the end of the frame BeforeEvaluate is false, so a tween made now needs no
        // skip: the next pass already belongs to the next frame.
        _evaluatedFrame = Time.FrameCount;
    }

    /// <summary>
    /// Drops live tweens where they stand: no end value is written, no completion runs and their
    /// states do not return to the pool.
    /// </summary>
    public override void Shutdown()
    {
        _active.Clear();
        _panels.Clear();
    }

    /// <summary>
    /// The new state is already listed and playing when it is returned, so the caller must fill in
    /// the accessors or target and the end value before the next Evaluate. Reference fields are not
    /// reset here because Clear emptied them before pooling.
    /// </summary>
    internal TweenState Create(TweenKind kind, float duration)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        t.Kind = kind;
        // A NaN, infinite or negative duration becomes 0, which Apply treats as a jump, so no bad
        // number reaches its division.
        t.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        t.Delay = 0f;
        // A shake moves through its points at an even pace because ShakeOffset already eases each
        // segment.
        t.Ease = kind == TweenKind.Shake ? Ease.Linear : Ease.OutQuad;
        t.Loops = 1;
        t.LoopType = LoopType.Restart;
        t.Unscaled = false;
        t.AutoKill = true;
        t.Snapping = false;
        t.ExplicitFrom = false;
        t.Started = false;
        t.Position = 0;
        t.DelayLeft = 0;
        t.Playing = true;
        t.Backwards = false;
        t.Complete = false;
        t.Killed = false;
        t.SkipNextUpdate = BeforeEvaluate;
        _active.Add(t);
        return t;
    }

    // Operations on one tween (handles and the by-id calls go through these).

    internal void Complete(TweenState t)
    {
        if (t.Killed)
        {
            return;
        }

        // Even a jump to the end needs Begin, which supplies From or the shake points that Write
        // works from. If the target is gone the tween is killed, and Finish then returns without
        // running the completion.
        if (!t.Started)
        {
            Begin(t);
        }

        t.DelayLeft = 0;
        t.Backwards = false;
        // An endless tween has no finite end to jump to, so it takes the end of a single pass,
        // written as 1 directly without the ease or a Yoyo flip.
        if (t.Loops < 0)
        {
            t.Position = t.Duration;
            Set(t, 1f);
        }
        else
        {
            // The end of a Yoyo tween with an even number of loops is its start value: Duration 1
            // and Loops 2 put Position at 2, which Apply reads as the second pass at full length,
            // flipped to 0.
            t.Position = t.TotalDuration;
            Apply(t);
        }

        Finish(t);
    }

    /// <summary>
    /// Returns to position 0 with the start value read the first time; From is not read again, even
    /// if the target has moved since.
    /// </summary>
    internal void Restart(TweenState t, bool includeDelay)
    {
        if (t.Killed)
        {
            return;
        }

        t.Position = 0;
        t.Backwards = false;
        t.Complete = false;
        t.Playing = true;
        t.DelayLeft = includeDelay ? t.Delay : 0f;
        t.SkipNextUpdate = BeforeEvaluate;
        // Lays out new random points around the same start; a shake that has not begun gets its
        // points in Begin.
        if (t.Kind == TweenKind.Shake && t.Started)
        {
            BuildShake(t);
        }

        // Before Begin, and without an explicit From, no start value is known, so only the clock
        // is reset and nothing is written.
        if (t.Started || t.ExplicitFrom)
        {
            Apply(t);
        }
    }

    internal void PlayBackwards(TweenState t)
    {
        if (t.Killed)
        {
            return;
        }

        t.Backwards = true;
        t.Complete = false;
        t.DelayLeft = 0;
        // Only a begun tween past position 0 has a way back; any other is stopped where it is.
        t.Playing = t.Started && t.Position > 0;
        t.SkipNextUpdate = BeforeEvaluate;
    }

    internal void PlayForward(TweenState t)
    {
        if (t.Killed)
        {
            return;
        }

        t.Backwards = false;
        // A tween already at its end stays there and is marked complete again without running its
        // completion. An endless one has an infinite total and can go on from anywhere.
        t.Playing = !t.Started || t.Position < t.TotalDuration;
        t.Complete = !t.Playing;
        t.SkipNextUpdate = BeforeEvaluate;
    }

    /// <summary>
    /// Needs no Killed test, since Evaluate skips a killed tween whatever Playing says.
    /// </summary>
    internal void Pause(TweenState t) => t.Playing = false;

    internal void Play(TweenState t)
    {
        // A completed tween stays at its end; Restart or PlayBackwards has to clear Complete
        // before it can move.
        if (!t.Killed && !t.Complete)
        {
            t.Playing = true;
        }
    }

    internal void Kill(TweenState t, bool complete)
    {
        if (t.Killed)
        {
            return;
        }

        if (complete)
        {
            // Makes Finish mark the tween killed before its completion runs. A callback that kills
            // the same id or target then passes over this tween instead of completing it a second
            // time.
            t.AutoKill = true;
            Complete(t);
        }

        t.Killed = true;
        t.Playing = false;
    }

    // By id or target.

    /// <summary>Applies an operation to every live tween whose id equals <paramref name="id"/>; returns how many.</summary>
    internal int ForId(object id, TweenOp op)
    {
        int n = 0;
        // Fixed before the loop because an operation can run completions, and tweens they create
        // under the same id must not be caught by this call.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            // Ids match by Equals, so a boxed 7 finds a tween filed under another boxed 7.
            if (!t.Killed && t.Id is not null && t.Id.Equals(id))
            {
                Do(t, op);
                n++;
            }
        }

        return n;
    }

    internal int ForTarget(object target, TweenOp op)
    {
        int n = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            // Targets match by reference, unlike ids: two distinct objects that compare equal stay
            // apart.
            if (!t.Killed && ReferenceEquals(t.Target, target))
            {
                Do(t, op);
                n++;
            }
        }

        return n;
    }

    internal bool IsTweening(object idOrTarget)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            // A tween waiting out its delay counts, as Playing is set from creation; a paused or
            // completed one does not.
            if (!t.Killed && t.Playing && (ReferenceEquals(t.Target, idOrTarget) || (t.Id is not null && t.Id.Equals(idOrTarget))))
            {
                return true;
            }
        }

        return false;
    }

    internal void KillAll(bool complete)
    {
        // With complete set, completions may start new tweens; those lie beyond this count and
        // survive.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            Kill(_active[i], complete);
        }
    }

    private void Do(TweenState t, TweenOp op)
    {
        switch (op)
        {
            case TweenOp.Kill:
                Kill(t, complete: false);
                break;
            case TweenOp.KillComplete:
                Kill(t, complete: true);
                break;
            case TweenOp.Complete:
                Complete(t);
                break;
            case TweenOp.Restart:
                Restart(t, includeDelay: true);
                break;
            case TweenOp.PlayBackwards:
                PlayBackwards(t);
                break;
            case TweenOp.PlayForward:
                PlayForward(t);
                break;
            case TweenOp.Pause:
                Pause(t);
                break;
            case TweenOp.Play:
                Play(t);
                break;
        }
    }

    // Stepping.

    private void Step(TweenState t, float dt)
    {
        // The delay runs down only while playing forwards, and the time left over goes into the
        // tween: DelayLeft 0.01 with dt 0.016 leaves -0.006, so the tween moves by 0.006 in the
        // same frame.
        if (!t.Backwards && t.DelayLeft > 0)
        {
            t.DelayLeft -= dt;
            if (t.DelayLeft > 0)
            {
                return;
            }

            dt = -t.DelayLeft;
            t.DelayLeft = 0;
        }

        // The start value is read once the delay is over, so the tween sets out from where its
        // target stands then, not from where it stood at creation.
        if (!t.Started)
        {
            Begin(t);
            if (t.Killed)
            {
                return;
            }
        }

        if (t.Backwards)
        {
            t.Position = Math.Max(0, t.Position - dt);
            Apply(t);
            // Arriving back at 0 only stops the tween. It is neither completed nor killed,
            // whatever AutoKill says, and its completion does not run.
            if (t.Position <= 0)
            {
                t.Playing = false;
            }

            return;
        }

        t.Position += dt;
        double total = t.TotalDuration;
        // Position is held to the total before the last Apply, so an overshooting frame still
        // lands on the end. A zero duration arrives here on its first step.
        if (t.Position >= total)
        {
            t.Position = total;
            Apply(t);
            Finish(t);
        }
        else
        {
            Apply(t);
        }
    }

    private void Finish(TweenState t)
    {
        if (t.Killed)
        {
            return;
        }

        // The flags are set before the callback runs, so a completion can restart a kept tween
        // without its new state being overwritten afterwards. An AutoKill tween is already killed
        // by then, and restarting it does nothing.
        t.Complete = true;
        t.Playing = false;
        var done = t.OnComplete;
        if (t.AutoKill)
        {
            t.Killed = true;
        }

        if (done is not null)
        {
            Guarded.Call(done, _runCompletion, typeof(TweenSystem), "tween completion", _completionAsIs);
        }
    }

    /// <summary>
    /// Runs at most once between Create and Clear, as both callers test Started first. It can kill
    /// the tween, when the transform is destroyed or the start value cannot be read, so Step checks
    /// Killed afterwards.
    /// </summary>
    private void Begin(TweenState t)
    {
        t.Started = true;
        if (!TargetAlive(t))
        {
            t.Killed = true;
            return;
        }

        // A shake has no end value: From is its centre, and its points are offsets from that.
        if (t.Kind == TweenKind.Shake)
        {
            if (!t.ExplicitFrom)
            {
                var p = t.Transform!.LocalPosition;
                t.From = new Vector4(p, 0);
            }

            BuildShake(t);
            return;
        }

        if (t.ExplicitFrom)
        {
            return;
        }

        if (!Guarded.Call(t, _readFrom, typeof(TweenSystem), "tween start", _tweenAsIs))
        {
            t.Killed = true;
        }
    }

    /// <summary>
    /// Packs the start value the way the starting call packs the end value, so Write can blend the
    /// two component by component. Shake has no case here because Begin reads its start itself.
    /// </summary>
    private static void ReadFrom(TweenState t)
    {
        switch (t.Kind)
        {
            case TweenKind.Float:
                t.From = new Vector4(t.FloatGet!(), 0, 0, 0);
                break;
            case TweenKind.Vector2:
                t.From = new Vector4(t.V2Get!(), 0, 0);
                break;
            case TweenKind.Vector3:
                t.From = new Vector4(t.V3Get!(), 0);
                break;
            case TweenKind.Color:
                t.From = ToV4(t.ColorGet!());
                break;
            case TweenKind.Quaternion:
                t.QFrom = t.QGet!();
                break;
            case TweenKind.LocalPosition:
                t.From = new Vector4(t.Transform!.LocalPosition, 0);
                break;
            case TweenKind.Position:
                t.From = new Vector4(t.Transform!.Position, 0);
                break;
            case TweenKind.LocalScale:
                t.From = new Vector4(t.Transform!.LocalScale, 0);
                break;
            case TweenKind.LocalRotation:
                t.QFrom = t.Transform!.LocalRotation;
                break;
            case TweenKind.Rotation:
                t.QFrom = t.Transform!.Rotation;
                break;
            case TweenKind.Alpha:
                t.From = new Vector4(t.AlphaTarget!.Alpha, 0, 0, 0);
                break;
            case TweenKind.Value:
                t.From = new Vector4(t.ValueTarget!.Value, 0, 0, 0);
                break;
            case TweenKind.ColorTarget:
                t.From = ToV4(t.ColorTarget!.Color);
                break;
        }
    }

    private void Apply(TweenState t)
    {
        float u;
        if (t.Duration <= 0f)
        {
            // A tween without length is a jump: its end value, except when it was rewound.
            u = t.Backwards && t.Position <= 0 ? 0f : 1f;
        }
        else
        {
            // Splits the position into whole passes and a remainder: with Duration 2, Position 5
            // gives loop 2 and p 1, so u is 0.5.
            long loop = (long)Math.Floor(t.Position / t.Duration);
            double p = t.Position - (loop * (double)t.Duration);
            // At the exact end the division counts one pass too many. Duration 2, Loops 3 and
            // Position 6 give loop 3 and p 0, which would show the start value; it becomes pass 2
            // at full length. Endless tweens have no last pass and skip this.
            if (t.Loops > 0 && loop >= t.Loops)
            {
                loop = t.Loops - 1;
                p = t.Duration;
            }

            u = (float)(p / t.Duration);
            // Odd passes run back. Flipping before the ease makes the way back retrace the same
            // curve.
            if (t.LoopType == LoopType.Yoyo && (loop & 1) == 1)
            {
                u = 1f - u;
            }
        }

        Set(t, Eases.Evaluate(t.Ease, u));
    }

    private void Set(TweenState t, float e)
    {
        // Tested before each write, because the transform may have been destroyed since the last
        // one.
        if (!TargetAlive(t))
        {
            t.Killed = true;
            return;
        }

        if (!Guarded.Call(t, e, _write, typeof(TweenSystem), "tween update", _tweenAsIs))
        {
            t.Killed = true;
        }
    }

    /// <summary>
    /// Takes a progress value that is already eased. Snapping rounds the numeric, vector, position
    /// and scale kinds; colours, alpha and rotations are written unrounded.
    /// </summary>
    private static void Write(TweenState t, float e)
    {
        switch (t.Kind)
        {
            case TweenKind.Float:
                t.FloatSet!(Snap(t, Lerp(t.From, t.To, e).X));
                break;
            case TweenKind.Vector2:
                {
                    var v = Lerp(t.From, t.To, e);
                    t.V2Set!(new Vector2(Snap(t, v.X), Snap(t, v.Y)));
                    break;
                }

            case TweenKind.Vector3:
                t.V3Set!(Snap3(t, Lerp(t.From, t.To, e)));
                break;
            case TweenKind.Color:
                t.ColorSet!(ToColor(Lerp(t.From, t.To, e)));
                break;
            case TweenKind.Quaternion:
                t.QSet!(Slerp(t.QFrom, t.QTo, e));
                break;
            case TweenKind.LocalPosition:
                t.Transform!.LocalPosition = Snap3(t, Lerp(t.From, t.To, e));
                break;
            case TweenKind.Position:
                t.Transform!.Position = Snap3(t, Lerp(t.From, t.To, e));
                break;
            case TweenKind.LocalScale:
                t.Transform!.LocalScale = Snap3(t, Lerp(t.From, t.To, e));
                break;
            case TweenKind.LocalRotation:
                t.Transform!.LocalRotation = Slerp(t.QFrom, t.QTo, e);
                break;
            case TweenKind.Rotation:
                t.Transform!.Rotation = Slerp(t.QFrom, t.QTo, e);
                break;
            case TweenKind.Alpha:
                t.AlphaTarget!.Alpha = Lerp(t.From, t.To, e).X;
                break;
            case TweenKind.Value:
                t.ValueTarget!.Value = Snap(t, Lerp(t.From, t.To, e).X);
                break;
            case TweenKind.ColorTarget:
                t.ColorTarget!.Color = ToColor(Lerp(t.From, t.To, e));
                break;
            case TweenKind.Shake:
                // The offset is added to the stored start, not to the current position, so swings
                // do not add up and the shake ends where it began.
                var start = new Vector3(t.From.X, t.From.Y, t.From.Z);
                t.Transform!.LocalPosition = Snap3(t, start + ShakeOffset(t, e));
                break;
        }
    }

    /// <summary>
    /// Only transforms can be found destroyed; a tween on any other target or on plain accessors
    /// counts as alive.
    /// </summary>
    private static bool TargetAlive(TweenState t) => t.Transform is null || !t.Transform.IsDestroyed;

    /// <summary>
    /// Lays out the shake's turning points: one per vibration, each pointing roughly away from
    /// the last (within the randomness cone), shrinking to nothing when fading out, the last
    /// one back at the start.
    /// </summary>
    private void BuildShake(TweenState t)
    {
        // Vibrato 10 over 0.5 seconds gives 5 points. The minimum of 2 leaves one real swing
        // before the return and keeps the fade below from dividing by zero.
        int n = Math.Max(2, (int)(t.ShakeVibrato * t.Duration));
        // The array only grows, so a reused one may be longer than this shake needs; readers must
        // go by ShakeCount, not Length.
        if (t.ShakePoints.Length < n)
        {
            t.ShakePoints = new Vector3[n];
        }

        t.ShakeCount = n;
        float cone = Math.Clamp(t.ShakeRandomness, 0f, 180f) * MathX.Deg2Rad;
        var dir = RandomUnit();
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                dir = -dir;
                if (cone > 0)
                {
                    // The cross product gives a random axis at right angles to the swing, and
                    // turning about it tilts the reversed direction by up to the cone either way.
                    // When the random vector is almost parallel to the swing, the axis is too
                    // short to normalise and the plain reversal stays.
                    var axis = Vector3.Cross(dir, RandomUnit());
                    if (axis.LengthSquared() > 1e-8f)
                    {
                        float angle = ((float)Random.NextDouble() * 2f - 1f) * cone;
                        dir = Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
                    }
                }
            }

            // With 5 points the fading factors are 1, 0.75, 0.5 and 0.25, and the last point is
            // zero.
            float k = t.ShakeFadeOut ? (n - 1 - i) / (float)(n - 1) : 1f;
            t.ShakePoints[i] = dir * t.ShakeStrength * k;
        }

        t.ShakePoints[n - 1] = Vector3.Zero;
    }

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, so that directions towards the
    /// corners are not favoured. About half the tries succeed, which makes the fixed fallback rare;
    /// very short vectors are refused because dividing by their length is imprecise.
    /// </summary>
    private Vector3 RandomUnit()
    {
        for (int tries = 0; tries < 16; tries++)
        {
            var v = new Vector3((float)Random.NextDouble() * 2f - 1f, (float)Random.NextDouble() * 2f - 1f, (float)Random.NextDouble() * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f)
            {
                return v / MathF.Sqrt(l);
            }
        }

        return Vector3.UnitX;
    }

    private static Vector3 ShakeOffset(TweenState t, float u)
    {
        int n = t.ShakeCount;
        if (n == 0 || u >= 1f)
        {
            return Vector3.Zero;
        }

        // Each point ends one segment, the first of which sets out from zero. With 5 points and u
        // 0.5, seg is 2.5: half way from ShakePoints[1] to ShakePoints[2]. An ease that dips below
        // 0 is held at the start.
        float seg = Math.Max(0f, u) * n;
        int i = Math.Min((int)seg, n - 1);
        float local = Eases.Evaluate(Ease.InOutSine, seg - i);
        var prev = i == 0 ? Vector3.Zero : t.ShakePoints[i - 1];
        return Vector3.Lerp(prev, t.ShakePoints[i], local);
    }

    /// <summary>
    /// The factor is not clamped, so an ease that overshoots 1 carries the value past its end.
    /// </summary>
    private static Vector4 Lerp(Vector4 a, Vector4 b, float e) => a + ((b - a) * e);

    /// <summary>
    /// Quaternion.Slerp takes the shorter arc; normalising removes the rounding error that would
    /// otherwise distort the rotation.
    /// </summary>
    private static Quaternion Slerp(Quaternion a, Quaternion b, float e) => Quaternion.Normalize(Quaternion.Slerp(a, b, e));

    /// <summary>
    /// MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static float Snap(TweenState t, float v) => t.Snapping ? MathF.Round(v) : v;

    private static Vector3 Snap3(TweenState t, Vector4 v) => Snap3(t, new Vector3(v.X, v.Y, v.Z));

    private static Vector3 Snap3(TweenState t, Vector3 v) => t.Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    internal static Vector4 ToV4(Color c) => new(c.r, c.g, c.b, c.a);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
