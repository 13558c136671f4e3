namespace Brackwater.Engine.Characters;

/// <summary>
/// Everything that makes one generated character look like itself: build, skin, hair, eyes,
/// clothes, shoes, accessories and colours. With <see cref="FullWardrobe"/> every piece of
/// every slot is built (hidden except the worn one), for characters whose clothes change.
/// </summary>
public sealed class CharacterLook
{
    public string Name = "Character";
    public BodyBuild Build = BodyBuild.Girl;

    /// <summary>Overall size; 1 is a girl build of about 1.55 m.</summary>
    public float Height = 1f;
    public Color Skin = Color.FromHex("#F2C6A0");
    public HairStyle Hair = HairStyle.Ponytail;
    public Color HairColor = Color.FromHex("#5A3825");
    public EyeStyle Eyes = EyeStyle.Brown;
    public TopStyle Top = TopStyle.Tee;
    public Color TopColor = Color.FromHex("#F06FA0");
    public BottomStyle Bottom = BottomStyle.Skirt;
    public Color BottomColor = Color.FromHex("#3C5BA8");
    public ShoeStyle Shoes = ShoeStyle.Sneakers;
    public Color ShoeColor = Color.White;

    /// <summary>When set, this costume is worn in place of the top and bottom.</summary>
    public OutfitStyle? Outfit;
    public Accessory Accessories = Accessory.None;
    public Color AccentColor = Color.FromHex("#FFD34D");
    public bool FullWardrobe;

    public bool IsFemale => Build is BodyBuild.Girl or BodyBuild.Woman;

    public CharacterLook Copy() => (CharacterLook)MemberwiseClone();
}
