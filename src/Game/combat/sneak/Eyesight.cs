using System.Collections;
using Brackwater.Engine.Animation;
using Brackwater.Engine.Audio;
using Brackwater.Engine.IK;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.Tween;
using Tarn;

/// <summary>
/// A watcher who keeps looking round: calm for a while, a warning, a long look with the sight
/// volume out, then a turn away, over and over in scaled time. Whether the look catches anyone
/// is for the scene's triggers to decide; the watcher only shows and hides its sight.
/// </summary>
public sealed class Eyesight : Component
{
    /// <summary>Seconds a look-at weight blend takes.</summary>
    public const float BlendSeconds = 2f;

    public const float WarningSeconds = 2f;
    public const float LookTailSeconds = 2f;
    public const float TurnAwaySeconds = 3f;

    // Room for the overlapping blends content may start; the cycle itself never has more than one.
    private const int MaxBlends = 8;

    private static readonly int CheckId = Animator.StringToHash("Check");
    private static readonly int WonderEffectState = Animator.StringToHash("WonderEffect");

    public Animator? anim;
    public SceneObject? Sight;
    public LookAtIK? IK;
    public SceneObject? Target;
    public SceneObject? Particle;
    public AudioSource? audioSource;
    public AudioClip? Warning;
    public AudioClip? Danger;
    public PostProcessVolume? GlobalVolume;
    public PostProcessProfile? NormalVolume;
    public PostProcessProfile? WarningVolume;
    public PostProcessProfile? AlertVolume;
    public Animator? WonderPanel;

    private readonly Blend[] _blends = new Blend[MaxBlends];
    private readonly WaitSeconds _wait = new(0f);
    private PanelAnimation[] _sightAnimations = [];
    private bool _warnedNoIk;

    /// <summary>Where the watcher is in its cycle.</summary>
    public EyesightPhase Phase { get; private set; } = EyesightPhase.Calm;

    /// <summary>Look-at weight blends still running.</summary>
    public int RunningBlends
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _blends.Length; i++)
            {
                n += _blends[i].Running ? 1 : 0;
            }

            return n;
        }
    }

    private struct Blend
    {
        public bool Running;
        public float Start;
        public float End;
        public float Elapsed;
    }

    protected override void OnCreated()
    {
        anim ??= GetComponent<Animator>();
        audioSource ??= GetComponent<AudioSource>();
    }

    protected override void OnStart()
    {
        if (!Sight.IsAlive())
        {
            Log.Warning($"{Object.Path}: Eyesight has no sight volume, so the watcher can never see anyone");
        }
        else
        {
            _sightAnimations = Sight.GetComponents<PanelAnimation>();
        }

        if (!IK.IsAlive())
        {
            WarnNoIk();
        }

        StartRoutine(LookAround());
    }

    /// <summary>Starts blending the head's look-at weight from <paramref name="start"/> to <paramref name="end"/> over two seconds.</summary>
    public void Lerp(int start, int end)
    {
        if (!IK.IsAlive())
        {
            WarnNoIk();
            return;
        }

        int slot = FreeSlot();
        _blends[slot] = new Blend { Running = true, Start = start, End = end };

        // A blend takes its first step as it starts, like any routine up to its first wait.
        StepBlend(ref _blends[slot], Time.DeltaTime);
    }

    private void WarnNoIk()
    {
        if (!_warnedNoIk)
        {
            _warnedNoIk = true;
            Log.Warning($"{Object.Path}: Eyesight has no look-at IK, so the watcher's head cannot turn");
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _blends.Length; i++)
        {
            if (_blends[i].Running)
            {
                StepBlend(ref _blends[i], dt);
            }
        }
    }

    private void StepBlend(ref Blend blend, float dt)
    {
        if (blend.Elapsed >= BlendSeconds || !IK.IsAlive())
        {
            blend.Running = false;
            return;
        }

        blend.Elapsed += dt;
        IK.Weight = blend.Start + ((blend.End - blend.Start) * MathF.Min(blend.Elapsed / BlendSeconds, 1f));
    }

    // The oldest blend gives way when content starts more than the slots hold.
    private int FreeSlot()
    {
        int oldest = 0;
        for (int i = 0; i < _blends.Length; i++)
        {
            if (!_blends[i].Running)
            {
                return i;
            }

            if (_blends[i].Elapsed > _blends[oldest].Elapsed)
            {
                oldest = i;
            }
        }

        // Slots are stepped in order, so the newest must sit last to write the weight last.
        for (int i = oldest; i < _blends.Length - 1; i++)
        {
            _blends[i] = _blends[i + 1];
        }

        return _blends.Length - 1;
    }

    private IEnumerator LookAround()
    {
        while (true)
        {
            Phase = EyesightPhase.Calm;
            SwitchLook(NormalVolume);
            yield return Wait(GameRandom.Range(3, 7));

            Phase = EyesightPhase.Warning;
            PlayCue(Warning);
            SwitchLook(WarningVolume);
            if (WonderPanel.IsAlive())
            {
                WonderPanel.Object.SetActive(true);
                WonderPanel.Play(WonderEffectState);
            }

            Show(Particle, true);
            yield return Wait(WarningSeconds);

            Phase = EyesightPhase.Look;
            if (WonderPanel.IsAlive())
            {
                WonderPanel.Object.SetActive(false);
            }

            SwitchLook(AlertVolume);
            SetCheck(true);
            PlayCue(Danger);
            Show(Target, true);
            Show(Sight, true);
            Lerp(0, 1);
            yield return Wait(GameRandom.Range(5, 9));

            Phase = EyesightPhase.LookTail;
            Show(Particle, false);
            for (int i = 0; i < _sightAnimations.Length; i++)
            {
                if (_sightAnimations[i].IsAlive() && _sightAnimations[i].Id == "Sight2")
                {
                    _sightAnimations[i].Restart();
                }
            }

            yield return Wait(LookTailSeconds);

            Phase = EyesightPhase.TurnAway;
            Show(Sight, false);
            Show(Target, false);
            Lerp(1, 0);
            yield return Wait(TurnAwaySeconds);

            SetCheck(false);
        }
    }

    private WaitSeconds Wait(float seconds)
    {
        _wait.Seconds = seconds;
        return _wait;
    }

    private void SwitchLook(PostProcessProfile? profile)
    {
        if (GlobalVolume.IsAlive())
        {
            GlobalVolume.Profile = profile;
        }
    }

    private void PlayCue(AudioClip? clip)
    {
        if (audioSource.IsAlive() && clip is not null)
        {
            audioSource.PlayOneShot(clip);
        }
    }

    private void SetCheck(bool value)
    {
        if (anim.IsAlive())
        {
            anim.SetBool(CheckId, value);
        }
    }

    private static void Show(SceneObject? obj, bool visible)
    {
        if (obj.IsAlive())
        {
            obj.SetActive(visible);
        }
    }
}
