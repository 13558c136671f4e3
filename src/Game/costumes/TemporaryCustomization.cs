using System.Collections;
using System.Globalization;
using Brackwater.Engine.Animation;
using Brackwater.Engine.Audio;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The costume shop: one costume at a time on the heroine, with next and previous; an owned one
/// is worn with the wear button (its index stored under "Costume"), a locked one bought with
/// cash. The first visit on a device gives a gift of cash.
/// </summary>
public sealed class TemporaryCustomization : Component
{
    /// <summary>The first visit's gift.</summary>
    public const int FirstVisitGift = 200;

    /// <summary>Cash a finished rewarded video pays.</summary>
    public const int RewardCash = 500;

    public const string PricePrefix = "$ ";

    public SceneObject? loading;

    [RuntimeOnly]
    public SceneLoad? asynLoading;

    public AudioClip? ButtonSound;

    public Button? NextButton;

    public Button? PrevButton;

    public Button? SelectButton;

    public Button? BuyButton;

    /// <summary>The costumes in shop order; the order is the costume index.</summary>
    public Costume[] Costumes = [];

    [RuntimeOnly]
    public int currentLevel;

    public SceneObject? BuyPanel;

    public SceneObject? NoCashPanel;

    public Label? PriceText;

    public Animator? Player;

    public SceneObject? preloader;

    private static readonly string[] IdleStates = ["Idle1", "Idle2", "Idle3", "Idle4", "Idle5", "Idle6"];
    private AudioSource? _source;

    /// <summary>The shop in the loaded scenes.</summary>
    public static TemporaryCustomization? Instance => ManagerSearch.Find<TemporaryCustomization>();

    /// <summary>The costume on show, or null for an empty shop.</summary>
    public Costume? OnShow => (uint)currentLevel < (uint)Costumes.Length ? Costumes[currentLevel] : null;

    /// <summary>Raised whenever the costume on show or what is owned changes.</summary>
    public event Action? Changed;

    protected override void OnStart()
    {
        preloader?.SetActive(true);
        FirstTimeCheck();
        currentLevel = Prefs.GetInt(PrefKeys.Costume);
        if ((uint)currentLevel >= (uint)Costumes.Length)
        {
            if (Costumes.Length > 0)
            {
                Log.Warning($"costume {currentLevel} is stored but the shop has {Costumes.Length}; it opens at the first");
            }

            currentLevel = 0;
        }

        for (int i = 0; i < Costumes.Length; i++)
        {
            Costumes[i]?.Object.SetActive(false);
        }

        OnShow?.Object.SetActive(true);
        SelectCostume();
        if (Player.IsAlive())
        {
            StartRoutine(IdleLoop());
        }

        GoogleAnalytic("Character Customization");
    }

    /// <summary>Gives the first visit's cash once per device.</summary>
    public void FirstTimeCheck()
    {
        if (Prefs.GetInt(PrefKeys.FirstTimeInGame) == 0)
        {
            SaveManager.Instance?.AddCash(FirstVisitGift);
            Prefs.SetInt(PrefKeys.FirstTimeInGame, 1);
        }
    }

    /// <summary>Shows next and previous where there is a costume to go to, then wear or buy.</summary>
    public void SelectCostume()
    {
        int last = Costumes.Length - 1;
        SetShown(NextButton, currentLevel < last);
        SetShown(PrevButton, currentLevel > 0);
        SetShown(SelectButton, false);
        CheckLevelStatus();
    }

    public void NextLevel() => Step(1);

    public void PreviousLevel() => Step(-1);

    /// <summary>Shows wear for an owned costume, and buy with the price for a locked one.</summary>
    public void CheckLevelStatus()
    {
        if (OnShow is not { } costume)
        {
            return;
        }

        if (costume.Owned)
        {
            SetShown(SelectButton, true);
            SetShown(BuyButton, false);
        }
        else
        {
            SetShown(SelectButton, false);
            SetShown(BuyButton, true);
            if (PriceText.IsAlive())
            {
                PriceText.Text = PricePrefix + costume.Price.ToString(CultureInfo.InvariantCulture);
            }
        }

        Changed?.Invoke();
    }

    /// <summary>Wears the costume on show in every level.</summary>
    public void SetCostume()
    {
        Prefs.SetInt(PrefKeys.Costume, currentLevel);
        Brackwater.Game.Cast.CharacterPortraits.RepaintHeroine();
        Changed?.Invoke();
    }

    public void Buy()
    {
        if (OnShow is not { } costume)
        {
            return;
        }

        var save = SaveManager.Instance;
        if (save is not null && save.HaveCash(costume.Price))
        {
            BuyPanel?.SetActive(true);
        }
        else
        {
            NoCashPanel?.SetActive(true);
        }
    }

    /// <summary>Pays for the costume on show. Only the confirmation panel calls this, which <see cref="Buy"/> opens after the cash test.</summary>
    public void ConfirmBuy()
    {
        if (OnShow is not { } costume)
        {
            return;
        }

        // A second press before the card closes (or a stale card) must not charge for it again.
        if (!costume.Owned)
        {
            SaveManager.Instance?.AddCash(-costume.Price);
            costume.Buy();
        }

        CheckLevelStatus();
    }

    public void GiveReward() => SaveManager.Instance?.AddCash(RewardCash);

    public void ShowAdds() => MenuServices.TryShowAds();

    public void ShowRewarded() => MenuServices.TryShowRewarded();

    public void GoogleAnalytic(string Msg) => MenuServices.GoogleAnalytic(Msg);

    public void PressButton()
    {
        if (ButtonSound is null)
        {
            return;
        }

        _source ??= GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _source.PlayOneShot(ButtonSound);
    }

    public void BackButton() => LoadScene("MainMenu");

    public void LoadScene(string str) => StartRoutine(Load(str));

    private void Step(int by)
    {
        int next = currentLevel + by;
        if ((uint)next >= (uint)Costumes.Length)
        {
            return;
        }

        OnShow?.Object.SetActive(false);
        currentLevel = next;
        OnShow?.Object.SetActive(true);
        SelectCostume();
    }

    private IEnumerator IdleLoop()
    {
        while (true)
        {
            Player!.CrossFadeInFixedTime(IdleStates[GameRandom.Range(0, IdleStates.Length)], 0.3f);
            yield return new WaitSeconds(4f);
        }
    }

    private IEnumerator Load(string scene)
    {
        Time.TimeScale = 1f;
        return MenuLoading.Simple(scene, loading, op => asynLoading = op, MenuLoading.ReportFailure);
    }

    private static void SetShown(Button? button, bool shown)
    {
        if (button.IsAlive())
        {
            button.Object.SetActive(shown);
        }
    }
}
