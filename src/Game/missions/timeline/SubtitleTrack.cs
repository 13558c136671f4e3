using Brackwater.Engine.Sequencer;

/// <summary>Drives a text label (and the image behind it) from subtitle clips; overlapping clips cross-fade.</summary>
public sealed class SubtitleTrack : CutsceneTrack
{
    public SubtitleClip Say(float start, float duration, string text, int fontSize = 14, float easeIn = 0f, float easeOut = 0f)
    {
        var c = new SubtitleClip { Start = start, Duration = duration, EaseIn = easeIn, EaseOut = easeOut };
        c.template.text = text;
        c.template.fontSize = fontSize;
        Clips.Add(c);
        return c;
    }

    public override CutsceneClip NewClip() => new SubtitleClip();

    public override bool Accepts(CutsceneClip clip) => clip is SubtitleClip;

    public override TrackMixer CreateMixer() => new SubtitleMixerBehaviour();
}
