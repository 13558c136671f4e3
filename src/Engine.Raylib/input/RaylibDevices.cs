using Brackwater.Engine.Audio;
using Brackwater.Engine.Input;
using Brackwater.Engine.Raylib.Audio;

namespace Brackwater.Engine.Raylib.Input;

/// <summary>
/// Points the engine's input and audio at the window's devices. Install once at start-up
/// (before the world is built, so new worlds pick the devices up); dispose at exit to close the
/// sound device.
/// </summary>
public sealed class RaylibDevices : IDisposable
{
    private RaylibDevices(RaylibInputProvider input, RaylibAudioBackend audio)
    {
        Input = input;
        Audio = audio;
    }

    public RaylibInputProvider Input { get; }

    public RaylibAudioBackend Audio { get; }

    public static RaylibDevices Install()
    {
        var devices = new RaylibDevices(new RaylibInputProvider(), new RaylibAudioBackend());
        InputSystem.DefaultProvider = devices.Input;
        AudioSystem.DeviceBackend = devices.Audio;
        return devices;
    }

    /// <summary>Hands the devices to the running world as well (when it was built before <see cref="Install"/>).</summary>
    public void AttachToWorld()
    {
        Runtime.System<InputSystem>().Provider = Input;
        var audio = Runtime.System<AudioSystem>();
        if (!ReferenceEquals(audio.Backend, Audio))
        {
            audio.UseBackend(Audio);
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(InputSystem.DefaultProvider, Input))
        {
            InputSystem.DefaultProvider = null;
        }

        if (ReferenceEquals(AudioSystem.DeviceBackend, Audio))
        {
            AudioSystem.DeviceBackend = null;
        }

        Audio.Dispose();
    }
}
