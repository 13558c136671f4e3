/*
 * Runs the autoplay bot against a one-button HUD scene built in code. Boot registers that scene,
 * starts the program headless on a temporary data folder and steps two frames; a test then
 * installs the bot and steps the Runtime by hand. The button's own listener counts in _clicks, so
 * a tap counts there only if it reached the button, whatever the bot reports in Taps. The label
 * test needs no scene and only resets the Runtime. Dispose stops the run, gives the console back
 * and removes the folder.
 */
using System.Numerics;
using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>The bot against a small HUD: what it takes as pressable, and that its taps land through the pointer.</summary>
public class AutoplayBotTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "bw-bot-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = Log.Capture();
    /// <summary>
    /// Raised by the button's listener, not by the bot, so it can be compared with bot.Taps.
    /// </summary>
    private int _clicks;

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        GameBoot.Stop();
        Log.RestoreConsole();
        // The label test never boots, so the folder may not exist.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>A HUD canvas with the action button at <paramref name="position"/> (canvas units from the centre) and a closed mission panel.</summary>
    private void Boot(Vector2 position, bool shown = true, bool interactable = true, bool groupBlocks = false)
    {
        var source = new CodeSceneSource().Add("BotFixture", b =>
        {
            var canvas = b.CreateObject("HUD");
            canvas.AddComponent<Canvas>();
            var group = canvas.AddComponent<CanvasGroup>();
            // The group sits on the parent canvas, so blocking it must switch off a button that is
            // itself still interactable.
            group.Interactable = !groupBlocks;
            var buttonObject = b.CreateObject("ActionButton");
            buttonObject.Transform.SetParent(canvas.Transform, false);
            var rect = buttonObject.AddComponent<RectTransform>();
            rect.AnchoredPosition = position;
            rect.SizeDelta = new Vector2(200, 100);
            buttonObject.AddComponent<Image>();
            var button = buttonObject.AddComponent<Button>();
            button.Interactable = interactable;
            button.OnClick.AddListener(() => _clicks++);
            var panel = b.CreateObject("MissionComplete");
            panel.Transform.SetParent(canvas.Transform, false);
            panel.SetActive(false);
            var hud = canvas.AddComponent<UIManager>();
            // The fixture has no game manager, so the HUD works with the button and panel assigned
            // here.
            hud.InitFromGameManager = false;
            hud.ActionButton = button;
            hud.MissionCompletePanel = panel;
        });
        Assert.True(CommandLine.TryParse(["--scene", "BotFixture", "--headless", "--data-dir", _data], out var options, out var error), error);
        Assert.Null(GameBoot.Start(options, [source]));
        // The HUD must have started before the button's visibility is set, or its own start would
        // hide the button again.
        Runtime.Run(2);

        // The HUD hides the action button when it starts; a zone shows it when the player arrives.
        Assert.False(ActionButton().Object.ActiveSelf);
        ActionButton().Object.SetActive(shown);
    }

    /// <summary>
    /// Looked up through the live HUD on each call, so it works only after Boot.
    /// </summary>
    private static Button ActionButton() => UIManager.Instance!.ActionButton!;

    [Theory]
    [InlineData(0f, 0f, true, true, false, true)]
    [InlineData(0f, 0f, false, true, false, false)]     // hidden
    [InlineData(0f, 0f, true, false, false, false)]     // greyed out
    [InlineData(0f, 0f, true, true, true, false)]       // its group takes no touches
    [InlineData(5000f, 0f, true, true, false, false)]   // laid out beyond the screen's edge
    [InlineData(0f, -900f, true, true, false, false)]   // below the screen
    public void APersonCanPressOnlyAShownLiveButtonOnTheScreen(float x, float y, bool shown, bool interactable, bool groupBlocks, bool expected)
    {
        Boot(new Vector2(x, y), shown, interactable, groupBlocks);
        // CanPress is static and judges the button's present state, so no bot is installed here.
        Assert.Equal(expected, AutoplayBot.CanPress(ActionButton()));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-700f, 380f)]
    [InlineData(800f, -420f)]
    public void TheBotTapsTheShownActionButtonThroughThePointer(float x, float y)
    {
        Boot(new Vector2(x, y));
        var bot = AutoplayBot.Install(quitWhenDone: false);

        // Long enough for the bot to notice the button and tap, yet short enough that a second tap
        // is not due; the exact count of one depends on both.
        Runtime.Run(AutoplayBot.NoticeButtonFrames + 6);

        Assert.Equal(1, _clicks);
        Assert.Equal(1, bot.Taps);
        Assert.Equal(AutoplayState.Pressing, bot.State);

        // Once the level hides the button again, the bot stops tapping.
        ActionButton().Object.SetActive(false);
        // Three tap gaps leave room for more taps, so an unchanged count shows that the bot really
        // stopped.
        Runtime.Run(3 * AutoplayBot.TapGapFrames);
        Assert.Equal(1, _clicks);
        Assert.NotEqual(AutoplayState.Pressing, bot.State);
    }

    [Theory]
    [InlineData(AdCardKind.FestivalPoster, false)]
    [InlineData(AdCardKind.RewardedClip, true)]
    public void TheBotClosesACardByItsButtonAndWatchesAClipToItsEnd(AdCardKind kind, bool rewarded)
    {
        // The action button stays hidden, so the card's button is the one thing here for the bot
        // to press.
        Boot(new Vector2(0, -300), shown: false);
        var bot = AutoplayBot.Install(quitWhenDone: false);
        var settings = AdsSettings.Current;
        AdCardOverlay.Open(kind);
        // Measured in unscaled time, so a change of time scale while the card is open cannot
        // distort the wait; the scale must be back at 1 at the end.
        float opened = Time.UnscaledNow;

        // At most 1200 steps of 1/60 s, which is 20 seconds.
        Assert.True(Runtime.RunUntil(() => !AdCardOverlay.IsShowing, 60 * 20, 1f / 60f));

        float took = Time.UnscaledNow - opened;
        // A rewarded clip must run its full length, while a poster can close after its delay.
        // Either way the bot has one more second to press.
        float least = rewarded ? settings.ClipLength : settings.CloseDelay;
        Assert.InRange(took, least, least + 1f);
        Assert.Equal(1, bot.CardsClosed);
        Assert.Equal(rewarded ? 1 : 0, AdRewards.FinishedCount);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("Good morning!", -1, 13)]  // a plain label shows everything
    [InlineData("Good morning!", 0, 0)]    // a sentence that has just begun typing
    [InlineData("Good morning!", 4, 4)]
    [InlineData("Good morning!", 40, 13)]
    [InlineData("", 3, 0)]
    public void TheBotReadsAsMuchOfALabelAsItReveals(string text, int visible, int expected)
    {
        Runtime.Reset();
        var label = new SceneObject("Box").AddComponent<Label>();
        label.Text = text;
        label.VisibleCharacters = visible;
        // The result is the revealed count held within the text: 40 of 13 characters gives 13, 3
        // of an empty text gives 0, and -1 means no limit.
        Assert.Equal(expected, AutoplayBot.ShownLength(label));
    }

    [Fact]
    public void AButtonThatTakesNoTouchesIsNeverTapped()
    {
        Boot(Vector2.Zero, interactable: false);
        var bot = AutoplayBot.Install(quitWhenDone: false);

        // Five tap gaps would show repeated taps if the bot ignored the greyed-out state.
        Runtime.Run(5 * AutoplayBot.TapGapFrames);

        Assert.Equal(0, _clicks);
        Assert.Equal(0, bot.Taps);
    }

    [Fact]
    public void TheOpenMissionPanelEndsThePlayAndThenTheRun()
    {
        Boot(Vector2.Zero);
        var bot = AutoplayBot.Install(quitWhenDone: true);
        // Opened directly, since the bot goes by the panel being shown and no level is played
        // here.
        UIManager.Instance!.MissionCompletePanel!.SetActive(true);

        Runtime.Step(1f / 60f);
        Assert.True(bot.Completed);
        Assert.Equal(AutoplayState.Done, bot.State);
        Assert.Contains("log: autoplay: mission complete", _lines);
        Assert.False(Runtime.QuitRequested);

        // Completion and quitting are separate steps: the run goes on for LingerFrames after the
        // panel is seen, so no quit is requested on the first frame.
        Runtime.Run(AutoplayBot.LingerFrames + 1);
        Assert.True(Runtime.QuitRequested);

        // Done means hands off: the shown action button is no longer pressed.
        Assert.Equal(0, _clicks);
    }
}
