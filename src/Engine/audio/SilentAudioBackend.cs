namespace Brackwater.Engine.Audio;

/// <summary>No sound at all. Playback time is kept by the audio system, so game logic that waits for sounds still works.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool Open() => true;

    public void Play(AudioVoice voice)
    {
    }

    public void Update(AudioVoice voice)
    {
    }

    public void Pause(AudioVoice voice)
    {
    }

    public void Resume(AudioVoice voice)
    {
    }

    public void Stop(AudioVoice voice)
    {
    }

    public void SetMasterVolume(float volume)
    {
    }

    public void Pump()
    {
    }
}
