namespace Brackwater.Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "Brackwater";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Resizable { get; set; } = true;

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; set; }

    /// <summary>Save a PNG of the last frame here (with <see cref="Frames"/>, the frame where the run stops).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>With <see cref="ScreenshotFolder"/>: also save a PNG of every this many frames.</summary>
    public int? ScreenshotEvery { get; set; }

    /// <summary>Where the series of <see cref="ScreenshotEvery"/> goes, as "frame-000120.png" and so on.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Feed the game this frame time instead of the measured one (repeatable runs and CI).</summary>
    public float? FixedDelta { get; set; }

    /// <summary>Draw as fast as possible, ignoring the target frame rate (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Save the preference store when the run ends.</summary>
    public bool SavePrefsOnExit { get; set; } = true;
}
