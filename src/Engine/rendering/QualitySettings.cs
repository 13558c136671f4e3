namespace Brackwater.Engine.Rendering;

/// <summary>
/// The quality levels (0 "Low", 1 "Medium", 2 "High") and the one in use, plus the
/// renderer's switchable features. A fresh world starts at level 0.
/// </summary>
public static class QualitySettings
{
    private static readonly WorldLocal<State> Local = new();

    private static State Chosen => Local.Get(static () => new State());

    /// <summary>Raised after the level changed, with the new index.</summary>
    public static event Action<int>? LevelChanged
    {
        add => Chosen.LevelChanged += value;
        remove => Chosen.LevelChanged -= value;
    }

    public static IReadOnlyList<QualityLevel> Levels => Chosen.Levels;

    public static int Level => Chosen.Level;

    public static QualityLevel Current => Chosen.Levels[Chosen.Level];

    public static string[] Names
    {
        get
        {
            var levels = Chosen.Levels;
            var names = new string[levels.Length];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = levels[i].Name;
            }

            return names;
        }
    }

    /// <summary>The renderer configuration whose features the renderer obeys.</summary>
    public static RendererData Renderer
    {
        get => Chosen.Renderer;
        set => Chosen.Renderer = value;
    }

    /// <summary>
    /// Switches to level <paramref name="index"/>. An index outside the list is clamped to
    /// the nearest level and reported, so a stale stored setting cannot break rendering.
    /// </summary>
    public static void SetQualityLevel(int index)
    {
        var chosen = Chosen;
        int clamped = Math.Clamp(index, 0, chosen.Levels.Length - 1);
        if (clamped != index)
        {
            Log.Warning($"quality level {index} does not exist; using {clamped} \"{chosen.Levels[clamped].Name}\"");
        }

        bool changed = clamped != chosen.Level;
        chosen.Level = clamped;
        if (changed)
        {
            chosen.LevelChanged?.Invoke(clamped);
        }
    }

    /// <summary>Replaces the list of levels (at least one); the current level is clamped into it.</summary>
    public static void SetLevels(QualityLevel[] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Length == 0)
        {
            throw new ArgumentException("at least one quality level is needed", nameof(levels));
        }

        var chosen = Chosen;
        chosen.Levels = levels;
        chosen.Level = Math.Min(chosen.Level, levels.Length - 1);
    }

    public static bool IsFeatureActive(string name) => Renderer.IsActive(name);

    /// <summary>Shadows are drawn: the level allows them and the "Shadows" feature is on.</summary>
    public static bool ShadowsEnabled => Current.Shadows && Renderer.IsActive(RendererData.Shadows);

    public static bool CameraPostProcessingEnabled => Current.CameraPostProcessing && Renderer.IsActive(RendererData.PostProcessing);

    public static bool VolumePostProcessingEnabled => CameraPostProcessingEnabled && Current.VolumePostProcessing;

    /// <summary>
    /// Every level keeps the sun's shadows, so characters and props stand on the ground even on
    /// weak machines: Low pays for a small map and a 2×2 filter, Medium and High soften the edge
    /// over a larger map and add the colour grade (High also the volumes).
    /// </summary>
    private static QualityLevel[] DefaultLevels() =>
    [
        new QualityLevel { Name = "Low", Shadows = true, ShadowResolution = 1024, ShadowFilterTaps = 2, CameraPostProcessing = false, VolumePostProcessing = false },
        new QualityLevel { Name = "Medium", Shadows = true, ShadowResolution = 2048, ShadowFilterTaps = 5, CameraPostProcessing = true, VolumePostProcessing = false },
        new QualityLevel { Name = "High", Shadows = true, ShadowResolution = 2048, ShadowFilterTaps = 5, CameraPostProcessing = true, VolumePostProcessing = true },
    ];

    // One world's levels and choice; a new world starts at level 0 of the default levels.
    private sealed class State
    {
        public QualityLevel[] Levels = DefaultLevels();
        public int Level;
        public RendererData Renderer = RendererData.CreateDefault();
        public Action<int>? LevelChanged;
    }
}
