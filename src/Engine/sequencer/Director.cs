namespace Brackwater.Engine.Sequencer;

/// <summary>
/// Plays a <see cref="Cutscene"/> on its object: binds the cutscene's streams to objects of
/// the scene, moves the time on (scaled or unscaled) and has the <see cref="SequencerSystem"/>
/// evaluate the tracks once per frame before animation. Hiding the object stops the play and
/// gives every bound object back to its owner.
/// </summary>
public sealed class Director : Component
{
    public Cutscene? Asset;

    /// <summary>Start playing whenever the object is shown.</summary>
    public bool PlayOnAwake = true;

    public DirectorWrapMode WrapMode = DirectorWrapMode.Hold;

    /// <summary>Advance with unscaled time, so a paused game still plays the cutscene.</summary>
    public bool UseUnscaledTime;

    /// <summary>Start time of a fresh play, in seconds.</summary>
    public float InitialTime;

    /// <summary>Objects the streams are bound to, by stream name (also the cameras a shot names).</summary>
    public List<DirectorBinding> Bindings = new();

    /// <summary>Scene event lists run when the play passes a marker of their name.</summary>
    public List<DirectorSignal> Signals = new();

    private TrackMixer?[] _mixers = [];

    // Made with the instance, not on first use, so that a first call inside a measured frame allocates nothing.
    private readonly Action<Director, int> _stopTrack = static (d, track) => d._mixers[track]!.OnPlayStop(d.BindingOf(d._built!.Tracks[track]));
    private readonly Action<Director, int> _processTrack = static (d, track) => d._mixers[track]!.ProcessFrame(d.BindingOf(d._built!.Tracks[track]), d._time);
    private readonly Func<Director, string, string> _describeStop = static (d, what) => what + d.Name;
    private readonly Func<Director, int, string, string> _describeTrack = static (d, track, what) => "track '" + d._built!.Tracks[track].StreamName + what + d.Name;
    private Cutscene? _built;
    private double _time;
    private double _lastEvaluated = double.NaN;
    private double _markerFrom;
    private bool _markerFromInclusive;
    private bool _jumped;
    private bool _endReached;
    public DirectorState State { get; private set; } = DirectorState.Stopped;

    public bool IsPlaying => State == DirectorState.Playing;

    /// <summary>Seconds into the cutscene. Setting it jumps there; markers jumped over stay silent unless retroactive.</summary>
    public double Time
    {
        get => _time;
        set
        {
            double v = double.IsFinite(value) ? Math.Clamp(value, 0d, Duration) : 0d;
            _time = v;
            _jumped = true;
            _endReached = false;
        }
    }

    public double Duration => Asset?.Duration ?? 0d;

    /// <summary>Raised once per play when it stops (its end with wrap mode None, Stop, hiding).</summary>
    public event Action<Director>? Stopped;

    public event Action<Director>? Played;

    protected override void OnEnabled()
    {
        if (PlayOnAwake && Asset is not null)
        {
            Play();
        }
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    /// <summary>Binds a stream to an object or component, replacing the earlier binding of that name.</summary>
    public void SetGenericBinding(string stream, object? value)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            if (Bindings[i].Stream == stream)
            {
                Assign(Bindings[i], value);
                return;
            }
        }

