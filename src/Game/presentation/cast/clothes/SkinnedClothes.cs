using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using H = Brackwater.Engine.Animation.HumanBodyBones;

namespace Brackwater.Game.Cast;

/// <summary>
/// Clothes for a character with a skinned body: tops, bottoms, outfits and shoes as skinned
/// shells on the body's own skeleton, each a wardrobe piece of its own. Small stiff details
/// (buttons, a collar, a hood, a pocket) ride on the bones as before and go with their
/// piece.
/// </summary>
public static class SkinnedClothes
{
    private static readonly string[] Slots = [CharacterWardrobe.Top, CharacterWardrobe.Bottom, CharacterWardrobe.Outfit, CharacterWardrobe.Shoes];

    /// <summary>
    /// Puts a skinned shell in place of every clothes piece the character's wardrobe holds,
    /// each keeping its name, slot and shown state. <paramref name="body"/> is the character's
    /// skinned body, whose bones and rest pose the clothes share.
    /// </summary>
    public static void Dress(SceneObject root, CharacterLook look, SkinnedMeshRenderer body)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(body);
        var wardrobe = root.GetComponent<CharacterWardrobe>();
        if (wardrobe is null)
        {
            return;
        }

        var shape = ShapeOf(body, look);
        foreach (var slot in Slots)
        {
            foreach (var piece in wardrobe.PiecesOf(slot))
            {
                if (Make(piece.Name, look, shape, body) is { } made)
                {
                    wardrobe.Replace(piece.Name, made, takePlace: false);
                }
            }
        }
    }

    /// <summary>
    /// Dresses one slot ("Top", "Bottom", "Shoes" or "Outfit") anew from <paramref name="look"/>,
    /// at any time and in any pose: the slot's old pieces go, the look's piece for it is made
    /// and worn (an outfit of null only takes the outfit off, showing the top and bottom).
    /// Returns the new piece, or null when there is nothing to wear or no skinned body.
    /// </summary>
    public static SceneObject? Redress(SceneObject root, CharacterLook look, string slot)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        var wardrobe = root.GetComponent<CharacterWardrobe>();
        var body = BodyOf(root);
        if (wardrobe is null || body is null)
        {
            return null;
        }

        string? name = slot switch
        {
            CharacterWardrobe.Top => "Top_" + look.Top,
            CharacterWardrobe.Bottom => "Bottom_" + look.Bottom,
            CharacterWardrobe.Shoes => "Shoes_" + look.Shoes,
            CharacterWardrobe.Outfit => look.Outfit is { } outfit ? "Outfit_" + outfit : null,
            _ => throw new ArgumentException($"'{slot}' is not a clothes slot", nameof(slot)),
        };
        foreach (var old in wardrobe.PiecesOf(slot))
        {
            wardrobe.Remove(old.Name);
        }

        if (name is null)
        {
            ShowFirst(wardrobe, CharacterWardrobe.Top);
            ShowFirst(wardrobe, CharacterWardrobe.Bottom);
            return null;
        }

        var made = Make(name, look, ShapeOf(body, look), body);
        if (made is null)
        {
            return null;
        }

        wardrobe.Add(slot, made);
        wardrobe.Wear(name);
        return made;
    }

    /// <summary>The skinned body of a character dressed by <see cref="SkinnedBody"/>, or null.</summary>
    public static SkinnedMeshRenderer? BodyOf(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.Transform.Find(HumanoidRig.ModelName)?.Object.GetComponent<SkinnedMeshRenderer>();
    }

    private static void ShowFirst(CharacterWardrobe wardrobe, string slot)
    {
        if (wardrobe.Worn(slot) is null && wardrobe.PiecesOf(slot) is { Count: > 0 } pieces)
        {
            wardrobe.Wear(pieces[0].Name);
        }
    }

    /// <summary>The body's rest shape, read back from the body's bind poses so it holds in any pose.</summary>
    private static BodyShape ShapeOf(SkinnedMeshRenderer body, CharacterLook look)
    {
        var rest = new Vector3[HumanBones.Count];
        for (int b = 0; b < rest.Length && b < body.BindPoses.Length; b++)
        {
            if (Matrix4x4.Invert(body.BindPoses[b], out var boneAtRest))
            {
                rest[b] = boneAtRest.Translation;
            }
        }

        return new BodyShape(rest, SkinnedBody.DepthOf(look.Build));
    }

    private static SceneObject? Make(string name, CharacterLook look, BodyShape shape, SkinnedMeshRenderer body)
    {
        int cut = name.IndexOf('_', StringComparison.Ordinal);
        if (cut < 0)
        {
            return null;
        }

        string kind = name[..cut];
        string style = name[(cut + 1)..];
        var piece = new Fitting(name, look, shape, body);
        switch (kind)
        {
            case "Top" when Enum.TryParse<TopStyle>(style, out var top):
                piece.Top(top, piece.Cloth("top", look.TopColor, 0.15f));
                break;
            case "Bottom" when Enum.TryParse<BottomStyle>(style, out var bottom):
                piece.Bottom(bottom, piece.Cloth("bottom", look.BottomColor, 0.15f));
                break;
            case "Shoes" when Enum.TryParse<ShoeStyle>(style, out var shoes):
                piece.Shoes(shoes);
                break;
            case "Outfit" when Enum.TryParse<OutfitStyle>(style, out var outfit):
                piece.Outfit(outfit);
                break;
            default:
                piece.Discard();
                return null;
        }

        return piece.Finish();
    }
}
