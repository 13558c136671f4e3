using Brackwater.Engine.Audio;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The main menu: starts the music, reports its screen, and serves its buttons (load a
/// scene, graphics settings, master volume, character choice, the three web links).
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>Store page; taken from the build's links when the scene leaves it empty.</summary>
    public string RateUsLink = string.Empty;

    public string MoreGamesLink = string.Empty;

    public string PrivacyPolicyLink = string.Empty;

    public SceneObject? Loading;

    [RuntimeOnly]
    public SceneLoad? operation;

    public AudioClip? ButtonSound;

    public SceneObject? preloader;

    /// <summary>The volume slider; it is shown at the stored volume when the menu opens.</summary>
    public Slider? SoundSlider;

    private AudioSource? _audio;

    protected override void OnCreated()
    {
        var links = GameLinks.Current;
        if (string.IsNullOrEmpty(RateUsLink))
        {
            RateUsLink = links.RateUs;
        }

        if (string.IsNullOrEmpty(MoreGamesLink))
        {
            MoreGamesLink = links.MoreGames;
        }

        if (string.IsNullOrEmpty(PrivacyPolicyLink))
        {
            PrivacyPolicyLink = links.PrivacyPolicy;
        }
    }

    protected override void OnStart()
    {
        SoundVolume.ApplyStored();
        SoundSlider?.SetValueWithoutNotify(SoundVolume.Stored);
        preloader?.SetActive(true);
        var bgm = Objects.FindWithTag("BGM");
        if (bgm is not null && bgm.GetComponent<AudioSource>() is { } music)
        {
            music.Mute = false;
        }

        GoogleAnalytic("MainMenu");
    }

    public void SceneLoad(string scene) => StartRoutine(MenuLoading.Simple(scene, Loading, op => operation = op));

    public void OpenGraphicsSettings()
    {
        var settings = GraphicsSettingsManager.Instance;
        if (settings is null)
        {
            Log.Warning("there is no graphics settings manager to open");
            return;
        }

        settings.OpenSettings();
    }

    public void Sound(float value) => SoundVolume.Set(value);

    public void SelectCharacter(int index) => Prefs.SetInt(PrefKeys.Character, index);

    public void PressButton()
    {
        if (ButtonSound is null)
        {
            return;
        }

        _audio ??= GetComponent<AudioSource>() ?? AddQuietSource();
        _audio.PlayOneShot(ButtonSound);
    }

    public void RateUsWithLink() => LinkOpener.Open(RateUsLink);

    public void MoreGamesWithLink() => LinkOpener.Open(MoreGamesLink);

    public void PrivacyPolicyWithLink() => LinkOpener.Open(PrivacyPolicyLink);

    /// <summary>The build's own privacy-policy address, whatever the scene set.</summary>
    public void Open_PrivacyPolicy() => LinkOpener.Open(GameLinks.Current.PrivacyPolicy);

    public void RateUs() => Guarded(MenuServices.ShowRating);

    public void MoreGames() => Guarded(MenuServices.MoreGames);

    public void ShowAdds() => MenuServices.TryShowAds();

    public void GoogleAnalytic(string Msg) => MenuServices.GoogleAnalytic(Msg);

    /// <summary>Ends the game (the quit button).</summary>
    public void Quit() => Runtime.RequestQuit();

    private static void Guarded(Action call)
    {
        try
        {
            call();
        }
        catch (Exception)
        {
            Log.Info("Ads Error");
        }
    }

    private AudioSource AddQuietSource()
    {
        var source = Object.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }
}
