/*
 * Turns a tree of NrbfInstance values into the bytes of one stream. Write is the entry and makes a
 * writer for a single use, since the ids, the known classes and the queue belong to that stream.
 * WriteStream writes the header, library and root, then drains the queue. WriteClass and
 * WriteArray write one record each; for a nested object or array, Defer puts a reference in its
 * place and queues the body. The input must be free of loops, because nothing checks whether an
 * instance was already written.
 */
using System.Text;

namespace Brackwater.Game.Save;

/// <summary>
/// Writes one object graph as a binary object-serialization stream ([MS-NRBF]) in the layout
/// the format's common writers use: header, one library record, the root class, then every
/// nested object and array as its own top-level record in breadth-first order, referred to
/// from its owner by id. Texts are written inline; every class is described once and
/// referred to by metadata id afterwards; runs of null array elements are compressed; the
/// end record closes the stream. The same graph always gives the same bytes.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    /// <summary>
    /// These constants must stay bytes: BinaryWriter picks its overload by type, so an int here
    /// would write four bytes and shift everything after it.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    private const byte TypePrimitive = 0;
    private const byte TypeString = 1;
    private const byte TypeClass = 4;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;

    private const byte ArraySingle = 0;

    private readonly BinaryWriter _out;
    /// <summary>
    /// Maps a class name to the id of the first object written with it; descriptions sharing a name
    /// would share one entry.
    /// </summary>
    private readonly Dictionary<string, int> _metadataIds = new(StringComparer.Ordinal);
    private readonly Queue<(int Id, object Value, string? ElementClass)> _pending = new();
    private int _nextId;
    private int _libraryId;

    private NrbfWriter(Stream output) => _out = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);

    public static byte[] Write(NrbfInstance root, string libraryName)
    {
        using var ms = new MemoryStream();
        using var w = new NrbfWriter(ms);
        w.WriteStream(root, libraryName);
        // ToArray runs before the using declarations dispose the writer, so the flush cannot be
        // left to Dispose.
        w._out.Flush();
        return ms.ToArray();
    }

    public void Dispose() => _out.Dispose();

    private void WriteStream(NrbfInstance root, string libraryName)
    {
        const int rootId = 1;
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        // Header id -1, then format version 1.0, each number a four-byte integer.
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);

        // One counter gives all ids: root 1, library 2. In a first-run record the player,
        // character and weapon objects then get 3, 4 and 5, and the episode array 6.
        _nextId = rootId + 1;
        _libraryId = _nextId++;
        _out.Write(BinaryLibrary);
        _out.Write(_libraryId);
        WriteString(libraryName);

        WriteClass(root, rootId);
        // Writing a record can queue more, so the loop ends only once the last ones hold nothing
        // nested.
        while (_pending.Count > 0)
        {
            var (id, value, elementClass) = _pending.Dequeue();
            if (value is NrbfInstance obj)
            {
                WriteClass(obj, id);
            }
            else
            {
                WriteArray(id, elementClass!, (NrbfInstance?[])value);
            }
        }

        _out.Write(MessageEnd);
    }

    private void WriteClass(NrbfInstance obj, int id)
    {
        var type = obj.Type;
        if (_metadataIds.TryGetValue(type.Name, out int metadataId))
        {
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            // Later objects of this class point at this id and carry only their values: of ten
            // levels, the first holds the description and nine refer to it.
            _metadataIds[type.Name] = id;
            _out.Write(ClassWithMembersAndTypes);
            _out.Write(id);
            WriteString(type.Name);
            _out.Write(type.Members.Length);
            // The format wants all names, then all type bytes, then the extra type details, hence
            // three passes. String members have no details, so the last pass writes nothing for
            // them.
            foreach (var m in type.Members)
            {
                WriteString(m.Name);
            }

            foreach (var m in type.Members)
            {
                _out.Write(m.Kind switch
                {
                    NrbfMemberKind.Int32 or NrbfMemberKind.Boolean => TypePrimitive,
                    NrbfMemberKind.String => TypeString,
                    _ => TypeClass,
                });
            }

            foreach (var m in type.Members)
            {
                switch (m.Kind)
                {
                    case NrbfMemberKind.Int32:
                        _out.Write(PrimitiveInt32);
                        break;
                    case NrbfMemberKind.Boolean:
                        _out.Write(PrimitiveBoolean);
                        break;
                    case NrbfMemberKind.Class:
                        WriteString(m.ClassName!);
                        _out.Write(_libraryId);
                        break;
                    case NrbfMemberKind.ClassArray:
                        WriteString(m.ClassName! + "[]");
                        _out.Write(_libraryId);
                        break;
                }
            }

            _out.Write(_libraryId);
        }

        for (int i = 0; i < type.Members.Length; i++)
        {
            WriteMember(type.Members[i], obj.Values[i]);
        }
    }

    private void WriteMember(NrbfMember m, object? value)
    {
        switch (m.Kind)
        {
            case NrbfMemberKind.Int32:
                _out.Write((int)value!);
                break;
            case NrbfMemberKind.Boolean:
                // Without the casts the result would be an int and take four bytes.
                _out.Write((bool)value! ? (byte)1 : (byte)0);
                break;
            case NrbfMemberKind.String:
                if (value is null)
                {
                    _out.Write(ObjectNull);
                }
                else
                {
                    _out.Write(BinaryObjectString);
                    // An inline text uses up an id too; equal texts are written again, each under
                    // its own.
                    _out.Write(_nextId++);
                    WriteString((string)value);
                }

                break;
            case NrbfMemberKind.Class:
                if (value is null)
                {
                    _out.Write(ObjectNull);
                }
                else
                {
                    Defer(value, null);
                }

                break;
            case NrbfMemberKind.ClassArray:
                if (value is null)
                {
                    _out.Write(ObjectNull);
                }
                else
                {
                    Defer(value, m.ClassName);
                }

                break;
        }
    }

    /// <summary>
    /// The id is taken now and the body is written later under it; the queue's order makes the
    /// stream breadth-first. An array must bring its elementClass, since an empty one could not
    /// reveal it; an object passes null.
    /// </summary>
    private void Defer(object value, string? elementClass)
    {
        int id = _nextId++;
        _out.Write(MemberReference);
        _out.Write(id);
        _pending.Enqueue((id, value, elementClass));
    }

    private void WriteArray(int id, string elementClass, NrbfInstance?[] items)
    {
        _out.Write(BinaryArray);
        _out.Write(id);
        _out.Write(ArraySingle);
        _out.Write(1);
        _out.Write(items.Length);
        _out.Write(TypeClass);
        WriteString(elementClass);
        _out.Write(_libraryId);
        int i = 0;
        while (i < items.Length)
        {
            if (items[i] is { } item)
            {
                Defer(item, null);
                i++;
                continue;
            }

            // Ends up at least 1, since items[i] is null here. For example, [a, null, null, null,
            // b] gives a reference, one record with count 3 and a reference; 300 nulls need the
            // four-byte count.
            int run = 0;
            while (i < items.Length && items[i] is null)
            {
                run++;
                i++;
            }

            if (run == 1)
            {
                _out.Write(ObjectNull);
            }
            else if (run < 256)
            {
                _out.Write(ObjectNullMultiple256);
                _out.Write((byte)run);
            }
            else
            {
                _out.Write(ObjectNullMultiple);
                _out.Write(run);
            }
        }
    }

    /// <summary>A length-prefixed string: 7-bit encoded UTF-8 byte count, then the bytes.</summary>
    private void WriteString(string s) => _out.Write(s);
}
