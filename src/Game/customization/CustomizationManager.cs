using System.Collections;
using System.Globalization;
using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The character screen: four categories of pieces (hair, eyes, clothes, outfits), each with
/// its panel, tab and camera. A tap previews an item on the model; a locked one shows its
/// price and is bought with cash; an owned one is worn, taking off the rest of its category.
/// The model walks in, idles at random and cheers when play starts.
/// </summary>
public sealed class CustomizationManager : Component
{
    /// <summary>Seconds of the model's entrance before the interface shows.</summary>
    public const float EntranceSeconds = 2.5f;

    /// <summary>Seconds the model is hidden while a previewed piece is put on.</summary>
    public const float PreviewSeconds = 0.5f;

    /// <summary>Cash a finished rewarded video pays.</summary>
    public const int RewardCash = 500;

    public const int IdleVariants = 7;
    public const int HappyVariants = 4;

    /// <summary>The category panels, by <see cref="ItemType"/>.</summary>
    public SceneObject[] Layouts = [];

    /// <summary>The look of the open category's tab.</summary>
    public Sprite? SelectedLayoutSprite;

    /// <summary>The category tabs, by <see cref="ItemType"/>.</summary>
    public Button[] LayoutSelectButtons = [];

    /// <summary>The tabs' own sprites, remembered when the interface opens.</summary>
    [RuntimeOnly]
    public Sprite?[] TempLayoutSelectButtonSprites = [];

    public SceneObject? BuyButton;

    public SceneObject? SelectButton;

    public Label? PriceText;

    /// <summary>The frame round the chosen item's button.</summary>
    public Image? SelectionImage;

    /// <summary>The heroine model's state machine.</summary>
    public Animator? Player;

    public SceneObject? BuyPanel;

    public SceneObject? NoCashPanel;

    public SceneObject? Preloader;

    public SceneObject? Loading;

    public SceneObject? PlayButton;

    public SceneObject? BackLayoutButton;

    public SceneObject? BackSceneButton;

    public Item[] Hair = [];

    public Item[] Eyes = [];

    public Item[] Clothes = [];

    public Item[] Outfits = [];

    /// <summary>The item lists; child i of each is the button of item i of its category.</summary>
    public Transform? HairContent;

    public Transform? EyesContent;

    public Transform? ClothesContent;

    public Transform? OutfitsContent;

    [RuntimeOnly]
    public SceneLoad? operation;

    [RuntimeOnly]
    public Item? SelectedItem;

    [RuntimeOnly]
    public int SelectedItemNumber;

    /// <summary>A camera per category; the clothes camera also frames the model when no category is open.</summary>
    public VirtualCamera[] Vcams = [];

    public VirtualCamera? StartGameplayCamera;

    /// <summary>The interface, hidden until the entrance ends.</summary>
    public SceneObject? UI;

    private static readonly int StartParameter = Animator.StringToHash("Start");
    private static readonly string[] IdleStates = MakeNames("Idle", IdleVariants);
    private static readonly string[] HappyStates = MakeNames("Happy", HappyVariants);

    /// <summary>The screen's manager: the first one made, or else the one in the loaded scenes.</summary>
    public static CustomizationManager? Instance => ManagerSearch.Find<CustomizationManager>();

    /// <summary>The category open, or -1 for none.</summary>
    public int OpenLayout { get; private set; } = -1;

    /// <summary>Raised whenever what the model shows may have changed (an item shown, hidden, bought or worn).</summary>
    public event Action? Changed;

    protected override void OnCreated() => Singleton<CustomizationManager>.Claim(this);

    protected override void OnStart()
    {
        if (Preloader.IsAlive())
        {
            Preloader.SetActive(true);
            Preloader.GetComponent<UITransitionEffect>()?.Hide(reset: true);
            CallLater(nameof(ResetPreloader), 2f);
        }

        InitItems();
        if (Player.IsAlive())
        {
            Player.SetBool(StartParameter, true);
            Player.CrossFadeInFixedTime("Init", 1f);
        }

        CallLater(nameof(InitUI), EntranceSeconds);
    }

    /// <summary>The items of a category.</summary>
    public Item[] ItemsOf(ItemType type) => type switch
    {
        ItemType.Hair => Hair,
        ItemType.Eyes => Eyes,
        ItemType.Clothes => Clothes,
        ItemType.Outfit => Outfits,
        _ => [],
    };

    /// <summary>The item list of a category.</summary>
    public Transform? ContentOf(ItemType type) => type switch
    {
        ItemType.Hair => HairContent,
        ItemType.Eyes => EyesContent,
        ItemType.Clothes => ClothesContent,
        ItemType.Outfit => OutfitsContent,
        _ => null,
    };

