/*
 * Checks that a graphics level chosen in the menu reaches Prefs, the shared QualitySettings and
 * the buttons together. Manager builds a scene with three level buttons, a loading sign and a
 * panel around a GraphicsSettingsManager, and AssertChosen reads the choice back from the buttons.
 * SaveSetting applies a level at once, while a level stored earlier is picked up when the manager
 * starts, so it must be in Prefs before the scene loads. The last test covers
 * RenderFeatureSwitcher, which changes one named feature in the same shared configuration.
 */
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Menus;

public class GraphicsSettingsTests : GameTest
{
    private static GraphicsSettingsManager Manager(string scene = "Menu")
    {
        GraphicsSettingsManager? made = null;
        LoadScene(scene, b =>
        {
            var o = b.CreateObject("Settings");
            made = o.AddComponent<GraphicsSettingsManager>();
            var toggles = new Button[3];
            for (int i = 0; i < 3; i++)
            {
                var t = b.CreateObject("Toggle " + i);
                t.Transform.SetParent(o.Transform, false);
                toggles[i] = t.AddComponent<Button>();
                // Takes the place of child 0, so that the mark becomes child 1, where AssertChosen
                // looks for it.
                b.CreateObject("Label").Transform.SetParent(t.Transform, false);
                var mark = b.CreateObject("Mark");
                mark.Transform.SetParent(t.Transform, false);
                mark.SetActive(false);
            }

            // Wired up while the scene is still being built, so the manager has its buttons by the
            // time LoadScene returns and the tests read them.
            made.SettingsToggle = toggles;
            made.Loading = b.CreateObject("Loading");
            made.Loading.Transform.SetParent(o.Transform, false);
            made.Loading.SetActive(false);
            made.SettingsPanel = b.CreateObject("Panel");
            made.SettingsPanel.Transform.SetParent(o.Transform, false);
            made.SettingsPanel.SetActive(false);
        });
        return made!;
    }

    /// <summary>
    /// The chosen level's button cannot be pressed again and shows its mark; the other buttons are
    /// the reverse.
    /// </summary>
    private static void AssertChosen(GraphicsSettingsManager m, int chosen)
    {
        for (int i = 0; i < m.SettingsToggle.Length; i++)
        {
            Assert.Equal(i != chosen, m.SettingsToggle[i].Interactable);
            Assert.Equal(i == chosen, m.SettingsToggle[i].Transform.GetChild(1).Object.ActiveSelf);
        }
    }

    [Fact]
    public void AFreshInstallShowsAndUsesTheLowestLevel()
    {
        var m = Manager();
        AssertChosen(m, 0);
        Assert.Equal(0, QualitySettings.Level);

        // The cheapest level still grounds everything with the sun's shadows, without the grade.
        Assert.True(QualitySettings.ShadowsEnabled);
        Assert.False(QualitySettings.CameraPostProcessingEnabled);
    }

    /// <summary>
    /// Each level adds to the one below: shadows are on at all three, camera post-processing from 1
    /// and volume post-processing only at 2.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, true, true)]
    public void EachLevelSwitchesTheRenderersShadowsAndPostProcessing(int level, bool shadows, bool cameraPost, bool volumePost)
    {
        var m = Manager();
        m.SaveSetting(level);
        Assert.Equal(level, Prefs.GetInt(PrefKeys.Settings));
        Assert.Equal(level, QualitySettings.Level);
        Assert.Equal(shadows, QualitySettings.ShadowsEnabled);
        Assert.Equal(cameraPost, QualitySettings.CameraPostProcessingEnabled);
        Assert.Equal(volumePost, QualitySettings.VolumePostProcessingEnabled);
        AssertChosen(m, level);
        // The loading sign appears within SaveSetting itself and has gone a second later.
        Assert.True(m.Loading!.ActiveSelf);
        Seconds(1f);
        Assert.False(m.Loading.ActiveSelf);
    }

    [Fact]
    public void TheStoredChoiceIsAppliedAtStart()
    {
        Prefs.SetInt(PrefKeys.Settings, 2);
        var m = Manager();
        Assert.Equal(2, QualitySettings.Level);
        AssertChosen(m, 2);
    }

    [Fact]
    public void ALaterManagerRemovesItselfAndTheFirstKeepsWorking()
    {
        var first = Manager();
        // The first manager outlives its scene, so two exist for a moment; the frame that follows
        // lets the newcomer's removal take effect.
        Manager("Later");
        Frames(1);
        Assert.Single(Objects.FindAll<GraphicsSettingsManager>());
        Assert.Same(first, GraphicsSettingsManager.Instance);
        first.SaveSetting(1);
        AssertChosen(first, 1);
    }

    [Fact]
    public void OpeningShowsThePanelAndRestartsItsSettingsAnimation()
    {
        var m = Manager();
        var anim = m.SettingsPanel!.AddComponent<Brackwater.Engine.Tween.PanelAnimation>();
        anim.Id = "Settings";
        // With AutoPlay off, showing the panel does not start the animation, so a playing one was
        // started by OpenSettings.
        anim.AutoPlay = false;
        Frames(1);
        m.OpenSettings();
        Assert.True(m.SettingsPanel.ActiveSelf);
        Assert.True(anim.IsPlaying);
    }

    /// <summary>
    /// Level 2 has both features on. A false state therefore turns off just the named one, true
    /// changes nothing visible, and an unknown name leaves both as they were.
    /// </summary>
    [Theory]
    [InlineData("Shadows", false, 2, false, true)]
    [InlineData("PostProcessing", false, 2, true, false)]
    [InlineData("Shadows", true, 2, true, true)]
    [InlineData("NoSuchFeature", false, 2, true, true)]
    public void AFeatureSwitchTurnsOneNamedRendererFeature(string feature, bool state, int level, bool shadows, bool post)
    {
        RenderFeatureSwitcher? s = null;
        LoadScene("Switch", b =>
        {
            s = Make<RenderFeatureSwitcher>(b, "Switch");
            s.featureName = feature;
            s.SetTransition = state;
        });
        // The level is set after the switch's scene has loaded, so the switched feature has to
        // hold through a change of level too.
        QualitySettings.SetQualityLevel(level);
        // Read after the level change, so an equal version at the end shows that loading the next
        // scene did not touch the renderer configuration.
        int version = QualitySettings.Renderer.Version;
        Assert.Equal(shadows, QualitySettings.ShadowsEnabled);
        Assert.Equal(post, QualitySettings.CameraPostProcessingEnabled);
        Assert.Equal(feature != "NoSuchFeature", s!.TryGetFeature(out _));

        // The switch is on the shared configuration, so it holds after its scene is gone.
        LoadScene("Next", _ => { });
        Assert.Equal(shadows, QualitySettings.ShadowsEnabled);
        Assert.Equal(version, QualitySettings.Renderer.Version);
    }
}
