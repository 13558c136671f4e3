using Brackwater.Engine.Events;

namespace Brackwater.Engine.Sequencer;

/// <summary>What the scene does when the cutscene passes a marker of the given name.</summary>
public sealed class DirectorSignal
{
    public string Name = "";

    public SceneEvent Events = new();
}