        var b = new DirectorBinding { Stream = stream };
        Assign(b, value);
        Bindings.Add(b);
    }

    public object? GetGenericBinding(string stream)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            if (Bindings[i].Stream == stream)
            {
                return Bindings[i].Value;
            }
        }

        return null;
    }

    /// <summary>Starts from the beginning, or goes on after a pause; a play already running goes on (stop first to restart).</summary>
    public void Play()
    {
        if (Asset is null)
        {
            Log.Warning("Director on " + Name + " has no cutscene to play");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning("Director on " + Name + " cannot play while its object is hidden");
            return;
        }

        if (State == DirectorState.Paused && ReferenceEquals(_built, Asset))
        {
            State = DirectorState.Playing;
            return;
        }

        if (State == DirectorState.Playing && ReferenceEquals(_built, Asset))
        {
            return;
        }

        if (State != DirectorState.Stopped)
        {
            Stop();
        }

        Build();
        _time = Math.Clamp(InitialTime, 0f, (float)Duration);
        _lastEvaluated = double.NaN;
        _markerFrom = _time;
        _markerFromInclusive = true;
        _jumped = false;
        _endReached = false;
        State = DirectorState.Playing;
        Runtime.System<SequencerSystem>().Register(this);
        for (int i = 0; i < _mixers.Length; i++)
        {
            _mixers[i]?.OnPlayStart(BindingOf(_built!.Tracks[i]));
        }

        Played?.Invoke(this);
    }

    public void Pause()
    {
        if (State == DirectorState.Playing)
        {
            State = DirectorState.Paused;
        }
    }

    public void Resume()
    {
        if (State == DirectorState.Paused)
        {
            State = DirectorState.Playing;
        }
    }

    /// <summary>Ends the play: every track gives its object back; the time returns to the start.</summary>
    public void Stop()
    {
        if (State == DirectorState.Stopped)
        {
            return;
        }

        State = DirectorState.Stopped;
        Runtime.TryGetSystem<SequencerSystem>()?.Unregister(this);
        for (int i = 0; i < _mixers.Length; i++)
        {
            if (_mixers[i] is not null)
            {
                Guarded.Call(this, i, _stopTrack, typeof(Director), "stopping a track of ", _describeStop);
            }
        }

        _time = 0d;
        _lastEvaluated = double.NaN;
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the current time to the bound objects now (also while paused).</summary>
    public void Evaluate()
    {
        if (State == DirectorState.Stopped || _built is null)
        {
            return;
        }

        var tracks = _built.Tracks;
        for (int i = 0; i < _mixers.Length; i++)
        {
            var m = _mixers[i];
            if (m is null)
            {
                continue;
            }

            m.Weigh(_time);
            Guarded.Call(this, i, _processTrack, typeof(Director), "' of ", _describeTrack);
        }

        FireMarkers();
        _lastEvaluated = _time;
        _markerFrom = _time;
        _markerFromInclusive = false;
        _jumped = false;
    }

    // Called once per frame by the system while playing.
    internal void Advance(float scaledDt, float unscaledDt)
    {
        if (State != DirectorState.Playing)
        {
            return;
        }

        double duration = Duration;
        bool first = double.IsNaN(_lastEvaluated);
        if (!first && !_jumped)
        {
            _time += UseUnscaledTime ? unscaledDt : scaledDt;
        }

        bool atEnd = false;
        if (_time >= duration)
        {
            if (WrapMode == DirectorWrapMode.Loop && duration > 0d)
            {
                // Markers before the wrap point still fire for the lap that just ended.
                double over = _time - duration;
                _time = duration;
                FireMarkers();
                _markerFrom = 0d;
                _markerFromInclusive = true;
                _jumped = false;
                _time = over % duration;
            }
            else
            {
                _time = duration;
                atEnd = true;
            }
        }

        Evaluate();
        if (!atEnd || _endReached)
        {
            return;
        }

        _endReached = true;
        bool switchOff = _built?.SwitchOffAtEnd ?? false;
        if (WrapMode == DirectorWrapMode.None)
        {
            Stop();
        }

        if (switchOff && Object.ActiveSelf)
        {
            Object.SetActive(false);
        }
    }

    private void FireMarkers()
    {
        if (_built is null || Signals.Count == 0 && MarkerPassed is null)
        {
            return;
        }

        double from = _markerFrom;
        double to = _time;
        var tracks = _built.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is not MarkerTrack mt || mt.Muted)
            {
                continue;
            }

            var markers = mt.Markers;
            for (int k = 0; k < markers.Count; k++)
            {
                var marker = markers[k];
                bool inside = marker.Time <= to && (marker.Time > from || _markerFromInclusive && marker.Time >= from);
                if (inside && (!_jumped || marker.Retroactive))
                {
                    Signal(marker.Signal);
                }
            }
        }
    }

    /// <summary>Raised with the marker's name each time the play passes one.</summary>
    public event Action<string>? MarkerPassed;

    private void Signal(string name)
    {
        for (int s = 0; s < Signals.Count; s++)
        {
            if (Signals[s].Name == name)
            {
                Signals[s].Events.Invoke();
            }
        }

        MarkerPassed?.Invoke(name);
    }

    private object? BindingOf(CutsceneTrack track) => track.StreamName.Length == 0 ? null : GetGenericBinding(track.StreamName);

    private void Build()
    {
        _built = Asset;
        var tracks = _built!.Tracks;
        _mixers = new TrackMixer?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            track.Prepare();
            if (track.Muted)
            {
                continue;
            }

            var m = track.CreateMixer();
            m.Build(track, this);
            _mixers[i] = m;
        }
    }

    private static void Assign(DirectorBinding b, object? value)
    {
        switch (value)
        {
            case Component c:
                b.Component = c;
                b.Target = c.Object;
                break;
            case SceneObject o:
                b.Component = null;
                b.Target = o;
                break;
            default:
                b.Component = null;
                b.Target = null;
                break;
        }
    }
}
