namespace Brackwater.Engine.Input;

/// <summary>
/// An on-screen stick. A finger that goes down in the area drags a knob around the area's
/// centre; the knob's offset over the radius, clamped to the unit circle, is written to the
/// two axes (right and up positive). Small offsets inside the dead zone read zero, the rest
/// of the travel is rescaled so the value still reaches 1 at the rim.
/// </summary>
public sealed class TouchJoystick : TouchControl
{
    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";

    /// <summary>Travel of the knob in pixels; 0 takes half of the area's smaller side.</summary>
    public float Radius;

    /// <summary>Share of the radius that reads as no input.</summary>
    public float DeadZone = 0.1f;

    private int _h = -1;
    private int _v = -1;
    private Vector2 _centre;

    /// <summary>The stick's value, each component −1…1, length at most 1.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Knob offset from the centre in pixels, at most the radius (what the HUD draws).</summary>
    public Vector2 KnobOffset { get; private set; }

    public float EffectiveRadius
    {
        get
        {
            if (Radius > 0)
            {
                return Radius;
            }

            var a = CurrentArea;
            return Math.Max(1f, Math.Min(a.Width, a.Height) * 0.5f);
        }
    }

    /// <summary>The stick's value for a finger at <paramref name="offset"/> pixels from the centre.</summary>
    public static Vector2 Evaluate(Vector2 offset, float radius, float deadZone)
    {
        if (radius <= 0 || !float.IsFinite(offset.X) || !float.IsFinite(offset.Y))
        {
            return Vector2.Zero;
        }

        var v = offset / radius;
        float m = v.Length();
        float dz = Math.Clamp(deadZone, 0f, 0.99f);
        if (m <= dz)
        {
            return Vector2.Zero;
        }

        return v / m * Math.Min(1f, (m - dz) / (1f - dz));
    }

    protected override void Resolve()
    {
        var input = Runtime.System<InputSystem>();
        _h = input.DefineAxis(HorizontalAxis);
        _v = input.DefineAxis(VerticalAxis);
    }

    protected override void Pressed(in Touch touch)
    {
        _centre = CurrentArea.Center;
        Follow(touch.Position);
    }

    protected override void Held(in Touch touch) => Follow(touch.Position);

    protected override void Released()
    {
        Value = Vector2.Zero;
        KnobOffset = Vector2.Zero;
    }

    protected override void Write(InputSystem input)
    {
        input.AddVirtualAxis(_h, Value.X);
        input.AddVirtualAxis(_v, Value.Y);
    }

    private void Follow(Vector2 position)
    {
        float r = EffectiveRadius;
        var offset = position - _centre;
        float m = offset.Length();
        KnobOffset = m > r ? offset / m * r : offset;
        Value = Evaluate(offset, r, DeadZone);
    }
}
