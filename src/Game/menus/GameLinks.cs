using Brackwater.Engine.Content;
using YamlDotNet.RepresentationModel;

/// <summary>
/// The web addresses of the build (store page, other games, privacy policy), read from the
/// "links" mapping of settings.yaml in the content folder. A missing file or entry leaves the
/// address empty, which the link opener refuses.
/// </summary>
public sealed class GameLinks
{
    public const string FileName = "settings.yaml";

    public string RateUs { get; init; } = string.Empty;

    public string MoreGames { get; init; } = string.Empty;

    public string PrivacyPolicy { get; init; } = string.Empty;

    private static readonly WorldLocal<GameLinks> Cached = new();

    /// <summary>The links of the content folder the game runs from, read once per world.</summary>
    public static GameLinks Current => Cached.Get(static () => Load(ContentPaths.Locate()));

    public static GameLinks Load(string? contentDir)
    {
        if (contentDir is null)
        {
            return new GameLinks();
        }

        string path = Path.Combine(contentDir, FileName);
        if (!File.Exists(path))
        {
            return new GameLinks();
        }

        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(FileName + " could not be read: " + e.Message);
            return new GameLinks();
        }
    }

    public static GameLinks Parse(string yaml)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(yaml));
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            Log.Warning(FileName + " is not valid YAML: " + e.Message);
            return new GameLinks();
        }

        if (stream.Documents.Count == 0
            || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            return new GameLinks();
        }

        // Keys of a later format may mean something else; no address beats a wrong one.
        if (ContentFormat.Problem(root, out int line) is { } problem)
        {
            Log.Warning($"{FileName}:{line}: {problem}");
            return new GameLinks();
        }

        if (!root.Children.TryGetValue(new YamlScalarNode("links"), out var node)
            || node is not YamlMappingNode links)
        {
            return new GameLinks();
        }

        return new GameLinks
        {
            RateUs = Scalar(links, "RateUs"),
            MoreGames = Scalar(links, "MoreGames"),
            PrivacyPolicy = Scalar(links, "PrivacyPolicy"),
        };
    }

    private static string Scalar(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode s ? s.Value ?? string.Empty : string.Empty;
}
