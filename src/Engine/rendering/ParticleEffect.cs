namespace Brackwater.Engine.Rendering;

/// <summary>
/// A particle effect: emits camera-facing sprites over time and in bursts, each with a random
/// lifetime, speed, size and colour from its ranges, pulled by gravity, shrinking or growing
/// and fading over its life. Its random source is seeded from <see cref="Seed"/> and the
/// object's name, so a headless run gives the same particles every time.
/// </summary>
public sealed class ParticleEffect : Component, IPreparedWhileHidden
{
    public const float Gravity = 9.81f;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    public bool PlayOnAwake = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    public List<ParticleBurst> Bursts = new();

    public FloatRange StartLifetime = new(1f, 1.5f);

    public FloatRange StartSpeed = new(1f, 2f);

    public FloatRange StartSize = new(0.2f, 0.3f);

    /// <summary>New particles take a colour between these two.</summary>
    public Color StartColorMin = Color.White;

    public Color StartColorMax = Color.White;

    /// <summary>Multiple of world gravity; negative values rise.</summary>
    public float GravityModifier;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeScale = 1f;

    /// <summary>Fades each particle to transparent over its life.</summary>
    public bool FadeOut = true;

    public ParticleShape Shape = ParticleShape.Cone;

    public float Radius = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 20f;

    /// <summary>The cone opens along the object's forward axis instead of its up axis: a jet that is aimed by turning the object to look at something.</summary>
    public bool ConeAlongForward;

    /// <summary>When off, live particles move along with the object instead of staying where they were emitted.</summary>
    public bool WorldSpace = true;

    public int MaxParticles = 500;

    /// <summary>Generated texture drawn on each particle.</summary>
    public string Texture = "soft dot";

    /// <summary>Adds light instead of covering what is behind (sparks, glows).</summary>
    public bool Additive;

