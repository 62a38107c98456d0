/*
 * Makes one seeded random change to a file's bytes and returns it with a short name for the
 * report. Mutate chooses by extension: sidecars are cut, lengthened or overwritten in places, JSON
 * is mostly edited as a tree, and the rest is edited as text. MutateJson turns to MutateText when
 * the edit it drew does not fit the file or the node. The choices all come from one random
 * sequence, so a result depends on the seed and on the calls before it. The caller's array is left
 * unchanged, because the edits work on copies.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>
/// Seeded mutations of content files, each named for the report: edits of a JSON file's tree (members left out or
/// unknown, kinds changed, huge and non-finite numbers, unknown types, dangling references, deep nesting, a deep
/// hierarchy), edits of a text's bytes and lines, and sidecars made short, long or flipped.
/// </summary>
sealed class ContentMutator(int seed)
{
    /// <summary>
    /// Kept as JSON text so that the digits reach the file as written: 1e39 is beyond a float,
    /// 1e400 beyond a double, 2147483648 one past int and 18446744073709551616 one past ulong.
    /// </summary>
    static readonly string[] s_hugeNumbers = ["1e39", "-1e39", "1e400", "9223372036854775807", "18446744073709551616", "2147483648", "-2147483649", "-1", "2147483647"];
    static readonly string[] s_otherKinds = ["\"text\"", "42", "true", "null", "[]", "{}", "[1, 2, 3]", "{ \"x\": 1 }"];
    static readonly string[] s_referenceKeys = ["ref", "asset", "parent", "sidecar", "shader", "additiveScenes"];

    /// <summary>
    /// Every match is replaced in the written JSON, so this text must not occur in the content
    /// itself.
    /// </summary>
    const string DeepPlaceholder = "deeply nested value";

    readonly Random _random = new(seed);

    /// <summary>
    /// Next(4) &gt; 0 sends about three in four JSON files to the tree edits; the others fall
    /// through to the text edits.
    /// </summary>
    public (string Kind, byte[] Bytes) Mutate(string path, byte[] original) => Path.GetExtension(path) switch
    {
        ".bin" => MutateSidecar(original),
        ".json" when _random.Next(4) > 0 => MutateJson(original),
        _ => MutateText(original),
    };

    (string, byte[]) MutateSidecar(byte[] bytes) => _random.Next(3) switch
    {
        0 => ("sidecar cut short", bytes[.._random.Next(bytes.Length)]),
        1 => ("sidecar made long", [.. bytes, .. new byte[1 + _random.Next(64)]]),
        _ => ("sidecar bytes flipped", Flip(bytes, count: 1 + _random.Next(8), value: 0xFF)),
    };

    (string, byte[]) MutateText(byte[] bytes)
    {
        // Split gives at least one line even for an empty text, so the line draws below have
        // something to pick.
        var lines = Encoding.UTF8.GetString(bytes).Split('\n').ToList();
        switch (_random.Next(6))
        {
            case 0: return ("truncated", bytes[.._random.Next(bytes.Length)]);
            case 1: return ("byte flipped", Flip(bytes, count: 1, value: -1));
            case 2:
                // The position may equal the length, which appends. 0xFF occurs in no valid UTF-8
                // text, so the result is invalid wherever it lands.
                int at = _random.Next(bytes.Length + 1);
                return ("invalid UTF-8", [.. bytes[..at], 0xFF, .. bytes[at..]]);
            case 3:
                lines.RemoveAt(_random.Next(lines.Count));
                return ("line removed", Join(lines));
            case 4:
                int line = _random.Next(lines.Count);
                lines.Insert(line, lines[line]);
                return ("line repeated", Join(lines));
            default:
                // Searches from a random line down, then from the top, so a file with an [end]
                // line loses one of them. A file without any is truncated instead.
                int end = lines.FindIndex(_random.Next(lines.Count), l => l.Trim() == "[end]");
                if (end < 0) end = lines.FindIndex(l => l.Trim() == "[end]");
                if (end < 0) return ("truncated", bytes[.._random.Next(bytes.Length)]);
                lines.RemoveAt(end);
                return ("[end] removed", Join(lines));
        }
    }

    (string, byte[]) MutateJson(byte[] bytes)
    {
        // The parser refuses comments by default. Skipping them also means that the mutated file
        // has none.
        var root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var node = nodes[_random.Next(nodes.Count)];
        string kind;
        // A case whose guard fails goes to default. If the root was drawn, for example, cases 0, 2
        // and 7 cannot apply, since it has no parent.
        switch (_random.Next(10))
        {
            case 0 when node.Parent is JsonObject parent:
                parent.Remove(node.GetPropertyName());
                kind = "member left out";
                break;
            case 1 when node is JsonObject obj:
                obj["unknownKey"] = 1;
                kind = "unknown member";
                break;
            case 2 when node.Parent is not null:
                node.ReplaceWith(JsonNode.Parse(Pick(s_otherKinds)));
                kind = "kind changed";
                break;
            // Cases 3 to 6 pass over the drawn node and search the whole tree for one that fits.
            case 3 when FindNumber(nodes) is { } number:
                number.ReplaceWith(JsonNode.Parse(Pick(s_hugeNumbers)));
                kind = "huge number";
                break;
            case 4 when FindNumber(nodes) is { } number:
                // JSON has no number literal for these, so they are put in as strings.
                number.ReplaceWith(JsonValue.Create(Pick(["NaN", "Infinity", "-Infinity"])));
                kind = "non-finite number";
                break;
            case 5 when Find(nodes, n => n.Parent is JsonObject && n.GetPropertyName() == "type") is { } type:
                type.ReplaceWith(JsonValue.Create("NoSuchType"));
                kind = "unknown type";
                break;
            case 6 when Find(nodes, IsReference) is { } reference:
                reference.ReplaceWith(JsonValue.Create("missing-" + reference.GetValue<string>()));
                kind = "dangling reference";
                break;
            case 7 when node.Parent is not null:
                // Deeper than a JSON tree may be read, so it is put in as text.
                node.ReplaceWith(JsonValue.Create(DeepPlaceholder));
                // 80 nested arrays exceed System.Text.Json's default depth limit of 64. The
                // placeholder is swapped for them, quotes included, once the tree is written out.
                return ("deep nesting", Encoding.UTF8.GetBytes(root.ToJsonString()
                    .Replace($"\"{DeepPlaceholder}\"", new string('[', 80) + "1" + new string(']', 80))));
            case 8 when root["objects"] is JsonArray objects:
                AppendChain(objects, depth: 2000);
                kind = "deep hierarchy";
                break;
            case 9 when node is JsonArray { Count: > 0 } array:
                // A node can have only one parent, so the element is cloned before it is added
                // again.
                array.Add(array[_random.Next(array.Count)]?.DeepClone());
                kind = "element repeated";
                break;
            default:
                return MutateText(bytes);
        }
        return (kind, Encoding.UTF8.GetBytes(root.ToJsonString()));
    }

    /// <summary>
    /// Gathers the root and its descendants with an explicit stack instead of recursion. A JSON
    /// null is a null reference in this tree, so it is left out and cannot be drawn.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> nodes)
    {
        var pending = new Stack<JsonNode>([node]);
        while (pending.TryPop(out var next))
        {
            nodes.Add(next);
            if (next is JsonObject obj) foreach (var (_, child) in obj) { if (child is not null) pending.Push(child); }
            else if (next is JsonArray array) foreach (var child in array) { if (child is not null) pending.Push(child); }
        }
    }

    /// <summary>
    /// An array element counts only when its array is the additiveScenes member. The parent checks
    /// come first because GetPropertyName throws for a node that is not an object's member.
    /// </summary>
    static bool IsReference(JsonNode node) =>
        node is JsonValue value && value.TryGetValue<string>(out _)
        && (node.Parent is JsonObject ? s_referenceKeys.Contains(node.GetPropertyName()) : node.Parent?.Parent is JsonObject && node.Parent.GetPropertyName() == "additiveScenes");

    JsonNode? FindNumber(List<JsonNode> nodes) => Find(nodes, n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number);

    /// <summary>
    /// Picks evenly among the matches. Null means no match, which makes the guards in MutateJson
    /// fail, and then nothing is drawn from the random sequence.
    /// </summary>
    JsonNode? Find(List<JsonNode> nodes, Func<JsonNode, bool> match)
    {
        var found = nodes.Where(match).ToList();
        return found.Count == 0 ? null : found[_random.Next(found.Count)];
    }

    /// <summary>
    /// Each object names the one before it as its parent: chain0 has none, chain1 names chain0, and
    /// a depth of 2000 ends at chain1999. The JSON stays flat; only the hierarchy it describes is
    /// deep.
    /// </summary>
    static void AppendChain(JsonArray objects, int depth)
    {
        for (int i = 0; i < depth; i++)
        {
            var obj = new JsonObject { ["id"] = $"chain{i}", ["name"] = $"Chain {i}" };
            if (i > 0) obj["parent"] = $"chain{i - 1}";
            objects.Add(obj);
        }
    }

    /// <summary>
    /// A negative value asks for a random byte at each place, which may equal the old one. Places
    /// can be drawn twice, and an empty array comes back empty.
    /// </summary>
    byte[] Flip(byte[] bytes, int count, int value)
    {
        var flipped = bytes.ToArray();
        for (int i = 0; i < count && flipped.Length > 0; i++)
            flipped[_random.Next(flipped.Length)] = value < 0 ? (byte)_random.Next(256) : (byte)value;
        return flipped;
    }

    T Pick<T>(T[] items) => items[_random.Next(items.Length)];

    static byte[] Join(List<string> lines) => Encoding.UTF8.GetBytes(string.Join('\n', lines));
}
