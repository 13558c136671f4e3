namespace Brackwater.Engine.Audio;

/// <summary>
/// A sound device. The audio system decides what plays and keeps time; the backend makes it
/// audible. Every call comes from the main thread at the end of a frame.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Opens the device; false when there is none (the system then runs silent). May be called again after success.</summary>
    bool Open();

    void Play(AudioVoice voice);

    /// <summary>Gain, pan or pitch may have changed (called every frame for every voice).</summary>
    void Update(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    void Stop(AudioVoice voice);

    void SetMasterVolume(float volume);

    /// <summary>Once per frame after the voices were updated (streams refill here).</summary>
    void Pump();
}
