/*
 * Converts the save record to bytes and back. Encode copies the GameData graph into a tree of
 * NrbfInstance values, laid out by the static class descriptions, and hands it to NrbfWriter.
 * Decode checks size and header, lets NrbfDecoder parse the bytes, then has a new Reader build the
 * record classes by member name. Nulls survive both ways, so callers must expect null sub-records,
 * arrays and elements. A new member needs its description, its value in the tree and its read in
 * Reader.
 */
using System.Formats.Nrbf;

namespace Brackwater.Game.Save;

/// <summary>
/// Turns a <see cref="GameData"/> into a binary object-serialization stream and back. Reading
/// goes through the safe decoder only (no type is ever loaded from the stream), accepts any
/// library name and any record form the format allows, and rejects hostile input with a
/// clear <see cref="SaveFileException"/>.
/// </summary>
public static class GameDataCodec
{
    public const int MaxFileBytes = 1024 * 1024;
    /// <summary>
    /// Decode checks this for each array on its own. Encode applies none of these limits, so 1025
    /// elements encode but do not read back.
    /// </summary>
    public const int MaxArrayLength = 1024;
    public const int MaxTextLength = 4096;

    /// <summary>The library record names our code module, as the format expects.</summary>
    public const string LibraryName = "Brackwater.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Member order is the stream order, and the values in ToTree are matched to it by position.
    /// The names must equal the strings Reader asks for, since reading goes by name.
    /// </summary>
    internal static readonly NrbfClass LevelDataClass = new("LevelData", [
        new("LevelSceneName", NrbfMemberKind.String),
        new("Unlock", NrbfMemberKind.Boolean)]);

    /// <summary>
    /// For a ClassArray the last argument names the element class; the writer adds the [] itself
    /// where it describes the member.
    /// </summary>
    internal static readonly NrbfClass EpisodeDataClass = new("EpisodeData", [
        new("EpisodeTotalLevel", NrbfMemberKind.Int32),
        new("Unlock", NrbfMemberKind.Boolean),
        new("m_LevelData", NrbfMemberKind.ClassArray, "LevelData")]);

    internal static readonly NrbfClass WeaponSelectionDataClass = new("WeaponSelectionData", [
        new("Name", NrbfMemberKind.String),
        new("unlock", NrbfMemberKind.Boolean)]);

    internal static readonly NrbfClass WeaponCategoriesDataClass = new("WeaponCategoriesData", [
        new("Weapon", NrbfMemberKind.ClassArray, "WeaponSelectionData")]);

    internal static readonly NrbfClass WeaponDataClass = new("WeaponData", [
        new("CurrentLightWeapon", NrbfMemberKind.Int32),
        new("CurrentHeavyWeapon", NrbfMemberKind.Int32),
        new("CurrentRangedWeapon", NrbfMemberKind.Int32),
        new("m_Weapons", NrbfMemberKind.ClassArray, "WeaponCategoriesData")]);

    internal static readonly NrbfClass CharacterDataClass = new("CharacterData", [
        new("CurrentCharacter", NrbfMemberKind.Int32)]);

    internal static readonly NrbfClass PlayerDataClass = new("PlayerData", [
        new("PlayerCoins", NrbfMemberKind.Int32)]);

    internal static readonly NrbfClass GameDataClass = new("GameData", [
        new("m_PlayerData", NrbfMemberKind.Class, "PlayerData"),
        new("m_CharacterData", NrbfMemberKind.Class, "CharacterData"),
        new("m_WeaponData", NrbfMemberKind.Class, "WeaponData"),
        new("CurrentEpisode", NrbfMemberKind.Int32),
        new("CurrentLevel", NrbfMemberKind.Int32),
        new("m_EpisodeData", NrbfMemberKind.ClassArray, "EpisodeData")]);

    /// <summary>
    /// Decode accepts whatever library name it finds, so a record written under another name still
    /// reads.
    /// </summary>
    public static byte[] Encode(GameData data, string libraryName = LibraryName) => NrbfWriter.Write(ToTree(data), libraryName);

