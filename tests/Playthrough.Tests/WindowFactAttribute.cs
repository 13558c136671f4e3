namespace Brackwater.Playthrough.Tests;

/// <summary>A test that needs a virtual display and xdotool; skipped, saying what is missing, without them.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.MissingTools is { } why)
        {
            Skip = why;
        }
    }
}
