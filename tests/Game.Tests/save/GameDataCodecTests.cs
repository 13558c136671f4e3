/*
 * Checks the save codec from several sides: its own round trips, the platform's NRBF decoder
 * reading its output, hand-written streams from NrbfTestStream, and damaged input. The generators
 * build upward from texts through levels, episodes and weapons to whole records, with nulls mixed
 * in at many depths. Describe turns a record into one line of text, so two object graphs can be
 * compared by value. Good input must come back equal and encode to the same bytes again, while bad
 * input must end in a SaveFileException and no other exception.
 */
using System.Formats.Nrbf;
using Brackwater.Game.Save;
using CsCheck;

namespace Brackwater.Game.Tests.Save;

public class GameDataCodecTests
{
    /// <summary>
    /// These are (member, kind) pairs in the form NrbfTestStream.Class takes. Their order matters:
    /// the calls that write the values after Class must follow it, here a text and then a bool.
    /// </summary>
    private static readonly (string, string)[] LevelMembers = [("LevelSceneName", "string"), ("Unlock", "bool")];
    private static readonly (string, string)[] EpisodeMembers = [("EpisodeTotalLevel", "int"), ("Unlock", "bool"), ("m_LevelData", "class:LevelData[]")];
    /// <summary>
    /// Values written after this class must come as three objects, two ints and one object, for
    /// example Null, Null, Null, Int(0), Int(0), Ref(5).
    /// </summary>
    private static readonly (string, string)[] RootMembers =
    [
        ("m_PlayerData", "class:PlayerData"), ("m_CharacterData", "class:CharacterData"), ("m_WeaponData", "class:WeaponData"),
        ("CurrentEpisode", "int"), ("CurrentLevel", "int"), ("m_EpisodeData", "class:EpisodeData[]"),
    ];

    [Fact]
    public void DefaultRecordRoundTripsAndEncodesToTheSameBytes()
    {
        // A new GameData is not blank: the asserts below pin its starting content, such as ten
        // levels in the first episode with only the first of the two checked unlocked. Changing
        // those defaults means changing this test.
        var bytes = GameDataCodec.Encode(new GameData());
        var back = GameDataCodec.Decode(bytes);
        Assert.Equal(0, back.m_PlayerData!.PlayerCoins);
        Assert.Equal(10, back.m_EpisodeData![0]!.m_LevelData!.Length);
        Assert.Equal("Level10", back.m_EpisodeData[0]!.m_LevelData![9]!.LevelSceneName);
        Assert.True(back.m_EpisodeData[0]!.m_LevelData![0]!.Unlock);
        Assert.False(back.m_EpisodeData[0]!.m_LevelData![1]!.Unlock);
        Assert.Equal(5, back.m_WeaponData!.m_Weapons![1]!.Weapon!.Length);
        Assert.True(back.m_WeaponData.m_Weapons[1]!.Weapon![0]!.unlock);
        Assert.Equal("Weapon", back.m_WeaponData.m_Weapons[1]!.Weapon![4]!.Name);
        // Encoding the decoded record again covers the fields that the asserts above don't look
        // at.
        Assert.Equal(bytes, GameDataCodec.Encode(back));
    }

