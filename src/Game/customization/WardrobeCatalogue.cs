using System.Globalization;
using Brackwater.Engine.Content;
using YamlDotNet.RepresentationModel;

/// <summary>
/// The heroine's wardrobe, read from wardrobe.yaml in the content folder: every item the
/// character screen sells, with its key, category, price, whether it is given on the first
/// start, and the pieces and colours it puts on. A missing or broken file gives an empty
/// wardrobe (she keeps her own look); a broken entry is reported and left out.
/// </summary>
public static class WardrobeCatalogue
{
    public const string FileName = "wardrobe.yaml";

    private static readonly WorldLocal<IReadOnlyList<WardrobeEntry>> Cached = new();

    /// <summary>The catalogue of the content folder the game runs from, read once per world.</summary>
    public static IReadOnlyList<WardrobeEntry> Current => Cached.Get(static () => Load(ContentPaths.Locate()));

    public static IReadOnlyList<WardrobeEntry> Load(string? contentDir) => Load(contentDir, FileName, "items", typed: true);

    public static IReadOnlyList<WardrobeEntry> Parse(string yaml) => Parse(yaml, FileName, "items", typed: true);

    /// <summary>
    /// Reads a list of wardrobe entries under <paramref name="listKey"/> of a content file; an
    /// untyped list (the costumes) has no "type" and gives entries of the outfit category.
    /// </summary>
    internal static IReadOnlyList<WardrobeEntry> Load(string? contentDir, string fileName, string listKey, bool typed)
    {
        if (contentDir is null)
        {
            return [];
        }

        string path = Path.Combine(contentDir, fileName);
        if (!File.Exists(path))
        {
            return [];
        }

        try
        {
            return Parse(File.ReadAllText(path), fileName, listKey, typed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(fileName + " could not be read: " + e.Message);
            return [];
        }
    }

    internal static IReadOnlyList<WardrobeEntry> Parse(string yaml, string fileName, string listKey, bool typed)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(yaml));
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            Log.Warning(fileName + " is not valid YAML: " + e.Message);
            return [];
        }

        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            return [];
        }

        if (ContentFormat.Problem(root, out int formatLine) is { } problem)
        {
            Log.Warning($"{fileName}:{formatLine}: {problem}");
            return [];
        }

        if (!root.Children.TryGetValue(new YamlScalarNode(listKey), out var node) || node is not YamlSequenceNode items)
        {
            return [];
        }

        var entries = new List<WardrobeEntry>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var child in items)
        {
            int line = (int)child.Start.Line;
            if (child is not YamlMappingNode map)
            {
                Log.Warning($"{fileName}:{line}: an entry is a mapping of pref, type, title, price, default, wears and colors");
                continue;
            }

            string pref = Scalar(map, "pref");
            if (pref.Length == 0 || !keys.Add(pref))
            {
                Log.Warning($"{fileName}:{line}: an entry needs a pref of its own" + (pref.Length == 0 ? string.Empty : $" ('{pref}' is taken)"));
                continue;
            }

            var type = ItemType.Outfit;
            if (typed && (!Enum.TryParse(Scalar(map, "type"), out type) || !Enum.IsDefined(type)))
            {
                Log.Warning($"{fileName}:{line}: item '{pref}' has no type of Hair, Eyes, Clothes or Outfit");
                continue;
            }

            if (!int.TryParse(Scalar(map, "price", "0"), NumberStyles.None, CultureInfo.InvariantCulture, out int price))
            {
                Log.Warning($"{fileName}:{line}: '{pref}' has a price that is not a whole number of 0 or more");
                continue;
            }

            entries.Add(new WardrobeEntry(
                pref,
                type,
                Scalar(map, "title", pref),
                price,
                Scalar(map, "default", "false") == "true",
                List(map, "wears"),
                List(map, "colors")));
        }

        return entries;
    }

    private static string Scalar(YamlMappingNode map, string key, string fallback = "") =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode s && s.Value is { Length: > 0 } text ? text : fallback;

    private static string[] List(YamlMappingNode map, string key)
    {
        if (!map.Children.TryGetValue(new YamlScalarNode(key), out var v) || v is not YamlSequenceNode seq)
        {
            return [];
        }

        var list = new string[seq.Children.Count];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = seq.Children[i] is YamlScalarNode s ? s.Value ?? string.Empty : string.Empty;
        }

        return list;
    }
}
