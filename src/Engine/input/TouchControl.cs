namespace Brackwater.Engine.Input;

/// <summary>
/// Base of the on-screen controls. A finger that goes down inside the area of the control drawn
/// on top there is taken by that control, which follows it until it is lifted (wherever it
/// slides) and writes named axes or buttons into the input system while it holds it. Controls run inside the input poll at frame start, so the
/// values they write are seen by everything in the same frame.
/// </summary>
public abstract class TouchControl : Component
{
    /// <summary>Screen area in pixels (bottom-left origin) used when no rect source is attached.</summary>
    public ScreenRect Area;

    /// <summary>Where the control sits on the screen; found on the same object when not set.</summary>
    [RuntimeOnly]
    public IScreenRectSource? RectSource;

    private int _finger = -1;
    private bool _accepting;
    private InputSystem? _input;

    /// <summary>Whether a finger holds the control.</summary>
    public bool IsHeld => _finger >= 0;

    public ScreenRect CurrentArea => RectSource?.ScreenRect ?? Area;

    protected override void OnCreated()
    {
        RectSource ??= GetComponent<IScreenRectSource>();
        Resolve();
    }

    protected override void OnEnabled()
    {
        _input = Runtime.System<InputSystem>();
    }

    protected override void OnDisabled()
    {
        _input = null;
        LetGo();
    }

    /// <summary>Turns designer names into slots (called once when created).</summary>
    protected abstract void Resolve();

    /// <summary>A finger went down on the control.</summary>
    protected abstract void Pressed(in Touch touch);

    /// <summary>The holding finger is still down in this frame.</summary>
    protected virtual void Held(in Touch touch)
    {
    }

    /// <summary>The holding finger was lifted or taken away.</summary>
    protected abstract void Released();

    /// <summary>Writes the control's values for this frame.</summary>
    protected abstract void Write(InputSystem input);

    /// <summary>Whether the control may take a finger that goes down at <paramref name="position"/> in this frame (read after <see cref="Follow"/>).</summary>
    internal bool Accepts(Vector2 position) => _accepting && CurrentArea.Contains(position);

    /// <summary>Keeps or lets go of the held finger; the first step of each frame's poll.</summary>
    internal void Follow(InputSystem input)
    {
        _accepting = GatesAllow();
        if (_finger >= 0)
        {
            if (!_accepting || !input.TryGetTouchById(_finger, out var t) || !t.IsDown)
            {
                LetGo();
            }
            else
            {
                Held(t);
            }
        }
    }

    /// <summary>Starts holding a finger that went down on the control (the input system picks which control).</summary>
    internal void Take(in Touch touch)
    {
        _finger = touch.FingerId;
        Pressed(touch);
    }

    internal void WriteIfHeld(InputSystem input)
    {
        if (_finger >= 0)
        {
            Write(input);
        }
    }

    private bool GatesAllow()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ITouchGate gate && !comps[i].IsDestroyed && !gate.AllowsTouches)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void LetGo()
    {
        if (_finger >= 0)
        {
            _finger = -1;
            Released();
        }
    }
}
