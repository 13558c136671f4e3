namespace Tarn;

/// <summary>
/// A sound player that can be muted. The game manager mutes every component of the "BGM"
/// object that offers this when a level starts; the main menu unmutes it.
/// </summary>
public interface IMutableAudio
{
    bool Mute { get; set; }
}
