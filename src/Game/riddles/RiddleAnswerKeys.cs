using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Brackwater.Game;

/// <summary>
/// Lets the arrow keys and the d-pad choose between a riddle's answers and the submit keys give the chosen
/// one, as a finger on it would. Nothing is chosen when a riddle opens, so the key press that
/// closed the asker's last line cannot also answer; a press lands only where a tap on the
/// answer's middle would (a pause card over the panel stops it).
/// </summary>
public sealed class RiddleAnswerKeys : Component
{
    private const int Unresolved = -2;

    /// <summary>The answer buttons, left to right.</summary>
    public Button[] Answers = [];

    /// <summary>The frame drawn round each answer while it is chosen, in the order of <see cref="Answers"/>.</summary>
    public SceneObject[] Highlights = [];

    private int _submitSlot = Unresolved;
    private int _previousSlot = Unresolved;
    private int _nextSlot = Unresolved;
    private bool _wasOpen;

    /// <summary>The chosen answer's index, or -1.</summary>
    public int Chosen { get; private set; } = -1;

    protected override void OnEnabled() => Choose(-1);

    protected override void OnFrame()
    {
        bool open = AnyOpen();
        if (!open || !_wasOpen)
        {
            // A riddle that just opened starts with nothing chosen, whatever was held before.
            _wasOpen = open;
            if (Chosen != -1)
            {
                Choose(-1);
            }

            return;
        }

        if (_submitSlot == Unresolved)
        {
            var input = Runtime.System<InputSystem>();
            _submitSlot = input.ButtonSlot(ControlBindings.Submit.Button!);
            _previousSlot = input.ButtonSlot(ControlBindings.PreviousAnswerButton);
            _nextSlot = input.ButtonSlot(ControlBindings.NextAnswerButton);
        }

        if (_previousSlot >= 0 && Controls.GetButtonDown(_previousSlot))
        {
            Choose(Chosen <= 0 ? 0 : Chosen - 1);
        }
        else if (_nextSlot >= 0 && Controls.GetButtonDown(_nextSlot))
        {
            Choose(Chosen < 0 ? Answers.Length - 1 : Math.Min(Chosen + 1, Answers.Length - 1));
        }

        if (Chosen >= 0 && _submitSlot >= 0 && Controls.GetButtonDown(_submitSlot))
        {
            var button = Answers[Chosen];
            if (button.IsAlive() && ButtonShortcut.CanReach(button))
            {
                button.Click();
            }
        }
    }

    private bool AnyOpen()
    {
        for (int i = 0; i < Answers.Length; i++)
        {
            if (Answers[i].IsAlive() && Answers[i].IsInteractable())
            {
                return true;
            }
        }

        return false;
    }

    private void Choose(int index)
    {
        Chosen = index;
        for (int i = 0; i < Highlights.Length; i++)
        {
            if (Highlights[i].IsAlive())
            {
                Highlights[i].SetActive(i == index);
            }
        }
    }
}
