namespace Brackwater.Engine.Input;

/// <summary>
/// A look area. While a finger that went down inside it is held, its movement in this frame
/// times <see cref="Sensitivity"/> is written to the look axes, so the axes carry a per-frame
/// delta (zero while the finger rests).
/// </summary>
public sealed class TouchLookPad : TouchControl
{
    public string HorizontalAxis = "Mouse X";
    public string VerticalAxis = "Mouse Y";

    /// <summary>Axis units per pixel of finger travel.</summary>
    public float Sensitivity = 0.1f;

    private int _h = -1;
    private int _v = -1;

    /// <summary>The delta written in this frame.</summary>
    public Vector2 Delta { get; private set; }

    protected override void Resolve()
    {
        var input = Runtime.System<InputSystem>();
        _h = input.DefineAxis(HorizontalAxis, isDelta: true);
        _v = input.DefineAxis(VerticalAxis, isDelta: true);
    }

    protected override void Pressed(in Touch touch) => Delta = Vector2.Zero;

    protected override void Held(in Touch touch) => Delta = touch.DeltaPosition * Sensitivity;

    protected override void Released() => Delta = Vector2.Zero;

    protected override void Write(InputSystem input)
    {
        input.AddVirtualAxis(_h, Delta.X);
        input.AddVirtualAxis(_v, Delta.Y);
    }
}
