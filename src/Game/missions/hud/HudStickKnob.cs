using Brackwater.Engine.Input;
using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>Moves the drawn knob of an on-screen stick to where the finger drags it.</summary>
public sealed class HudStickKnob : Component
{
    public TouchJoystick? Stick;

    private RectTransform? _rect;
    private Canvas? _canvas;

    protected override void OnStart()
    {
        _rect = GetComponent<RectTransform>();
        _canvas = _rect?.RootCanvas;
    }

    protected override void OnLateFrame()
    {
        if (_rect is null || Stick is null)
        {
            return;
        }

        // The stick measures in screen pixels; the knob sits in canvas units.
        float scale = _canvas.IsAlive() ? _canvas.Scale : 1f;
        _rect.AnchoredPosition = Stick.KnobOffset / scale;
    }
}
