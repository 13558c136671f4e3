/*
 * Drives the booted game in a real window and checks that input sent by xdotool arrives.
 * RunInWindow boots a scene and calls a step after each frame; the steps are small state machines
 * that start key presses as background tasks, watch game state from the frame callback and return
 * true when finished. PressTwice builds the open-then-close sequence on top of it for the pause
 * panel and the controls card, while the table test walks TableRows. Assertions on what was seen
 * wait until the window run has ended, so steps only record it. The class fixture gives the tests
 * one shared display.
 */
using System.Diagnostics;
using Brackwater.Engine;
using Brackwater.Engine.Input;
using Brackwater.Engine.Raylib.Input;
using Brackwater.Engine.UI;
using Brackwater.Game;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// The game in a real window on a virtual display, with keys pressed on the window through the
/// X server, so the whole way from a key to the game is the one a player's key takes.
/// </summary>
public sealed class WindowInputTests(VirtualDisplay display) : BootedRunTest("window"), IClassFixture<VirtualDisplay>
{
    private const string Title = "Brackwater";
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(180);

    /// <summary>Runs the scene in a window until <paramref name="step"/>, called after every frame, says it is done.</summary>
    private void RunInWindow(string scene, Func<bool> step)
    {
        var clock = Stopwatch.StartNew();
        bool done = false;
        try
        {
            using var devices = RaylibDevices.Open();
            var options = BootWith(devices.ForWorld, "--scene", scene, "--frames", "5000");
            WindowHost.Run(options, () =>
            {
                // Once a step has returned true it is not called again, even if further frames run
                // before the quit takes effect.
                done = done || step();
                // Running out of time ends the run without throwing, so the caller's assertions
                // report what was not reached.
                if (done || clock.Elapsed > Budget)
                {
                    Runtime.RequestQuit();
                }
            });
            // Stops the game while the devices are still open; the using declaration disposes them
            // on leaving the try block, before the finally clause runs.
            GameBoot.Stop();
        }
        finally
        {
            // Runtime state is static and outlives this run, so the flag is set even when the boot
            // or a step throws.
            Runtime.IsHeadless = true;
        }
    }

    /// <summary>
    /// False while the overlay or its CanvasGroup cannot be found, so a scene without them yet does
    /// not count as cleared.
    /// </summary>
    private static bool FadeCleared() => Objects.FindByName("Frame/Fade/Overlay")?.GetComponent<CanvasGroup>() is { BlocksRaycasts: false };

    /// <summary>
    /// A null or still running task passes. The frame callbacks call this first, so a fault
    /// surfaces at the start of a later frame.
    /// </summary>
    private static void Await(Task? press)
    {
        // A failed xdotool call is the test's failure, not a silent time-out.
        if (press is { IsFaulted: true })
        {
            throw press.Exception!;
        }
    }

    /// <summary>
    /// In Level1, once the fade has cleared, presses <paramref name="key"/> on the window, waits
    /// until <paramref name="opened"/> holds, presses it again once the first press is through and
    /// waits until <paramref name="closed"/> holds. Each condition is asked after every frame of
    /// its step and may note what it sees. Returns the step it stopped in: 3 when both held.
    /// </summary>
    private int PressTwice(string key, Func<bool> opened, Func<bool> closed)
    {
        // Both locals live across frames through the closure, and at most one phase is passed per
        // frame.
        Task? press = null;
        int phase = 0;
        RunInWindow("Level1", () =>
        {
            Await(press);
            switch (phase)
            {
                case 0 when FadeCleared():
                    press = display.PressOnWindow(Title, key);
                    phase = 1;
                    break;
                case 1 when opened():
                    phase = 2;
                    break;
                // The key is held for 0.2 s, so the panel can open before the key is up; pressing
                // again before the task ends would mix the down and up events of the two presses.
                case 2 when press!.IsCompleted:
                    press = display.PressOnWindow(Title, key);
                    phase = 3;
                    break;
                case 3 when closed():
                    return true;
            }

            return false;
        });
        // A 3 says that the second press was started. Whether closed held is known from what that
        // condition recorded, since a time-out while waiting for it also leaves 3.
        return phase;
    }

