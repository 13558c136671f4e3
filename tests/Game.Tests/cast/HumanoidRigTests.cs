/*
 * Checks that the rig builder turns each character look into a complete, upright skeleton with its
 * parts on the right bones. The direct tests call HumanoidRig.Build and query the result through
 * the Animator, the wardrobe or the transforms. The scene test instead lets a CharacterModel
 * component do the building from a look's name, then copies the result. The last theory covers the
 * name lookup alone. Positions and heights are in metres, with y up and the character facing +z.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

public class HumanoidRigTests : GameTest
{
    public static TheoryData<string> Looks => new() { "Heroine", "Zozav", "Friend", "Watcher", "Opponent2", "Townsperson3", "Townsperson8" };

    /// <summary>
    /// Names without an arm of their own fall through to the townspeople, where the text after the
    /// 11 letters of "Townsperson" is parsed as the number: "Townsperson8" gives 8. A new entry in
    /// Looks that is not a townsperson therefore needs its own arm, or the slice or the parse
    /// throws.
    /// </summary>
    private static CharacterLook LookNamed(string name) => name switch
    {
        "Heroine" => CharacterLooks.Heroine(),
        "Zozav" => CharacterLooks.SecondPlayable(),
        "Friend" => CharacterLooks.Friend(),
        "Watcher" => CharacterLooks.Watcher(),
        "Opponent2" => CharacterLooks.Opponent(2),
        _ => CharacterLooks.Townsperson(int.Parse(name["Townsperson".Length..], System.Globalization.CultureInfo.InvariantCulture)),
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void EveryHumanBoneIsFoundAndTheSkeletonStandsUpright(string lookName)
    {
        var look = LookNamed(lookName);
        var root = HumanoidRig.Build(look, HumanoidControllers.Player());
        var anim = root.GetComponent<Animator>()!;
        // Walks the enum by number, so a bone added to HumanBones.Count is covered without a
        // change here. Each transform must also carry the enum member's exact name, because other
        // code finds bones by name.
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var t = anim.GetBoneTransform((HumanBodyBones)b);
            Assert.NotNull(t);
            Assert.Equal(((HumanBodyBones)b).ToString(), t!.Object.Name);
        }

        Vector3 P(HumanBodyBones b) => anim.GetBoneTransform(b)!.Position;
        Assert.True(P(HumanBodyBones.Head).Y > P(HumanBodyBones.Chest).Y && P(HumanBodyBones.Chest).Y > P(HumanBodyBones.Hips).Y);
        Assert.True(P(HumanBodyBones.Hips).Y > P(HumanBodyBones.LeftLowerLeg).Y && P(HumanBodyBones.LeftLowerLeg).Y > P(HumanBodyBones.LeftFoot).Y);
        Assert.True(P(HumanBodyBones.LeftHand).X < 0 && P(HumanBodyBones.RightHand).X > 0, "left is -x when facing +z");
        Assert.True(P(HumanBodyBones.LeftToes).Z > P(HumanBodyBones.LeftFoot).Z, "toes point forward");
        Assert.InRange(P(HumanBodyBones.LeftFoot).Y, 0.04f, 0.12f);
        // LastBone stands for no bone, so asking for it must give null.
        Assert.Null(anim.GetBoneTransform(HumanBodyBones.LastBone));

        // The mesh of the head ends at about the standing height the rig reports.
        float top = float.MinValue;
        // The highest upper face of any renderer's world box, hair included, is taken as the top
        // of the figure.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            top = MathF.Max(top, r.WorldBounds.Center.Y + r.WorldBounds.Extents.Y);
        }

        Assert.InRange(top, HumanoidRig.StandingHeight(look) - 0.08f, HumanoidRig.StandingHeight(look) + 0.08f);
        Assert.InRange(HumanoidRig.StandingHeight(look), 1.4f, 1.95f);
    }

    [Fact]
    public void HeroineIsAGirlWithFaceHairAndSkirtAndGrownUpsAreTaller()
    {
        var look = CharacterLooks.Heroine();
        var root = HumanoidRig.Build(look);
        var wardrobe = root.GetComponent<CharacterWardrobe>()!;
        Assert.Equal("Hair_Ponytail", wardrobe.Worn(CharacterWardrobe.Hair)!.Name);
        Assert.Equal("Bottom_Skirt", wardrobe.Worn(CharacterWardrobe.Bottom)!.Name);
        Assert.Equal("Eyes_Brown", wardrobe.Worn(CharacterWardrobe.Eyes)!.Name);
        var head = root.Transform.FindDeep("Head")!;
        // The search starts at the head bone, not the root, so a part hung on a bone outside the
        // head fails even though it exists somewhere in the rig.
        foreach (var part in new[] { "Face_Brows", "Body_Nose", "Eyes_Brown", "Hair_Ponytail" })
        {
            Assert.True(head.Find(part) is not null, part + " sits on the head");
        }

        Assert.NotNull(root.Transform.FindDeep("Jaw")!.Find("Face_Mouth"));
        Assert.True(HumanoidRig.StandingHeight(CharacterLooks.Watcher()) > HumanoidRig.StandingHeight(look) + 0.15f);
    }

    [Fact]
    public void CharacterModelBuildsTheNamedLookOnceAndRebindsTheAnimator()
    {
        SceneObject? placed = null;
        LoadScene("Street", b =>
        {
            placed = b.CreateObject("Walker");
            // The Animator is there before the model has any bones. Finding the head afterwards
            // proves that it was bound again once the model was built.
            var anim = placed.AddComponent<Animator>();
            anim.controller = HumanoidControllers.Npc();
            placed.AddComponent<CharacterModel>().look = "Townsperson4";
        });
        var animator = placed!.GetComponent<Animator>()!;
        Assert.NotNull(animator.GetBoneTransform(HumanBodyBones.Head));
        Frames(2);
        // The source already has its model child, which the copy brings along. A copy that built
        // its look again would end up with two children of that name, and Assert.Single would
        // fail.
        var copy = Objects.Instantiate(placed);
        Frames(1);
        Assert.Single(copy.Transform.Children, c => c.Object.Name == HumanoidRig.ModelName);
        Assert.NotNull(copy.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.LeftHand));

        var wrong = new SceneObject("Nobody");
        // Kept inactive while the component is added, so the look is already set when activation
        // makes the model act on it.
        wrong.SetActive(false);
        wrong.AddComponent<CharacterModel>().look = "Dragon";
        wrong.SetActive(true);
        Assert.Contains(Lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("'Dragon'", StringComparison.Ordinal));
        Assert.Null(wrong.Transform.Find(HumanoidRig.ModelName));
    }

    [Theory]
    [InlineData("Heroine", "Heroine")]
    [InlineData("Zozav", "Zozav")]
    [InlineData("Opponent1", "Opponent1")]
    [InlineData("Opponent", "Opponent0")]
    [InlineData("Townsperson12", "Townsperson12")]
    [InlineData("Townsperson-x", null)]
    [InlineData("Dragon", null)]
    public void LooksAreFoundByTheirContentNames(string name, string? expected)
    {
        // A null look yields a null name, which is how the unknown names pass. "Opponent" without
        // a number resolves to number 0, while "Townsperson-x" is refused rather than given a
        // default.
        Assert.Equal(expected, CharacterLooks.ByName(name)?.Name);
    }
}
