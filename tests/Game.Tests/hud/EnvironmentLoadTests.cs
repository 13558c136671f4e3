/*
 * Follows an environment scene being loaded on top of a level, from the first progress value to
 * the moment the level's activity starts. WithEnvironment adds the loader, its panel and one
 * activity to the level that Boot builds, and AddScenery registers the scene to be loaded. The
 * loader begins during Boot, so the scenery has to be registered before it. The failure cases show
 * that a missing entry or an unknown scene is reported and the activity still starts.
 */
using System.Globalization;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Hud;

public class EnvironmentLoadTests : HudTest
{
    /// <summary>
    /// The bar shows load / 0.9 held between 0 and 1: 0.45 gives 0.5, while 1 would give 1.11 and
    /// is cut to 1. Negative progress reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.3f, 0.33333334f, "33%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(-0.2f, 0f, "0%")]
    public void ProgressIsTheBuildingShareStretchedToTheWholeBar(float load, float bar, string label)
    {
        float shown = EnvironmentSceneLoadManager.DisplayProgress(load);
        Assert.Equal(bar, shown, 1e-6f);
        Assert.Equal(label, EnvironmentSceneLoadManager.PercentText(shown));
    }

    [Fact]
    public void ThePercentLabelRoundsAsFixedPointWithNoDecimals()
    {
        // Steps of a thousandth include half percents, such as 0.125 giving 12.5, where a
        // different way of rounding would show.
        for (int i = 0; i <= 1000; i++)
        {
            float p = i / 1000f;
            string expected = (p * 100f).ToString("f0", CultureInfo.InvariantCulture) + "%";
            Assert.Equal(expected, EnvironmentSceneLoadManager.PercentText(p));
        }
    }

    /// <summary>A level whose environment loader adds the scene "Env", with a slider and label on the loading panel.</summary>
    private static void WithEnvironment(SceneBuilder b, params string[] scenes)
    {
        var env = Make<EnvironmentSceneLoadManager>(b, "Environment");
        // The loader looks its scene up by index in this array, so passing no names leaves it
        // without an entry at index 0.
        env.sceneName = scenes;
        env.Loading = b.CreateObject("EnvLoading");
        var bar = b.CreateObject("Bar");
        bar.AddComponent<RectTransform>();
        env.LoadingSlider = bar.AddComponent<Slider>();
        var text = b.CreateObject("Percent");
        text.AddComponent<RectTransform>();
        env.LoadingText = text.AddComponent<Label>();

        var activity = b.CreateObject("Activity0").AddComponent<Activity>();
        // The activity manager is not made here, so the activity is handed to a component that
        // finds the manager when it is created.
        env.Object.AddComponent<ActivityList>().Activity = activity;
    }

    /// <summary>Fills the scene's activity list with the one activity once the scene is built.</summary>
    public sealed class ActivityList : Component
    {
        [Designer]
        internal Activity? Activity;

        protected override void OnCreated()
        {
            // Inactive objects are searched too, so the manager is found whether or not its object
            // is switched on.
            var manager = Objects.FindFirst<ActivityManager>(includeInactive: true);
            // The whole list is replaced, leaving a single entry, at level index 0.
            manager!.Activity = [new ActivityData { LevelIndex = 0, m_Activity = Activity! }];
        }
    }

    private static void AddScenery(int objects)
    {
        SceneManager.AddSource(new CodeSceneSource().Add("Env", b =>
        {
            for (int i = 0; i < objects; i++)
            {
                b.CreateObject("Prop" + i);
            }
        }));
    }

    [Fact]
    public void TheEnvironmentLoadShowsProgressThenStartsTheActivityAndHandsOverTheOverlay()
    {
        AddScenery(120);
        var seen = new List<(float Progress, float Bar, string Text)>();
        Boot(extra: b => WithEnvironment(b, "Env"));
        var env = EnvironmentSceneLoadManager.Instance!;
        Assert.Null(ActivityManager.Instance!.currentActivity);
        Assert.True(env.Loading!.ActiveSelf);

        // Samples are taken only while the operation is unfinished, so the load has to last for at
        // least one check or the list stays empty.
        Assert.True(Runtime.RunUntil(
            () =>
            {
                if (!env.operation!.IsDone)
                {
                    seen.Add((env.operation.Progress, env.LoadingSlider!.Value, env.LoadingText!.Text));
                }

                return env.operation!.IsDone;
            },
            60));
        // One more frame lets the loader react to the finished operation by closing the panel and
        // starting the activity.
        Frames(1);

        Assert.Contains(SceneManager.LoadedScenes, s => s.Name == "Env");
        // The environment is added beside the level, and the level has to remain the active scene.
        Assert.Equal("L0", SceneManager.ActiveScene!.Name);
        Assert.NotEmpty(seen);
        foreach (var (progress, bar, text) in seen)
        {
            // The bar is recomputed from the progress recorded with it, so a bar or label lagging
            // behind the operation would fail here.
            Assert.Equal(EnvironmentSceneLoadManager.DisplayProgress(progress), bar, 1e-6f);
            Assert.Equal(EnvironmentSceneLoadManager.PercentText(bar), text);
        }

        Assert.False(env.Loading.ActiveSelf);
        Assert.NotNull(ActivityManager.Instance!.currentActivity);
        Assert.True(ActivityManager.Instance.currentActivity!.Object.ActiveSelf);
        Assert.Same(InstanceManager.Instance!.TimelineCanvas, Hud.TimelineCanvas);
        Assert.Contains("analytics: screen Activity0 Activity Start", Lines);
    }

    [Fact]
    public void TheEnvironmentLoadRunsAtNormalSpeedEvenFromAPausedGame()
    {
        AddScenery(10);
        Boot(extra: b => WithEnvironment(b, "Env"));
        // The pause is set after Boot, so the time scale of 1 below can only come from this
        // LoadScene call.
        Time.TimeScale = 0f;
        EnvironmentSceneLoadManager.Instance!.LoadScene("Env");

        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ALevelWithoutAnEnvironmentEntryReportsItAndStillStartsItsActivity()
    {
        Boot(extra: b => WithEnvironment(b));
        Frames(1);

        Assert.Contains(Errors, e => e.Contains("no environment scene at index 0"));
        Assert.NotNull(ActivityManager.Instance!.currentActivity);
    }

    [Fact]
    public void AMissingEnvironmentSceneIsLoggedAndThePanelDoesNotStayUp()
    {
        // No source offers a scene of this name, so the load cannot begin, yet the panel must
        // close and the activity must start.
        Boot(extra: b => WithEnvironment(b, "Nowhere"));
        Frames(2);

        Assert.Contains(Errors, e => e.Contains("Nowhere"));
        Assert.False(EnvironmentSceneLoadManager.Instance!.Loading!.ActiveSelf);
        Assert.NotNull(ActivityManager.Instance!.currentActivity);
    }
}
