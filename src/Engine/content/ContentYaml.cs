using System.Text.Unicode;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Brackwater.Engine.Content;

/// <summary>
/// Reads content files with bounds, so no file can take the reader down: a size limit, strict
/// UTF-8, and a first pass over the parser's events (which the parser makes without
/// recursing) that stops deep nesting, aliases that loop and aliases that multiply before the
/// recursive node loader and the builders walk the file.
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
        Check(text);
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            return stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            throw new ContentSyntaxException((int)e.Start.Line, "not readable YAML: " + e.Message);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // The node loader's own faults on odd event sequences the check above let through.
            throw new ContentSyntaxException(1, "not readable YAML: " + e.Message);
        }
    }

    private static void Check(string text)
    {
        var parser = new Parser(new StringReader(text));
        var open = new List<OpenNode>();
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        long nodes = 0;
        int line = 1;
        try
        {
            while (parser.MoveNext())
            {
                var e = parser.Current!;
                line = (int)e.Start.Line;
                if (e is NodeEvent or AnchorAlias && open.Count > 0)
                {
                    open[^1] = open[^1] with { Children = open[^1].Children + 1, LastChildLine = line };
                }

                switch (e)
                {
                    case AnchorAlias alias:
                        string name = alias.Value.Value;
                        if (open.Exists(o => o.Anchor == name))
                        {
                            throw new ContentSyntaxException(line, $"alias '*{name}' is written inside the value it names, so it would repeat without end");
                        }

                        if (!sizes.TryGetValue(name, out long size))
                        {
                            throw new ContentSyntaxException(line, $"alias '*{name}' names no anchor '&{name}' written before it");
                        }

                        nodes += size;
                        break;
                    case Scalar scalar:
                        nodes++;
                        if (!scalar.Anchor.IsEmpty)
                        {
                            sizes[scalar.Anchor.Value] = 1;
                        }

                        break;
                    case NodeEvent start when e is SequenceStart or MappingStart:
                        if (open.Count >= MaxDepth)
                        {
                            throw new ContentSyntaxException(line, $"lists and mappings nest deeper than {MaxDepth} levels");
                        }

                        bool flow = e is SequenceStart { Style: SequenceStyle.Flow } or MappingStart { Style: MappingStyle.Flow };
                        open.Add(new OpenNode(start.Anchor.IsEmpty ? null : start.Anchor.Value, nodes, line, flow ? (e is SequenceStart ? '[' : '{') : '\0'));
                        nodes++;
                        break;
                    case SequenceEnd or MappingEnd:
                        var closed = open[^1];
                        open.RemoveAt(open.Count - 1);
                        if (e is MappingEnd && closed.Children % 2 != 0)
                        {
                            // The parser lets some stray colons through as a key with no value,
                            // which the node loader cannot take.
                            throw new ContentSyntaxException(closed.LastChildLine, "not readable YAML: a key without a value");
                        }

                        if (closed.Anchor is not null)
                        {
                            sizes[closed.Anchor] = nodes - closed.NodesBefore;
                        }

                        break;
                }

                if (nodes > MaxNodes)
                {
                    throw new ContentSyntaxException(line, $"the file holds more than {MaxNodes} values with its aliases expanded");
                }
            }
        }
        catch (YamlException e)
        {
            // Running out of text inside a '[' or '{' is reported at the end of the file; the
            // writer has to look where it was opened.
            bool atEnd = string.IsNullOrWhiteSpace(text[(int)Math.Min(e.Start.Index, text.Length)..]);
            throw atEnd && Unclosed(open) is { } unclosed ? unclosed : new ContentSyntaxException((int)e.Start.Line, "not readable YAML: " + e.Message);
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up without a position on some unclosed flow collections.
            throw Unclosed(open) ?? new ContentSyntaxException(line, "not readable YAML: the text after this line cannot be read");
        }
    }

    /// <summary>The innermost '[' or '{' still open, as an error on the line it was opened.</summary>
    private static ContentSyntaxException? Unclosed(List<OpenNode> open)
    {
        int at = open.FindLastIndex(o => o.Flow != '\0');
        return at < 0 ? null : new ContentSyntaxException(open[at].Line, $"not readable YAML: the '{open[at].Flow}' opened on this line is not closed");
    }

    private readonly record struct OpenNode(string? Anchor, long NodesBefore, int Line, char Flow, int Children = 0, int LastChildLine = 0);
}
