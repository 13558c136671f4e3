using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.UI;

/// <summary>A fresh world with a 1920×1080 screen (one canvas unit per pixel) and pointer helpers.</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest() => Canvas.ScreenSize = new Vector2(1920, 1080);

    protected static RectTransform Rect(Transform parent, Vector2 size, Vector2 position)
    {
        var rt = UiBuilder.CreateRect("R", parent, size, position);
        return rt;
    }

    protected static Image Box(Transform parent, Vector2 size, Vector2 position, string name = "Box")
    {
        var img = UiBuilder.CreateImage(name, parent, null, Color.White, size, position);
        return img;
    }

    /// <summary>Screen point of a canvas position measured from the screen centre (canvas scale 1).</summary>
    protected static Vector2 At(float x, float y) => new(960 + x, 540 + y);

    protected static void Pointer(Vector2 at, bool held)
    {
        UIPointer.Update(at, held);
        Runtime.Step(1f / 60f);
    }

    protected static void Click(Vector2 down, Vector2 up)
    {
        Pointer(down, true);
        Pointer(up, false);
    }
}
