using Brackwater.Engine.Audio;

/// <summary>
/// The theme under a level: it fades in when the level starts, and when the level's scene is
/// replaced its source goes with it and the theme fades out under whatever plays next.
/// </summary>
public sealed class LevelMusic : Component
{
    public AudioClip? Music;

    public float Volume = 0.45f;

    /// <summary>Seconds of the fade in and of the fade out at the scene change.</summary>
    public float FadeSeconds = 1.5f;

    protected override void OnStart()
    {
        var source = LoopingSource(this, Music, Volume, FadeSeconds);
        if (source.Clip is not null)
        {
            source.Play();
        }
    }

    /// <summary>
    /// The owner's source (added when it has none) set to loop a theme at a loudness with its
    /// fades, and left to its owner to start; a theme of null keeps the source's own clip.
    /// </summary>
    internal static AudioSource LoopingSource(Component owner, AudioClip? music, float volume, float fadeSeconds)
    {
        var source = owner.GetComponent<AudioSource>() ?? owner.Object.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = music ?? source.Clip;
        source.Loop = true;
        source.Volume = volume;
        source.FadeSeconds = fadeSeconds;
        return source;
    }
}
