namespace Brackwater.Engine.Audio;

/// <summary>
/// No sound at all. Playback time is kept by the audio system, so game logic that waits for
/// sounds still works; the clips started lately are remembered, so a run without a device can
/// still tell what a player would have heard.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest plays are remembered.</summary>
    public const int Remembered = 64;

    private readonly AudioClip?[] _played = new AudioClip?[Remembered];
    private long _count;

    /// <summary>Every clip started since the start or the last <see cref="ClearPlayed"/>, oldest first (at most <see cref="Remembered"/>).</summary>
    public IReadOnlyList<AudioClip> Played
    {
        get
        {
            int n = (int)Math.Min(_count, Remembered);
            var list = new List<AudioClip>(n);
            for (long i = _count - n; i < _count; i++)
            {
                list.Add(_played[(int)(i % Remembered)]!);
            }

            return list;
        }
    }

    /// <summary>Whether a clip of this name was started among the remembered plays.</summary>
    public bool HasPlayed(string clipName)
    {
        int n = (int)Math.Min(_count, Remembered);
        for (long i = _count - n; i < _count; i++)
        {
            if (_played[(int)(i % Remembered)]!.Name == clipName)
            {
                return true;
            }
        }

        return false;
    }

    public void ClearPlayed()
    {
        Array.Clear(_played);
        _count = 0;
    }

    public bool Open() => true;

    public void Play(AudioVoice voice) => _played[(int)(_count++ % Remembered)] = voice.Clip;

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
