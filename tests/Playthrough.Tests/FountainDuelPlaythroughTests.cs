using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.Input;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>The squirt duel at the fountain booted as the program boots it: the bot soaks Wren by squirting only on green, and a heroine who never looks at the ring runs dry.</summary>
public class FountainDuelPlaythroughTests() : BootedRunTest("duel")
{
    private const int FrameBudget = 20000;

    private HostOptions BootDuel(bool autoplay, int frames)
    {
        string[] args = ["--scene", "Level5", "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--set", "Activity=4", "--set", "UnlockLevel=4"];
        return Boot(autoplay ? [.. args, "--autoplay"] : args);
    }

    [Fact]
    public void TheBotSquirtsOnlyWhileTheRingShowsGreenAndSoaksWrenAndTheBeatComesBeforeThePanel()
    {
        var options = BootDuel(autoplay: true, FrameBudget);
        int squirtingFrames = 0;
        int squirtedOnRed = 0;
        int heldOffTheButton = 0;
        float endedAt = -1f;
        float panelAt = -1f;
        Color? ringSeen = null;
        GunMechanics? duel = null;
        HeadlessHost.Run(options, () =>
        {
            var bot = Runtime.TryGetSystem<AutoplayBot>();
            duel ??= Objects.FindFirst<GunMechanics>(includeInactive: true);
            if (bot is null || duel is null)
            {
                return;
            }

            // The bot chose at the start of this frame from the ring as the last frame left it.
            if (bot.State == AutoplayState.Squirting)
            {
                squirtingFrames++;
                squirtedOnRed += ringSeen is { } seen && !SquirtTactics.LooksOnTarget(seen, duel.onTarget, duel.offTarget) ? 1 : 0;
                heldOffTheButton += UIManager.Instance!.TouchButton!.GetComponent<TouchButton>()!.IsHeld ? 0 : 1;
            }

            ringSeen = duel.Object.ActiveSelf ? duel.CrossHair!.Color : null;
            if (endedAt < 0f && !duel.Object.ActiveSelf && duel.CurrentDamage > 0f)
            {
                endedAt = Time.Now;
            }

            if (panelAt < 0f && AutoplayBot.IsShown(UIManager.Instance!.MissionCompletePanel))
            {
                panelAt = Time.Now;
            }
        });

        var done = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(done.Completed, $"not completed within {FrameBudget} frames; bot ended {done.State}; soaked {duel?.CurrentDamage}, water {duel?.TotalAmount}");
        Assert.False(done.Failed);
        Assert.True(duel!.CurrentDamage >= 100f);
        Assert.InRange(duel.TotalAmount, 50f, 100f);
        Assert.True(squirtingFrames > 60 * 4, $"squirted for only {squirtingFrames} frames");
        Assert.Equal(0, squirtedOnRed);

        // Held through the on-screen squirt button, as a finger holds it.
        Assert.Equal(0, heldOffTheButton);

        // Soaked, she flinches, Nell cheers, and the panel waits for the moment to be seen.
        Assert.True(Objects.FindByName("Wren")!.GetComponent<Brackwater.Engine.Animation.Animator>()!.GetBool("Hit"));
        Assert.Equal("Cheer", GameManager.Instance!.Player!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.InRange(panelAt - endedAt, 2.4f, 3.5f);
        Assert.Single(Lines, l => l == "analytics: screen FountainDuel Activity Completed");
        Assert.Equal(5, Prefs.GetInt("UnlockLevel"));
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SquirtingWithoutMindingTheRingRunsDryAndTheMissionFails(bool always)
    {
        HeadlessHost.Run(BootDuel(autoplay: false, frames: 1), null);
        var input = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = input;
        var duel = Objects.FindFirst<GunMechanics>(includeInactive: true)!;
        var wren = Objects.FindFirst<SidestepOnDodge>()!;
        var hud = UIManager.Instance!;
        Assert.True(DialogueReading.ReadUntil(input, () => duel.Object.ActiveSelf), "the duel never began");

        // Always on the key, or on it only while the ring shows she would miss.
        float widestStep = 0f;
        float dryAt = -1f;
        Assert.True(
            Runtime.RunUntil(
                () =>
                {
                    if (always || !duel.OnTarget)
                    {
                        input.HoldKey(Key.F);
                    }
                    else
                    {
                        input.ReleaseKey(Key.F);
                    }

                    widestStep = MathF.Max(widestStep, Vector3.Distance(wren.Transform.Position, wren.Home));
                    if (dryAt < 0f && duel.TotalAmount <= 0f)
                    {
                        dryAt = Time.Now;
                    }

                    return AutoplayBot.IsShown(hud.MissionFailedPanel) || AutoplayBot.IsShown(hud.MissionCompletePanel);
                },
                60 * 240),
            $"the duel never ended; water {duel.TotalAmount}, soaked {duel.CurrentDamage}");

        Assert.True(AutoplayBot.IsShown(hud.MissionFailedPanel), $"she won squirting blind: soaked {duel.CurrentDamage}");
        Assert.True(duel.CurrentDamage < 100f);
        Assert.False(duel.Object.ActiveSelf);
        Assert.False(duel.PeeParticle!.IsPlaying);

        // Missed, Wren hops well clear of the stream; and the pistol is seen empty for a moment before the panel.
        Assert.InRange(widestStep, 0.7f, 0.81f);
        Assert.InRange(Time.Now - dryAt, 1.4f, 1.7f);
        Assert.Single(Lines, l => l == "analytics: screen FountainDuel Activity Failed");
        Assert.DoesNotContain(Lines, l => l.Contains("FountainDuel Activity Completed", StringComparison.Ordinal));

        // Try Again gives a full pistol and a dry Wren.
        Brackwater.Engine.UI.Button? again = null;
        Assert.True(Runtime.RunUntil(() => ScreenButtons.CanReach(again = ScreenButtons.Find(hud.MissionFailedPanel, "Try Again")), 300));
        input.ReleaseKey(Key.F);
        input.Tap(ScreenButtons.Centre(again!));
        GunMechanics? fresh = null;
        Assert.True(Runtime.RunUntil(() => (fresh = Objects.FindFirst<GunMechanics>(includeInactive: true)) is { } f && !ReferenceEquals(f, duel), 600), "the level did not restart");
        Assert.Equal(100f, fresh!.TotalAmount);
        Assert.Equal(0f, fresh.CurrentDamage);
    }
}
