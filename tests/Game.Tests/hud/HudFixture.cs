/*
 * Gives the HUD tests a small game to run against. Boot registers the scenes, loads the menu and
 * then the requested level; Level creates the objects of a level and assigns the UIManager fields
 * by hand, with Child making the nested pieces. Tests then work through Hud and Find, and use
 * RunUntilScene to wait for a load that a button started.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Input;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Hud;

/// <summary>
/// A level scene built by code with the HUD wired as the level frame wires it, plus a menu
/// scene holding the catalogue. Level scenes are named after their catalogue entries, so the
/// active scene tells which level was loaded.
/// </summary>
public abstract class HudTest : GameTest
{
    public const string Menu = "Menu";

    protected static string[] Levels { get; } = ["L0", "L1", "L2", "L3"];

    /// <summary>
    /// Resolved on each access, so after a scene change it gives the new level's HUD. A test that
    /// watches the old one disappear must keep its own reference from before the load.
    /// </summary>
    protected static UIManager Hud => UIManager.Instance!;

    /// <summary>
    /// Inactive objects are included because many panels start hidden. The first match wins and a
    /// missing name throws, so names that tests look up should be unique.
    /// </summary>
    protected static SceneObject Find(string name) => Objects.FindAll<Transform>(includeInactive: true).First(t => t.Object.Name == name).Object;

    /// <summary>Registers the menu and one scene per catalogue entry, loads the menu (for the catalogue) and then <paramref name="start"/>.</summary>
    protected static void Boot(string start = "L0", Action<SceneBuilder>? extra = null)
    {
        var source = new CodeSceneSource().Add(Menu, b =>
        {
            var catalogue = Make<SceneDataHandler>(b, "Catalogue");
            // Entries keep the order of Levels, so an index into that array is also the level
            // number kept under PrefKeys.Activity: 2 stands for L2.
            catalogue.scenesData = Levels.Select(s => new SceneData { SceneName = s }).ToArray();
        });
        foreach (var level in Levels)
        {
            // The extra step runs after Level, when the HUD is complete, and it applies to each
            // level scene, not just the one booted first.
            source.Add(level, b =>
            {
                Level(b, level);
                extra?.Invoke(b);
            });
        }

        SceneManager.AddSource(source);
        // The order matters: the catalogue is made in the menu scene and has to exist before a
        // level that relies on it is loaded.
        Load(Menu);
        Load(start);
    }

    /// <summary>Runs frames until the active scene is <paramref name="scene"/>; false after about five seconds.</summary>
    protected static bool RunUntilScene(string scene) => Runtime.RunUntil(() => SceneManager.ActiveScene?.Name == scene, 300);

    /// <summary>
    /// The active state is set before the caller adds components, so a panel meant to start hidden
    /// is already inactive when they arrive.
    /// </summary>
    private static SceneObject Child(SceneBuilder b, string name, SceneObject parent, bool active = true)
    {
        var o = b.CreateObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.SetActive(active);
        return o;
    }

    private static void Level(SceneBuilder b, string name)
    {
        var game = Make<GameManager>(b, "Game " + name);
        var player = b.CreateObject("Player");
        game.Player = player.AddComponent<Animator>();
        player.AddComponent<ControllerInputManager>();
        var activities = Make<ActivityManager>(b, "Activities");
        // An empty list rather than null: the level has an activity manager but no activities.
        activities.Activity = [];

        var canvas = b.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        var hud = canvas.AddComponent<UIManager>();
        hud.ButtonSound = AudioSynthClick();

        var controls = Child(b, "Controls", canvas);
        hud.Controls = controls;
        hud.ControlsGroup = controls.AddComponent<CanvasGroup>();
        controls.AddComponent<ControlsTouchGate>();
        hud.MainCanvas = controls.AddComponent<TouchControlGroup>();
        var jump = Child(b, "Jump", controls).AddComponent<Brackwater.Engine.Input.TouchButton>();
        jump.Area = new ScreenRect(0, 0, 200, 200);
        hud.AttackButton = Child(b, "Attack", controls);
        hud.RunButton = Child(b, "Run", controls);
        // Starts hidden, unlike the attack and run buttons, so showing it is a visible change.
        hud.TouchButton = Child(b, "Squirt", controls, active: false);

        var indicators = Child(b, "Indicators", canvas);
        hud.HUDIndicatorGroup = indicators.AddComponent<CanvasGroup>();

        var action = Child(b, "ActionButton", canvas);
        action.AddComponent<RectTransform>();
        hud.ActionButton = action.AddComponent<Button>();

        var hint = Child(b, "HintPanel", canvas, active: false);
        hint.AddComponent<RectTransform>();
        hud.HintPanel = hint.AddComponent<PanelAnimation>();
        // The opening starts at scale 0.4 and lasts 0.4 seconds, which is 24 frames at 60 a
        // second. The hint test in InstanceManagerTests samples the scale after 12 frames, so
        // changing these values shifts what it measures.
        hud.HintPanel.Duration = 0.4f;
        hud.HintPanel.From = 0.4f;
        // A child of the panel, so the text is shown and hidden together with it.
        var text = Child(b, "HintText", hint);
        text.AddComponent<RectTransform>();
        hud.HintTxt = text.AddComponent<Label>();
        hud.HintButton = Child(b, "HintButton", canvas);

        hud.MissionCompletePanel = Child(b, "MissionComplete", canvas, active: false);
        var next = Child(b, "Next", hud.MissionCompletePanel);
        next.AddComponent<RectTransform>();
        hud.NextLevelBtn = next.AddComponent<Button>();
        // Starts hidden next to a visible Next button; LastLevel swaps the two.
        var random = Child(b, "Random", hud.MissionCompletePanel, active: false);
        random.AddComponent<RectTransform>();
        hud.RandomLevelBtn = random.AddComponent<Button>();
        hud.MissionFailedPanel = Child(b, "MissionFailed", canvas, active: false);
        hud.PausePanel = Child(b, "Pause", canvas, active: false);
        hud.Loading = Child(b, "Loading", canvas, active: false);

        // The overlay is a root object outside the HUD canvas and is handed to InstanceManager
        // alone. UIManager.TimelineCanvas is left unassigned, so a test that needs it there must
        // set it.
        var timeline = b.CreateObject("TimelineCanvas");
        Make<InstanceManager>(b, "Instance").TimelineCanvas = timeline;
        Make<PathManager>(b, "Path");
    }

    private static Brackwater.Engine.Audio.AudioClip AudioSynthClick() => Brackwater.Engine.Audio.AudioSynth.Click();
}