    [WindowFact]
    public void EscOnTheWindowOpensThePausePanelAndEscAgainClosesItWithoutQuitting()
    {
        bool opened = false, paused = false, resumed = false, quitting = false;
        int phase = PressTwice(
            "Escape",
            () =>
            {
                // The pattern also rejects a missing manager or panel, so null counts as not open
                // yet.
                if (UIManager.Instance?.PausePanel is not { ActiveInHierarchy: true })
                {
                    return false;
                }

                opened = true;
                paused = Time.TimeScale == 0f;
                return true;
            },
            () =>
            {
                // A missing panel does not count as closed: it must exist and be switched off
                // itself.
                if (UIManager.Instance?.PausePanel is not { ActiveSelf: false })
                {
                    return false;
                }

                resumed = Time.TimeScale == 1f;
                // Read inside the step because RunInWindow requests a quit itself as soon as the
                // step returns true; after the run the flag could not show whether Esc had caused
                // it.
                quitting = Runtime.QuitRequested;
                return true;
            });

        Assert.True(opened, $"Esc on the window did not open the pause panel (stopped in step {phase})");
        Assert.True(paused, "the game did not stand still under the pause panel");
        Assert.True(resumed, "the second Esc did not close the panel and resume");
        Assert.False(quitting, "Esc asked the game to quit");
        Assert.Contains(Lines, l => l.Contains("Level1 is level 0", StringComparison.Ordinal));
    }

    [WindowFact]
    public void F1OnTheWindowOpensTheControlsCardAndItsLinesAreTheReadmes()
    {
        List<string>? shown = null;
        bool closed = false;
        // Looked up afresh on each call, and null until both the overlay and its Dim child are
        // found.
        static SceneObject? Card() => Objects.FindFirst<ControlsOverlay>()?.Transform.Find("Dim")?.Object;
        int phase = PressTwice(
            "F1",
            () =>
            {
                if (Card() is not { ActiveInHierarchy: true } card)
                {
                    return false;
                }

                shown = [.. card.GetComponentsInChildren<Label>()
                    .Where(l => l.Object.Name.StartsWith("Line ", StringComparison.Ordinal))
                    .OrderBy(l => int.Parse(l.Object.Name["Line ".Length..], System.Globalization.CultureInfo.InvariantCulture))
                    .Select(l => l.Text)];
                return true;
            },
            () => closed = Card() is { ActiveSelf: false });

        Assert.True(shown is not null, $"F1 on the window did not open the controls card (stopped in step {phase})");
        Assert.Equal(ControlsTable.CardLines(), shown);
        // The comparison above only shows that card and table agree; this pins one row to fixed
        // text.
        Assert.Contains(shown, l => l.StartsWith("Squirt: F", StringComparison.Ordinal));
        Assert.True(closed, "F1 again did not close the card");
    }

