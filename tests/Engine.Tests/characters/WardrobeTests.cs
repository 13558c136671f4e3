/*
 * Checks how a generated character switches hair, garments and outfits through CharacterWardrobe.
 * Each test builds a fresh character with HumanoidRig.Build, changes it by piece name or by
 * SetActive, then reads the active flags of objects in the rig. A garment can own parts that hang
 * under other bones, such as sleeves under the upper arms, so those parts are looked up through
 * the skeleton and must follow the garment's own state.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Characters;

/// <summary>The swappable pieces of a generated character, built from a plain look with every piece made.</summary>
public class WardrobeTests : EngineTest
{
    /// <summary>
    /// FullWardrobe is needed wherever a test puts on a piece that is not worn at the start, such
    /// as Hair_Bob or Top_Hoodie.
    /// </summary>
    private static CharacterLook Dressed() => new() { FullWardrobe = true };

    [Fact]
    public void WearingAHairPieceShowsOnlyItAndHidesTheOthersOfTheSlot()
    {
        var root = HumanoidRig.Build(Dressed());
        var wardrobe = root.GetComponent<CharacterWardrobe>()!;
        Assert.Equal(4, wardrobe.PiecesOf(CharacterWardrobe.Hair).Count);
        Assert.True(wardrobe.Wear("Hair_Bob"));
        Assert.Equal("Hair_Bob", wardrobe.Worn(CharacterWardrobe.Hair)!.Name);
        Assert.False(wardrobe.Find("Hair_Ponytail")!.ActiveInHierarchy);
        // The ponytail is inactive by now, so its renderers are asked for with includeInactive;
        // otherwise the loop could pass with nothing to check.
        foreach (var r in wardrobe.Find("Hair_Ponytail")!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Assert.False(r.IsActiveAndEnabled);
        }

        Assert.All(wardrobe.Find("Hair_Bob")!.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.IsActiveAndEnabled));
        // A name with no piece returns false and leaves the slot as it was.
        Assert.False(wardrobe.Wear("Hair_Mohawk"));
        Assert.Equal("Hair_Bob", wardrobe.Worn(CharacterWardrobe.Hair)!.Name);
    }

    [Fact]
    public void GarmentsSpanningBonesSwitchTheirLinkedPartsAndOutfitsReplaceTopAndBottom()
    {
        var root = HumanoidRig.Build(Dressed());
        var wardrobe = root.GetComponent<CharacterWardrobe>()!;
        var leftArm = root.Transform.FindDeep("LeftUpperArm")!;
        Assert.True(leftArm.Find("Top_Tee_SleeveL")!.Object.ActiveSelf);
        Assert.False(leftArm.Find("Top_Hoodie_SleeveL")!.Object.ActiveSelf);

        wardrobe.Wear("Top_Hoodie");
        Assert.False(leftArm.Find("Top_Tee_SleeveL")!.Object.ActiveSelf);
        Assert.True(leftArm.Find("Top_Hoodie_SleeveL")!.Object.ActiveSelf);

        // An outfit fills neither slot but empties both, so the hoodie's sleeve must go off
        // without a call that names the hoodie.
        wardrobe.Wear("Outfit_Dress");
        Assert.Null(wardrobe.Worn(CharacterWardrobe.Top));
        Assert.Null(wardrobe.Worn(CharacterWardrobe.Bottom));
        Assert.False(leftArm.Find("Top_Hoodie_SleeveL")!.Object.ActiveSelf);
        Assert.True(leftArm.Find("Outfit_Dress_PuffL")!.Object.ActiveSelf);

        // Costume objects switched directly (as costume components do) take their parts along.
        wardrobe.Find("Outfit_Dress")!.SetActive(false);
        Assert.False(leftArm.Find("Outfit_Dress_PuffL")!.Object.ActiveSelf);
        wardrobe.Find("Outfit_Sport")!.SetActive(true);
        Assert.True(root.Transform.FindDeep("LeftUpperLeg")!.Find("Outfit_Sport_LegL")!.Object.ActiveInHierarchy);
    }

    [Fact]
    public void HidingTheWholeCharacterKeepsWhatIsWornWhenShownAgain()
    {
        var root = HumanoidRig.Build(Dressed());
        var sleeve = root.Transform.FindDeep("Top_Tee_SleeveL")!.Object;
        // Switching the root off also hides the garments, which must not count as taking them off.
        root.SetActive(false);
        root.SetActive(true);
        Assert.True(sleeve.ActiveInHierarchy);
        Assert.False(root.Transform.FindDeep("Top_Hoodie_SleeveL")!.Object.ActiveSelf);
    }

    [Fact]
    public void ReplacingAPieceKeepsItsPlaceSlotAndVisibility()
    {
        var root = HumanoidRig.Build(new CharacterLook());
        var wardrobe = root.GetComponent<CharacterWardrobe>()!;
        var crown = new SceneObject("Hair_Crown");
        Assert.True(wardrobe.Replace("Hair_Ponytail", crown));
        // The new piece hangs where the old one did, under the head bone.
        Assert.Same(root.Transform.FindDeep("Head"), crown.Transform.Parent);
        Assert.Same(crown, wardrobe.Worn(CharacterWardrobe.Hair));
        Assert.Null(root.Transform.FindDeep("Hair_Ponytail"));
    }

    [Fact]
    public void CopiesOfACharacterSwitchTheirOwnPieces()
    {
        var original = HumanoidRig.Build(Dressed(), (AnimatorController?)null);
        var copy = Objects.Instantiate(original);
        var wardrobe = copy.GetComponent<CharacterWardrobe>()!;
        // The copy's wardrobe must point at the copied sleeves; links kept from the original would
        // switch the wrong character.
        wardrobe.Wear("Top_Hoodie");
        Assert.True(copy.Transform.FindDeep("Top_Hoodie_SleeveL")!.Object.ActiveSelf);
        Assert.False(original.Transform.FindDeep("Top_Hoodie_SleeveL")!.Object.ActiveSelf);
        Assert.True(original.Transform.FindDeep("Top_Tee_SleeveL")!.Object.ActiveSelf);
        Assert.Same(copy.Transform.FindDeep("Head")!.Object, copy.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.Head)!.Object);
    }
}
