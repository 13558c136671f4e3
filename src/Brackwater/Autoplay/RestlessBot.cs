using System.Numerics;
using Brackwater.Engine;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Autoplay;

/// <summary>
/// A restless player: for two minutes of game time it pushes the stick, turns the camera with
/// the look axes and presses jump and run at random, changing its mind every half second to two
/// seconds, all through the input layer. Cutscenes and conversations it skips as a person
/// would, through their on-screen buttons; otherwise it just keeps pushing. At the end it
/// prints what the <see cref="PlayerWatch"/> saw in one line and ends the run.
/// </summary>
public sealed class RestlessBot : EngineSystem
{
    /// <summary>Two minutes at the fixed 1/60 s frame.</summary>
    public const int RunFrames = 7200;

    /// <summary>Shortest and longest time one choice of input is held, in frames.</summary>
    public const int ShortestHold = 30;

    public const int LongestHold = 120;

    /// <summary>Frames a skip or next button is looked at before it is tapped.</summary>
    public const int LookAtButtonFrames = 30;

    private readonly Random _random;
    private readonly bool _quitWhenDone;
    private int _frames;
    private int _nextChange;
    private int _buttonSeen;
    private int _lastTap = -1000;
    private Vector2 _stick;
    private Vector2 _look;

    public RestlessBot(int seed, PlayerWatch watch, bool quitWhenDone = true)
    {
#pragma warning disable RS0030 // the bot's input has a stream of its own, so pushing sticks never shifts the game's draws
        _random = new Random(seed);
#pragma warning restore RS0030
        Watch = watch;
        _quitWhenDone = quitWhenDone;
    }

    public ScriptedInputProvider Input { get; } = new();

    public PlayerWatch Watch { get; }

    /// <summary>The two minutes are over and the line is printed.</summary>
    public bool Finished { get; private set; }

    /// <summary>Buttons tapped to skip a cutscene or move a conversation on.</summary>
    public int Taps { get; private set; }

    /// <summary>Before the input layer polls, so this frame's stick and buttons are the bot's.</summary>
    public override int Order => FrameOrder.BeforeEngine;

    /// <summary>Makes a restless bot, with its watch, the input provider of the current world.</summary>
    public static RestlessBot Install(int seed, bool quitWhenDone = true)
    {
        var watch = new PlayerWatch(reportLevels: false);
        Runtime.Add(watch);
        var bot = new RestlessBot(seed, watch, quitWhenDone);
        Runtime.Add(bot);
        Runtime.System<InputSystem>().Provider = bot.Input;
        return bot;
    }

    public override void BeginFrame()
    {
        Input.ScreenSize = Canvas.ScreenSize;
        if (Finished)
        {
            return;
        }

        if (_frames >= RunFrames)
        {
            Finished = true;
            Hold(Vector2.Zero, Vector2.Zero);
            Log.Raw(Watch.RestlessLine());
            if (_quitWhenDone)
            {
                Runtime.RequestQuit();
            }

            return;
        }

        _frames++;
        SkipWhatTakesTheScreen();
        if (_frames >= _nextChange)
        {
            ChangeMind();
        }

        Hold(_stick, _look);
    }

    private void ChangeMind()
    {
        _nextChange = _frames + _random.Next(ShortestHold, LongestHold + 1);

        // Mostly on the move, sometimes standing; the stick anywhere round, gently or pushed hard.
        if (_random.NextDouble() < 0.8)
        {
            float a = (float)(_random.NextDouble() * Math.Tau);
            float push = 0.3f + (0.7f * (float)_random.NextDouble());
            _stick = new Vector2(MathF.Sin(a), MathF.Cos(a)) * push;
        }
        else
        {
            _stick = Vector2.Zero;
        }

        // Half the time the camera is turned as well, round more than up and down.
        _look = _random.NextDouble() < 0.5
            ? new Vector2(Signed(1.5f), Signed(0.6f))
            : Vector2.Zero;

        if (_random.NextDouble() < 0.35)
        {
            Input.PressButton("Jump");
        }

        if (_random.NextDouble() < 0.25)
        {
            Input.PressButton("Run");
        }
    }

    private float Signed(float range) => ((float)_random.NextDouble() * 2f - 1f) * range;

    private void Hold(Vector2 stick, Vector2 look)
    {
        Input.SetAxis("Horizontal", stick.X);
        Input.SetAxis("Vertical", stick.Y);
        Input.SetAxis("Mouse X", look.X);
        Input.SetAxis("Mouse Y", look.Y);
    }

    /// <summary>Taps a cutscene's skip button or a conversation's next button once it has been seen a moment.</summary>
    private void SkipWhatTakesTheScreen()
    {
        var skip = AutoplayBot.Claimed<TimelineManager>()?.SkipButton;
        Button? button = AutoplayBot.CanPress(skip) ? skip : null;
        var dialogue = AutoplayBot.Claimed<DialogueManager>();
        if (button is null && dialogue is { isDialoging: true })
        {
            var next = dialogue.Object.GetComponentInChildren<Button>(false);
            button = AutoplayBot.CanPress(next) ? next : null;
            if (button is null && _frames - _lastTap >= LookAtButtonFrames)
            {
                // No button to see: the box also moves on with the submit key.
                Input.PressButton("Submit");
                _lastTap = _frames;
            }
        }

        if (button is null)
        {
            _buttonSeen = 0;
            return;
        }

        if (++_buttonSeen < LookAtButtonFrames || _frames - _lastTap < LookAtButtonFrames)
        {
            return;
        }

        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        Input.Tap(new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f)));
        _lastTap = _frames;
        _buttonSeen = 0;
        Taps++;
    }
}
