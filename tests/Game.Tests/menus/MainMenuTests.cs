/*
 * Tests the main menu, the first-time and character checks, and the splash screen. Most tests
 * build a small scene in code, set a component's fields inside the LoadScene callback, advance
 * time with Frames or Seconds, and then read Prefs, Lines and the objects. Prefs carries state
 * from one scene to the next, so a test that loads twice sees what the first load stored. The
 * splash bar test instead loads the Splash scene from the real content folder and measures its
 * layout.
 */
using Brackwater.Engine.Audio;
using Brackwater.Engine.Events;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Menus;

public class MainMenuTests : GameTest
{
    private static MainMenu Menu(Action<SceneBuilder>? extra = null, SceneObject? preloader = null)
    {
        MainMenu? menu = null;
        LoadScene("Menu", b =>
        {
            // Extra objects are created ahead of the menu, so they are already in the scene when
            // it starts.
            extra?.Invoke(b);
            menu = Make<MainMenu>(b, "Menu");
            menu.Loading = b.CreateObject("Loading");
            menu.Loading.SetActive(false);
            menu.preloader = preloader;
        });
        return menu!;
    }

    [Fact]
    public void TheVolumeIsFullOnAFreshInstallAndTheChosenVolumeIsKept()
    {
        var menu = Menu();
        Assert.Equal(1f, AudioSettings.MasterVolume);
        menu.Sound(0.3f);
        Assert.Equal(0.3f, AudioSettings.MasterVolume, 3);
        Prefs.Save();

        // The reset plays the part of a restart. The stored percentage, 30 for a volume of 0.3, is
        // carried across by hand, so the second menu can take its volume and its slider position
        // only from that key.
        var kept = Prefs.GetInt(PrefKeys.MasterVolume);
        Runtime.Reset();
        Prefs.SetInt(PrefKeys.MasterVolume, kept);
        Slider? slider = null;
        LoadScene("Again", b =>
        {
            var m = Make<MainMenu>(b, "Menu");
            slider = b.CreateObject("Volume").AddComponent<Slider>();
            m.SoundSlider = slider;
        });
        Assert.Equal(0.3f, AudioSettings.MasterVolume, 3);
        Assert.Equal(0.3f, slider!.Value, 3);
    }

    [Fact]
    public void EveryKeyTheMenuWritesIsInTheOneListOfKeys()
    {
        var menu = Menu();
        menu.Sound(0.5f);
        menu.SelectCharacter(1);
        Frames(2);

        // Assert.All passes on an empty collection, so this makes sure that the menu wrote
        // something to check.
        Assert.NotEqual(0, Prefs.Store.Count);
        Assert.All(Prefs.Store.Entries, e => Assert.Contains(e.Key, PrefKeys.Fixed));
    }

    /// <summary>
    /// The value is clamped to 0 to 1, multiplied by 100 and rounded: 1.7 gives 100, -0.2 gives 0,
    /// and 0.456 gives 45.6 and so 46, where cutting off the fraction would give 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 100)]
    [InlineData(1.7f, 100)]
    [InlineData(-0.2f, 0)]
    [InlineData(0.456f, 46)]
    public void TheVolumeIsStoredAsAClampedPercentage(float value, int stored)
    {
        Menu().Sound(value);
        Assert.Equal(stored, Prefs.GetInt(PrefKeys.MasterVolume));
        // Both sides are rounded to two decimals, so for 0.456 a playing volume of 0.456 or of
        // 0.46 would match.
        Assert.Equal(stored / 100f, AudioSettings.MasterVolume, 2);
    }

    [Fact]
    public void TheMenuUnmutesTheMusicAndReportsItsScreen()
    {
        AudioSource? music = null;
        Menu(b =>
        {
            var bgm = b.CreateObject("Music");
            bgm.Tag = "BGM";
            music = bgm.AddComponent<AudioSource>();
            // The menu is given no reference to this source and has to find it in the scene;
            // starting it muted makes the unmuting visible.
            music.Mute = true;
        });
        Assert.False(music!.Mute);
        Assert.Contains("log: MainMenu", Lines);
        Assert.Contains("analytics: screen MainMenu", Lines);
    }

    [Fact]
    public void AFailingAnalyticsOrAdsServiceOnlyLogs()
    {
        // Both services are replaced before the menu is built, because the screen is reported
        // during the load, while the ads call runs only on ShowAdds. Each exception must end as a
        // log line and not reach Errors.
        MenuServices.ReportScreen = _ => throw new InvalidOperationException("offline");
        MenuServices.ShowAds = () => throw new InvalidOperationException("offline");
        var menu = Menu();
        Assert.Contains("log: Analytic Error", Lines);
        menu.ShowAdds();
        Assert.Contains("log: Ads Error", Lines);
        Assert.Empty(Errors);
    }

