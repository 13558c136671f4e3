using System.Numerics;
using Brackwater.Engine;
using Brackwater.Engine.UI;

namespace Brackwater.Autoplay;

/// <summary>
/// How the bot reads the buttons of a screen the way a person does: by the words written on
/// them, and by whether a finger on the button's middle would land on it or on something in
/// front of it (a card, an overlay that is still fading).
/// </summary>
public static class ScreenButtons
{
    private static readonly List<Button> Found = new();

    /// <summary>The words on a button: its first shown label, or null for a button with an icon only.</summary>
    public static string? Caption(Button button) => button.Object.GetComponentInChildren<Label>(false)?.Text;

    /// <summary>The first shown button under <paramref name="root"/> whose caption reads <paramref name="caption"/>.</summary>
    public static Button? Find(SceneObject? root, string caption)
    {
        if (!root.IsAlive() || !root.ActiveInHierarchy)
        {
            return null;
        }

        Found.Clear();
        root.GetComponentsInChildren(Found, includeInactive: false);
        for (int i = 0; i < Found.Count; i++)
        {
            if (string.Equals(Caption(Found[i]), caption, StringComparison.Ordinal))
            {
                var hit = Found[i];
                Found.Clear();
                return hit;
            }
        }

        Found.Clear();
        return null;
    }

    /// <summary>Where a finger presses the button: the middle of its rectangle on the screen.</summary>
    public static Vector2 Centre(Button button)
    {
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    /// <summary>
    /// Whether a tap on the button's middle reaches it: it can be pressed (shown, live, on the
    /// screen) and the topmost thing there that takes touches is the button or a part of it.
    /// </summary>
    public static bool CanReach(Button? button)
    {
        if (!AutoplayBot.CanPress(button))
        {
            return false;
        }

        var hit = EventSystem.Raycast(Centre(button!));
        return hit is not null && hit.Transform.IsChildOf(button!.Transform);
    }
}