    /// <summary>
    /// NrbfInstance checks the number of values but not their order: swapping CurrentEpisode and
    /// CurrentLevel would go unnoticed and store each under the other's name.
    /// </summary>
    internal static NrbfInstance ToTree(GameData d) => new(GameDataClass, [
        d.m_PlayerData is null ? null : new NrbfInstance(PlayerDataClass, [d.m_PlayerData.PlayerCoins]),
        d.m_CharacterData is null ? null : new NrbfInstance(CharacterDataClass, [d.m_CharacterData.CurrentCharacter]),
        d.m_WeaponData is null ? null : WeaponTree(d.m_WeaponData),
        d.CurrentEpisode,
        d.CurrentLevel,
        Map(d.m_EpisodeData, e => new NrbfInstance(EpisodeDataClass, [e.EpisodeTotalLevel, e.Unlock,
            Map(e.m_LevelData, l => new NrbfInstance(LevelDataClass, [l.LevelSceneName, l.Unlock]))])),
    ]);

    private static NrbfInstance WeaponTree(WeaponData w) => new(WeaponDataClass, [
        w.CurrentLightWeapon, w.CurrentHeavyWeapon, w.CurrentRangedWeapon,
        Map(w.m_Weapons, c => new NrbfInstance(WeaponCategoriesDataClass, [
            Map(c.Weapon, s => new NrbfInstance(WeaponSelectionDataClass, [s.Name, s.unlock]))])),
    ]);

    /// <summary>
    /// Keeps length and positions: [a, null, b] becomes [f(a), null, f(b)], and a null array stays
    /// null. The lambdas get no null element, so they can read members directly.
    /// </summary>
    private static NrbfInstance?[]? Map<T>(T?[]? items, Func<T, NrbfInstance> f)
        where T : class
    {
        if (items is null)
        {
            return null;
        }

        var result = new NrbfInstance?[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            result[i] = items[i] is { } x ? f(x) : null;
        }

        return result;
    }

    /// <summary>Reads a record; every failure is a <see cref="SaveFileException"/> with a reason.</summary>
    public static GameData Decode(ReadOnlySpan<byte> bytes)
    {
        // Comes before ToArray, so that an oversized input is not copied first.
        if (bytes.Length > MaxFileBytes)
        {
            throw new SaveFileException($"the save file is {bytes.Length} bytes, more than the {MaxFileBytes} allowed");
        }

        SerializationRecord root;
        try
        {
            using var ms = new MemoryStream(bytes.ToArray(), writable: false);
            // The check puts the stream position back, so Decode below still reads from the first
            // byte. Other kinds of file get this plain reason instead of a decoder error.
            if (!NrbfDecoder.StartsWithPayloadHeader(ms))
            {
                throw new SaveFileException("the file does not start with a serialization stream header");
            }

            root = NrbfDecoder.Decode(ms, out _, new PayloadOptions(), leaveOpen: false);
        }
        catch (SaveFileException)
        {
            // Rethrown as it is; the next handler would wrap it and put "the stream is damaged"
            // before a reason that is already exact.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFileException("the stream is damaged: " + e.Message, e);
        }

        try
        {
            return new Reader().ReadGameData(root);
        }
        catch (SaveFileException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder resolves references lazily, so a damaged reference surfaces here.
            throw new SaveFileException("the stream is damaged: " + e.Message, e);
        }
    }

    /// <summary>Maps decoded records onto the record classes, checking names, kinds and limits.</summary>
    private sealed class Reader
    {
        /// <summary>
        /// Counts the objects being read below the root; arrays do not count. The deepest path the
        /// record classes give is weapons 1, category 2, selection 3, under the limit of 8 in
        /// Enter.
        /// </summary>
        private int _depth;

