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
        var source = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Music ?? source.Clip;
        source.Loop = true;
        source.Volume = Volume;
        source.FadeSeconds = FadeSeconds;
        if (source.Clip is not null)
        {
            source.Play();
        }
    }
}
