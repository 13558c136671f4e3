using Brackwater.Engine.UI;

/// <summary>What one subtitle clip shows: its text, colour, size and (optionally) a background picture.</summary>
public sealed class SubtitleBehaviour
{
    public Color color = Color.White;

    public int fontSize = 14;

    public string text = "";

    /// <summary>Background of the subtitle; none keeps the image's current picture.</summary>
    public Sprite? Background;

    public SubtitleBehaviour Clone() => new() { color = color, fontSize = fontSize, text = text, Background = Background };
}
