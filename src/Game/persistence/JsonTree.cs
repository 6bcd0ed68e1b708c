using System.Text;
using System.Text.Json;

namespace Mirrowisp.Game.Persistence;

/// <summary>
/// A JSON value read as far as the text allows. Numbers keep their text so that the reader of a field decides
/// how to take them; strings keep their text (key names).
/// </summary>
internal sealed class JsonTree
{
    public readonly JsonValueKind Kind;
    /// <summary>The text of a number value; null for other kinds.</summary>
    public readonly string? NumberText;
    /// <summary>The text of a string value; null for other kinds.</summary>
    public readonly string? StringText;
    /// <summary>The members of an object; null for other kinds.</summary>
    public readonly List<KeyValuePair<string, JsonTree>>? Members;
    /// <summary>The entries of an array; null for other kinds.</summary>
    public readonly List<JsonTree>? Items;
    /// <summary>Entries (of an array) or members (of an object) past the limit of <see cref="Parse"/>, skipped unread.</summary>
    public int Dropped { get; private set; }

    private JsonTree(JsonValueKind kind, string? numberText = null, string? stringText = null)
    {
        Kind = kind;
        NumberText = numberText;
        StringText = stringText;
        if (kind == JsonValueKind.Object) Members = new List<KeyValuePair<string, JsonTree>>();
        if (kind == JsonValueKind.Array) Items = new List<JsonTree>();
    }

    /// <summary>The value of the last member named exactly <paramref name="key"/>, or null.</summary>
    public JsonTree? Member(string key)
    {
        if (Members == null) return null;
        for (int i = Members.Count - 1; i >= 0; i--)
            if (string.Equals(Members[i].Key, key, StringComparison.Ordinal)) return Members[i].Value;
        return null;
    }

    public static string Describe(JsonTree? value) => value == null ? "nothing" : value.Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "an unknown value",
    };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads <paramref name="utf8"/> as one JSON value. Where the text breaks off or stops being JSON, the values read
    /// up to that point are kept (open objects and arrays end there) and <paramref name="error"/> tells what went wrong.
    /// Returns null when not even the start of a value could be read. An array or object keeps at most
    /// <paramref name="maxEntries"/> entries; the rest are skipped without being built (and counted in <see cref="Dropped"/>),
    /// so an edited file with millions of them costs a quick scan and no memory.
    /// </summary>
    public static JsonTree? Parse(ReadOnlySpan<byte> utf8, out string? error, int maxEntries = int.MaxValue)
    {
        error = null;
        if (utf8.StartsWith(Utf8Bom)) utf8 = utf8[Utf8Bom.Length..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var open = new Stack<JsonTree>();
        JsonTree? root = null;
        string pendingName = "";
        try
        {
            while (reader.Read())
            {
                JsonTree node;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        // The reader gives names only inside an object, so the open value has members.
                        if (open.Peek().Members is { } members && members.Count >= maxEntries)
                        {
                            open.Peek().Dropped++;
                            reader.Read();
                            reader.Skip();   // the member's value, whole
                            continue;
                        }
                        pendingName = reader.GetString() ?? "";
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.Pop();
                        continue;
                    case JsonTokenType.StartObject: node = new JsonTree(JsonValueKind.Object); break;
                    case JsonTokenType.StartArray: node = new JsonTree(JsonValueKind.Array); break;
                    case JsonTokenType.Number: node = new JsonTree(JsonValueKind.Number, Encoding.UTF8.GetString(reader.ValueSpan)); break;
                    case JsonTokenType.String: node = new JsonTree(JsonValueKind.String, stringText: reader.GetString()); break;
                    case JsonTokenType.True: node = new JsonTree(JsonValueKind.True); break;
                    case JsonTokenType.False: node = new JsonTree(JsonValueKind.False); break;
                    case JsonTokenType.Null: node = new JsonTree(JsonValueKind.Null); break;
                    default: continue;
                }

                if (open.Count > 0 && open.Peek().Items is { } full && full.Count >= maxEntries)
                {
                    open.Peek().Dropped++;
                    if (node.Members != null || node.Items != null) reader.Skip();
                    continue;
                }
                if (open.Count == 0) root = node;
                else if (open.Peek().Members is { } into) into.Add(new(pendingName, node));
                else open.Peek().Items?.Add(node);

                if (node.Members != null || node.Items != null) open.Push(node);
            }
            if (root == null) error = "the file holds no JSON value";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Utf8JsonReader reports broken or truncated text with its position; everything before it is kept.
            error = e.Message;
        }
        return root;
    }
}
