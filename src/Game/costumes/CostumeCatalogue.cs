using Brackwater.Engine.Content;

/// <summary>
/// The costume shop's stock, read from costumes.yaml in the content folder, in shop order (the
/// order is the costume index stored under "Costume"). Each costume is a whole look put on over
/// what she wears from the wardrobe: its pieces, colours and accessories.
/// </summary>
public static class CostumeCatalogue
{
    public const string FileName = "costumes.yaml";

    private static readonly WorldLocal<IReadOnlyList<WardrobeEntry>> Cached = new();

    /// <summary>The costumes of the content folder the game runs from, read once per world.</summary>
    public static IReadOnlyList<WardrobeEntry> Current => Cached.Get(static () => Load(ContentPaths.Locate()));

    public static IReadOnlyList<WardrobeEntry> Load(string? contentDir) => WardrobeCatalogue.Load(contentDir, FileName, "costumes", typed: false);

    public static IReadOnlyList<WardrobeEntry> Parse(string yaml) => WardrobeCatalogue.Parse(yaml, FileName, "costumes", typed: false);

    /// <summary>
    /// The costume index worn now: the one under "Costume", or 0 (with one warning per world)
    /// when that names no costume of <paramref name="costumes"/>.
    /// </summary>
    public static int WornIndex(IReadOnlyList<WardrobeEntry> costumes)
    {
        ArgumentNullException.ThrowIfNull(costumes);
        int index = Prefs.GetInt(Tarn.PrefKeys.Costume);
        if (index == 0 || (uint)index < (uint)costumes.Count)
        {
            return index;
        }

        if (!Warned.Get(static () => new bool[1])[0])
        {
            Warned.Value![0] = true;
            Log.Warning($"costume {index} is stored but the shop has {costumes.Count}; she wears the first");
        }

        return 0;
    }

    private static readonly WorldLocal<bool[]> Warned = new();
}
