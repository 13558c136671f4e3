using Brackwater.Engine.Audio;

/// <summary>
/// The sounds of a fight, played from the fighter's body when its blows, hurt reactions and
/// fall reach their marked frames: the swish of a wind-up, the smack of an impact, the grunt of
/// a hit taken and the thump of going down. Other marks (landings) belong to other pieces.
/// </summary>
public sealed class FightSounds : Component
{
    public AudioClip? WhooshSound = AudioSynth.Whoosh();
    public AudioClip? PunchSound = AudioSynth.Punch();
    public AudioClip? HurtSound = AudioSynth.Hit();
    public AudioClip? FallSound = AudioSynth.Step(StepSurface.Ground, 2);

    public float Volume = 0.8f;

    private AudioSource? _source;

    protected override void OnStart()
    {
        _source = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
    }

    /// <summary>Plays the sound a clip's mark names; unknown names are left to other receivers.</summary>
    public void PlaySound(string name)
    {
        var clip = name switch
        {
            "Whoosh" => WhooshSound,
            "Punch" or "Kick" => PunchSound,
            "Hurt" => HurtSound,
            "Fall" => FallSound,
            _ => null,
        };
        if (clip is not null && _source is not null)
        {
            _source.PlayOneShot(clip, Volume);
        }
    }
}
