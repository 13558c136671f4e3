using Brackwater.Engine.Audio;
using Tarn;

/// <summary>
/// The background-music player of the menus (tagged "BGM"): one looping source that is kept
/// across scene loads, so the theme runs on from screen to screen; later copies remove themselves.
/// A level mutes it and the menu unmutes it; both fade, so it crosses with the level's theme.
/// </summary>
public sealed class MenuMusic : FrameworkManager<MenuMusic>
{
    public AudioClip? Music;

    public float Volume = 0.5f;

    /// <summary>Seconds of the fade in at the start, and of the fades when a level mutes the theme and the menu brings it back.</summary>
    public float FadeSeconds = 1.5f;

    protected override bool LivesAcrossScenes => true;

    protected override void OnManagerCreated()
    {
        var source = LevelMusic.LoopingSource(this, Music, Volume, FadeSeconds);
        if (source.Clip is not null && !source.IsPlaying)
        {
            source.Play();
        }
    }
}
