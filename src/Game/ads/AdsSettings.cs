/*
 * Builds the advertising and analytics settings from YAML text and caches one result per world
 * behind Current. Load finds and reads the file, then hands the text to Parse, which checks the
 * document as a whole before it takes values from four sections through the small readers at the
 * end. A document that fails as a whole gives a plain new object, so the property initialisers
 * serve as the defaults. A single bad value costs only itself: it is logged and its default used,
 * while the rest of the file still counts. Neither Load nor Parse returns null.
 */
using System.Globalization;
using Brackwater.Engine.Content;
using YamlDotNet.RepresentationModel;

/// <summary>
/// The build's advertising and analytics identifiers, the addresses the store, more-games and
/// privacy buttons open, and the cadence of the game's own cards, read from ads.yaml in the
/// content folder. A missing or unreadable file leaves the identifiers and addresses empty (an
/// empty address is never opened) and the cards at their defaults.
/// </summary>
public sealed class AdsSettings
{
    public const string FileName = "ads.yaml";

    /// <summary>The length every start-up key of the second service has.</summary>
    public const int StartupKeyLength = 86;

    public string ApplicationId { get; init; } = string.Empty;

    public string MediationAppKey { get; init; } = string.Empty;

    public string InterstitialUnit { get; init; } = string.Empty;

    public string RewardedUnit { get; init; } = string.Empty;

    public string BannerUnit { get; init; } = string.Empty;

    public string SecondServiceKey { get; init; } = string.Empty;

    public string StartupKey { get; init; } = string.Empty;

    /// <summary>The store's page of an application, to which the application identifier is appended.</summary>
    public string StorePage { get; init; } = string.Empty;

    /// <summary>The same for the second store, whose build takes its own route.</summary>
    public string AlternateStorePage { get; init; } = string.Empty;

    public string MoreGames { get; init; } = string.Empty;

    public string PrivacyPolicy { get; init; } = string.Empty;

    public bool CardsEnabled { get; init; } = true;

    /// <summary>
    /// Read through Seconds, so a value from the file is finite and at least 0; the same holds for
    /// CardGap and CloseDelay.
    /// </summary>
    public float FirstCardAfter { get; init; } = 150f;

    public float CardGap { get; init; } = 240f;

    public float CloseDelay { get; init; } = 2f;

    /// <summary>
    /// Parse raises a value from the file to at least 1, so "ClipLength: 0" gives 1. Setting the
    /// property directly skips that floor.
    /// </summary>
    public float ClipLength { get; init; } = 6f;

    /// <summary>
    /// The default is 262144 bytes. LocalAnalytics takes it as the size at which its file is moved
    /// aside, unless its constructor is given another.
    /// </summary>
    public long AnalyticsMaxBytes { get; init; } = 256 * 1024;

    /// <summary>The page of this game in the store its build is for.</summary>
    public string StoreAddress(bool alternateStore) =>
        ApplicationId.Length == 0 ? string.Empty : (alternateStore ? AlternateStorePage : StorePage) + ApplicationId;

    private static readonly WorldLocal<AdsSettings> Cached = new();

    /// <summary>The settings of the content folder the game runs from, read once per world; tests may set their own.</summary>
    public static AdsSettings Current
    {
        // The file is looked for on the first read, not at start-up, so a later edit to it does
        // not reach a world that has already loaded its settings.
        get => Cached.Get(static () => Load(ContentPaths.Locate()));
        set => Cached.Value = value;
    }