    public int Seed;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private uint _rng;
    private int _seededWith;
    private Vector3 _lastPosition;

    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of a cycle; an effect already playing goes on unchanged.</summary>
    public void Play()
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
        _lastPosition = Transform.Position;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, whether or not the effect plays.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count; i++)
        {
            if (_count >= _particles.Length)
            {
                return;
            }

            Spawn(origin, rotation);
        }
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: moves and ages particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        EnsureStorage();
        var origin = Transform.Position;
        if (!WorldSpace)
        {
            var moved = origin - _lastPosition;
            for (int i = 0; i < _count; i++)
            {
                _particles[i].Position += moved;
            }
        }

        _lastPosition = origin;
        Age(dt);
        if (_emitting)
        {
            Advance(dt, origin, Transform.Rotation);
        }
    }

    // The particle store is made with the effect, not on its first frame: a dust cloud shown
    // mid-level would otherwise allocate on the frame it first plays.
    protected override void OnCreated() => EnsureStorage();

    void IPreparedWhileHidden.PrepareWhileHidden() => EnsureStorage();

    protected override void OnEnabled()
    {
        if (PlayOnAwake)
        {
            _count = 0;
            _playing = false;
            Play();
        }
    }


    protected override void OnCopied(Component original, CopyMap map)
    {
        _particles = [];
        _count = 0;
        _playing = false;
        _emitting = false;
    }

    private void EnsureStorage()
    {
        int cap = Math.Max(1, MaxParticles);
        if (_particles.Length != cap)
        {
            Array.Resize(ref _particles, cap);
            _count = Math.Min(_count, cap);
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * float.Lerp(1f, EndSizeScale, life);
            p.Color = p.StartColor;
            if (FadeOut)
            {
                p.Color.a = p.StartColor.a * (1f - life);
            }

            i++;
        }
    }

    private void Advance(float dt, Vector3 origin, Quaternion rotation)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            float step = MathF.Min(remaining, duration - _time);
            float end = _time + step;

            // Bursts are taken in time order; a burst at the very start fires on the first step.
            while (_nextBurst < Bursts.Count && NextBurstTime() < end + 1e-6f && NextBurstTime() <= duration)
            {
                int n = Bursts[_nextBurst].Count;
                _nextBurst++;
                for (int k = 0; k < n && _count < _particles.Length; k++)
                {
                    Spawn(origin, rotation);
                }
            }

            _emitCarry += EmissionRate * step;
            while (_emitCarry >= 1f)
            {
                _emitCarry -= 1f;
                if (_count < _particles.Length)
                {
                    Spawn(origin, rotation);
                }
            }

            _time = end;
            remaining -= step;
            if (_time >= duration - 1e-6f)
            {
                if (Looping)
                {
                    _time = 0f;
                    _nextBurst = 0;
                }
                else
                {
                    _emitting = false;
                    _playing = false;
                }
            }
        }
    }

    /// <summary>Burst times in the list's order once sorted: designers list them in any order.</summary>
    private float NextBurstTime()
    {
        // Bursts are sorted lazily the first time they are read out of order; lists are tiny.
        for (int i = _nextBurst + 1; i < Bursts.Count; i++)
        {
            if (Bursts[i].Time < Bursts[i - 1].Time)
            {
                SortBursts();
                break;
            }
        }

        return Bursts[_nextBurst].Time;
    }

    private void SortBursts()
    {
        for (int i = 1; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            int j = i - 1;
            while (j >= 0 && Bursts[j].Time > b.Time)
            {
                Bursts[j + 1] = Bursts[j];
                j--;
            }

            Bursts[j + 1] = b;
        }
    }

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        Vector3 offset;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomUnit();
                offset = direction * (Radius * Next());
                break;
            case ParticleShape.Cone:
                {
                    float spin = Next() * MathF.Tau;
                    float r = Radius * MathF.Sqrt(Next());
                    offset = new Vector3(MathF.Cos(spin) * r, 0f, MathF.Sin(spin) * r);
                    float tilt = ConeAngle * MathF.PI / 180f * MathF.Sqrt(Next());
                    float dirSpin = Next() * MathF.Tau;
                    direction = new Vector3(MathF.Sin(tilt) * MathF.Cos(dirSpin), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(dirSpin));
                    if (ConeAlongForward)
                    {
                        offset = new Vector3(offset.X, offset.Z, 0f);
                        direction = new Vector3(direction.X, direction.Z, direction.Y);
                    }

                    offset = Vector3.Transform(offset, rotation);
                    direction = Vector3.Transform(direction, rotation);
                    break;
                }

            default:
                offset = Vector3.Zero;
                direction = RandomUnit();
                break;
        }

        ref var p = ref _particles[_count++];
        p.Position = origin + offset;
        p.Velocity = direction * StartSpeed.Lerp(Next());
        p.Age = 0f;
        p.Lifetime = MathF.Max(StartLifetime.Lerp(Next()), 1e-3f);
        p.StartSize = StartSize.Lerp(Next());
        p.Size = p.StartSize;
        p.StartColor = Color.Lerp(StartColorMin, StartColorMax, Next());
        p.Color = p.StartColor;
    }

    private Vector3 RandomUnit()
    {
        float z = (Next() * 2f) - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    /// <summary>Uniform in [0, 1), from a xorshift generator: cheap and identical on every machine.</summary>
    private float Next()
    {
        // Reseeding on a change lets code set the seed after adding the component.
        if (_rng == 0 || _seededWith != Seed)
        {
            _seededWith = Seed;
            _rng = InitialSeed();
        }

        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private uint InitialSeed()
    {
        // FNV-1a of the name: string hash codes change from run to run, this does not.
        uint h = 2166136261;
        var name = Object.Name;
        for (int i = 0; i < name.Length; i++)
        {
            h = (h ^ name[i]) * 16777619;
        }

        h ^= (uint)Seed * 2654435761u;
        return h == 0 ? 0x9E3779B9u : h;
    }
}