        /// <summary>
        /// Members are looked up by name, so their order in the stream does not matter and extra
        /// ones are ignored. A missing one fails the whole read.
        /// </summary>
        public GameData ReadGameData(SerializationRecord record)
        {
            var c = ExpectClass(record, "GameData", "the root");
            return new GameData(empty: true)
            {
                m_PlayerData = Nested(c, "m_PlayerData", "PlayerData", p => new PlayerData(Int(p, "PlayerCoins"))),
                m_CharacterData = Nested(c, "m_CharacterData", "CharacterData", p => new CharacterData(Int(p, "CurrentCharacter"))),
                m_WeaponData = Nested(c, "m_WeaponData", "WeaponData", ReadWeapons),
                CurrentEpisode = Int(c, "CurrentEpisode"),
                CurrentLevel = Int(c, "CurrentLevel"),
                m_EpisodeData = Array(c, "m_EpisodeData", "EpisodeData", e =>
                {
                    // The constructor allocates as many slots as it is told, so it gets 0 and a
                    // huge count in the stream cannot cause a huge allocation. The count is then
                    // set as a plain field and is not compared with the length of m_LevelData.
                    var episode = new EpisodeData(0, Bool(e, "Unlock"))
                    {
                        EpisodeTotalLevel = Int(e, "EpisodeTotalLevel"),
                    };
                    episode.m_LevelData = Array(e, "m_LevelData", "LevelData", l => new LevelData(Text(l, "LevelSceneName"), Bool(l, "Unlock")));
                    return episode;
                }),
            };
        }

        private WeaponData ReadWeapons(ClassRecord w) => new(empty: true)
        {
            CurrentLightWeapon = Int(w, "CurrentLightWeapon"),
            CurrentHeavyWeapon = Int(w, "CurrentHeavyWeapon"),
            CurrentRangedWeapon = Int(w, "CurrentRangedWeapon"),
            m_Weapons = Array(w, "m_Weapons", "WeaponCategoriesData", cat =>
            {
                var category = new WeaponCategoriesData(0)
                {
                    Weapon = Array(cat, "Weapon", "WeaponSelectionData", s => new WeaponSelectionData(Bool(s, "unlock")) { Name = Text(s, "Name") }),
                };
                return category;
            }),
        };

        /// <summary>
        /// The where text is the place shown in errors, such as GameData.m_EpisodeData[0], so a
        /// failure can be traced to its element.
        /// </summary>
        private static ClassRecord ExpectClass(SerializationRecord record, string name, string where)
        {
            if (record is not ClassRecord c)
            {
                throw new SaveFileException($"{where} is a {record.RecordType} record, not a {name} object");
            }

            // Any library (assembly) name is accepted; the class name must match exactly.
            var typeName = c.TypeName;
            // Case matters, and the class must sit in no namespace: GameData passes, while
            // Some.GameData has the right Name and is still refused.
            if (typeName.Name != name || (typeName.Namespace is { Length: > 0 }))
            {
                throw new SaveFileException($"{where} is a '{typeName.FullName}' object, not '{name}'");
            }

            return c;
        }

        /// <summary>
        /// GetRawValue throws on an unknown member, which Decode would report as damage; asking
        /// first names the class and member instead.
        /// </summary>
        private static void RequireMember(ClassRecord c, string member)
        {
            if (!c.HasMember(member))
            {
                throw new SaveFileException($"{c.TypeName.Name} has no member '{member}'");
            }
        }

        /// <summary>
        /// Nothing is converted: a 64-bit value fails with "holds a Int64", and null with "holds
        /// nothing". The range is not checked, so negative numbers come through.
        /// </summary>
        private static int Int(ClassRecord c, string member)
        {
            RequireMember(c, member);
            return c.GetRawValue(member) switch
            {
                int v => v,
                var other => throw new SaveFileException($"{c.TypeName.Name}.{member} holds {Describe(other)}, not a 32-bit integer"),
            };
        }

        private static bool Bool(ClassRecord c, string member)
        {
            RequireMember(c, member);
            return c.GetRawValue(member) switch
            {
                bool v => v,
                var other => throw new SaveFileException($"{c.TypeName.Name}.{member} holds {Describe(other)}, not a boolean"),
            };
        }

