using System.Text.Unicode;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Brackwater.Engine.Content;

/// <summary>
/// Reads content files with bounds, so no file can take the reader down: a size limit, strict
/// UTF-8, and checks on the parser's events (which the parser makes without recursing), each
/// made before the recursive node loader takes the event, that stop deep nesting, aliases that
/// loop and aliases that multiply before the loader and the builders walk them.
/// </summary>
internal static class ContentYaml
{
    /// <summary>Largest content file read; the biggest shipped file is a few tens of kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Deepest nesting of lists and mappings; shipped files nest less than 20 deep.</summary>
    public const int MaxDepth = 64;

    /// <summary>Most values a file may hold with every alias expanded; shipped files hold a few thousand.</summary>
    public const int MaxNodes = 100_000;

    /// <summary>The text of a content file; throws <see cref="ContentSyntaxException"/> for a file too big or not UTF-8.</summary>
    public static string ReadFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);

        // Read one byte past the limit rather than trust the reported length.
        var buffer = new byte[MaxFileBytes + 1];
        int total = 0;
        int n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
        }

        if (total > MaxFileBytes)
        {
            throw new ContentSyntaxException(1, $"the file is larger than {MaxFileBytes / 1024} KB");
        }

        return Decode(buffer.AsSpan(0, total));
    }

    /// <summary>Strict UTF-8 (an optional byte-order mark) to text; the error names the line of the first bad byte.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        var chars = new char[bytes.Length];
        var status = Utf8.ToUtf16(bytes, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status != System.Buffers.OperationStatus.Done)
        {
            int line = 1 + bytes[..read].Count((byte)'\n');
            string shown = read < bytes.Length ? $" (byte 0x{bytes[read]:X2})" : string.Empty;
            throw new ContentSyntaxException(line, "the file is not UTF-8 text" + shown);
        }

        return new string(chars, 0, written);
    }

    /// <summary>The first document's root node, or null for an empty file; throws <see cref="ContentSyntaxException"/>.</summary>
    public static YamlNode? Load(string text)
    {
        // One pass: the node loader reads the events through the checks, so each event is
        // checked before the loader takes it and the file is scanned once, not twice.
        var checking = new CheckingParser(text);
        try
        {
            var stream = new YamlStream();
            stream.Load(checking);
            return stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            throw new ContentSyntaxException((int)e.Start.Line, "not readable YAML: " + e.Message);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // The node loader's own faults on odd event sequences the checks let through.
            throw new ContentSyntaxException(1, "not readable YAML: " + e.Message);
        }
    }

    /// <summary>
    /// The parser's events, each checked as it passes: nesting depth, aliases that loop or name
    /// nothing, the values a file holds with its aliases expanded, keys without values.
    /// </summary>
    private sealed class CheckingParser(string text) : IParser
    {
        private readonly Parser _parser = new(new StringReader(text));
        private readonly ValueBuffer<OpenNode> _open = new(16);
        private readonly Dictionary<string, long> _sizes = new(StringComparer.Ordinal);
        private long _nodes;
        private int _line = 1;

        public ParsingEvent? Current => _parser.Current;

        public bool MoveNext()
        {
            bool more;
            try
            {
                more = _parser.MoveNext();
            }
            catch (YamlException e)
            {
                // Running out of text inside a '[' or '{' is reported at the end of the file; the
                // writer has to look where it was opened.
                bool atEnd = string.IsNullOrWhiteSpace(text[(int)Math.Min(e.Start.Index, text.Length)..]);
                throw atEnd && Unclosed(_open) is { } unclosed ? unclosed : new ContentSyntaxException((int)e.Start.Line, "not readable YAML: " + e.Message);
            }
            catch (InvalidOperationException)
            {
                // The scanner gives up without a position on some unclosed flow collections.
                throw Unclosed(_open) ?? new ContentSyntaxException(_line, "not readable YAML: the text after this line cannot be read");
            }

            if (more)
            {
                Check(_parser.Current!);
            }

            return more;
        }

        private void Check(ParsingEvent e)
        {
            var open = _open;
            int line = _line = (int)e.Start.Line;
            if (e is NodeEvent or AnchorAlias && open.Count > 0)
            {
                ref var parent = ref open[open.Count - 1];
                parent = parent with { Children = parent.Children + 1, LastChildLine = line };
            }

            switch (e)
            {
                case AnchorAlias alias:
                    string name = alias.Value.Value;
                    if (IsOpen(open, name))
                    {
                        throw new ContentSyntaxException(line, $"alias '*{name}' is written inside the value it names, so it would repeat without end");
                    }

                    if (!_sizes.TryGetValue(name, out long size))
                    {
                        throw new ContentSyntaxException(line, $"alias '*{name}' names no anchor '&{name}' written before it");
                    }

                    _nodes += size;
                    break;
                case Scalar scalar:
                    _nodes++;
                    if (!scalar.Anchor.IsEmpty)
                    {
                        _sizes[scalar.Anchor.Value] = 1;
                    }

                    break;
                case NodeEvent start when e is SequenceStart or MappingStart:
                    if (open.Count >= MaxDepth)
                    {
                        throw new ContentSyntaxException(line, $"lists and mappings nest deeper than {MaxDepth} levels");
                    }

                    bool flow = e is SequenceStart { Style: SequenceStyle.Flow } or MappingStart { Style: MappingStyle.Flow };
                    open.Add(new OpenNode(start.Anchor.IsEmpty ? null : start.Anchor.Value, _nodes, line, flow ? (e is SequenceStart ? '[' : '{') : '\0'));
                    _nodes++;
                    break;
                case SequenceEnd or MappingEnd:
                    var closed = open[open.Count - 1];
                    open.RemoveLast();
                    if (e is MappingEnd && closed.Children % 2 != 0)
                    {
                        // The parser lets some stray colons through as a key with no value,
                        // which the node loader cannot take.
                        throw new ContentSyntaxException(closed.LastChildLine, "not readable YAML: a key without a value");
                    }

                    if (closed.Anchor is not null)
                    {
                        _sizes[closed.Anchor] = _nodes - closed.NodesBefore;
                    }

                    break;
            }

            if (_nodes > MaxNodes)
            {
                throw new ContentSyntaxException(line, $"the file holds more than {MaxNodes} values with its aliases expanded");
            }
        }
    }

    private static bool IsOpen(ValueBuffer<OpenNode> open, string anchor)
    {
        for (int i = 0; i < open.Count; i++)
        {
            if (open[i].Anchor == anchor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The innermost '[' or '{' still open, as an error on the line it was opened.</summary>
    private static ContentSyntaxException? Unclosed(ValueBuffer<OpenNode> open)
    {
        int at = open.Count - 1;
        while (at >= 0 && open[at].Flow == '\0')
        {
            at--;
        }

        return at < 0 ? null : new ContentSyntaxException(open[at].Line, $"not readable YAML: the '{open[at].Flow}' opened on this line is not closed");
    }

    private readonly record struct OpenNode(string? Anchor, long NodesBefore, int Line, char Flow, int Children = 0, int LastChildLine = 0);
}
