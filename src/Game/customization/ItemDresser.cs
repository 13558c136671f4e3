using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

/// <summary>
/// Puts on the model it sits on (built with every wardrobe piece) what a dressing screen shows:
/// the wardrobe's shown items, or what she wears from it in the costume shop, and over them the
/// costume on show — the hair style and its colour, the eyes, the clothes in their colours, an
/// outfit over them and the accessories. It dresses again whenever the screen says what it
/// shows changed, and only the slots that changed, so a preview costs one garment at most.
/// </summary>
public sealed class ItemDresser : Component
{
    /// <summary>The screen whose items this model wears; found in the scene when left empty.</summary>
    public CustomizationManager? Manager;

    /// <summary>The costume shop whose costume on show this model wears; found in the scene when left empty.</summary>
    public TemporaryCustomization? Shop;

    private CustomizationManager? _listening;
    private TemporaryCustomization? _shop;
    private CharacterLook? _worn;
    private bool _dirty = true;

    /// <summary>The look the model shows now, or null before the first dressing.</summary>
    public CharacterLook? Worn => _worn;

    protected override void OnStart()
    {
        _listening = Manager.IsAlive() ? Manager : CustomizationManager.Instance;
        if (_listening is not null)
        {
            _listening.Changed += MarkChanged;
        }

        _shop = Shop.IsAlive() ? Shop : TemporaryCustomization.Instance;
        if (_shop is not null)
        {
            _shop.Changed += MarkChanged;
        }

        Dress();
    }

    protected override void OnDestroyed()
    {
        if (_listening is not null)
        {
            _listening.Changed -= MarkChanged;
        }

        if (_shop is not null)
        {
            _shop.Changed -= MarkChanged;
        }
    }

    protected override void OnLateFrame()
    {
        if (_dirty)
        {
            Dress();
        }
    }

    /// <summary>
    /// The look shown: per category the first shown item over her own look (or, without a
    /// wardrobe screen, what she wears from the wardrobe), then the costume on show.
    /// </summary>
    public CharacterLook ShownLook()
    {
        var look = CharacterLooks.Heroine();
        if (_listening is not null)
        {
            for (var type = ItemType.Hair; type <= ItemType.Outfit; type++)
            {
                var items = _listening.ItemsOf(type);
                for (int i = 0; i < items.Length; i++)
                {
                    if (items[i].IsAlive() && items[i].Object.ActiveSelf)
                    {
                        ItemLook.Apply(look, items[i].Wears, items[i].Colors);
                        break;
                    }
                }
            }
        }
        else
        {
            ItemLook.Worn(look, WardrobeCatalogue.Current);
        }

        if (_shop?.OnShow is { } costume)
        {
            ItemLook.Apply(look, costume.Wears, costume.Colors);
        }

        look.Name = Object.Name;
        return look;
    }

    /// <summary>Dresses the model in the shown items now.</summary>
    public void Dress()
    {
        _dirty = false;
        var wardrobe = GetComponent<CharacterWardrobe>();
        if (wardrobe is null)
        {
            return;
        }

        var look = ShownLook();
        var was = _worn;
        if (was is null || was.Hair != look.Hair)
        {
            wardrobe.Wear(CharacterWardrobe.Hair + "_" + look.Hair);
        }

        if (was is null || was.HairColor != look.HairColor)
        {
            TintHair(wardrobe, look.HairColor);
        }

        if (was is null || was.Eyes != look.Eyes)
        {
            wardrobe.Wear(CharacterWardrobe.Eyes + "_" + look.Eyes);
        }

        bool clothesChanged = false;
        if (was is null || was.Top != look.Top || was.TopColor != look.TopColor)
        {
            Redress(wardrobe, look, CharacterWardrobe.Top, "Top_" + look.Top);
            clothesChanged = true;
        }

        if (was is null || was.Bottom != look.Bottom || was.BottomColor != look.BottomColor)
        {
            Redress(wardrobe, look, CharacterWardrobe.Bottom, "Bottom_" + look.Bottom);
            clothesChanged = true;
        }

        // Wearing a top or bottom takes an outfit off, so the outfit goes back on after them.
        if (was is null || clothesChanged || was.Outfit != look.Outfit)
        {
            if (look.Outfit is { } outfit)
            {
                Redress(wardrobe, look, CharacterWardrobe.Outfit, "Outfit_" + outfit);
            }
            else if (SkinnedClothes.BodyOf(Object) is not null)
            {
                SkinnedClothes.Redress(Object, look, CharacterWardrobe.Outfit);
            }
            else
            {
                wardrobe.HideSlot(CharacterWardrobe.Outfit);
                wardrobe.Wear("Top_" + look.Top);
                wardrobe.Wear("Bottom_" + look.Bottom);
            }
        }

        if (was is null || was.Accessories != look.Accessories)
        {
            foreach (var accessory in Accessories)
            {
                string piece = ItemLook.AccessoryKind + "_" + accessory;
                if ((look.Accessories & accessory) != 0)
                {
                    wardrobe.Wear(piece);
                }
                else
                {
                    wardrobe.TakeOff(piece);
                }
            }
        }

        _worn = look;
    }

    private static readonly Accessory[] Accessories = [Accessory.Glasses, Accessory.Cap, Accessory.Bow, Accessory.Backpack, Accessory.Whistle];

    private void MarkChanged() => _dirty = true;

    private void Redress(CharacterWardrobe wardrobe, CharacterLook look, string slot, string piece)
    {
        // A skinned body takes a garment made anew in the item's colour; the rigid cast only swaps pieces.
        if (SkinnedClothes.BodyOf(Object) is null || SkinnedClothes.Redress(Object, look, slot) is null)
        {
            wardrobe.Wear(piece);
        }
    }

    private static void TintHair(CharacterWardrobe wardrobe, Color color)
    {
        foreach (var piece in wardrobe.PiecesOf(CharacterWardrobe.Hair))
        {
            foreach (var renderer in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                Tint(renderer.Material, color);
            }

            foreach (var renderer in piece.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
            {
                Tint(renderer.Material, color);
            }
        }
    }

    private static void Tint(Material? material, Color color)
    {
        // The hair's material is the character's own, shared by every hair piece and the brows.
        if (material is not null && material.Name.EndsWith("/hair", StringComparison.Ordinal))
        {
            material.Color = color;
        }
    }
}