    [Fact]
    public void SceneLoadShowsTheOverlayAndAMissingSceneHidesItAgain()
    {
        SceneManager.AddSource(new CodeSceneSource().Add("Elsewhere", b => b.CreateObject("There")));
        var menu = Menu();
        // No source knows this scene, so the load fails within the three frames and the overlay
        // has to go away again. The second SceneLoad then shows that a failed load does not block
        // the next one.
        menu.SceneLoad("Nowhere");
        Frames(3);
        Assert.False(menu.Loading!.ActiveSelf);
        Assert.Contains(Errors, l => l.Contains("Nowhere", StringComparison.Ordinal));
        Assert.Equal("Menu", SceneManager.ActiveScene!.Name);
        menu.SceneLoad("Elsewhere");
        Assert.True(Runtime.RunUntil(() => SceneManager.ActiveScene?.Name == "Elsewhere", 60, Frame));
    }

    [Fact]
    public void ThePreloaderFadesAndSwitchesItselfOffAfterItsLifetime()
    {
        SceneObject? cover = null;
        MainMenu? menu = null;
        LoadScene("Menu", b =>
        {
            cover = b.CreateObject("Cover");
            cover.AddComponent<UITransitionEffect>();
            cover.AddComponent<Preloader>();
            // The cover starts switched off, so finding it active right after the load shows that
            // the menu turned it on.
            cover.SetActive(false);
            menu = Make<MainMenu>(b, "Menu");
            menu.preloader = cover;
        });
        Assert.True(cover!.ActiveSelf);
        Frames(1);
        var group = cover.GetComponent<CanvasGroup>()!;
        // The fade is about half done at 0.6 seconds. The cover is still on at about 1.1 seconds
        // and off by about 1.3, so its lifetime must end between those two points.
        Seconds(0.6f);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        Seconds(0.5f);
        Assert.True(cover.ActiveSelf);
        Seconds(0.2f);
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void SelectCharacterStoresTheIndex()
    {
        Menu().SelectCharacter(1);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Character));
    }
}

public class FirstTimeAndCharacterTests : GameTest
{
    /// <summary>
    /// Each call loads a fresh scene with a new probe, while the key stays in Prefs; a second call
    /// with the same key therefore acts as a second start. Hits counts the calls made by the event
    /// list of that load alone.
    /// </summary>
    private static EventProbe FirstTime(string pref = "HintSeen")
    {
        EventProbe? probe = null;
        LoadScene("Tutorial", b =>
        {
            probe = Make<EventProbe>(b, "Probe");
            var check = Make<TutorialPrefCheck>(b, "Check");
            check.Pref = pref;
            check.IfFirstTime = new SceneEvent().AddCall(probe, nameof(EventProbe.Hit));
        });
        return probe!;
    }

    [Fact]
    public void TheListFiresOnlyOnTheFirstStartUntilTheStatusIsCleared()
    {
        Assert.Equal(1, FirstTime().Hits);
        Assert.Equal(1, Prefs.GetInt("HintSeen"));
        Assert.Equal(0, FirstTime().Hits);
        // Clearing the status through the check in the current scene writes to the shared key, so
        // the next load counts as a first start again.
        Objects.FindFirst<TutorialPrefCheck>()!.ChangeStatus(0);
        Assert.Equal(1, FirstTime().Hits);
    }

    [Fact]
    public void AnotherKeyHasItsOwnFirstTime()
    {
        FirstTime("A");
        Assert.Equal(1, FirstTime("B").Hits);
        Assert.Equal(0, FirstTime("A").Hits);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void ACheckWithoutAKeySkipsItsListAndSaysSoOnce(string? pref)
    {
        var probe = FirstTime(pref!);
        var check = Objects.FindFirst<TutorialPrefCheck>()!;
        // Neither change has a key to write to. They are made to show that one warning covers the
        // load and both calls, since Assert.Single would fail on a second.
        check.ChangeStatus(0);
        check.ChangeStatus(1);
        Frames(2);

        Assert.Equal(0, probe.Hits);
        Assert.Empty(Errors);
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("'Check'", StringComparison.Ordinal));

        // The keyed checks beside it are untouched.
        Assert.Equal(1, FirstTime("Keyed").Hits);
    }

