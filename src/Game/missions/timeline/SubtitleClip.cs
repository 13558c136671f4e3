using Brackwater.Engine.Sequencer;

/// <summary>A subtitle on the time line; each play works on its own copy of the template.</summary>
public sealed class SubtitleClip : CutsceneClip
{
    public SubtitleBehaviour template = new();

    public override object? CreateInstance() => (template ?? new SubtitleBehaviour()).Clone();
}
