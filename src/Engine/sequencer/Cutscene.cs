namespace Brackwater.Engine.Sequencer;

/// <summary>
/// A cutscene: tracks of clips and markers on one time line, written as content or built by
/// code. Shared by every director that plays it; the objects it moves are bound per director.
/// </summary>
public sealed class Cutscene : IAsset
{
    public Cutscene(string name) => Name = name;

    public string Name { get; }

    /// <summary>Length in seconds; 0 takes the end of the last clip or marker.</summary>
    public float FixedDuration;

    /// <summary>The director switches its own object off once the end has been played.</summary>
    public bool SwitchOffAtEnd;

    public List<CutsceneTrack> Tracks { get; } = new();

    public float Duration
    {
        get
        {
            if (FixedDuration > 0f)
            {
                return FixedDuration;
            }

            float end = 0f;
            for (int i = 0; i < Tracks.Count; i++)
            {
                end = MathF.Max(end, Tracks[i].End);
            }

            return end;
        }
    }

    public T Add<T>(T track)
        where T : CutsceneTrack
    {
        Tracks.Add(track);
        return track;
    }

    /// <summary>The first track bound through <paramref name="streamName"/>, or null.</summary>
    public CutsceneTrack? FindTrack(string streamName)
    {
        for (int i = 0; i < Tracks.Count; i++)
        {
            if (Tracks[i].StreamName == streamName)
            {
                return Tracks[i];
            }
        }

        return null;
    }
}
