using System.Collections;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Input;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;
using Brackwater.Game;
using Brackwater.Game.Cast;

namespace Tarn;

/// <summary>
/// Runs the level's conversations: opens the box, cuts or blends to the speaker's close-up,
/// takes control from the player, types each sentence one character per frame and, after the
/// last one, closes the box, blends back and fires the conversation's end events.
/// </summary>
[OnePerScene]
public sealed class DialogueManager : InitChainManager<DialogueManager>
{
    public const string OpenId = "IsOpen";
    public const string CloseId = "IsClose";
    public const int FocusPriority = 20;

    public Label? nameText;

    public Label? dialogueText;

    public Image? m_CharacterImage;

    public PanelAnimation? DialogueBox;

    [RuntimeOnly]
    public Queue<Dialogue>? AllDialogues;

    [RuntimeOnly]
    public bool isDialoging;

    [RuntimeOnly]
    public VirtualCamera? Focus;

    [RuntimeOnly]
    public UIManager? UI;

    [RuntimeOnly]
    public float filedOfView;

    [RuntimeOnly]
    public bool defaultState;

    [RuntimeOnly]
    public HumanoidBehavior? m_Character;

    [RuntimeOnly]
    public Dialogues? currentDialogue;

    [RuntimeOnly]
    public CameraBlendDefinition BlendModeStart = CameraBlendDefinition.EaseInOut(2f);

    [RuntimeOnly]
    public CameraBlendDefinition BlendModeEnd = CameraBlendDefinition.EaseInOut(2f);

    // Where the scene placed the close-up before a conversation moved it to a clear spot.
    private VirtualCamera? _movedFocus;
    private Vector3 _placedFocus;

    // The frame a conversation opened in: the key press that opened it must not also skip its first sentence.
    private int _openedFrame = -1;

    // Who looks at whom, and whose mouth moves while a sentence types.
    private readonly ConversationFaces _faces = new();

    // The close-up opens out while the speaker gestures, so the hands stay in the shot.
    private readonly GestureFraming _gestures = new();
    private RectTransform? _boxRect;

    public static DialogueManager? Instance => ManagerSearch.Find<DialogueManager>();

    // Room for a level's longest conversation, so opening one never grows the queue.
    private const int SentenceRoom = 32;

    public override void Init()
    {
        AllDialogues = new Queue<Dialogue>(SentenceRoom);
        UI = UIManager.Instance;
        if (DialogueBox.IsAlive())
        {
            DialogueBox.RestartById(CloseId);
        }
    }

    public void StartDialogue(Dialogues dialogues)
    {
        if (dialogues is null || !dialogues.Focus.IsAlive())
        {
            Log.Error("There is No Focus For Dialogue");
            return;
        }

        BlendModeStart = dialogues.BlendModeStart;
        BlendModeEnd = dialogues.BlendModeEnd;
        m_Character = dialogues.Human;
        if (m_CharacterImage.IsAlive())
        {
            bool portrait = dialogues.CharacterImage is not null;
            m_CharacterImage.Object.SetActive(portrait);
            if (portrait)
            {
                m_CharacterImage.Sprite = dialogues.CharacterImage;
            }
        }

        currentDialogue = dialogues;
        Focus = dialogues.Focus;
        filedOfView = dialogues.FiledOfview;
        defaultState = dialogues.AtEndDefaultState;
        _openedFrame = Time.FrameCount;
        _faces.Begin(m_Character, GameManager.Instance?.Player, Focus.Transform);
        _gestures.Begin(Focus, m_Character.IsAlive() ? m_Character!.GetComponent<Brackwater.Engine.Animation.Animator>() : null, filedOfView);
        Dialoging(true);
        if (nameText.IsAlive())
        {
            nameText.Text = m_Character.IsAlive() ? m_Character.CharacterName ?? "" : "";
        }

        if (!m_Character.IsAlive())
        {
            Log.Warning("Dialogue: the conversation has no speaker; the name stays empty");
        }

        var queue = AllDialogues ??= new Queue<Dialogue>(SentenceRoom);
        queue.Clear();
        var sentences = dialogues.dialogue;
        if (sentences is not null)
        {
            for (int i = 0; i < sentences.Length; i++)
            {
                if (sentences[i] is not null)
                {
                    queue.Enqueue(sentences[i]);
                }
            }
        }

        SetDefaultBlend(BlendModeStart);
        DisplayNextSentence();
    }

    public void DisplayNextSentence()
    {
        // A closed box has nothing to advance; a stray press must not fire the end events again.
        if (!isDialoging)
        {
            return;
        }

        var queue = AllDialogues;
        if (queue is null || queue.Count == 0)
        {
            if (defaultState && m_Character.IsAlive())
            {
                m_Character.SetDefaultState();
            }

            EndDialogue();
            return;
        }

        StopAllRoutines();
        _faces.Typing(false);
        var next = queue.Dequeue();
        StartRoutine(TypeSentence(next.sentences ?? ""));
        if (next.Actions.IsAlive())
        {
            next.Actions.SetAction();
        }

        next.TriggerEvents?.Invoke();
    }

