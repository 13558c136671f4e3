using Brackwater.Engine.Audio;
using Brackwater.Engine.Input;

namespace Brackwater.Engine;

/// <summary>The devices a world is built with: the host's input and sound, or none (headless runs and tests).</summary>
public sealed class EngineDevices
{
    public static readonly EngineDevices None = new(null, null);

    public EngineDevices(IInputProvider? input, IAudioBackend? audio)
    {
        Input = input;
        Audio = audio;
    }

    public IInputProvider? Input { get; }

    public IAudioBackend? Audio { get; }
}