    [Fact]
    public void OurStreamIsAStandardStreamWithTheExactClassAndMemberNames()
    {
        // The platform's decoder reads the stream here instead of GameDataCodec.Decode, so a
        // mistake that our encoder and decoder share would still show.
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(GameDataCodec.Encode(new GameData())));
        Assert.Equal("GameData", root.TypeName.FullName);
        Assert.Equal(GameDataCodec.LibraryName, root.TypeName.AssemblyName!.FullName);
        // The lists are compared in sequence, so moving a member fails this test as surely as
        // renaming one.
        Assert.Equal<string>(["m_PlayerData", "m_CharacterData", "m_WeaponData", "CurrentEpisode", "CurrentLevel", "m_EpisodeData"], root.MemberNames);
        // The episode array holds class records, so it is read as an array of SerializationRecord,
        // and its first element is cast to reach the members.
        var level = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("m_EpisodeData")!).GetArray()[0]!;
        Assert.Equal("EpisodeData", level.TypeName.FullName);
        Assert.Equal(10, level.GetInt32("EpisodeTotalLevel"));
    }

    /// <summary>
    /// Three equally likely kinds: null, short general text, and up to 300 characters from U+00E0
    /// to U+9FFF. That last range takes two or three bytes a character in UTF-8, so byte length and
    /// character count differ, and it stops short of the surrogates, so no half pair can appear.
    /// Gen.Int[0, 0] only serves as a constant to map to null.
    /// </summary>
    private static readonly Gen<string?> Texts = Gen.OneOf(
        Gen.Int[0, 0].Select(_ => (string?)null),
        Gen.String[0, 40].Select(s => (string?)s),
        Gen.Char['\u00e0', '\u9fff'].Array[0, 300].Select(c => (string?)new string(c)));

    /// <summary>
    /// The weights 1 and 6 make about one level in seven null, so arrays with gaps are common.
    /// </summary>
    private static readonly Gen<LevelData?> Levels = Gen.Frequency(
        (1, Gen.Int[0, 0].Select(_ => (LevelData?)null)),
        (6, Gen.Select(Texts, Gen.Bool, (t, u) => (LevelData?)new LevelData(t, u))));

    /// <summary>
    /// EpisodeTotalLevel is drawn apart from the length of the level array, so it may be negative
    /// or disagree with it. The codec has to carry the number as it stands and not derive it from
    /// the array.
    /// </summary>
    private static readonly Gen<EpisodeData?> Episodes = Gen.Frequency(
        (1, Gen.Int[0, 0].Select(_ => (EpisodeData?)null)),
        (6, Gen.Select(Gen.Int, Gen.Bool, Levels.Array[0, 12].Null(0.1), (n, u, levels) =>
        {
            var e = new EpisodeData(0, u) { EpisodeTotalLevel = n, m_LevelData = levels };
            return (EpisodeData?)e;
        })));

    /// <summary>
    /// The category array and the Weapon array inside each category can each be null or empty, and
    /// the whole weapon record is null about one time in ten.
    /// </summary>
    private static readonly Gen<WeaponData?> Weapons = Gen.Select(Gen.Int, Gen.Int, Gen.Int,
        Gen.Select(Gen.Select(Texts, Gen.Bool, (t, u) => (WeaponSelectionData?)new WeaponSelectionData(u) { Name = t }).Array[0, 6].Null(0.1),
            w => (WeaponCategoriesData?)new WeaponCategoriesData(0) { Weapon = w }).Array[0, 4].Null(0.2),
        (a, b, c, cats) => new WeaponData { CurrentLightWeapon = a, CurrentHeavyWeapon = b, CurrentRangedWeapon = c, m_Weapons = cats }).Null(0.1);

    /// <summary>
    /// The two current indexes take any int, because the codec is expected to keep values and not
    /// to check them against the arrays.
    /// </summary>
    internal static readonly Gen<GameData> Records = Gen.Select(
        Gen.Int.Select(c => new PlayerData(c)).Null(0.1),
        Gen.Int.Select(c => new CharacterData(c)).Null(0.1),
        Weapons,
        Gen.Int,
        Gen.Int,
        Episodes.Array[0, 4].Null(0.1),
        (p, ch, w, ep, lv, eps) => new GameData { m_PlayerData = p, m_CharacterData = ch, m_WeaponData = w, CurrentEpisode = ep, CurrentLevel = lv, m_EpisodeData = eps });

    [Fact]
    public void GeneratedRecordsRoundTripEqualAndEncodeDeterministically()
    {
        Records.Sample(record =>
        {
            var bytes = GameDataCodec.Encode(record);
            var back = GameDataCodec.Decode(bytes);
            // Describe prints a null Weapon array and an empty one alike, so this comparison can't
            // tell them apart. The byte comparison below is the stricter check wherever the
            // encoding differs.
            Assert.Equal(Describe(record), Describe(back));
            Assert.Equal(bytes, GameDataCodec.Encode(back));
        }, iter: 10_000);
    }

    [Fact]
    public void StreamsLaidOutByOtherWritersLoad()
    {
        // Another library name, objects written inline, a shared level object referenced twice,
        // a class description reused by id, a run of nulls, a text shared by reference.
        var s = new NrbfTestStream()
            .Header()
            .Library(2, "SomeOtherGameBuild, Version=3.1.0.0, Culture=neutral, PublicKeyToken=null")
            .Class(1, "GameData", 2, RootMembers)
                .Ref(10).Null().Null().Int(0).Int(1).Ref(20)
            .Class(10, "PlayerData", 2, ("PlayerCoins", "int")).Int(77)
            .Array(20, "EpisodeData", 2, 1)
                .Class(21, "EpisodeData", 2, EpisodeMembers).Int(5).Bool(true).Ref(30)
            .Array(30, "LevelData", 2, 5)
                .Class(31, "LevelData", 2, LevelMembers).Text(40, "Harbour").Bool(true)
                .Ref(31)
                .Nulls(2)
                .ClassWithId(32, 31).Ref(40).Bool(false)
            .End();
        // The root refers to ids 10 and 20 before either is written, so forward references must
        // resolve. The five level slots are object 31, a reference to 31, a run of two nulls, and
        // object 32, which borrows the member layout of 31 and the text with id 40.
        var data = GameDataCodec.Decode(s.Bytes);
        Assert.Equal(77, data.m_PlayerData!.PlayerCoins);
        Assert.Null(data.m_WeaponData);
        Assert.Equal(1, data.CurrentLevel);
        var levels = data.m_EpisodeData![0]!.m_LevelData!;
        Assert.Equal(5, levels.Length);
        Assert.Equal("Harbour", levels[0]!.LevelSceneName);
        Assert.Equal("Harbour", levels[1]!.LevelSceneName);
        Assert.Null(levels[2]);
        Assert.Null(levels[3]);
        Assert.Equal("Harbour", levels[4]!.LevelSceneName);
        // Object 32 shares only its layout and text with 31. Its own Unlock is false where that of
        // 31 is true, which shows that the values were read separately.
        Assert.False(levels[4]!.Unlock);
    }

    [Theory]
    [InlineData("wrong-root", "not 'GameData'")]
    [InlineData("wrong-member-type", "not a 32-bit integer")]
    [InlineData("missing-member", "has no member 'CurrentLevel'")]
    [InlineData("big-array", "more than the 1024 allowed")]
    [InlineData("long-text", "more than the 4096 allowed")]
    [InlineData("not-a-stream", "header")]
    [InlineData("truncated", "damaged")]
    public void BadStreamsAreRejectedWithAClearReason(string kind, string expected)
    {
        // Each hand-written stream has one fault, so the message can be matched to it. In
        // "big-array" the 2000 nulls take a single five-byte record, which shows that the limit
        // applies to the declared length and not to the size of the stream. The last arm serves
        // "truncated", the first 200 bytes of a valid stream.
        byte[] bytes = kind switch
        {
            "wrong-root" => new NrbfTestStream().Header().Library(2, "L").Class(1, "Evil", 2, ("X", "int")).Int(1).End().Bytes,
            "wrong-member-type" => new NrbfTestStream().Header().Library(2, "L")
                .Class(1, "GameData", 2, ("m_PlayerData", "class:PlayerData"), ("m_CharacterData", "class:CharacterData"), ("m_WeaponData", "class:WeaponData"), ("CurrentEpisode", "bool"), ("CurrentLevel", "int"), ("m_EpisodeData", "class:EpisodeData[]"))
                .Null().Null().Null().Bool(true).Int(0).Null().End().Bytes,
            "missing-member" => new NrbfTestStream().Header().Library(2, "L")
                .Class(1, "GameData", 2, ("m_PlayerData", "class:PlayerData"), ("m_CharacterData", "class:CharacterData"), ("m_WeaponData", "class:WeaponData"), ("CurrentEpisode", "int"), ("m_EpisodeData", "class:EpisodeData[]"))
                .Null().Null().Null().Int(0).Null().End().Bytes,
            "big-array" => new NrbfTestStream().Header().Library(2, "L").Class(1, "GameData", 2, RootMembers)
                .Null().Null().Null().Int(0).Int(0).Ref(5).Array(5, "EpisodeData", 2, 2000).Nulls(2000).End().Bytes,
            "long-text" => new NrbfTestStream().Header().Library(2, "L").Class(1, "GameData", 2, RootMembers)
                .Null().Null().Null().Int(0).Int(0).Ref(5).Array(5, "EpisodeData", 2, 1)
                .Class(6, "EpisodeData", 2, EpisodeMembers).Int(1).Bool(true).Ref(7)
                .Array(7, "LevelData", 2, 1).Class(8, "LevelData", 2, LevelMembers).Text(9, new string('x', 5000)).Bool(true).End().Bytes,
            "not-a-stream" => "{\"coins\": 5}"u8.ToArray(),
            _ => GameDataCodec.Encode(new GameData())[..200],
        };
        // Assert.Throws accepts the exact type only, so an exception of the decoder or reader that
        // slips through unwrapped fails the test.
        var e = Assert.Throws<SaveFileException>(() => GameDataCodec.Decode(bytes));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void FilesOverOneMegabyteAreRejectedBeforeDecoding()
    {
        // One byte over the limit is the smallest size that must be refused. The message is
        // checked too, since the content is no valid save and could be refused for another reason.
        var e = Assert.Throws<SaveFileException>(() => GameDataCodec.Decode(new byte[GameDataCodec.MaxFileBytes + 1]));
        Assert.Contains("more than the", e.Message);
    }

    [Fact]
    public void MutatedAndTruncatedStreamsAreRejectedCleanlyOrReadAsRecords()
    {
        // The second seed has null in place of episodes and weapons, so mutations also strike a
        // record of a different shape.
        var seeds = new[] { GameDataCodec.Encode(new GameData()), GameDataCodec.Encode(new GameData { m_EpisodeData = null, m_WeaponData = null }) };
        // An unset, unreadable, zero or negative setting gives 20,000 iterations.
        int iterations = FuzzIterations();
        var mutations = Gen.Select(Gen.Int[0, 1], Gen.Int[0, int.MaxValue], Gen.Int[1, 8], Gen.Byte, Gen.Int[0, 3]);
        mutations.Sample((seedIndex, pos, count, value, mode) =>
        {
            // The seeds are shared by all samples, so each one changes a copy.
            var bytes = (byte[])seeds[seedIndex].Clone();
            // The remainder maps any position to a valid index, for example 1005 to 5 in a stream
            // of 1000 bytes. It can be 0, in which case the cut in mode 1 leaves an empty stream.
            int at = pos % bytes.Length;
            switch (mode)
            {
                case 0:
                    for (int i = 0; i < count && at + i < bytes.Length; i++)
                    {
                        bytes[at + i] = value;
                    }

                    break;
                case 1:
                    bytes = bytes[..at];
                    break;
                case 2:
                    // Flips one bit: a count of 3 flips the bit worth 8, and a count of 8 wraps
                    // round to the lowest bit.
                    bytes[at] ^= (byte)(1 << (count % 8));
                    break;
                default:
                    // Inserts 100 to 800 equal bytes and keeps the tail, so whatever follows is
                    // shifted instead of lost.
                    bytes = [.. bytes[..at], .. Enumerable.Repeat(value, count * 100), .. bytes[at..]];
                    break;
            }

            // A mutation may happen to leave a readable record, so both outcomes pass. Anything
            // other than SaveFileException escapes the catch and fails the sample.
            try
            {
                var data = GameDataCodec.Decode(bytes);
                Assert.NotNull(data);
            }
            catch (SaveFileException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }, iter: iterations);
    }

    /// <summary>Short in the test run; set BRACKWATER_FUZZ_ITERATIONS for the long run.</summary>
    private static int FuzzIterations() =>
        int.TryParse(Environment.GetEnvironmentVariable("BRACKWATER_FUZZ_ITERATIONS"), out int n) && n > 0 ? n : 20_000;

    /// <summary>
    /// Gives equal text for records with equal values, marking nulls in words. Coins 5, no
    /// character, episode 0, level 1 and neither weapons nor episodes give "P5 Cnull E0 L1  noeps".
    /// Missing weapon data adds nothing, while present data starts with W. A new field in the
    /// record must be added here, or the comparison won't see it.
    /// </summary>
    internal static string Describe(GameData d)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append($"P{d.m_PlayerData?.PlayerCoins.ToString() ?? "null"} C{d.m_CharacterData?.CurrentCharacter.ToString() ?? "null"} E{d.CurrentEpisode} L{d.CurrentLevel} ");
        if (d.m_WeaponData is { } w)
        {
            sb.Append($"W{w.CurrentLightWeapon},{w.CurrentHeavyWeapon},{w.CurrentRangedWeapon}[");
            foreach (var c in w.m_Weapons ?? [])
            {
                // A null text prints as "~", so it differs from an empty one.
                sb.Append(c is null ? "null;" : "(" + string.Join(",", (c.Weapon ?? []).Select(x => x is null ? "null" : $"{x.Name ?? "~"}:{x.unlock}")) + ");");
            }

            sb.Append(w.m_Weapons is null ? "nullarr" : string.Empty).Append(']');
        }

        sb.Append(d.m_EpisodeData is null ? " noeps" : " eps:");
        foreach (var e in d.m_EpisodeData ?? [])
        {
            // A null level array prints "nullarr" and an empty one prints nothing, which keeps the
            // two apart.
            sb.Append(e is null ? "null;" : $"({e.EpisodeTotalLevel},{e.Unlock}," + (e.m_LevelData is null ? "nullarr" : string.Join(",", e.m_LevelData.Select(l => l is null ? "null" : $"{l.LevelSceneName ?? "~"}:{l.Unlock}"))) + ");");
        }

        return sb.ToString();
    }
}