    public void EndDialogue()
    {
        SetDefaultBlend(BlendModeEnd);
        _faces.End();
        _gestures.End();
        Dialoging(false);
        currentDialogue?.DialogueEndEvent?.Invoke();
    }

    public void Dialoging(bool IsDialoging)
    {
        isDialoging = IsDialoging;
        if (Focus.IsAlive())
        {
            // The close-up keeps its spot while the rig blends away from it; the next
            // conversation starts again from the scene's own spot.
            if (IsDialoging)
            {
                FrameClearShot(Focus);
            }

            Focus.Lens.FieldOfView = filedOfView;
            Focus.Object.SetActive(IsDialoging);
            Focus.Priority = IsDialoging ? FocusPriority : 0;
        }

        var ui = UI.IsAlive() ? UI : UIManager.Instance;
        ui?.Focus(IsDialoging);
        if (DialogueBox.IsAlive())
        {
            DialogueBox.CompleteAllOnObject();
            DialogueBox.RestartById(IsDialoging ? OpenId : CloseId);
        }
    }

    /// <summary>
    /// Types a sentence one character per frame. The label holds the whole sentence from the
    /// start and shows a growing prefix of it, so typing builds no strings.
    /// </summary>
    public IEnumerator TypeSentence(string sentence)
    {
        var label = dialogueText;
        if (!label.IsAlive())
        {
            yield break;
        }

        label.Text = sentence;
        label.VisibleCharacters = 0;
        _faces.Typing(sentence.Length > 0);
        for (int i = 0; i < sentence.Length; i++)
        {
            label.VisibleCharacters = i + 1;
            yield return null;
        }

        _faces.Typing(false);
    }

    // The box's next button is scene content; the keys of "Submit" (Enter, E, the gamepad's
    // south button) work too.
    protected override void OnFrame()
    {
        if (!isDialoging)
        {
            return;
        }

        _gestures.Step(Time.DeltaTime, Brackwater.Engine.Rendering.Camera.Main is { } main && main.IsAlive() ? main.Aspect : 16f / 9f, BoxTop());
        if (Time.FrameCount == _openedFrame)
        {
            return;
        }

        if (Controls.GetButtonDown(ControlBindings.Submit.Button!))
        {
            DisplayNextSentence();
        }
    }

    /// <summary>
    /// Moves the close-up to the first spot from which nothing of the scenery cuts through the
    /// speaker or the player; the scene's own spot is tried first.
    /// </summary>
    private void FrameClearShot(VirtualCamera focus)
    {
        RestorePlacedShot();
        var speaker = m_Character.IsAlive() ? m_Character.Transform : null;
        var player = GameManager.Instance?.Player;
        var listener = player.IsAlive() ? player.Transform : speaker;
        if (speaker is null && listener is null)
        {
            return;
        }

        var faceA = CloseUpFraming.FaceOf(speaker ?? listener!);
        var faceB = CloseUpFraming.FaceOf(listener ?? speaker!);
        var aim = focus.LookAt.IsAlive() ? focus.LookAt.Position : (faceA + faceB) * 0.5f;
        var placed = focus.Transform.Position;
        var chosen = CloseUpFraming.ChooseClearPosition(placed, aim, CloseUpFraming.MinClearance, faceA, speaker, faceB, listener);
        if (chosen != placed)
        {
            _movedFocus = focus;
            _placedFocus = placed;
            focus.Transform.Position = chosen;
        }
    }

    /// <summary>The top of the open box as a share of the screen's height from its middle (negative below it); the bottom edge without a box.</summary>
    private float BoxTop()
    {
        if (!_boxRect.IsAlive() && DialogueBox.IsAlive())
        {
            _boxRect = DialogueBox!.GetComponent<RectTransform>();
        }

        var rect = _boxRect.IsAlive() ? _boxRect : null;
        float height = Canvas.ScreenSize.Y;
        if (rect is null || !(height > 0f))
        {
            return -0.5f;
        }

        var r = rect.ScreenRect;
        return ((r.Y + r.Height) / height) - 0.5f;
    }

    private void RestorePlacedShot()
    {
        if (_movedFocus.IsAlive())
        {
            _movedFocus.Transform.Position = _placedFocus;
        }

        _movedFocus = null;
    }

    private static void SetDefaultBlend(CameraBlendDefinition blend)
    {
        var brain = CameraManager.Instance?.CameraBrain;
        if (brain.IsAlive())
        {
            brain.DefaultBlend = blend;
        }
    }
}
