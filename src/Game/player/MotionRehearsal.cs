using Brackwater.Engine.Input;

namespace Tarn;

/// <summary>
/// A hands-off driver for looking at the player in motion without a person at the keys: it
/// swaps the input layer's provider for a scripted one and plays a fixed programme of stick
/// moves and button presses. Laid out for the motion test ground with the heroine starting in
/// front of the ramp: stand, walk, weave, run up the ramp and jump off the ledge, run two laps
/// of a circle, run up the steps onto the landing, then off its side into the side wall. A scene played by hand simply leaves it out.
/// </summary>
public sealed class MotionRehearsal : Component
{
    private const float CirclesStart = 10.5f;
    private const float StepsStart = 22.5f;
    private const float WallStart = 26.5f;

    /// <summary>Skip the programme and run in circles from the start (for measuring a steady frame).</summary>
    public bool CirclesOnly;

    /// <summary>Seconds one lap of the circle takes; the stick turns once per lap.</summary>
    public float LapSeconds = 6f;

    [RuntimeOnly]
    public ScriptedInputProvider? Provider;

    private float _clock;
    private bool _jumped;
    private bool _runToggled;

    /// <summary>The part of the programme now playing.</summary>
    public string Phase { get; private set; } = "idle";

    protected override void OnStart()
    {
        Provider = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = Provider;
    }

    protected override void OnFrame()
    {
        var p = Provider;
        if (p is null)
        {
            return;
        }

        _clock += Time.DeltaTime;
        float h = 0f;
        float v = 0f;
        if (CirclesOnly)
        {
            ToggleRunOnce(p);
            Circle(_clock, out h, out v);
            Phase = "circles";
        }
        else if (_clock < 1.5f)
        {
            Phase = "idle";
        }
        else if (_clock < 4f)
        {
            v = 1f;
            Phase = "walk";
        }
        else if (_clock < 5.6f)
        {
            // A weave right then left: the turns show the lean.
            h = _clock < 4.8f ? 0.8f : -0.8f;
            v = 1f;
            Phase = "weave";
        }
        else if (_clock < 7.95f)
        {
            ToggleRunOnce(p);
            v = 1f;
            Phase = "run";
        }
        else if (_clock < CirclesStart)
        {
            if (!_jumped)
            {
                _jumped = true;
                p.PressButton("Jump");
            }

            v = 1f;
            Phase = "jump";
        }
        else if (_clock < StepsStart)
        {
            Circle(_clock - CirclesStart, out h, out v);
            Phase = "circles";
        }
        else if (_clock < WallStart)
        {
            v = 1f;
            Phase = "steps";
        }
        else
        {
            h = 1f;
            Phase = "wall";
        }

        p.SetAxis("Horizontal", h);
        p.SetAxis("Vertical", v);
    }

    // The stick sweeps round to the left once per lap, starting straight ahead.
    private void Circle(float t, out float h, out float v)
    {
        float angle = t / MathF.Max(0.5f, LapSeconds) * MathF.Tau;
        h = -MathF.Sin(angle);
        v = MathF.Cos(angle);
    }

    private void ToggleRunOnce(ScriptedInputProvider p)
    {
        if (!_runToggled)
        {
            _runToggled = true;
            p.PressButton("Run");
        }
    }
}
