using Brackwater.Engine.Audio;
using Tarn;

/// <summary>
/// The push-off of a jump and the thud of a landing, heard from the character's own body. It
/// watches the controller's ground contact, so a spawn or a step off a kerb makes no landing:
/// only a time in the air long enough to be a jump or a fall does.
/// </summary>
public sealed class LocomotionSounds : Component
{
    public AudioClip? JumpSound = AudioSynth.Whoosh();

    public AudioClip? LandSound = AudioSynth.Step(StepSurface.Ground, 2);

    public float JumpVolume = 0.5f;

    public float LandVolume = 0.9f;

    /// <summary>Shorter times off the ground (a bump, a kerb) make no landing sound.</summary>
    public float MinAirSeconds = 0.2f;

    /// <summary>Upward speed at which leaving the ground counts as a jump.</summary>
    public float JumpSpeed = 1f;

    private CharacterController? _controller;
    private AudioSource? _source;
    private bool _wasGrounded = true;
    private float _airSeconds;

    protected override void OnStart()
    {
        _controller = GetComponent<CharacterController>();
        _source = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _wasGrounded = _controller?.IsGrounded ?? true;
    }

    protected override void OnFrame()
    {
        var c = _controller;
        if (c is null || _source is null || !_source.IsActiveAndEnabled)
        {
            return;
        }

        bool grounded = c.IsGrounded;
        if (grounded)
        {
            if (!_wasGrounded && _airSeconds >= MinAirSeconds)
            {
                // Longer falls land heavier.
                float weight = 0.7f + (0.3f * Math.Clamp(_airSeconds / 1f, 0f, 1f));
                _source.PlayOneShot(LandSound, LandVolume * weight);
            }

            _airSeconds = 0f;
        }
        else
        {
            if (_wasGrounded && c.Body is { } body && body.Velocity.Y > JumpSpeed)
            {
                _source.PlayOneShot(JumpSound, JumpVolume);
            }

            _airSeconds += Time.DeltaTime;
        }

        _wasGrounded = grounded;
    }
}
