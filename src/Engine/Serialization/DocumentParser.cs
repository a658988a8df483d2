using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brightmoor.Engine;

/// <summary>
/// Turns document text into nodes in one pass, as plain in-memory values: a document of thousands of objects
/// repeats the same few keys hundreds of thousands of times, and here each key is one shared string. The
/// nodes are about a third of what a general parser keeps, which is what the garbage collector must copy
/// while a scene loads.
/// </summary>
internal static class DocumentParser
{
    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>The top node; a <see cref="JsonException"/> says where the text is malformed.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }
        var reader = new Utf8JsonReader(utf8, Options);
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var open = new Stack<JsonNode>();
        JsonNode? top = null;
        string? key = null;
        var done = false;
        while (reader.Read())
        {
            if (done)
            {
                throw new JsonException($"The text goes on after its top value (byte {reader.TokenStartIndex}).");
            }
            JsonNode? value;
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    value = new JsonObject();
                    break;
                case JsonTokenType.StartArray:
                    value = new JsonArray();
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    open.Pop();
                    done = open.Count == 0;
                    continue;
                case JsonTokenType.PropertyName:
                    var name = reader.GetString()!;
                    key = keys.TryGetValue(name, out var shared) ? shared : keys[name] = name;
                    continue;
                case JsonTokenType.String:
                    value = JsonValue.Create(reader.GetString());
                    break;
                case JsonTokenType.Number:
                    value = Number(ref reader);
                    break;
                case JsonTokenType.True:
                    value = JsonValue.Create(true);
                    break;
                case JsonTokenType.False:
                    value = JsonValue.Create(false);
                    break;
                case JsonTokenType.Null:
                    value = null;
                    break;
                default:
                    continue;
            }
            if (open.Count == 0)
            {
                top = value;
                done = value is not (JsonObject or JsonArray);
            }
            else if (open.Peek() is JsonObject entry)
            {
                // A key given twice keeps its last value.
                entry[key!] = value;
            }
            else
            {
                ((JsonArray)open.Peek()).Add(value);
            }
            if (value is JsonObject or JsonArray)
            {
                open.Push(value);
            }
        }
        return top;
    }

    private static JsonNode Number(ref Utf8JsonReader reader)
    {
        if (reader.TryGetInt64(out var integer))
        {
            // "-0" is a float's sign (a normal pointing down), which a whole number would lose.
            return integer == 0 && reader.ValueSpan[0] == (byte)'-' ? JsonValue.Create(-0d) : JsonValue.Create(integer);
        }
        if (reader.TryGetUInt64(out var unsigned))
        {
            return JsonValue.Create(unsigned);
        }
        // More digits than a double holds: kept exact, for decimal fields.
        if (SignificantDigits(reader.ValueSpan) > 15 && reader.TryGetDecimal(out var exact))
        {
            return JsonValue.Create(exact);
        }
        return JsonValue.Create(reader.GetDouble());
    }

    private static int SignificantDigits(ReadOnlySpan<byte> number)
    {
        var digits = 0;
        foreach (var c in number)
        {
            if (c is (byte)'e' or (byte)'E')
            {
                break;
            }
            if (c is >= (byte)'0' and <= (byte)'9' && (digits > 0 || c != (byte)'0'))
            {
                digits++;
            }
        }
        return digits;
    }
}
