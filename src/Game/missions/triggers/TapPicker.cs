using Brackwater.Engine.Input;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;

/// <summary>
/// Turns a pointer press into a tap on the world: a ray from the active camera through the
/// pointer, and the tapped hook of the first collider it meets. A press that lands on the HUD
/// belongs to the HUD and taps nothing behind it.
/// </summary>
public sealed class TapPicker : EngineSystem
{
    // After the input poll and after the UI has laid out and routed the pointer.
    public override int Order => FrameOrder.AfterEngine;

    /// <summary>The collider tapped last, for diagnostics; null when the last press hit nothing.</summary>
    public Collider? LastTapped { get; private set; }

    public override void BeginFrame()
    {
        if (!Controls.PointerDown)
        {
            return;
        }

        var pointer = Controls.PointerPosition;
        if (Runtime.System<UiSystem>().Raycast(pointer) is not null)
        {
            return;
        }

        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        var screen = Controls.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0)
        {
            screen = Canvas.ScreenSize;
        }

        // The input layer counts pixels from the bottom, the camera from the top.
        camera.ScreenPointToRay(new Vector2(pointer.X, screen.Y - pointer.Y), screen, out var origin, out var direction);
        LastTapped = Physics.World.Tap(new Ray(origin, direction), out var hit, camera.FarClip) ? hit.Collider : null;
    }
}
