using Brackwater.Engine.Raylib.Audio;

namespace Brackwater.Engine.Raylib.Input;

/// <summary>
/// The window's input and sound devices, made once at start-up and handed to every world the
/// boot builds (<see cref="ForWorld"/>); dispose at exit to close the sound device.
/// </summary>
public sealed class RaylibDevices : IDisposable
{
    private RaylibDevices(RaylibInputProvider input, RaylibAudioBackend audio)
    {
        Input = input;
        Audio = audio;
        ForWorld = new EngineDevices(input, audio);
    }

    public RaylibInputProvider Input { get; }

    public RaylibAudioBackend Audio { get; }

    /// <summary>The devices as a world is built with them.</summary>
    public EngineDevices ForWorld { get; }

    public static RaylibDevices Open() => new(new RaylibInputProvider(), new RaylibAudioBackend());

    public void Dispose() => Audio.Dispose();
}
