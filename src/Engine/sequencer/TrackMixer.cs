namespace Brackwater.Engine.Sequencer;

/// <summary>
/// The run-time side of one track in one play of a cutscene. The director hands it, every
/// evaluated frame, the weight and run-time data of each clip (in clip order) and the object
/// bound to the track; the mixer applies them. Weights and inputs live in arrays made once
/// per play, so evaluation allocates nothing.
/// </summary>
public abstract class TrackMixer
{
    private float[] _weights = [];
    private object?[] _inputs = [];
    private CutsceneClip[] _clips = [];

    public CutsceneTrack Track { get; private set; } = null!;

    /// <summary>The director playing this track.</summary>
    public Director Director { get; private set; } = null!;

    public int InputCount => _clips.Length;

    public float GetInputWeight(int index) => _weights[index];

    public object? GetInput(int index) => _inputs[index];

    public CutsceneClip GetClip(int index) => _clips[index];

    /// <summary>Seconds into clip <paramref name="index"/> at cutscene time <paramref name="time"/>.</summary>
    public double LocalTime(int index, double time) => time - _clips[index].Start;

    internal void Build(CutsceneTrack track, Director director)
    {
        Track = track;
        Director = director;
        int n = track.Clips.Count;
        _clips = new CutsceneClip[n];
        _weights = new float[n];
        _inputs = new object?[n];
        for (int i = 0; i < n; i++)
        {
            _clips[i] = track.Clips[i];
            _inputs[i] = track.Clips[i].CreateInstance();
        }
    }

    internal void Weigh(double time)
    {
        for (int i = 0; i < _clips.Length; i++)
        {
            _weights[i] = _clips[i].WeightAt(time);
        }
    }

    /// <summary>The play has begun (before its first evaluated frame).</summary>
    public virtual void OnPlayStart(object? binding)
    {
    }

    /// <summary>Applies the clips at <paramref name="time"/> to the bound object (null when unbound).</summary>
    public abstract void ProcessFrame(object? binding, double time);

    /// <summary>The play has stopped: give back whatever the track took over.</summary>
    public virtual void OnPlayStop(object? binding)
    {
    }
}
