namespace Brackwater.Engine.Characters;

/// <summary>
/// The swappable pieces of a generated character by slot ("Hair", "Eyes", "Top", "Bottom",
/// "Shoes", "Outfit", "Accessory"). Wearing a piece shows it and hides the others of its slot;
/// an outfit replaces the top and bottom and the other way round. Pieces are plain objects, so
/// customization items and costumes may also switch them on and off directly.
/// </summary>
public sealed class CharacterWardrobe : Component
{
    public const string Hair = "Hair";
    public const string Eyes = "Eyes";
    public const string Top = "Top";
    public const string Bottom = "Bottom";
    public const string Shoes = "Shoes";
    public const string Outfit = "Outfit";
    public const string Accessory = "Accessory";

    /// <summary>Slot of each entry of <see cref="pieces"/>.</summary>
    public string[] slots = [];

    public SceneObject[] pieces = [];

    public void Add(string slot, SceneObject piece)
    {
        Array.Resize(ref slots, slots.Length + 1);
        Array.Resize(ref pieces, pieces.Length + 1);
        slots[^1] = slot;
        pieces[^1] = piece;
    }

    public SceneObject? Find(string pieceName)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].IsAlive() && pieces[i].Name == pieceName)
            {
                return pieces[i];
            }
        }

        return null;
    }

    public List<SceneObject> PiecesOf(string slot)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < pieces.Length; i++)
        {
            if (slots[i] == slot && pieces[i].IsAlive())
            {
                list.Add(pieces[i]);
            }
        }

        return list;
    }

    /// <summary>The shown piece of a slot, or null.</summary>
    public SceneObject? Worn(string slot)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            if (slots[i] == slot && pieces[i].IsAlive() && pieces[i].ActiveSelf)
            {
                return pieces[i];
            }
        }

        return null;
    }

    /// <summary>Shows the named piece and hides the rest of its slot (accessories combine freely). False when unknown.</summary>
    public bool Wear(string pieceName)
    {
        int index = IndexOf(pieceName);
        if (index < 0)
        {
            Log.Warning($"wardrobe of '{Object.Name}' has no piece '{pieceName}'");
            return false;
        }

        string slot = slots[index];
        if (slot != Accessory)
        {
            HideSlot(slot);
        }

        if (slot == Outfit)
        {
            HideSlot(Top);
            HideSlot(Bottom);
        }
        else if (slot is Top or Bottom)
        {
            HideSlot(Outfit);
        }

        pieces[index].SetActive(true);
        return true;
    }

    public void TakeOff(string pieceName)
    {
        int index = IndexOf(pieceName);
        if (index >= 0)
        {
            pieces[index].SetActive(false);
        }
    }

    public void HideSlot(string slot)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            if (slots[i] == slot && pieces[i].IsAlive() && pieces[i].ActiveSelf)
            {
                pieces[i].SetActive(false);
            }
        }
    }

    /// <summary>
    /// Puts <paramref name="replacement"/> in place of a piece: same slot and shown state, and
    /// (with <paramref name="takePlace"/>) the same parent and placement; the old piece is destroyed.
    /// </summary>
    public bool Replace(string pieceName, SceneObject replacement, bool takePlace = true)
    {
        int index = IndexOf(pieceName);
        if (index < 0)
        {
            return false;
        }

        var old = pieces[index];
        if (takePlace)
        {
            var t = replacement.Transform;
            t.SetParent(old.Transform.Parent, false);
            t.LocalPosition = old.Transform.LocalPosition;
            t.LocalRotation = old.Transform.LocalRotation;
            t.SetSiblingIndex(old.Transform.GetSiblingIndex());
        }

        bool shown = old.ActiveSelf;
        pieces[index] = replacement;
        Objects.Destroy(old);
        replacement.SetActive(shown);
        return true;
    }

    /// <summary>Takes a piece out of the wardrobe and destroys it. False when unknown.</summary>
    public bool Remove(string pieceName)
    {
        int index = IndexOf(pieceName);
        if (index < 0)
        {
            return false;
        }

        var old = pieces[index];
        int last = pieces.Length - 1;
        Array.Copy(pieces, index + 1, pieces, index, last - index);
        Array.Copy(slots, index + 1, slots, index, last - index);
        Array.Resize(ref pieces, last);
        Array.Resize(ref slots, last);
        Objects.Destroy(old);
        return true;
    }

    private int IndexOf(string pieceName)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].IsAlive() && pieces[i].Name == pieceName)
            {
                return i;
            }
        }

        return -1;
    }
}