    public void InitItems()
    {
        InitAll(Hair);
        InitAll(Eyes);
        InitAll(Clothes);
        InitAll(Outfits);
        Changed?.Invoke();
    }

    /// <summary>The end of the entrance: the interface shows and the idle loop begins.</summary>
    public void InitUI()
    {
        if (Player.IsAlive())
        {
            Player.SetBool(StartParameter, false);
        }

        UI?.SetActive(true);
        TempLayoutSelectButtonSprites = new Sprite?[LayoutSelectButtons.Length];
        for (int i = 0; i < LayoutSelectButtons.Length; i++)
        {
            TempLayoutSelectButtonSprites[i] = TabImage(i)?.Sprite;
        }

        StartRoutine(IdleLoop());
    }

    /// <summary>Opens the category with the given <see cref="ItemType"/> number.</summary>
    public void SelectLayout(int index)
    {
        RestoreTabs();
        SetCamera(index);
        if ((uint)index < (uint)Layouts.Length)
        {
            Layouts[index]?.SetActive(true);
        }

        if ((uint)index < (uint)LayoutSelectButtons.Length && LayoutSelectButtons[index].IsAlive())
        {
            LayoutSelectButtons[index].Interactable = false;
            if (TabImage(index) is { } image)
            {
                image.Sprite = SelectedLayoutSprite;
            }
        }

        BuyButton?.SetActive(false);
        SelectButton?.SetActive(false);
        BackLayoutButton?.SetActive(true);
        BackSceneButton?.SetActive(false);
        PlayButton?.SetActive(false);
        OpenLayout = index;

        if (index is >= 0 and <= 3 && SelectionImage.IsAlive())
        {
            var type = (ItemType)index;
            int chosen = GetSelectedItem(ItemsOf(type));
            if (ContentOf(type) is { } content && (uint)chosen < (uint)content.ChildCount)
            {
                SelectionImage.Transform.SetParent(content.GetChild(chosen), keepWorldPlacement: true);
            }
        }

        InitItems();
        if (SelectionImage.IsAlive())
        {
            PlaceSelection();
            SelectionImage.Object.SetActive(true);
        }
    }

    /// <summary>Closes the open category.</summary>
    public void BackButton()
    {
        RestoreTabs();
        SetCamera(2);
        BuyButton?.SetActive(false);
        SelectButton?.SetActive(false);
        BackLayoutButton?.SetActive(false);
        BackSceneButton?.SetActive(true);
        PlayButton?.SetActive(true);
        OpenLayout = -1;
        InitItems();
    }

    /// <summary>Takes the pressed item button as the chosen item and previews it on the model.</summary>
    public void SelectItem()
    {
        var pressed = EventSystem.CurrentSelectedGameObject;
        var button = pressed.IsAlive() ? pressed.GetComponent<ItemButton>() : null;
        if (button is null || !button.item.IsAlive())
        {
            return;
        }

        SelectedItem = button.item;
        if (SelectionImage.IsAlive())
        {
            SelectionImage.Transform.SetParent(pressed!.Transform, keepWorldPlacement: true);
            PlaceSelection();
            SelectionImage.Object.SetActive(true);
        }

        StartRoutine(Preview(SelectedItem));
        LockStateCheck();
    }

    /// <summary>Shows the wear button for an owned item, and the buy button with the price for a locked one.</summary>
    public void LockStateCheck()
    {
        if (!SelectedItem.IsAlive())
        {
            return;
        }

        if (SelectedItem.Unlock)
        {
            SelectButton?.SetActive(true);
            BuyButton?.SetActive(false);
        }
        else
        {
            BuyButton?.SetActive(true);
            if (PriceText.IsAlive())
            {
                PriceText.Text = SelectedItem.price.ToString(CultureInfo.InvariantCulture);
            }

            SelectButton?.SetActive(false);
        }
    }

    /// <summary>Asks to confirm the purchase when the balance covers the price, or says it does not.</summary>
    public void Buy()
    {
        if (!SelectedItem.IsAlive())
        {
            return;
        }

        var save = SaveManager.Instance;
        if (save is not null && save.HaveCash(SelectedItem.price))
        {
            BuyPanel?.SetActive(true);
        }
        else
        {
            NoCashPanel?.SetActive(true);
        }
    }

    /// <summary>Pays for the chosen item and wears it. Only the confirmation panel calls this, and <see cref="Buy"/> opens that panel only after the cash test.</summary>
    public void ConfirmBuy()
    {
        if (!SelectedItem.IsAlive())
        {
            return;
        }

        // A second press before the card closes (or a stale card) must not charge for it again.
        if (!SelectedItem.Unlock)
        {
            SaveManager.Instance?.AddCash(-SelectedItem.price);
            SelectedItem.Buy();
        }

        LockStateCheck();
        Select();
    }