    // Each row of the README's table as xdotool works it on the window, and what the game reads
    // while it is held. The look row drags the mouse with the right button held.
    private static readonly (string Control, string[] Script, Func<bool> Reads)[] TableRows =
    [
        ("Move: W", ["keydown w", "sleep 0.35", "keyup w"], () => Controls.GetAxisRaw("Vertical") > 0f),
        ("Move: A", ["keydown a", "sleep 0.35", "keyup a"], () => Controls.GetAxisRaw("Horizontal") < 0f),
        ("Move: S", ["keydown s", "sleep 0.35", "keyup s"], () => Controls.GetAxisRaw("Vertical") < 0f),
        ("Move: D", ["keydown d", "sleep 0.35", "keyup d"], () => Controls.GetAxisRaw("Horizontal") > 0f),
        ("Move: Up", ["keydown Up", "sleep 0.35", "keyup Up"], () => Controls.GetAxisRaw("Vertical") > 0f),
        ("Move: Left", ["keydown Left", "sleep 0.35", "keyup Left"], () => Controls.GetAxisRaw("Horizontal") < 0f),
        ("Move: Down", ["keydown Down", "sleep 0.35", "keyup Down"], () => Controls.GetAxisRaw("Vertical") < 0f),
        ("Move: Right", ["keydown Right", "sleep 0.35", "keyup Right"], () => Controls.GetAxisRaw("Horizontal") > 0f),
        ("Look around", ["mousemove 640 360", "mousedown 3", "sleep 0.1", "mousemove_relative 30 0", "sleep 0.1", "mousemove_relative 30 0", "sleep 0.1", "mousemove_relative 30 0", "sleep 0.1", "mouseup 3"], () => Controls.GetAxisRaw("Mouse X") > 0f),
        ("Run (toggle)", ["keydown Shift_L", "sleep 0.35", "keyup Shift_L"], () => Controls.GetButton("Run")),
        ("Jump", ["keydown space", "sleep 0.35", "keyup space"], () => Controls.GetButton("Jump")),
        ("Attack", ["keydown j", "sleep 0.35", "keyup j"], () => Controls.GetButton("Attack")),
        ("Squirt", ["keydown f", "sleep 0.35", "keyup f"], () => Controls.GetButton("Pee")),
        ("Action (talk, use)", ["keydown e", "sleep 0.35", "keyup e"], () => Controls.GetButton("Action")),
        ("Next line of a dialogue: Enter", ["keydown Return", "sleep 0.35", "keyup Return"], () => Controls.GetButton("Submit")),
        ("Next line of a dialogue: E", ["keydown e", "sleep 0.35", "keyup e"], () => Controls.GetButton("Submit")),
        ("Pause", ["keydown Escape", "sleep 0.35", "keyup Escape"], () => Controls.GetButton("Pause")),
        ("Full screen", ["keydown F11", "sleep 0.35", "keyup F11"], () => Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)),
    ];

    [WindowFact]
    public void EveryKeyOfTheReadmesTableReachesTheGameThroughTheWindow()
    {
        var seen = new bool[TableRows.Length];
        // The row being played, or -1 for none. The script's thread writes it and the frame
        // callback reads it, hence the Volatile access.
        int current = -1;
        Task? script = null;
        RunInWindow("Level1", () =>
        {
            Await(script);
            // Read once, so the row tested and the row marked are the same even if the script
            // moves on in between.
            int row = Volatile.Read(ref current);
            if (row >= 0 && TableRows[row].Reads())
            {
                seen[row] = true;
            }

            if (script is null && FadeCleared())
            {
                script = Task.Run(() =>
                {
                    for (int i = 0; i < TableRows.Length; i++)
                    {
                        // Published before the keys go down, so frames during the hold are checked
                        // against this row.
                        Volatile.Write(ref current, i);
                        // Waiting here keeps rows from overlapping and passes an xdotool failure
                        // on to the script task, where Await can rethrow it.
                        display.RunOnWindow(Title, TableRows[i].Script).Wait();
                        // The row stays current for another 250 ms, so input read late still
                        // counts for it and the release has time to arrive before the next row.
                        // Rows 14 and 15 both read Submit: without the gap, Enter still held could
                        // pass for E.
                        Thread.Sleep(250);
                    }

                    Volatile.Write(ref current, -1);
                });
            }

            return script is { IsCompleted: true };
        });

        // Rows not reached before the time budget ran out are listed too, as their entries are
        // still false.
        var missed = TableRows.Where((r, i) => !seen[i]).Select(r => r.Control).ToList();
        Assert.True(missed.Count == 0, "not read through the window: " + string.Join(", ", missed));
    }
}
