/*
 * Exercises the analytics that write to a local file, driven through the static AnalyticsCalls
 * after a LocalAnalytics has been installed as AdServices.Analytics. The writing tests use a
 * temporary folder named by a fresh GUID, and call Flush before they look at the result. A screen
 * view is expected both as a JSON line in the file and as a line in the log the tests read from
 * Lines. The last test installs nothing and looks at what a test starts with.
 */
using System.Text.Json;

namespace Brackwater.Game.Tests.Ads;

public sealed class LocalAnalyticsTests : GameTest, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bw-analytics-" + Guid.NewGuid().ToString("N"));

    void IDisposable.Dispose()
    {
        // The inherited clean-up runs before the folder is removed. The folder is looked for first
        // because a test that writes nothing never creates it, and Directory.Delete throws on a
        // missing path.
        Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void EveryScreenAndEventIsOneJsonLineWithTimeAndSessionAndNothingElse()
    {
        var local = new LocalAnalytics(_folder);
        AdServices.Analytics = local;

        AnalyticsCalls.ScreenView("MainMenu");
        AnalyticsCalls.Event("Shop", "percent", 0.4);
        AnalyticsCalls.Flush();

        var lines = File.ReadAllLines(Path.Combine(_folder, LocalAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        using var screen = JsonDocument.Parse(lines[0]);
        using var shop = JsonDocument.Parse(lines[1]);
        // Comparing the whole sequence of names fails on an extra property as well as on a missing
        // or reordered one.
        Assert.Equal(["time", "session", "kind", "name"], screen.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("screen", screen.RootElement.GetProperty("kind").GetString());
        Assert.Equal("MainMenu", screen.RootElement.GetProperty("name").GetString());
        Assert.Equal(local.Session, shop.RootElement.GetProperty("session").GetString());
        Assert.Equal(0.4, shop.RootElement.GetProperty("percent").GetDouble());
        Assert.True(DateTime.TryParse(screen.RootElement.GetProperty("time").GetString(), out _));
        Assert.Contains("analytics: screen MainMenu", Lines);
    }

    [Fact]
    public void TheFileStaysWithinItsBoundKeepingTheOlderHalfBesideIt()
    {
        var local = new LocalAnalytics(_folder, maxBytes: 2048);
        AdServices.Analytics = local;
        // The names alone come to 200 × 21 = 4200 characters, over twice the bound of 2048 bytes,
        // so the file has to be rolled over.
        for (int i = 0; i < 200; i++)
        {
            AnalyticsCalls.ScreenView("Level" + (i % 7) + " Activity Start");
        }

        AnalyticsCalls.Flush();

        var current = new FileInfo(Path.Combine(_folder, LocalAnalytics.FileName));
        var older = new FileInfo(Path.Combine(_folder, LocalAnalytics.OlderFileName));
        Assert.True(older.Exists);
        // The 200 bytes of slack let a file run a little over its bound, and the lower end of 1
        // rules out an empty one.
        Assert.InRange(current.Length, 1, 2048 + 200);
        Assert.InRange(older.Length, 1, 2048 + 200);
        // Parsing each line shows that rolling over did not cut a line in two.
        Assert.All(File.ReadAllLines(current.FullName), l => JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsToldOnceAndPlayGoesOn()
    {
        // A plain file where the folder should be.
        Directory.CreateDirectory(_folder);
        string blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "not a folder");
        AdServices.Analytics = new LocalAnalytics(blocked);

        // Flushing on each pass gives the failing write three chances to warn, yet one warning is
        // allowed while all three screens still reach the log.
        for (int i = 0; i < 3; i++)
        {
            AnalyticsCalls.ScreenView("MainMenu");
            AnalyticsCalls.Flush();
        }

        Assert.Single(Lines, l => l.StartsWith("warning: the analytics file cannot be written", StringComparison.Ordinal));
        Assert.Equal(3, Lines.Count(l => l == "analytics: screen MainMenu"));
    }

    [Fact]
    public void AWorldWithoutADataFolderOfItsOwnWritesNoFile()
    {
        Assert.IsType<QuietAnalytics>(AdServices.Analytics);
    }
}
