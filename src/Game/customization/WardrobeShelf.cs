using System.Globalization;
using Brackwater.Engine.UI;

/// <summary>
/// Stocks the character screen from the wardrobe catalogue: an item per entry on the model
/// and, in its category's list, a button made from <see cref="ButtonTemplate"/> with the item's
/// thumbnail, its name and a tag that reads its price, "Owned" or "Wearing". The buttons lie in
/// a grid of <see cref="Columns"/> from the list's top left.
/// </summary>
public sealed class WardrobeShelf : Component
{
    public const string Owned = "Owned";
    public const string Wearing = "Wearing";

    [Required]
    public CustomizationManager? Manager;

    /// <summary>Where the items' objects are made: the model that wears them (set by the scene that places the screen).</summary>
    public SceneObject? Model;

    /// <summary>
    /// A hidden item button: a <see cref="Button"/> with children "Thumb" (an image), "Title"
    /// and "Tag" (labels), and optionally "Lock" (shown while the item is not owned).
    /// </summary>
    [Required]
    public SceneObject? ButtonTemplate;

    public int Columns = 3;

    /// <summary>The distance between neighbouring buttons' centres.</summary>
    public Vector2 Spacing = new(250, 290);

    private readonly List<Item> _items = new();
    private readonly List<SceneObject> _buttons = new();

    /// <summary>The buttons made, in catalogue order.</summary>
    public IReadOnlyList<SceneObject> Buttons => _buttons;

    protected override void OnCreated()
    {
        if (Manager is null || ButtonTemplate is null)
        {
            return;
        }

        if (Model is null)
        {
            Log.Error($"'{Object.Path}': the wardrobe has no model to dress");
            return;
        }

        ButtonTemplate.SetActive(false);
        var catalogue = WardrobeCatalogue.Current;
        var byType = new List<Item>[4] { new(), new(), new(), new() };
        foreach (var entry in catalogue)
        {
            var holder = new SceneObject("Item " + entry.Pref);
            holder.Transform.SetParent(Model.Transform, false);
            var item = holder.AddComponent<Item>();
            entry.Fill(item);
            item.Manager = Manager;
            holder.SetActive(false);
            byType[(int)entry.Type].Add(item);
            _items.Add(item);
        }

        Manager.Hair = [.. byType[0]];
        Manager.Eyes = [.. byType[1]];
        Manager.Clothes = [.. byType[2]];
        Manager.Outfits = [.. byType[3]];
        for (var type = ItemType.Hair; type <= ItemType.Outfit; type++)
        {
            var list = Manager.ContentOf(type);
            var items = byType[(int)type];
            for (int i = 0; i < items.Count && list is not null; i++)
            {
                _buttons.Add(MakeButton(items[i], list, i));
            }
        }

        Manager.Changed += Retag;
    }

    protected override void OnDestroyed()
    {
        if (Manager is not null)
        {
            Manager.Changed -= Retag;
        }
    }

    /// <summary>The tag a player reads under an item: its price while locked, else whether it is worn.</summary>
    public static string TagOf(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.Unlock)
        {
            return "$" + item.price.ToString(CultureInfo.InvariantCulture);
        }

        return item.isEquipped ? Wearing : Owned;
    }

    private SceneObject MakeButton(Item item, Transform list, int index)
    {
        var made = Objects.Instantiate(ButtonTemplate!, list);
        made.Name = "Item " + item.Pref;
        made.SetActive(true);
        if (made.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(0, 1);
            int column = index % Columns;
            int row = index / Columns;
            rect.AnchoredPosition = new Vector2((column + 0.5f) * Spacing.X, -(row + 0.5f) * Spacing.Y);
        }

        made.AddComponent<ItemButton>().item = item;
        if (made.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddCall(Manager!, nameof(CustomizationManager.SelectItem));
        }

        if (made.Transform.Find("Thumb")?.Object.GetComponent<Image>() is { } thumb)
        {
            thumb.Sprite = ItemThumbnails.For(item);
            thumb.Color = Color.White;
        }

        if (made.Transform.Find("Title")?.Object.GetComponent<Label>() is { } title)
        {
            title.Text = item.Title;
        }

        return made;
    }

    private void Retag()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            var item = button.GetComponent<ItemButton>()?.item;
            if (item is null || !button.IsAlive())
            {
                continue;
            }

            if (button.Transform.Find("Tag")?.Object.GetComponent<Label>() is { } tag)
            {
                tag.Text = TagOf(item);
            }

            button.Transform.Find("Lock")?.Object.SetActive(!item.Unlock);
        }
    }
}
