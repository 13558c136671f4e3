namespace Brackwater.Engine.UI;

/// <summary>The game's view of pointer routing: the selected element, what the pointer is over, hit tests.</summary>
public static class EventSystem
{
    private static UiSystem Ui => Runtime.System<UiSystem>();

    /// <summary>The element last pressed (a button, a slider…), or null after pressing empty space.</summary>
    public static SceneObject? CurrentSelectedGameObject => Ui.Selected.IsAlive() ? Ui.Selected : null;

    public static void SetSelectedGameObject(SceneObject? obj) => Ui.Selected = obj;

    /// <summary>Whether the pointer is over a UI element that takes it (3D taps should then be ignored).</summary>
    public static bool IsPointerOverUI => Ui.Hovered is not null;

    public static Graphic? Raycast(Vector2 screen) => Ui.Raycast(screen);

    public static PointerEventData Pointer => Ui.Pointer;

    public static float DragThreshold
    {
        get => Ui.DragThreshold;
        set => Ui.DragThreshold = value;
    }
}
