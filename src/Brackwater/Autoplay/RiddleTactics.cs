using Brackwater.Engine;
using Brackwater.Engine.UI;

namespace Brackwater.Autoplay;

/// <summary>
/// How the bot answers a riddle, from what a person sees of the panel: the question and the two
/// answers written on the buttons. It reads them for a moment, looks the question up in its own
/// answer book and picks the button that carries the book's answer (or, told to, the other one).
/// While the panel shows but its answers cannot be pressed (the reaction after a tap) it waits.
/// </summary>
internal sealed class RiddleTactics
{
    /// <summary>Frames a riddle is read before an answer is tapped.</summary>
    public const int ReadRiddleFrames = 75;

    private RIddleManager? _panel;
    private Button?[] _answers = [];
    private int _lookedIn = -1;
    private string? _read;
    private int _readSince;
    private string? _unknownReported;

    /// <summary>Always picks the answer the book says is not right.</summary>
    public bool AnswerWrong { get; set; }

    /// <summary>Whether a riddle has the screen; <paramref name="tap"/> is the answer to tap now, if any.</summary>
    public bool Decide(int frame, out Button? tap)
    {
        tap = null;
        int scene = SceneManager.ActiveScene?.Handle ?? -1;
        if (scene != _lookedIn)
        {
            _lookedIn = scene;
            _panel = Objects.FindFirst<RIddleManager>(includeInactive: true);
            _answers = FindAnswers(_panel);
            _read = null;
        }

        var question = _panel.IsAlive() ? _panel.RiddleText : null;
        if (!question.IsAlive() || !AutoplayBot.IsShown(question.Object))
        {
            _read = null;
            return false;
        }

        if (!ReferenceEquals(question.Text, _read))
        {
            _read = question.Text;
            _readSince = frame;
        }

        if (frame - _readSince < ReadRiddleFrames)
        {
            return true;
        }

        string? known = RiddleAnswerBook.AnswerTo(question.Text);
        if (known is null && !ReferenceEquals(_unknownReported, question.Text))
        {
            _unknownReported = question.Text;
            Log.Info("autoplay: the answer book does not know \"" + question.Text + "\"; guessing");
        }

        var options = _panel!.OptionsText;
        for (int i = 0; i < options.Length && i < _answers.Length; i++)
        {
            var label = options[i];
            if (!label.IsAlive() || !ScreenButtons.CanReach(_answers[i]))
            {
                continue;
            }

            bool isBooks = known is not null && string.Equals(label.Text, known, StringComparison.Ordinal);
            if (known is null || isBooks != AnswerWrong)
            {
                tap = _answers[i];
                break;
            }
        }

        return true;
    }

    private static Button?[] FindAnswers(RIddleManager? panel)
    {
        if (!panel.IsAlive())
        {
            return [];
        }

        var buttons = new Button?[panel.OptionsText.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = panel.OptionsText[i].IsAlive() ? panel.OptionsText[i].GetComponentInParent<Button>() : null;
        }

        return buttons;
    }
}
