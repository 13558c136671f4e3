namespace Brackwater.Engine;

/// <summary>Writes lines to the log from scene events (level scripting and checks).</summary>
public sealed class LogMessage : Component
{
    public void Info(string text) => Log.Info(text);

    public void Warning(string text) => Log.Warning(text);
}
