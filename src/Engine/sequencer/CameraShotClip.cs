namespace Brackwater.Engine.Sequencer;

/// <summary>A shot: while it plays, the brain shows the virtual camera bound under <see cref="Camera"/> on the director.</summary>
public sealed class CameraShotClip : CutsceneClip
{
    /// <summary>The director's binding name of the virtual camera to show.</summary>
    public string Camera = "";
}
