/*
 * Checks how the command line is parsed and how bad input is refused. Most tests call
 * CommandLine.TryParse alone and read either the options or the error text. Two go further: one
 * through Entry.Main for the exit code and the message on the error stream, and one through
 * GameBoot.Start for a scene that no source offers.
 */
namespace Brackwater.Playthrough.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Values after the second one in a row are gathered into args. The first row therefore parses
    /// only "--bogus" and looks for "unknown argument".
    /// </summary>
    [Theory]
    [InlineData("--frames", "unknown argument", "--bogus")]
    [InlineData("--frames needs a value", null, "--frames")]
    [InlineData("positive whole number", null, "--frames", "-3")]
    [InlineData("positive whole number", null, "--frames", "ten")]
    [InlineData("KEY=VALUE", null, "--set", "Activity")]
    [InlineData("KEY=VALUE", null, "--set", "Activity=two")]
    [InlineData("KEY=VALUE", null, "--set", "=3")]
    [InlineData("needs the window", null, "--headless", "--screenshot", "x.png")]
    [InlineData("--scene needs a value", null, "--scene", "--headless")]
    [InlineData("positive whole number of frames", null, "--screenshot-every", "0", "shots")]
    [InlineData("--screenshot-every 10 needs a value", null, "--screenshot-every", "10")]
    [InlineData("--screenshot-every needs the window", null, "--headless", "--screenshot-every", "10", "shots")]
    [InlineData("--data-dir needs a folder", null, "--data-dir", "")]
    [InlineData("--data-dir needs a folder", null, "--data-dir", "  ")]
    public void BadArgumentsAreRefusedWithAReason(string expected, string? alsoExpected, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        // When alsoExpected is given it is the text looked for; otherwise expected is.
        Assert.Contains(alsoExpected ?? expected, error);
    }

    [Fact]
    public void AnEmptyDataFolderIsAUsageErrorNotTheUserFolder()
    {
        var errors = new StringWriter();
        // Console.Error is shared by the whole process, so it is put back in the finally block
        // even when the assertion fails.
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            // Exit code 2 marks a usage error, as distinct from the 1 of a run that failed.
            Assert.Equal(2, Entry.Main(["--headless", "--frames", "1", "--data-dir", ""]));
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Contains("--data-dir needs a folder", errors.ToString());
    }

    [Fact]
    public void GoodArgumentsAreTakenAsGiven()
    {
        Assert.True(CommandLine.TryParse(
            ["--headless", "--scene", "Sandbox", "--frames", "300", "--set", "Activity=2", "--set", "Cash=-5", "--data-dir", "d", "--stats", "--seed", "7"],
            out var o,
            out var error), error);
        Assert.True(o.Headless);
        Assert.Equal("Sandbox", o.Scene);
        Assert.Equal(300, o.Frames);
        // Presets keep the order in which they were given, and a value may be negative.
        Assert.Equal(new[] { new KeyValuePair<string, int>("Activity", 2), new KeyValuePair<string, int>("Cash", -5) }, o.Presets);
        Assert.Equal("d", o.DataDir);
        Assert.True(o.Stats);
        Assert.Equal(7, o.Seed);
    }

    [Fact]
    public void AScreenshotSeriesTakesItsFrameCountAndFolder()
    {
        // This option takes two values, a count and a folder, and parsing must carry on with
        // --frames after them.
        Assert.True(CommandLine.TryParse(["--autoplay", "--screenshot-every", "120", "shots", "--frames", "600"], out var o, out var error), error);
        Assert.Equal(120, o.ScreenshotEvery);
        Assert.Equal("shots", o.ScreenshotFolder);
        Assert.Equal(600, o.Frames);
        Assert.True(o.Autoplay);
    }

    /// <summary>
    /// The word after --autoplay is optional. A following option such as --headless must not be
    /// swallowed as the mode, which is why each row also checks Headless.
    /// </summary>
    [Theory]
    [InlineData(true, "--autoplay", "restless", "--headless")]
    [InlineData(false, "--autoplay", "--headless")]
    [InlineData(false, "--headless", "--autoplay")]
    public void TheRestlessPlayerIsASecondModeOfTheBot(bool restless, params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.True(o.Autoplay);
        Assert.Equal(restless, o.Restless);
        Assert.True(o.Headless);
    }

    [Fact]
    public void TheUsageTextNamesTheRestlessPlayer() => Assert.Contains("--autoplay restless", CommandLine.Usage, StringComparison.Ordinal);

    [Fact]
    public void AnUnknownSceneIsRefusedBeforeAnythingRuns()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bw-cli-" + Guid.NewGuid().ToString("N"));
        Assert.True(CommandLine.TryParse(["--headless", "--scene", "Nowhere", "--data-dir", dir], out var o, out _));
        // With no sources at all, any scene name is unknown; the refusal comes back as text
        // instead of an exception.
        var problem = GameBoot.Start(o, []);
        Assert.Contains("no scene named 'Nowhere'", problem);
        Brackwater.Engine.Runtime.Reset();
        // There is no existence check, so this relies on Start having made the data folder before
        // it refuses the scene.
        Directory.Delete(dir, recursive: true);
    }
}
