using Brackwater.Engine.Characters;

namespace Brackwater.Game.Cast;

/// <summary>The looks of the story's cast, and a deterministic crowd of townspeople.</summary>
public static class CharacterLooks
{
    private static readonly Color[] SkinTones =
    [
        Color.FromHex("#F6D2B4"), Color.FromHex("#EDB98A"), Color.FromHex("#D39A6A"),
        Color.FromHex("#B07848"), Color.FromHex("#8A5A3A"), Color.FromHex("#5E3B25"),
    ];

    private static readonly Color[] HairColors =
    [
        Color.FromHex("#2B1B12"), Color.FromHex("#5A3825"), Color.FromHex("#A0522D"),
        Color.FromHex("#E2B65B"), Color.FromHex("#1A1A1A"), Color.FromHex("#B5B5B5"),
    ];

    private static readonly Color[] ClothColors =
    [
        Color.FromHex("#E94F4F"), Color.FromHex("#4F8FE9"), Color.FromHex("#5BBF6A"),
        Color.FromHex("#F2B134"), Color.FromHex("#9B6AD6"), Color.FromHex("#3A3A48"),
        Color.FromHex("#F5F5F0"), Color.FromHex("#2F7F86"), Color.FromHex("#C7763A"),
    ];

    /// <summary>The heroine: a girl with a brown ponytail, pink tee, blue skirt and white sneakers.</summary>
    public static CharacterLook Heroine() => new()
    {
        Name = "Heroine",
        Build = BodyBuild.Girl,
        Hair = HairStyle.Ponytail,
        HairColor = Color.FromHex("#6B4226"),
        Eyes = EyeStyle.Brown,
        Top = TopStyle.Tee,
        TopColor = Color.FromHex("#F06FA0"),
        Bottom = BottomStyle.Skirt,
        BottomColor = Color.FromHex("#3C5BA8"),
        Accessories = Accessory.Bow,
        AccentColor = Color.FromHex("#FF4F7A"),
    };

    /// <summary>The heroine with every hair, eye, top, bottom, shoe, outfit and accessory piece built.</summary>
    public static CharacterLook HeroineWardrobe()
    {
        var look = Heroine();
        look.FullWardrobe = true;
        return look;
    }

    /// <summary>
    /// The heroine in what the player chose for her: the wardrobe's items, and over them the
    /// costume chosen in the shop (the first costume is her wardrobe as it is). Her own look
    /// until the player chooses.
    /// </summary>
    public static CharacterLook DressedHeroine()
    {
        var look = ItemLook.Worn(Heroine(), WardrobeCatalogue.Current);
        var costumes = CostumeCatalogue.Current;
        int costume = CostumeCatalogue.WornIndex(costumes);
        if (costume > 0)
        {
            ItemLook.Apply(look, costumes[costume].Wears, costumes[costume].Colors);
        }

        return look;
    }

    /// <summary>The dressed heroine with every wardrobe piece built, for the character screen.</summary>
    public static CharacterLook DressedWardrobe()
    {
        var look = DressedHeroine();
        look.FullWardrobe = true;
        return look;
    }

    /// <summary>The second playable character: a boy with spiky hair, green hoodie and jeans.</summary>
    public static CharacterLook SecondPlayable() => new()
    {
        Name = "Zozav",
        Build = BodyBuild.Boy,
        Skin = Color.FromHex("#D39A6A"),
        Hair = HairStyle.Spiky,
        HairColor = Color.FromHex("#1A1A1A"),
        Eyes = EyeStyle.Green,
        Top = TopStyle.Hoodie,
        TopColor = Color.FromHex("#4FAF6A"),
        Bottom = BottomStyle.Trousers,
        BottomColor = Color.FromHex("#35507A"),
        ShoeColor = Color.FromHex("#E94F4F"),
        Accessories = Accessory.Backpack,
        AccentColor = Color.FromHex("#F2B134"),
    };

    /// <summary>The heroine's friend: a girl with a blonde bob, yellow top and shorts.</summary>
    public static CharacterLook Friend() => new()
    {
        Name = "Friend",
        Build = BodyBuild.Girl,
        Skin = Color.FromHex("#F6D2B4"),
        Hair = HairStyle.Bob,
        HairColor = Color.FromHex("#E2B65B"),
        Eyes = EyeStyle.Blue,
        Top = TopStyle.Tank,
        TopColor = Color.FromHex("#F2D33A"),
        Bottom = BottomStyle.Shorts,
        BottomColor = Color.FromHex("#5BBF6A"),
        Accessories = Accessory.Glasses,
    };

    /// <summary>A rival for fights: a tall kid in a cap, dark hoodie and trousers (three variants).</summary>
    public static CharacterLook Opponent(int variant = 0)
    {
        int v = ((variant % 3) + 3) % 3;
        return new CharacterLook
        {
            Name = "Opponent" + v,
            Build = v == 1 ? BodyBuild.Girl : BodyBuild.Boy,
            Height = v == 2 ? 1.08f : 1.03f,
            Skin = SkinTones[(v * 2) + 1],
            Hair = v == 1 ? HairStyle.Buns : HairStyle.Short,
            HairColor = HairColors[v == 1 ? 2 : 4],
            Eyes = EyeStyle.Brown,
            Top = v == 1 ? TopStyle.Tank : TopStyle.Hoodie,
            TopColor = v switch { 0 => Color.FromHex("#3A3A48"), 1 => Color.FromHex("#9B2F4F"), _ => Color.FromHex("#7A2E2E") },
            Bottom = v == 1 ? BottomStyle.Shorts : BottomStyle.Trousers,
            BottomColor = Color.FromHex("#22252E"),
            Shoes = ShoeStyle.Boots,
            ShoeColor = Color.FromHex("#2A2A2A"),
            Accessories = v == 1 ? Accessory.None : Accessory.Cap,
            AccentColor = Color.FromHex("#E94F4F"),
        };
    }

