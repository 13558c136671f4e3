using Brackwater.Engine.Audio;
using Brackwater.Engine.Events;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The riddle panel and the team it wins. A townsperson asks; the panel shows the riddle with a
/// wrong and the right answer on either side at random; a tap judges it, the heroine reacts,
/// and two seconds later the asker replies with a conversation of their own. Scene content
/// counts the outcome from those conversations' ends: a recruit, or a lost try.
/// </summary>
public sealed class RIddleManager : Component
{
    /// <summary>Seconds between a judged answer and the asker's reply (scaled time, so a pause holds it).</summary>
    public const float ReplyDelay = 2f;

    /// <summary>Recruits that win the riddle game, whatever the panel says the team's size is.</summary>
    public const int RecruitsToWin = 3;

    public const string TriesPrefix = "Tries : ";

    public Label? RiddleText;

    public Label[] OptionsText = [];

    public Riddles[] Riddles = [];

    public Label? TriesText;

    public Label? TeamMateText;

    public int TriesCount = 3;

    public int TeamMates;

    public int TotalTeamMates = 3;

    public int currentRiddle;

    public bool IsRight;

    public Label? ResponseText;

    public string[] GoodResponse = [];

    public string[] BadResponse = [];

    public TeamMate? TeamMate;

    public ActionTrigger? ThinkingAction;

    public ActionTrigger? HappyAction;

    public ActionTrigger? SadAction;

    public AudioClip[] CorrectSounds = [];

    public AudioClip[] WrongSounds = [];

    public AudioSource? _audiosource;

    public SceneEvent? OnCompleteEvent;

    /// <summary>The card that holds the riddle: shown when a riddle opens, hidden when the asker replies.</summary>
    public SceneObject? RiddlePanel;

    /// <summary>The face colour of the answer tapped when it was right.</summary>
    public Color RightColor = new(0.36f, 0.77f, 0.42f, 1f);

    /// <summary>The face colour of the answer tapped when it was wrong.</summary>
    public Color WrongColor = new(0.94f, 0.33f, 0.35f, 1f);

    /// <summary>How much darker than its face a button's base is drawn when the face takes the judgement's colour.</summary>
    public float BaseShade = 0.75f;

    private Button?[] _optionButtons = [];
    private Color[] _faceColours = [];
    private Color[] _baseColours = [];
    private int _tapped = -1;
    private bool _warnedPool;
    private bool _warnedOptions;

    /// <summary>Where the riddle cycle stands: a tap is taken only while a riddle is open.</summary>
    public RiddlePhase Phase { get; private set; }

    /// <summary>The riddle on screen, or null before the first one.</summary>
    public Riddles? Current => (uint)currentRiddle < (uint)Riddles.Length && Phase != RiddlePhase.Idle ? Riddles[currentRiddle] : null;

    /// <summary>Opens a riddle asked by <paramref name="person"/>.</summary>
    public void GenerateRiddle(TeamMate person)
    {
        int drawn = DrawRiddle();
        if (drawn < 0)
        {
            WarnPool();
            return;
        }

        if (OptionsText.Length < 2)
        {
            WarnOptions();
            return;
        }

        currentRiddle = drawn;
        var riddle = Riddles[drawn];
        if (RiddleText.IsAlive())
        {
            RiddleText.Text = riddle.Riddle;
        }

        // The wrong answer takes a random slot; the right one the slot before it (or slot 1 when
        // the wrong one took slot 0), so with two labels either side may hold the right answer.
        int wrongSlot = GameRandom.Range(0, OptionsText.Length);
        int rightSlot = wrongSlot == 0 ? 1 : wrongSlot - 1;
        SetOption(wrongSlot, riddle.WrongAnswers[GameRandom.Range(0, riddle.WrongAnswers.Count)]);
        SetOption(rightSlot, riddle.CorrectAnswer);

        TeamMate = person;
        _tapped = -1;
        Phase = RiddlePhase.Open;
        SetAnswersOpen(true);
        if (ResponseText.IsAlive())
        {
            ResponseText.Object.SetActive(false);
        }

        if (RiddlePanel.IsAlive())
        {
            RiddlePanel.SetActive(true);
        }

        if (ThinkingAction.IsAlive())
        {
            ThinkingAction.SetAction();
        }
    }

    /// <summary>Judges the answer written on <paramref name="text"/>; only the first tap on an open riddle counts.</summary>
    public void CheckRiddle(Label text)
    {
        if (Phase != RiddlePhase.Open || text is null || Current is not { } riddle)
        {
            return;
        }

        Phase = RiddlePhase.Answered;
        _tapped = Array.IndexOf(OptionsText, text);
        SetAnswersOpen(false);
        if (ResponseText.IsAlive())
        {
            ResponseText.Object.SetActive(true);
        }

        IsRight = string.Equals(text.Text, riddle.CorrectAnswer, StringComparison.Ordinal);
        if (IsRight)
        {
            React(HappyAction, GoodResponse, "Right", CorrectSounds, RightColor);
        }
        else
        {
            React(SadAction, BadResponse, "Wrong", WrongSounds, WrongColor);
        }

        CallLater(nameof(TriggerDialogue), ReplyDelay);
    }

    /// <summary>The asker replies to the judged answer; the heroine's reaction ends.</summary>
    public void TriggerDialogue()
    {
        Phase = RiddlePhase.Idle;
        if (RiddlePanel.IsAlive())
        {
            RiddlePanel.SetActive(false);
        }

        if (TeamMate.IsAlive())
        {
            TeamMate.TriggerDialogue();
        }

        var reaction = IsRight ? HappyAction : SadAction;
        if (reaction.IsAlive())
        {
            reaction.StopAction();
        }
    }

