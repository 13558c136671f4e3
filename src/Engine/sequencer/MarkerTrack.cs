/*
 * Holds cutscene markers as plain data and reports the latest marker time as its end, while its
 * mixer leaves the bound object untouched.
 */
namespace Brackwater.Engine.Sequencer;

/// <summary>Markers only; the director reads them itself after the tracks have been applied.</summary>
public sealed class MarkerTrack : CutsceneTrack
{
    public List<CutsceneMarker> Markers = new();

    public override float End
    {
        get
        {
            // At appends in call order, so the whole list is scanned: times 2, 5, 3 give 5, and no
            // markers give 0.
            float end = 0f;
            for (int i = 0; i < Markers.Count; i++)
            {
                end = MathF.Max(end, Markers[i].Time);
            }

            return end;
        }
    }

    public MarkerTrack At(float time, string signal, bool retroactive = false)
    {
        Markers.Add(new CutsceneMarker { Time = time, Signal = signal, Retroactive = retroactive });
        return this;
    }

    public override TrackMixer CreateMixer() => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        public override void ProcessFrame(object? binding, double time)
        {
        }
    }
}
