namespace Brackwater.Game.Cast;

/// <summary>
/// When a face blinks. The gaps between blinks are drawn from a small seeded generator, so two
/// characters never blink in step and a run with the same seed blinks the same; now and then a
/// blink is followed quickly by a second one, as people do.
/// </summary>
public struct BlinkClock
{
    /// <summary>Shortest and longest ordinary gap between the starts of two blinks, seconds.</summary>
    public const float MinGap = 1.8f;
    public const float MaxGap = 5.5f;

    /// <summary>The quick gap before the second of a double blink.</summary>
    public const float MinDoubleGap = 0.3f;
    public const float MaxDoubleGap = 0.45f;

    /// <summary>Share of blinks followed by a second one.</summary>
    public const float DoubleChance = 0.12f;

    private const float CloseTime = 0.06f;
    private const float HoldTime = 0.03f;
    private const float OpenTime = 0.09f;

    /// <summary>How long one blink keeps the lids off their resting place.</summary>
    public const float Duration = CloseTime + HoldTime + OpenTime;

    private uint _state;
    private float _untilNext;
    private float _sinceStart;
    private bool _lastWasDouble;

    public BlinkClock(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
        _sinceStart = Duration;
        _lastWasDouble = true;
        _untilNext = 0f;
        _untilNext = Range(0.4f, MaxGap);
    }

    /// <summary>Seconds until the next blink starts.</summary>
    public readonly float UntilNext => _untilNext;

    /// <summary>A number in [0, 1) from the clock's own generator (xorshift).</summary>
    public float NextValue()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    /// <summary>Advances time and gives how far the lids are closed by blinking, 0 (open) … 1 (shut).</summary>
    public float Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return Closed();
        }

        _sinceStart += dt;
        _untilNext -= dt;
        if (_untilNext <= 0f)
        {
            _sinceStart = MathF.Min(-_untilNext, Duration);
            _untilNext += NextGap();
            if (_untilNext <= 0f)
            {
                // A long stall skipped whole blinks; start counting afresh.
                _untilNext = NextGap();
            }
        }

        return Closed();
    }

    /// <summary>The gap to the next blink: usually an ordinary one, now and then the quick second of a pair.</summary>
    public float NextGap()
    {
        if (!_lastWasDouble && NextValue() < DoubleChance)
        {
            _lastWasDouble = true;
            return Range(MinDoubleGap, MaxDoubleGap);
        }

        _lastWasDouble = false;
        return Range(MinGap, MaxGap);
    }

    private readonly float Closed()
    {
        float t = _sinceStart;
        if (t >= Duration)
        {
            return 0f;
        }

        if (t < CloseTime)
        {
            return t / CloseTime;
        }

        return t < CloseTime + HoldTime ? 1f : 1f - ((t - CloseTime - HoldTime) / OpenTime);
    }

    private float Range(float min, float max) => min + ((max - min) * NextValue());
}