    public static AdsSettings Load(string? contentDir)
    {
        // A null folder and a missing file end the same way: defaults, with no warning, since a
        // build may run without the file.
        string? path = contentDir is null ? null : Path.Combine(contentDir, FileName);
        if (path is null || !File.Exists(path))
        {
            return new AdsSettings();
        }

        // The file can vanish or be locked after the Exists check, so the read needs its own
        // handling. Only input/output and access errors become defaults; other exceptions reach
        // the caller.
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(FileName + " could not be read: " + e.Message);
            return new AdsSettings();
        }
    }

    /// <summary>
    /// Works on text alone, with no file access. Syntax is checked first, then the shape of the
    /// root, then the format, and the values are read only once all three have passed.
    /// </summary>
    public static AdsSettings Parse(string yaml)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(yaml));
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            Log.Warning(FileName + " is not valid YAML: " + e.Message);
            return new AdsSettings();
        }

        // Empty text holds no document, and a root that is a list or a plain value has no
        // sections; both give defaults without a warning. Only the first document of the stream is
        // used.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            return new AdsSettings();
        }

        // One format problem rejects the whole file, not just the line it is reported on, so no
        // setting is taken from it.
        if (ContentFormat.Problem(root, out int line) is { } problem)
        {
            Log.Warning($"{FileName}:{line}: {problem}");
            return new AdsSettings();
        }

        // A section that is absent comes back as null, which Scalar, Flag and Seconds accept, so
        // each section may be left out on its own.
        var ids = Section(root, "identifiers");
        var addresses = Section(root, "addresses");
        var cards = Section(root, "cards");
        var analytics = Section(root, "analytics");
        // Supplies the fallbacks below, so that a default is written in one place, the property
        // initialiser.
        var defaults = new AdsSettings();
        string startupKey = Scalar(ids, "StartupKey");
        // An empty key passes silently as "not set". One of 85 characters is logged by its length,
        // without showing the key itself, and then blanked.
        if (startupKey.Length != 0 && startupKey.Length != StartupKeyLength)
        {
            Log.Warning($"{FileName}: the StartupKey has {startupKey.Length} characters instead of {StartupKeyLength}; the second service starts without it");
            startupKey = string.Empty;
        }

        // The two Math.Max calls set floors that Seconds does not: a MaxBytes of 100 becomes 1024,
        // and a ClipLength of 0.5 becomes 1.
        return new AdsSettings
        {
            ApplicationId = Scalar(ids, "ApplicationId"),
            MediationAppKey = Scalar(ids, "MediationAppKey"),
            InterstitialUnit = Scalar(ids, "InterstitialUnit"),
            RewardedUnit = Scalar(ids, "RewardedUnit"),
            BannerUnit = Scalar(ids, "BannerUnit"),
            SecondServiceKey = Scalar(ids, "SecondServiceKey"),
            StartupKey = startupKey,
            StorePage = Scalar(addresses, "StorePage"),
            AlternateStorePage = Scalar(addresses, "AlternateStorePage"),
            MoreGames = Scalar(addresses, "MoreGames"),
            PrivacyPolicy = Scalar(addresses, "PrivacyPolicy"),
            CardsEnabled = Flag(cards, "Enabled", defaults.CardsEnabled),
            FirstCardAfter = Seconds(cards, "FirstAfter", defaults.FirstCardAfter),
            CardGap = Seconds(cards, "Gap", defaults.CardGap),
            CloseDelay = Seconds(cards, "CloseDelay", defaults.CloseDelay),
            ClipLength = Math.Max(1f, Seconds(cards, "ClipLength", defaults.ClipLength)),
            AnalyticsMaxBytes = Math.Max(1024, (long)Seconds(analytics, "MaxBytes", defaults.AnalyticsMaxBytes)),
        };
    }

    /// <summary>
    /// Names are matched with exact case. A key that holds a list or a plain value instead of a
    /// mapping counts as absent.
    /// </summary>
    private static YamlMappingNode? Section(YamlMappingNode root, string key) =>
        root.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node as YamlMappingNode : null;

    /// <summary>
    /// A missing section, a missing key and a value that is not a scalar all read as empty text, so
    /// callers cannot tell them from a value left blank.
    /// </summary>
    private static string Scalar(YamlMappingNode? map, string key) =>
        map is not null && map.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode s ? s.Value ?? string.Empty : string.Empty;

    private static bool Flag(YamlMappingNode? map, string key, bool fallback)
    {
        string text = Scalar(map, key);
        if (text.Length == 0)
        {
            return fallback;
        }

        // TryParse ignores case, so "True" is accepted, but "yes" and "1" are not: they log the
        // warning and give the fallback.
        if (bool.TryParse(text, out bool value))
        {
            return value;
        }

        Log.Warning($"{FileName}: {key} should be true or false, not '{text}'");
        return fallback;
    }

    /// <summary>
    /// Reads any number of at least 0, the byte limit for analytics included, not only times.
    /// </summary>
    private static float Seconds(YamlMappingNode? map, string key, float fallback)
    {
        string text = Scalar(map, key);
        if (text.Length == 0)
        {
            return fallback;
        }

        // The invariant culture makes "2.5" mean the same on every machine, while "2,5" is
        // refused. IsFinite turns away NaN and infinity; "-1" fails the last test.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) && value >= 0)
        {
            return value;
        }

        Log.Warning($"{FileName}: {key} should be a number of at least 0, not '{text}'");
        return fallback;
    }
}
