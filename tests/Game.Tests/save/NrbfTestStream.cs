/*
 * Builds NRBF streams through chained calls, each of which appends one record or one bare value
 * and returns the same object. Nothing is checked: the caller must start with Header, write a
 * Library before the classes that name it, follow each Class or Array with its values in order,
 * and finish with End. That freedom also lets tests write faulty streams. Bytes can then be read.
 */
using System.Text;

namespace Brackwater.Game.Tests.Save;

/// <summary>
/// Writes streams by hand, record by record, the way other producers of the format may lay
/// them out (inline objects, shared references, other library names, null runs), so the
/// reader can be checked against forms our own writer never emits.
/// </summary>
internal sealed class NrbfTestStream : IDisposable
{
    private readonly MemoryStream _ms = new();
    private readonly BinaryWriter _w;

    public NrbfTestStream() => _w = new BinaryWriter(_ms, Encoding.UTF8);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Flushes first so that nothing stays behind in the writer, then returns a fresh copy.
    /// </summary>
    public byte[] Bytes
    {
        get
        {
            _w.Flush();
            return _ms.ToArray();
        }
    }

    /// <summary>
    /// The root id must match the id of the record meant as the root, which is 1 in the default.
    /// After the ids come the format's major version 1 and minor version 0.
    /// </summary>
    public NrbfTestStream Header(int rootId = 1)
    {
        _w.Write((byte)0);
        _w.Write(rootId);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
        return this;
    }

    public NrbfTestStream Library(int id, string name)
    {
        _w.Write((byte)12);
        _w.Write(id);
        _w.Write(name);
        return this;
    }

    /// <summary>ClassWithMembersAndTypes: members as (name, kind) where kind is "int", "bool", "string" or "class:Type".</summary>
    public NrbfTestStream Class(int id, string name, int libraryId, params (string Member, string Kind)[] members)
    {
        // The layout goes by column: all names, then all type bytes, then the extra details. Ints
        // and bools add a primitive code there, classes a name and library id, and strings
        // nothing, so the three loops can't be merged.
        _w.Write((byte)5);
        _w.Write(id);
        _w.Write(name);
        _w.Write(members.Length);
        foreach (var m in members)
        {
            _w.Write(m.Member);
        }

        foreach (var m in members)
        {
            _w.Write(m.Kind switch { "int" or "bool" => (byte)0, "string" => (byte)1, _ => (byte)4 });
        }

        foreach (var m in members)
        {
            if (m.Kind == "int")
            {
                _w.Write((byte)8);
            }
            else if (m.Kind == "bool")
            {
                _w.Write((byte)1);
            }
            else if (m.Kind.StartsWith("class:", StringComparison.Ordinal))
            {
                _w.Write(m.Kind["class:".Length..]);
                _w.Write(libraryId);
            }
        }

        _w.Write(libraryId);
        return this;
    }

    /// <summary>
    /// Carries no names or types. The values that follow must fit the class written earlier under
    /// metadataId.
    /// </summary>
    public NrbfTestStream ClassWithId(int id, int metadataId)
    {
        _w.Write((byte)1);
        _w.Write(id);
        _w.Write(metadataId);
        return this;
    }

    public NrbfTestStream Int(int v)
    {
        _w.Write(v);
        return this;
    }

    public NrbfTestStream Bool(bool v)
    {
        _w.Write(v ? (byte)1 : (byte)0);
        return this;
    }

    /// <summary>
    /// The id lets a later Ref point back to this text.
    /// </summary>
    public NrbfTestStream Text(int id, string v)
    {
        _w.Write((byte)6);
        _w.Write(id);
        _w.Write(v);
        return this;
    }

    public NrbfTestStream Ref(int id)
    {
        _w.Write((byte)9);
        _w.Write(id);
        return this;
    }

    public NrbfTestStream Null()
    {
        _w.Write((byte)10);
        return this;
    }

    public NrbfTestStream Nulls(int count)
    {
        // The short form holds its count in one byte, so 255 is the most it can carry and 256
        // needs the long form.
        if (count < 256)
        {
            _w.Write((byte)13);
            _w.Write((byte)count);
        }
        else
        {
            _w.Write((byte)14);
            _w.Write(count);
        }

        return this;
    }

    /// <summary>
    /// Writes a one-dimensional array with lower bound left out. The elements come next, and a run
    /// from Nulls counts for as many slots as it covers.
    /// </summary>
    public NrbfTestStream Array(int id, string elementClass, int libraryId, int length)
    {
        _w.Write((byte)7);
        _w.Write(id);
        _w.Write((byte)0);
        _w.Write(1);
        _w.Write(length);
        _w.Write((byte)4);
        _w.Write(elementClass);
        _w.Write(libraryId);
        return this;
    }

    public NrbfTestStream End()
    {
        _w.Write((byte)11);
        return this;
    }
}