    private static SceneObject[] Characters(int count, int? stored, Transform? parentOut = null)
    {
        // Null leaves the key unset, which is a different case from storing 0. The value has to be
        // in place before the scene loads, as the check acts on it then.
        if (stored is int s)
        {
            Prefs.SetInt(PrefKeys.Character, s);
        }

        var made = new SceneObject[count];
        LoadScene("Characters", b =>
        {
            var holder = b.CreateObject("Holder");
            for (int i = 0; i < count; i++)
            {
                made[i] = b.CreateObject("Character " + i);
                made[i].Transform.SetParent(holder.Transform, false);
            }

            Make<CharacterPrefCheck>(b, "Check").Characters = made;
        });
        return made;
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void OnlyTheChosenCharacterShowsAndComesFirst(int? stored, int shown)
    {
        var chars = Characters(3, stored);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == shown, chars[i].ActiveSelf);
        }

        // The chosen character must also become the holder's first child: with 2 stored, the one
        // created third moves to child 0. The array keeps its order, so chars[0] still serves to
        // reach the holder.
        Assert.Same(chars[shown].Transform, chars[0].Transform.Parent!.GetChild(0));
    }

    /// <summary>
    /// With two characters the valid indices are 0 and 1, so 5 and -1 test both sides of the range;
    /// each falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void AStoredIndexOutsideTheListShowsTheFirstWithAWarning(int stored)
    {
        var chars = Characters(2, stored);
        Assert.True(chars[0].ActiveSelf);
        Assert.False(chars[1].ActiveSelf);
        Assert.Contains(Lines, l => l.StartsWith("warning: character " + stored, StringComparison.Ordinal));
    }
}

public class SplashTests : GameTest
{
    [Fact]
    public void AfterEightSecondsTheMainMenuReplacesTheSplash()
    {
        SceneManager.AddSource(new CodeSceneSource().Add("MainMenu", b => b.CreateObject("Menu")));
        LoadScene("Splash", b => Make<Splash>(b, "Splash"));
        // Stopping just short of eight seconds shows that the splash does not leave early; the 30
        // frames after it leave room for the last tenth and the load.
        Seconds(7.9f);
        Assert.Equal("Splash", SceneManager.ActiveScene!.Name);
        Assert.True(Runtime.RunUntil(() => SceneManager.ActiveScene?.Name == "MainMenu", 30, Frame));
        Assert.False(Runtime.QuitRequested);
    }

    [Fact]
    public void GoingToTheBackgroundDuringTheSplashQuits()
    {
        SceneManager.AddSource(new CodeSceneSource().Add("MainMenu", b => b.CreateObject("Menu")));
        LoadScene("Splash", b => Make<Splash>(b, "Splash"));
        Seconds(2f);
        Assert.False(Runtime.QuitRequested);
        // The flag is only set here; the splash acts on it in the next frame, well before its
        // eight seconds are over.
        Runtime.InBackground = true;
        Frames(1);
        Assert.True(Runtime.QuitRequested);
    }
}

/// <summary>The splash screen as the game ships it, built from its content file.</summary>
public class SplashScreenTests : MenuContentTest
{
    [Fact]
    public void TheSplashBarFillsInsideItsRoundedTrackAndNothingLiesBelowIt()
    {
        SceneManager.AddSource(new CodeSceneSource().Add("MainMenu", b => b.CreateObject("Menu")));
        Load("Splash");
        // A tenth of the splash time has passed, so the filled part should end near a tenth of the
        // bar's width; the range below allows 8 to 12 percent.
        Seconds(Splash.ShowSeconds * 0.1f);
        var images = Objects.FindAll<Image>();
        var track = images.Single(i => i.Object.Name == "Bar");
        var fill = images.Single(i => i.Object.Name == "Fill");

        Assert.True(fill.ClipsRoundedFill);
        Assert.Same(track.Sprite, fill.Sprite);
        var bar = track.RectTransform.ScreenRect;
        // The fill keeps the full rectangle of the track, so progress shows in the placement
        // computed below and not in the size of the object.
        Assert.Equal(bar, fill.RectTransform.ScreenRect);
        var caps = fill.SliceBorders(bar, Vector2.One);
        var place = fill.RoundedFillPlacement(bar, caps.X + caps.Z);
        Assert.InRange(place.XMax - bar.X, bar.Width * 0.08f, bar.Width * 0.12f);
        // The filled piece may not get narrower than its two end caps together. When a tenth of
        // the bar is less than that, the piece has to begin left of the bar to keep its width.
        Assert.True(place.Width >= caps.X + caps.Z - 0.01f);

        // The sky is the only picture that reaches under the bar: no glow smudged over the bottom.
        var screen = Canvas.ScreenSize;
        foreach (var image in images)
        {
            var r = image.RectTransform.ScreenRect;
            bool fullScreen = r.Width >= screen.X - 1 && r.Height >= screen.Y - 1;
            // Y is the lower edge here, so an image fails when it reaches more than one unit below
            // the bar without covering the whole screen.
            Assert.True(fullScreen || r.Y >= bar.Y - 1, $"{image.Object.Name} reaches down to {r.Y}");
        }
    }
}
