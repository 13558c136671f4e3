using Brackwater.Engine.Audio;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;

/// <summary>
/// What a player sees and hears when a small game scores: the game's panel flashes green on a hit
/// and red on a miss, fading back to its own colour, a short sound plays, and a hit throws a
/// sparkle where it happened. Scene content connects a game's hit and miss lists to
/// <see cref="Hit"/> and <see cref="Miss"/>. The sparkle is one kept object that is moved and
/// replayed, so a hit creates nothing.
/// </summary>
public sealed class MiniGameFeedback : Component
{
    public Image? Tint;

    public Color HitColor = new(0.37f, 0.82f, 0.41f, 1f);

    public Color MissColor = new(0.93f, 0.29f, 0.26f, 1f);

    public float FlashSeconds = 0.3f;

    public AudioClip? HitSound;

    public AudioClip? MissSound;

    /// <summary>The sparkle; left empty where the game shows its own effect at the hit.</summary>
    public PanelAnimation? Burst;

    /// <summary>Where the sparkle goes; empty leaves it where the scene put it.</summary>
    public SceneObject? BurstAt;

    [RuntimeOnly]
    public int Hits;

    [RuntimeOnly]
    public int Misses;

    private Color _restColor;
    private Color _flashColor;
    private float _flashLeft;
    private AudioSource? _voice;

    public void Hit()
    {
        Hits++;
        Flash(HitColor);
        Play(HitSound);
        if (Burst.IsAlive())
        {
            if (BurstAt.IsAlive())
            {
                PlaceBurst(BurstAt);
            }

            Burst.Object.SetActive(true);
            Burst.Restart();
        }
    }

    public void Miss()
    {
        Misses++;
        Flash(MissColor);
        Play(MissSound);
    }

    protected override void OnCreated()
    {
        _voice = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        _voice.PlayOnAwake = false;
    }

    protected override void OnDisabled()
    {
        // A game switched off mid-flash comes back in its own colour.
        if (_flashLeft > 0f && Tint.IsAlive())
        {
            Tint.Color = _restColor;
        }

        _flashLeft = 0f;
        if (Burst.IsAlive())
        {
            Burst.Object.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (Burst.IsAlive() && Burst.Object.ActiveSelf && Burst.IsComplete)
        {
            Burst.Object.SetActive(false);
        }

        if (_flashLeft <= 0f || !Tint.IsAlive())
        {
            return;
        }

        _flashLeft -= Time.DeltaTime;
        if (_flashLeft <= 0f)
        {
            _flashLeft = 0f;
            Tint.Color = _restColor;
            return;
        }

        float t = _flashLeft / FlashSeconds;
        Tint.Color = Mix(_restColor, _flashColor, t);
    }

    private void Flash(Color colour)
    {
        if (!Tint.IsAlive())
        {
            return;
        }

        // The resting colour is taken before the first flash, so flashes in a row never keep a tint.
        if (_flashLeft <= 0f)
        {
            _restColor = Tint.Color;
        }

        _flashColor = colour;
        _flashLeft = MathF.Max(FlashSeconds, 0.01f);
        Tint.Color = colour;
    }

    // On a canvas the sparkle takes the spot's place on screen; elsewhere its place in the world.
    private void PlaceBurst(SceneObject spot)
    {
        var from = spot.GetComponent<RectTransform>();
        var rect = Burst!.Object.GetComponent<RectTransform>();
        if (from is not null && rect is not null && rect.ParentRect is { } frame)
        {
            rect.LocalPosition = frame.ScreenToLocal(from.ComputeFrame().PivotScreen);
        }
        else
        {
            Burst.Transform.Position = spot.Transform.Position;
        }
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && _voice.IsAlive())
        {
            _voice.PlayOneShot(clip);
        }
    }

    // Mixed with alpha weighed in, so a see-through panel fades out in the flash's own hue
    // instead of passing through the dark of its invisible colour.
    private static Color Mix(Color from, Color to, float t)
    {
        float a = from.a + ((to.a - from.a) * t);
        if (a <= 0f)
        {
            return from;
        }

        float wf = from.a * (1f - t) / a;
        float wt = to.a * t / a;
        return new Color((from.r * wf) + (to.r * wt), (from.g * wf) + (to.g * wt), (from.b * wf) + (to.b * wt), a);
    }
}
