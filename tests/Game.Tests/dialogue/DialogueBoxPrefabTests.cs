/*
 * Runs the shipped dialogue box prefab inside a small level, to show that the prefab works with
 * the scripts and is drawn as intended. The constructor builds a temporary content folder from a
 * copy of the prefab and the scene text below, then registers it as a scene source. Each test
 * loads BoxLevel, starts the talk through its trigger and checks the texts, the Next button or the
 * UI draw list. The folder is deleted when the test is disposed.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Dialogue;

/// <summary>The shipped dialogue box, instanced under a canvas in a small level written as content.</summary>
public sealed class DialogueBoxPrefabTests : GameTest, IDisposable
{
    /// <summary>
    /// The refs in this text go by object name and component type, so renaming an object here means
    /// changing the refs to it as well. The talk sets no portrait, on which the first test relies.
    /// </summary>
    private const string Scene = """
        scene: BoxLevel
        objects:
          - name: GameManager
            components:
              - type: Tarn.GameManager
                fields: {Player: {ref: Player, component: Animator}}
          - name: Player
            tag: Player
            components: [Animator, ControllerInputManager]
          - name: HUD
            components: [Tarn.UIManager]
          - name: Canvas
            components: [Canvas]
            children:
              - {prefab: DialogueBox, name: Box}
          - name: Npc
            components:
              - type: Tarn.HumanoidBehavior
                fields: {CharacterName: Old Fisher}
          - name: CloseUp
            components: [VirtualCamera]
          - name: Talk
            components:
              - type: Tarn.DialogueTrigger
                fields:
                  dialogues:
                    Human: {ref: Npc, component: HumanoidBehavior}
                    Focus: {ref: CloseUp, component: VirtualCamera}
                    dialogue:
                      - {sentences: "Hello there."}
                      - {sentences: "Mind the tide."}
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each one a folder of its own and
    /// no two runs collide.
    /// </summary>
    private readonly string _dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "box-level-" + Guid.NewGuid().ToString("N"));

    public DialogueBoxPrefabTests()
    {
        var shipped = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
        // The scenes and prefabs subfolders match the layout of the shipped content, and the
        // copied prefab keeps its file name so that "prefab: DialogueBox" can be resolved.
        Directory.CreateDirectory(System.IO.Path.Combine(_dir, "scenes"));
        Directory.CreateDirectory(System.IO.Path.Combine(_dir, "prefabs"));
        File.Copy(System.IO.Path.Combine(shipped, "prefabs", "DialogueBox.prefab.yaml"), System.IO.Path.Combine(_dir, "prefabs", "DialogueBox.prefab.yaml"));
        File.WriteAllText(System.IO.Path.Combine(_dir, "scenes", "BoxLevel.scene.yaml"), Scene);
        SpriteFactory.RegisterStandardSprites();
        // A fixed screen size keeps the button's rectangle, and so the simulated click, the same
        // on any machine.
        Canvas.ScreenSize = new Vector2(1920, 1080);
        SceneManager.AddSource(new ContentSceneSource(_dir, typeof(Runtime).Assembly, typeof(GameSetup).Assembly));
    }

    [Fact]
    public void TheBoxTypesNamesAndAdvancesOnItsNextButton()
    {
        Load("BoxLevel");
        Frames(30);
        var box = DialogueManager.Instance!;
        Assert.Equal("Box", box.Object.Name);
        var talk = Objects.FindFirst<DialogueTrigger>()!;

        talk.TriggerDialogue();
        Frames(40);

        Assert.True(box.isDialoging);
        Assert.Equal("Old Fisher", box.nameText!.Text);
        Assert.Equal("Hello there.", box.dialogueText!.Text);
        // "Hello there." has 12 characters, and 40 frames at one character each are more than
        // enough to show them all.
        Assert.Equal(12, box.dialogueText.VisibleCharacters);
        Assert.False(box.m_CharacterImage!.Object.ActiveSelf);

        var next = Objects.FindByName("Next")!.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(next.X + (next.Width / 2), next.Y + (next.Height / 2));
        // A click takes two updates: pointer down for one frame, then up at the same point for
        // another, so that the button sees both the press and the release.
        UIPointer.Update(centre, true);
        Frames(1);
        UIPointer.Update(centre, false);
        Frames(1);

        Assert.Equal("Mind the tide.", box.dialogueText.Text);
        Assert.True(box.isDialoging);
    }

    [Fact]
    public void TheClosedBoxDrawsNothingAndTheOpenOneIsARoundedPanelWithItsTexts()
    {
        Load("BoxLevel");
        Frames(30);
        var box = DialogueManager.Instance!;
        Assert.Empty(DrawnIn(box.Transform));

        Objects.FindFirst<DialogueTrigger>()!.TriggerDialogue();
        Frames(40);

        var drawn = DrawnIn(box.Transform);
        // Single also fails if the box object itself draws nothing or draws more than one graphic.
        var panel = Assert.IsType<Image>(drawn.Single(g => ReferenceEquals(g.Object, box.Object)));
        Assert.Equal(ImageType.Sliced, panel.Type);
        Assert.True(panel.Sprite is { HasBorder: true }, "a sliced panel needs a sprite with corners");
        Assert.Contains(box.nameText!, drawn);
        Assert.Contains(box.dialogueText!, drawn);
        Assert.Contains(drawn, g => g.Object.Name == "Next");
    }

    /// <summary>
    /// Reads what the UI system has listed for drawing, not what exists in the hierarchy, so hidden
    /// graphics do not appear. The root's own graphic is included, on which the panel check
    /// depends.
    /// </summary>
    private static List<Graphic> DrawnIn(Transform root)
    {
        var found = new List<Graphic>();
        foreach (var item in Runtime.System<UiSystem>().DrawList)
        {
            var t = item.Graphic.Transform;
            if (t.IsChildOf(root))
            {
                found.Add(item.Graphic);
            }
        }

        return found;
    }

    /// <summary>
    /// Being explicit, this method takes over the interface call that xUnit makes, while the plain
    /// Dispose() at its end still means the inherited one. Without that call the base class would
    /// not clean up.
    /// </summary>
    void IDisposable.Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }

        Dispose();
    }
}
