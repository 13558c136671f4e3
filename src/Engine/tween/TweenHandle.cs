namespace Brackwater.Engine.Tween;

/// <summary>
/// A reference to one tween, with the settings calls chained on it. Tween objects are reused
/// after they end, so a handle remembers which use it refers to: once its tween is killed or
/// done (and auto-killed) the handle goes inert and its calls do nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal TweenHandle(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    /// <summary>The tween is alive (not killed, not auto-killed after completing).</summary>
    public bool IsActive => _state is not null && _state.Generation == _generation && !_state.Killed;

    public bool IsPlaying => IsActive && _state!.Playing;

    /// <summary>The tween ran to its end (only visible on tweens kept alive with <see cref="SetAutoKill"/>(false)).</summary>
    public bool IsComplete => IsActive && _state!.Complete;

    public bool IsBackwards => IsActive && _state!.Backwards;

    /// <summary>Seconds played across all loops (not counting the delay).</summary>
    public float Elapsed => IsActive ? (float)_state!.Position : 0f;

    public float Duration => IsActive ? _state!.Duration : 0f;

    private static TweenSystem System => Runtime.System<TweenSystem>();

    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive)
        {
            _state!.Ease = ease;
        }

        return this;
    }

    /// <summary>Seconds to wait before the first loop (also after <see cref="Restart"/>).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive)
        {
            float d = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
            _state!.Delay = d;
            if (!_state.Started)
            {
                _state.DelayLeft = d;
            }
        }

        return this;
    }

    /// <summary>Number of loops (−1: for ever) and how each loop runs.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (IsActive)
        {
            _state!.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            _state.LoopType = type;
        }

        return this;
    }

    public TweenHandle SetId(object? id)
    {
        if (IsActive)
        {
            _state!.Id = id;
        }

        return this;
    }

    /// <summary>The object the tween is filed under for <see cref="Tweens.KillTarget"/>.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (IsActive)
        {
            _state!.Target = target;
        }

        return this;
    }

    /// <summary>True: runs on real time, untouched by the time scale (menus while the game is paused).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (IsActive)
        {
            _state!.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>False keeps the tween after it completes so that it can be restarted or played backwards.</summary>
    public TweenHandle SetAutoKill(bool autoKill)
    {
        if (IsActive)
        {
            _state!.AutoKill = autoKill;
        }

        return this;
    }

    /// <summary>Rounds positions and values to whole numbers.</summary>
    public TweenHandle SetSnapping(bool snapping = true)
    {
        if (IsActive)
        {
            _state!.Snapping = snapping;
        }

        return this;
    }

    public TweenHandle OnComplete(Action? action)
    {
        if (IsActive)
        {
            _state!.OnComplete = action;
        }

        return this;
    }

    /// <summary>Starts from this value (applied at once) instead of the value the target has when the tween starts.</summary>
    public TweenHandle From(float value) => FromV4(new Vector4(value, 0, 0, 0));

    public TweenHandle From(Vector2 value) => FromV4(new Vector4(value, 0, 0));

    public TweenHandle From(Vector3 value) => FromV4(new Vector4(value, 0));

    public TweenHandle From(Color value) => FromV4(TweenSystem.ToV4(value));

    public TweenHandle From(Quaternion value)
    {
        if (IsActive && !_state!.Started)
        {
            _state.QFrom = value;
            _state.ExplicitFrom = true;
            System.Restart(_state, includeDelay: true);
        }

        return this;
    }

    public void Kill(bool complete = false)
    {
        if (IsActive)
        {
            System.Kill(_state!, complete);
        }
    }

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete()
    {
        if (IsActive)
        {
            System.Complete(_state!);
        }
    }

    public void Restart(bool includeDelay = true)
    {
        if (IsActive)
        {
            System.Restart(_state!, includeDelay);
        }
    }

    /// <summary>Plays from where it stands back to the start value, then holds there.</summary>
    public void PlayBackwards()
    {
        if (IsActive)
        {
            System.PlayBackwards(_state!);
        }
    }

    public void PlayForward()
    {
        if (IsActive)
        {
            System.PlayForward(_state!);
        }
    }

    public void Pause()
    {
        if (IsActive)
        {
            System.Pause(_state!);
        }
    }

    public void Play()
    {
        if (IsActive)
        {
            System.Play(_state!);
        }
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_state, other._state) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_state, _generation);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);

    private TweenHandle FromV4(Vector4 v)
    {
        if (IsActive && !_state!.Started)
        {
            _state.From = v;
            _state.ExplicitFrom = true;
            System.Restart(_state, includeDelay: true);
        }

        return this;
    }
}
