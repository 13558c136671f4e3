/*
 * Boots the Sandbox scene with scripted keys and checks that F1 toggles the controls card, also
 * after a scene load. The test keeps one reference to the card throughout, so it proves that the
 * same object survives and not that a new one appears. Dispose resets the Runtime before it
 * removes the data folder.
 */
using Brackwater.Engine;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Brackwater.Game;

namespace Brackwater.Playthrough.Tests;

public class ControlsOverlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "bw-overlay-" + Guid.NewGuid().ToString("N"));

    public ControlsOverlayTests() => Log.Capture();

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Runtime.Reset();
        Log.RestoreConsole();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so that two taps in a row count
    /// as two separate presses.
    /// </summary>
    private static void Tap(ScriptedInputProvider input, Key key)
    {
        input.HoldKey(key);
        Runtime.Run(1);
        input.ReleaseKey(key);
        Runtime.Run(1);
    }

    [Fact]
    public void F1ShowsAndHidesTheControlsCardAndItSurvivesSceneLoads()
    {
        Assert.True(CommandLine.TryParse(["--headless", "--scene", "Sandbox", "--data-dir", _data], out var o, out _));
        var scripted = new ScriptedInputProvider();
        Assert.Null(GameBoot.Start(o, [new Brackwater.Engine.Content.ContentSceneSource(Brackwater.Engine.Content.ContentPaths.Locate()!, Entry.ComponentAssemblies)]));
        // The input system exists only once the program has started, so the scripted provider is
        // put in after Start.
        Runtime.System<InputSystem>().Provider = scripted;
        Runtime.Run(2);
        var card = Objects.FindFirst<ControlsOverlay>()!.Transform.Find("Dim")!.Object;
        Assert.False(card.ActiveSelf);
        Tap(scripted, Key.F1);
        Assert.True(card.ActiveSelf);
        SceneManager.LoadScene("Sandbox");
        Runtime.Run(2);
        Assert.True(card.IsAlive());
        Tap(scripted, Key.F1);
        Assert.False(card.ActiveSelf);
    }
}
