using Brackwater.Engine.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brackwater.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, runs one engine frame per drawn frame, draws the world,
/// lets the UI paint on top, and saves screenshots. It knows nothing of the game; the
/// program hands it the step to run each frame.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const int DefaultFrameRate = 60;

    private readonly RaylibHostOptions _options;
    private SceneRenderer? _renderer;
    private bool _open;
    private int _appliedFps = int.MinValue;

    public RaylibHost(RaylibHostOptions? options = null) => _options = options ?? new RaylibHostOptions();

    /// <summary>Before each engine step, after the window's events were read: input feeders poll here.</summary>
    public event Action? BeforeStep;

    /// <summary>After the 3D world and its post pass, in screen pixels (width, height): the UI paints here.</summary>
    public event Action<int, int>? DrawOverlay;

    /// <summary>The run is ending (window closed, frame limit reached or the game asked to quit).</summary>
    public event Action? Closing;

    public RaylibHostOptions Options => _options;

    public SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window is not open");

    public int FramesRun { get; private set; }

    /// <summary>Whether the window is minimised (the desktop's "sent to the background").</summary>
    public bool IsMinimized => _open && RL.IsWindowMinimized();

    /// <summary>The window's drawable size in pixels.</summary>
    public Vector2 WindowSize => _open ? new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()) : new Vector2(_options.Width, _options.Height);

    /// <summary>Set when the run stopped because the window was closed by the user.</summary>
    public bool ClosedByUser { get; private set; }

    /// <summary>Whether the last requested screenshot was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Opens the window (once); called by <see cref="Run"/> when needed.</summary>
    public void Open()
    {
        if (_open)
        {
            return;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (_options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("could not open a window (no display or no OpenGL 3.3)");
        }

        // Escape belongs to the game (back, pause); only the window's close button quits.
        RL.SetExitKey(KeyboardKey.Null);
        _renderer = new SceneRenderer();
        Runtime.IsHeadless = false;
        _open = true;
        Brackwater.Engine.UI.ScreenDensity.Dpi = MonitorDpi();
    }

    /// <summary>
    /// Pixels per inch of the monitor the window opened on, from its pixel width and its physical
    /// width; 0 (the engine's desktop default then) when the monitor does not tell its size.
    /// </summary>
    private static float MonitorDpi()
    {
        int monitor = RL.GetCurrentMonitor();
        int millimetres = RL.GetMonitorPhysicalWidth(monitor);
        int pixels = RL.GetMonitorWidth(monitor);
        return millimetres > 0 && pixels > 0 ? pixels / (millimetres / 25.4f) : 0f;
    }

    /// <summary>Runs the engine's own frame (<see cref="Runtime.Step"/>) until the run ends; returns the exit code.</summary>
    public int Run() => Run(Runtime.Step);

    /// <summary>
    /// Runs <paramref name="stepFrame"/> (given the frame time in seconds) once per drawn frame
    /// until the window closes, the game quits or the frame limit is reached. Returns 0, or 1
    /// when a requested screenshot could not be written.
    /// </summary>
    public int Run(Action<float> stepFrame)
    {
        ArgumentNullException.ThrowIfNull(stepFrame);
        Open();
        int? limit = _options.Frames;
        int ran = 0;
        while (true)
        {
            if (RL.WindowShouldClose())
            {
                ClosedByUser = true;
                break;
            }

            if (Runtime.QuitRequested || (limit is int max && ran >= max))
            {
                break;
            }

            if (FullScreenPressed())
            {
                RL.ToggleBorderlessWindowed();
            }

            ApplyFrameCap();
            float dt = _options.FixedDelta ?? RL.GetFrameTime();
            if (dt <= 0f)
            {
                dt = 1f / DefaultFrameRate;
            }

            BeforeStep?.Invoke();
            stepFrame(dt);
            DrawFrame();
            FramesRun++;
            ran++;
            bool last = limit is int m && ran >= m;
            if (last && _options.ScreenshotPath is { } path)
            {
                ScreenshotSaved = SaveScreenshot(path);
            }

            if (_options.ScreenshotEvery is int every && every > 0 && ran % every == 0 && _options.ScreenshotFolder is { } folder)
            {
                SaveScreenshot(Path.Combine(folder, SeriesFileName(ran)));
            }

            RL.EndDrawing();
        }

        // Without a frame limit the shot is of the world as the run ended: one more frame,
        // drawn but not stepped, while the window is still open.
        if (_options.ScreenshotPath is { } finalShot && limit is null && RL.IsWindowReady())
        {
            DrawFrame();
            ScreenshotSaved = SaveScreenshot(finalShot);
            RL.EndDrawing();
        }

        Closing?.Invoke();
        if (_options.SavePrefsOnExit)
        {
            try
            {
                Prefs.Save();
            }
            catch (Exception e)
            {
                Log.Error(e, "saving preferences at exit");
            }
        }

        return _options.ScreenshotPath is not null && !ScreenshotSaved ? 1 : 0;
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _renderer?.Dispose();
        _renderer = null;
        RL.CloseWindow();
        _open = false;
    }

    private void DrawFrame()
    {
        int w = RL.GetScreenWidth();
        int h = RL.GetScreenHeight();
        RL.BeginDrawing();
        _renderer!.Render(w, h);
        DrawOverlay?.Invoke(w, h);
    }

    private static bool FullScreenPressed()
    {
        var keys = Brackwater.Engine.Input.InputSystem.DefaultMap.FullScreenKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            if (RL.IsKeyPressed(Input.RaylibInputProvider.ToRaylib(keys[i])))
            {
                return true;
            }
        }

        return false;
    }

    private void ApplyFrameCap()
    {
        int fps = _options.Uncapped ? 0 : (Time.TargetFrameRate > 0 ? Time.TargetFrameRate : DefaultFrameRate);
        if (fps != _appliedFps)
        {
            RL.SetTargetFPS(fps);
            _appliedFps = fps;
        }
    }

    /// <summary>The name of the series picture taken after <paramref name="frame"/> frames; names sort in frame order.</summary>
    public static string SeriesFileName(int frame) => "frame-" + frame.ToString("D6", System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>Reads the finished frame back (before it is shown) and writes it as PNG.</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (ok)
            {
                Log.Info("screenshot saved to " + full);
            }
            else
            {
                Log.Error("could not write screenshot " + full);
            }

            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("could not write screenshot " + path + ": " + e.Message);
            return false;
        }
    }
}
