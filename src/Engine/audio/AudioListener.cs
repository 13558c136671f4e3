namespace Brackwater.Engine.Audio;

/// <summary>The ears of the scene, usually on the output camera. With several, the most recently enabled one hears.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => Runtime.System<AudioSystem>().AddListener(this);

    protected override void OnDisabled() => Runtime.System<AudioSystem>().RemoveListener(this);
}