    /// <summary>Counts a recruit; the third and every later one raises <see cref="OnCompleteEvent"/>.</summary>
    public void AddTeamMate()
    {
        TeamMates += 1;
        if (TeamMates >= RecruitsToWin)
        {
            OnCompleteEvent?.Invoke();
        }

        ShowTeam();
        Animate(TeamMateText, "Add");
    }

    /// <summary>Counts a lost try; at none left the current activity fails.</summary>
    public void DeductTries()
    {
        TriesCount -= 1;
        if (TriesCount <= 0)
        {
            ActivityManager.Instance?.CurrentActivityFailed();
        }

        ShowTries();
        Animate(TriesText, "Deduct");
    }

    protected override void OnStart()
    {
        _optionButtons = new Button?[OptionsText.Length];
        _faceColours = new Color[OptionsText.Length];
        _baseColours = new Color[OptionsText.Length];
        for (int i = 0; i < OptionsText.Length; i++)
        {
            var button = OptionsText[i].IsAlive() ? OptionsText[i].GetComponentInParent<Button>() : null;
            _optionButtons[i] = button;
            _faceColours[i] = FaceOf(button)?.Color ?? Color.White;
            _baseColours[i] = BaseOf(button)?.Color ?? Color.White;
        }

        for (int i = 0; i < Riddles.Length; i++)
        {
            if (Riddles[i] is not { IsComplete: true })
            {
                Log.Warning("'" + Object.Path + "': riddle " + i + " lacks a question, a right answer or a wrong one, so it is never asked");
            }
        }

        if (OptionsText.Length < 2)
        {
            WarnOptions();
        }

        ShowTeam();
        ShowTries();
    }

    private void React(ActionTrigger? action, string[] lines, string animation, AudioClip[] sounds, Color colour)
    {
        if (action.IsAlive())
        {
            action.SetAction();
        }

        if (ResponseText.IsAlive() && lines.Length > 0)
        {
            ResponseText.Text = lines[GameRandom.Range(0, lines.Length)];
        }

        Animate(ResponseText, animation);
        if (_audiosource.IsAlive() && sounds.Length > 0 && sounds[GameRandom.Range(0, sounds.Length)] is { } clip)
        {
            _audiosource.PlayOneShot(clip);
        }

        if ((uint)_tapped < (uint)_optionButtons.Length && FaceOf(_optionButtons[_tapped]) is { } face)
        {
            face.Color = colour;
            if (BaseOf(_optionButtons[_tapped]) is { } under)
            {
                under.Color = new Color(colour.r * BaseShade, colour.g * BaseShade, colour.b * BaseShade, colour.a);
            }
        }
    }

    // A draw among the riddles that can be asked; the pool's order and repeats are the scene's.
    private int DrawRiddle()
    {
        int complete = 0;
        for (int i = 0; i < Riddles.Length; i++)
        {
            complete += Riddles[i] is { IsComplete: true } ? 1 : 0;
        }

        if (complete == 0)
        {
            return -1;
        }

        int pick = GameRandom.Range(0, complete);
        for (int i = 0; i < Riddles.Length; i++)
        {
            if (Riddles[i] is { IsComplete: true } && pick-- == 0)
            {
                return i;
            }
        }

        return -1;
    }

    private void SetOption(int slot, string text)
    {
        var label = OptionsText[slot];
        if (label.IsAlive())
        {
            label.Text = text;
        }
    }

    private void SetAnswersOpen(bool open)
    {
        for (int i = 0; i < _optionButtons.Length; i++)
        {
            var button = _optionButtons[i];
            if (!button.IsAlive())
            {
                continue;
            }

            button.Interactable = open;
            if (open && FaceOf(button) is { } face)
            {
                face.Color = _faceColours[i];
            }

            if (open && BaseOf(button) is { } under)
            {
                under.Color = _baseColours[i];
            }
        }
    }

    private void ShowTeam()
    {
        if (TeamMateText.IsAlive())
        {
            TeamMateText.Text = TeamMates + "/" + TotalTeamMates;
        }
    }

    private void ShowTries()
    {
        if (TriesText.IsAlive())
        {
            TriesText.Text = TriesPrefix + TriesCount;
        }
    }

    private static Graphic? FaceOf(Button? button) => button.IsAlive() ? button.TargetGraphic ?? button.GetComponent<Graphic>() : null;

    // The button's own image when its face is a separate graphic raised on it; none otherwise.
    private static Graphic? BaseOf(Button? button)
    {
        var own = button.IsAlive() ? button.GetComponent<Graphic>() : null;
        return own is not null && !ReferenceEquals(own, FaceOf(button)) ? own : null;
    }

    private static void Animate(Label? label, string id)
    {
        if (label.IsAlive() && label.GetComponent<PanelAnimation>() is { } animation)
        {
            animation.RestartById(id);
        }
    }

    private void WarnPool()
    {
        if (!_warnedPool)
        {
            _warnedPool = true;
            Log.Warning("'" + Object.Path + "': RIddleManager has no riddle with a question, a right answer and a wrong one to ask");
        }
    }

    private void WarnOptions()
    {
        if (!_warnedOptions)
        {
            _warnedOptions = true;
            Log.Warning("'" + Object.Path + "': RIddleManager needs two answer labels in OptionsText, so no riddle opens");
        }
    }
}