    /// <summary>Wears the chosen item, taking off the rest of its category.</summary>
    public void Select()
    {
        if (!SelectedItem.IsAlive())
        {
            return;
        }

        UnequipAllItems(ItemsOf(SelectedItem.Type));
        SelectedItem.EquipItem();
        SelectButton?.SetActive(false);
        Brackwater.Game.Cast.CharacterPortraits.RepaintHeroine();
        Changed?.Invoke();
    }

    /// <summary>The reward of a finished rewarded video.</summary>
    public void GiveReward() => SaveManager.Instance?.AddCash(RewardCash);

    /// <summary>Asks for a rewarded video (the screen's event for a finished one calls <see cref="GiveReward"/>).</summary>
    public void ShowRewarded() => MenuServices.TryShowRewarded();

    public void SetCamera(int index)
    {
        for (int i = 0; i < Vcams.Length; i++)
        {
            Vcams[i]?.Object.SetActive(false);
        }

        if ((uint)index < (uint)Vcams.Length)
        {
            Vcams[index]?.Object.SetActive(true);
        }
    }

    /// <summary>The index of the first worn item of <paramref name="items"/>, remembered; the last one remembered when none is worn.</summary>
    public int GetSelectedItem(Item[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].IsAlive() && items[i].EquipState())
            {
                SelectedItemNumber = i;
                return i;
            }
        }

        return SelectedItemNumber;
    }

    /// <summary>Hides every item of <paramref name="items"/>.</summary>
    public void ResetItems(Item[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            items[i]?.Object.SetActive(false);
        }

        Changed?.Invoke();
    }

    public void UnequipAllItems(Item[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            items[i]?.UnEquipItem();
        }
    }

    /// <summary>Stops the idle loop and any preview, and lets the model cheer as play starts.</summary>
    public void StartGameplay()
    {
        StopAllRoutines();
        StartRoutine(Cheer());
    }

    /// <summary>Shows the loading card and, two seconds later, loads <paramref name="scene"/> in place of everything.</summary>
    public void LoadScene(string scene) => StartRoutine(LoadLater(scene));

    public void ResetPreloader() => Preloader?.SetActive(false);

    private IEnumerator IdleLoop()
    {
        while (true)
        {
            if (Player.IsAlive())
            {
                Player.CrossFadeInFixedTime(IdleStates[GameRandom.Range(0, IdleVariants)], 0.5f);
            }

            yield return new WaitSeconds(GameRandom.Range(7, 11));
        }
    }

    private IEnumerator Preview(Item item)
    {
        var model = Player.IsAlive() ? Player.Object : null;
        model?.SetActive(false);
        yield return new WaitSeconds(PreviewSeconds);
        if (!item.IsAlive())
        {
            yield break;
        }

        item.Refresh();
        item.Object.SetActive(true);
        Changed?.Invoke();
        model?.SetActive(true);
    }

    private IEnumerator Cheer()
    {
        for (int i = 0; i < Vcams.Length; i++)
        {
            Vcams[i]?.Object.SetActive(false);
        }

        StartGameplayCamera?.Object.SetActive(true);
        if (Player.IsAlive())
        {
            Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            Player.CrossFadeInFixedTime(HappyStates[GameRandom.Range(0, HappyVariants)], 0.5f);
            Player.CrossFadeInFixedTime("Talk", 0.5f);
        }

        yield return new WaitSeconds(3f);
    }

    private IEnumerator LoadLater(string scene)
    {
        Time.TimeScale = 1f;
        Loading?.SetActive(true);
        yield return new WaitSeconds(2f);
        operation = SceneManager.LoadSceneAsync(scene);
        yield return MenuLoading.Follow(operation, Loading, MenuLoading.ReportFailure);
    }

    private void RestoreTabs()
    {
        for (int i = 0; i < Layouts.Length; i++)
        {
            Layouts[i]?.SetActive(false);
        }

        for (int i = 0; i < LayoutSelectButtons.Length; i++)
        {
            if (!LayoutSelectButtons[i].IsAlive())
            {
                continue;
            }

            LayoutSelectButtons[i].Interactable = true;
            if (i < TempLayoutSelectButtonSprites.Length && TabImage(i) is { } image)
            {
                image.Sprite = TempLayoutSelectButtonSprites[i];
            }
        }
    }

    private void PlaceSelection()
    {
        if (SelectionImage!.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        SelectionImage.Transform.LocalScale = Vector3.One;
    }

    private Image? TabImage(int index)
    {
        var button = LayoutSelectButtons[index];
        return button.TargetGraphic as Image ?? button.GetComponent<Image>();
    }

    private static void InitAll(Item[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            items[i]?.Init();
        }
    }

    private static string[] MakeNames(string prefix, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            names[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        }

        return names;
    }
}