    /// <summary>The watcher of the sneaking game: a grown-up with buns, glasses and a whistle.</summary>
    public static CharacterLook Watcher() => new()
    {
        Name = "Watcher",
        Build = BodyBuild.Woman,
        Skin = Color.FromHex("#EDB98A"),
        Hair = HairStyle.Buns,
        HairColor = Color.FromHex("#8C8C8C"),
        Eyes = EyeStyle.Brown,
        Top = TopStyle.Shirt,
        TopColor = Color.FromHex("#2F7F86"),
        Bottom = BottomStyle.Skirt,
        BottomColor = Color.FromHex("#3A3A48"),
        Shoes = ShoeStyle.Boots,
        ShoeColor = Color.FromHex("#4A3020"),
        Accessories = Accessory.Glasses | Accessory.Whistle,
        AccentColor = Color.FromHex("#E9C04F"),
    };

    /// <summary>A townsperson; the same seed always gives the same look.</summary>
    public static CharacterLook Townsperson(int seed)
    {
#pragma warning disable RS0030 // a townsperson's look is a pure function of its seed, untouched by the game's draws
        var rng = new Random(seed * 7919 + 17);
#pragma warning restore RS0030
        var build = (BodyBuild)rng.Next(4);
        bool female = build is BodyBuild.Girl or BodyBuild.Woman;
        var hairs = female ? new[] { HairStyle.Ponytail, HairStyle.Bob, HairStyle.Long, HairStyle.Buns } : new[] { HairStyle.Short, HairStyle.Spiky };
        var tops = Enum.GetValues<TopStyle>();
        var look = new CharacterLook
        {
            Name = "Townsperson" + seed,
            Build = build,
            Height = 0.97f + ((float)rng.NextDouble() * 0.08f),
            Skin = SkinTones[rng.Next(SkinTones.Length)],
            Hair = hairs[rng.Next(hairs.Length)],
            HairColor = HairColors[rng.Next(HairColors.Length)],
            Eyes = (EyeStyle)rng.Next(4),
            Top = tops[rng.Next(tops.Length)],
            TopColor = ClothColors[rng.Next(ClothColors.Length)],
            Bottom = female && rng.Next(2) == 0 ? BottomStyle.Skirt : (rng.Next(3) == 0 ? BottomStyle.Shorts : BottomStyle.Trousers),
            BottomColor = ClothColors[rng.Next(ClothColors.Length)],
            Shoes = rng.Next(3) == 0 ? ShoeStyle.Boots : ShoeStyle.Sneakers,
            ShoeColor = ClothColors[rng.Next(ClothColors.Length)],
            AccentColor = ClothColors[rng.Next(ClothColors.Length)],
        };
        if (rng.Next(4) == 0)
        {
            look.Accessories |= Accessory.Glasses;
        }

        if (!female && rng.Next(3) == 0)
        {
            look.Accessories |= Accessory.Cap;
        }

        return look;
    }

    /// <summary>The looks named outright, in the order the cast is listed.</summary>
    private static readonly (string Name, Func<CharacterLook> Make)[] Named =
    [
        ("Heroine", DressedHeroine), ("HeroineWardrobe", DressedWardrobe), ("Zozav", SecondPlayable),
        ("SecondPlayable", SecondPlayable), ("Friend", Friend), ("Watcher", Watcher),
    ];

    /// <summary>Looks named by a word and an optional number: a variant or a seed.</summary>
    private static readonly (string Prefix, Func<int, CharacterLook> Make)[] Numbered =
    [
        ("Opponent", Opponent), ("Townsperson", Townsperson),
    ];

    /// <summary>Every name <see cref="ByName"/> knows, the numbered ones without their number.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var (name, _) in Named)
            {
                yield return name;
            }

            foreach (var (prefix, _) in Numbered)
            {
                yield return prefix;
            }
        }
    }

    /// <summary>
    /// A look by the name content uses: "Heroine" (dressed as chosen on the character screen),
    /// "HeroineWardrobe", "Zozav" (the second
    /// playable character), "Friend", "Watcher", "Opponent" followed by 0 … 2, "Townsperson"
    /// followed by a seed. Null for an unknown name.
    /// </summary>
    public static CharacterLook? ByName(string name)
    {
        foreach (var (known, make) in Named)
        {
            if (string.Equals(known, name, StringComparison.Ordinal))
            {
                return make();
            }
        }

        foreach (var (prefix, make) in Numbered)
        {
            if (TrySuffix(name, prefix, out int value))
            {
                return make(value);
            }
        }

        return null;
    }

    private static bool TrySuffix(string name, string prefix, out int value)
    {
        value = 0;
        if (!name.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }

        string rest = name[prefix.Length..];
        return rest.Length == 0 || int.TryParse(rest, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