        private static string? Text(ClassRecord c, string member)
        {
            RequireMember(c, member);
            var raw = c.GetRawValue(member);
            string? s = raw switch
            {
                null => null,
                string v => v,
                PrimitiveTypeRecord<string> p => p.Value,
                _ => throw new SaveFileException($"{c.TypeName.Name}.{member} holds {Describe(raw)}, not a text"),
            };
            // Null does not match this pattern and is returned as a valid text. Length counts
            // UTF-16 units, not bytes.
            if (s is { Length: > MaxTextLength })
            {
                throw new SaveFileException($"{c.TypeName.Name}.{member} is a text of {s.Length} characters, more than the {MaxTextLength} allowed");
            }

            return s;
        }

        /// <summary>
        /// Null in the stream gives null without calling read. A wrong kind or class throws
        /// instead, so a null result means the stream itself held null.
        /// </summary>
        private T? Nested<T>(ClassRecord c, string member, string className, Func<ClassRecord, T> read)
            where T : class
        {
            RequireMember(c, member);
            var raw = c.GetRawValue(member);
            if (raw is null)
            {
                return null;
            }

            if (raw is not SerializationRecord record)
            {
                throw new SaveFileException($"{c.TypeName.Name}.{member} holds {Describe(raw)}, not a {className} object");
            }

            return Enter(() => read(ExpectClass(record, className, $"{c.TypeName.Name}.{member}")));
        }

        private T?[]? Array<T>(ClassRecord c, string member, string className, Func<ClassRecord, T> read)
            where T : class
        {
            RequireMember(c, member);
            var raw = c.GetRawValue(member);
            if (raw is null)
            {
                return null;
            }

            if (raw is not ArrayRecord array)
            {
                throw new SaveFileException($"{c.TypeName.Name}.{member} holds {Describe(raw)}, not an array of {className}");
            }

            if (array.Rank != 1)
            {
                throw new SaveFileException($"{c.TypeName.Name}.{member} is an array of rank {array.Rank}, not a single-dimension array");
            }

            // Tested before GetArray allocates. A long run of nulls takes only a few bytes in the
            // stream, so the file size limit alone would not bound the length.
            int length = array.Lengths[0];
            if (length > MaxArrayLength)
            {
                throw new SaveFileException($"{c.TypeName.Name}.{member} has {length} elements, more than the {MaxArrayLength} allowed");
            }

            // Arrays of primitives or strings have another element type and stop here.
            if (array is not SZArrayRecord<SerializationRecord> items)
            {
                throw new SaveFileException($"{c.TypeName.Name}.{member} is not an array of objects");
            }

            SerializationRecord?[] elements = items.GetArray();
            var result = new T?[elements.Length];
            for (int i = 0; i < elements.Length; i++)
            {
                var e = elements[i];
                if (e is null || e.RecordType == SerializationRecordType.ObjectNull)
                {
                    // The slot in result is already null, so skipping keeps later elements at
                    // their index.
                    continue;
                }

                // The lambda captures the loop variable i, which works because Enter runs it
                // before the next pass.
                result[i] = Enter(() => read(ExpectClass(e, className, $"{c.TypeName.Name}.{member}[{i}]")));
            }

            return result;
        }

        private T Enter<T>(Func<T> read)
        {
            // The record graph is at most five levels deep; a deeper one is a loop of shared references.
            if (++_depth > 8)
            {
                throw new SaveFileException("the record nests deeper than a save file can (a reference loop)");
            }

            try
            {
                return read();
            }
            finally
            {
                // Lowered after each object, even on failure, so a thousand siblings stay at one
                // level instead of adding up.
                _depth--;
            }
        }

        /// <summary>
        /// Names only the record kind or the .NET type, not the value itself.
        /// </summary>
        private static string Describe(object? value) => value switch
        {
            null => "nothing",
            SerializationRecord r => "a " + r.RecordType + " record",
            _ => "a " + value.GetType().Name,
        };
    }
}
