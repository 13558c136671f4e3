using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.UI;
using Brackwater.Game;

namespace Brackwater.Bench;

/// <summary>
/// The UI layout of Level1 once its walk has begun: the HUD's buttons, the hint panel and the
/// goal marker that follows the fountain across the screen. A whole layout (what every frame
/// paid before layouts were kept), a frame in which nothing the layout reads changed, and one in
/// which only the marker moved (its own subtree is laid out again, the rest kept).
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBenchmarks
{
    private const float Frame = 1f / 60f;

    private UiSystem _ui = null!;
    private ScreenMarker _marker = null!;
    private float _sway;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.IsHeadless = true;
        GameSetup.Install(1);
        var content = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
        SceneManager.AddSource(new ContentSceneSource(content, [typeof(Runtime).Assembly, typeof(GameSetup).Assembly]));
        var load = SceneManager.LoadScene("Level1");

        // The marker comes up once she is awake and the first goal is set.
        ScreenMarker? marker = null;
        for (int second = 0; second < 60 && marker?.Target is null; second++)
        {
            Runtime.Run(60, Frame);
            marker = Objects.FindFirst<ScreenMarker>();
        }

        if (load.Error is not null)
        {
            throw new InvalidOperationException(load.Error);
        }

        _ui = Runtime.System<UiSystem>();
        _marker = marker?.Target is not null ? marker : throw new InvalidOperationException("Level1 shows no goal marker");
    }

    [Benchmark]
    public int WholeLayout()
    {
        _ui.Rebuild();
        return _ui.DrawList.Count;
    }

    [Benchmark]
    public bool NothingChanged() => _ui.RefreshLayout();

    /// <summary>The marker's goal sways a little each call, as it slides across the screen while she walks.</summary>
    [Benchmark]
    public bool MarkerMoved()
    {
        _sway = -_sway + (_sway >= 0f ? -0.05f : 0.05f);
        _marker.Offset = new System.Numerics.Vector3(_sway, 2f, 0f);
        return _ui.RefreshLayout();
    }
}
