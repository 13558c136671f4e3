namespace Brackwater.Engine.Sequencer;

/// <summary>
/// One line of a cutscene: clips on a time line, bound through its stream name to an object
/// of the scene by the director that plays it. Each play builds the track's mixer, which
/// applies the weighted clips to the bound object every evaluated frame.
/// </summary>
public abstract class CutsceneTrack
{
    /// <summary>The name the director binds an object to ("Player", "Camera", …).</summary>
    public string StreamName = "";

    public List<CutsceneClip> Clips = new();

    /// <summary>Muted tracks are not played.</summary>
    public bool Muted;

    /// <summary>The time at which the track's last clip ends.</summary>
    public virtual float End
    {
        get
        {
            float end = 0f;
            for (int i = 0; i < Clips.Count; i++)
            {
                end = MathF.Max(end, Clips[i].End);
            }

            return end;
        }
    }

    /// <summary>Whether this track may hold clips of <paramref name="clip"/>'s kind.</summary>
    public virtual bool Accepts(CutsceneClip clip) => true;

    public abstract TrackMixer CreateMixer();

    /// <summary>A blank clip of the kind this track holds (content files fill in its fields).</summary>
    public virtual CutsceneClip NewClip() => new();

    /// <summary>Sorts the clips by start and turns overlaps into cross-fades.</summary>
    internal void Prepare()
    {
        Clips.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        for (int i = 0; i < Clips.Count; i++)
        {
            Clips[i].BlendIn = 0f;
            Clips[i].BlendOut = 0f;
        }

        for (int i = 1; i < Clips.Count; i++)
        {
            var prev = Clips[i - 1];
            var next = Clips[i];
            float overlap = prev.End - next.Start;
            if (overlap > 0f)
            {
                overlap = MathF.Min(overlap, MathF.Min(prev.Duration, next.Duration));
                prev.BlendOut = MathF.Max(prev.BlendOut, overlap);
                next.BlendIn = MathF.Max(next.BlendIn, overlap);
            }
        }
    }
}
