/*
 * Turns the UTF-8 bytes of a content file into a tree of nodes that remember their 1-based line.
 * Parse tabulates where lines start, then drives a forward-only reader through ReadValue, which
 * calls itself for nested values and asks the table for line numbers. Syntax errors and duplicate
 * keys surface as ContentException with the display name and line. ContentLoader caches the tree
 * and builds from it again, so nodes must not be changed after parsing.
 */
using System.Text;
using System.Text.Json;

namespace Tessel.Assets;

/// <summary>
/// The kind decides which ContentNode field is filled: Props for Object, Items for Array, Text for
/// String and Number, Bool for Bool, none for Null.
/// </summary>
internal enum NodeKind { Object, Array, String, Number, Bool, Null }

/// <summary>
/// Line is the key's own line, which differs from Value.Line when the value starts further down.
/// </summary>
internal readonly record struct ContentProperty(string Key, int Line, ContentNode Value);

/// <summary>
/// A parsed JSON value that remembers its line, so every content error can point at the line.
/// (The framework's document type keeps no positions.)
/// </summary>
internal sealed class ContentNode
{
    public NodeKind Kind;
    public int Line;
    /// <summary>A string's value, or a number's text as written.</summary>
    public string? Text;
    public bool Bool;
    public List<ContentNode>? Items;
    public List<ContentProperty>? Props;

    /// <summary>
    /// Gives null for a missing key and for a node that is not an object; a key written as JSON
    /// null gives a node of kind Null.
    /// </summary>
    public ContentNode? Get(string key)
    {
        if (Props == null) return null;
        foreach (var p in Props) if (p.Key == key) return p.Value;
        return null;
    }

    /// <summary>How a value reads in an error message: the text for scalars, its kind for containers.</summary>
    public string Describe() => Kind switch
    {
        NodeKind.String => "\"" + (Text!.Length > 40 ? Text[..40] + "…" : Text) + "\"",
        NodeKind.Number => Text!,
        NodeKind.Bool => Bool ? "true" : "false",
        NodeKind.Null => "null",
        NodeKind.Array => "an array",
        _ => "an object",
    };

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Parses one JSON value; a syntax error becomes a <see cref="ContentException"/> naming the line.</summary>
    public static ContentNode Parse(ReadOnlySpan<byte> bytes, string display)
    {
        // The reader rejects a byte order mark, so it is cut off before LineTable is built; both
        // must count offsets from the same first byte.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        var lines = new LineTable(bytes);
        var reader = new Utf8JsonReader(bytes, isFinalBlock: true, new JsonReaderState(Options));
        try
        {
            if (!reader.Read()) throw new ContentException(display, 1, null, "the file is empty (expected a JSON value)");
            var root = ReadValue(ref reader, lines, display);
            if (reader.Read())
                throw new ContentException(display, lines.LineOf(reader.TokenStartIndex), null, "unexpected text after the end of the JSON value");
            return root;
        }
        catch (JsonException ex)
        {
            int line = (int)(ex.LineNumber ?? 0) + 1;
            string msg = ex.Message;
            // The framework ends its message with its own zero-based position, which would
            // contradict the line reported here.
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            throw new ContentException(display, line, null, "JSON syntax error: " + msg.TrimEnd('.', ' '));
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the caller's
    /// next Read moves to whatever follows.
    /// </summary>
    private static ContentNode ReadValue(ref Utf8JsonReader r, LineTable lines, string display)
    {
        var n = new ContentNode { Line = lines.LineOf(r.TokenStartIndex) };
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                n.Kind = NodeKind.Object;
                n.Props = new List<ContentProperty>();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = r.GetString()!;
                    int keyLine = lines.LineOf(r.TokenStartIndex);
                    foreach (var p in n.Props)
                        if (p.Key == key) throw new ContentException(display, keyLine, null, $"key '{key}' appears twice in one object");
                    r.Read();
                    n.Props.Add(new ContentProperty(key, keyLine, ReadValue(ref r, lines, display)));
                }
                break;
            case JsonTokenType.StartArray:
                n.Kind = NodeKind.Array;
                n.Items = new List<ContentNode>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) n.Items.Add(ReadValue(ref r, lines, display));
                break;
            case JsonTokenType.String: n.Kind = NodeKind.String; n.Text = r.GetString(); break;
            case JsonTokenType.Number: n.Kind = NodeKind.Number; n.Text = Encoding.UTF8.GetString(r.ValueSpan); break;
            case JsonTokenType.True: n.Kind = NodeKind.Bool; n.Bool = true; break;
            case JsonTokenType.False: n.Kind = NodeKind.Bool; n.Bool = false; break;
            default: n.Kind = NodeKind.Null; break;
        }
        return n;
    }

    /// <summary>Byte offset to 1-based line number.</summary>
    private readonly struct LineTable
    {
        private readonly int[] _starts;
        public LineTable(ReadOnlySpan<byte> bytes)
        {
            var starts = new List<int> { 0 };
            for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)'\n') starts.Add(i + 1);
            _starts = starts.ToArray();
        }
        public int LineOf(long offset)
        {
            int i = Array.BinarySearch(_starts, (int)offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }
}
