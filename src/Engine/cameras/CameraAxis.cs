namespace Brackwater.Engine.Cameras;

/// <summary>
/// One steerable axis of an orbit camera. Each update takes its input value (read by name
/// from the input layer when <see cref="InputName"/> is set and <see cref="ReadInputByName"/>
/// is on; otherwise whatever the game wrote into <see cref="InputValue"/>), turns it into
/// speed and moves <see cref="Value"/>, wrapping or clamping at the range.
/// </summary>
public sealed class CameraAxis
{
    public float Value;
    public float MinValue;
    public float MaxValue = 1f;

    /// <summary>Values past one end come back in at the other (a heading in degrees).</summary>
    public bool Wrap;

    /// <summary>Name of the input axis to read; empty means the game feeds <see cref="InputValue"/>.</summary>
    public string InputName = string.Empty;

    /// <summary>Off: the axis ignores <see cref="InputName"/> and only uses <see cref="InputValue"/>.</summary>
    public bool ReadInputByName = true;

    public float InputValue;

    public AxisSpeedMode SpeedMode = AxisSpeedMode.MaxSpeed;

    /// <summary>Units per second at full input (or the gain per input unit).</summary>
    public float MaxSpeed = 300f;

    /// <summary>Seconds to reach full speed from rest.</summary>
    public float AccelTime = 0.1f;

    /// <summary>Seconds to stop from full speed once the input is released.</summary>
    public float DecelTime = 0.1f;

    public bool Invert;

    private float _speed;

    public CameraAxis()
    {
    }

    public CameraAxis(float value, float min, float max, bool wrap, string inputName, float maxSpeed)
    {
        Value = value;
        MinValue = min;
        MaxValue = max;
        Wrap = wrap;
        InputName = inputName;
        MaxSpeed = maxSpeed;
    }

    /// <summary>Current speed in units per second (MaxSpeed mode).</summary>
    public float Speed => _speed;

    /// <summary>Advances the axis by <paramref name="dt"/> seconds; nothing moves when dt is not positive.</summary>
    public void Update(float dt, ICameraAxisInput? input)
    {
        if (ReadInputByName && input is not null && !string.IsNullOrEmpty(InputName))
        {
            InputValue = input.GetAxis(InputName);
        }

        if (!(dt > 0f))
        {
            return;
        }

        float signal = float.IsFinite(InputValue) ? InputValue : 0f;
        if (Invert)
        {
            signal = -signal;
        }

        if (SpeedMode == AxisSpeedMode.InputValueGain)
        {
            _speed = 0f;
            Value += signal * MaxSpeed;
        }
        else
        {
            float target = Math.Clamp(signal, -1f, 1f) * MaxSpeed;
            bool speedingUp = MathF.Abs(target) > MathF.Abs(_speed) && (_speed == 0f || MathF.Sign(target) == MathF.Sign(_speed));
            float time = speedingUp ? AccelTime : DecelTime;
            _speed = time > 1e-4f ? MathX.MoveTowards(_speed, target, MathF.Abs(MaxSpeed) * dt / time) : target;
            Value += _speed * dt;
        }

        Value = Standardize(Value);
    }

    /// <summary>Brings a value into the axis range by wrapping or clamping; a clamped axis stops.</summary>
    public float Standardize(float v)
    {
        if (!float.IsFinite(v))
        {
            _speed = 0f;
            return MinValue;
        }

        float range = MaxValue - MinValue;
        if (Wrap && range > 1e-6f)
        {
            float r = (v - MinValue) % range;
            if (r < 0f)
            {
                r += range;
            }

            return MinValue + r;
        }

        if (v < MinValue || v > MaxValue)
        {
            _speed = 0f;
            return Math.Clamp(v, MinValue, MathF.Max(MinValue, MaxValue));
        }

        return v;
    }

    /// <summary>Stops the axis at once.</summary>
    public void ResetSpeed() => _speed = 0f;
}
