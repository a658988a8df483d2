/*
 * Turns a tree of JSON nodes into text, either compact or indented. The compact form is left
 * entirely to the JSON library. The indented form is one recursive walk that appends to a single
 * StringBuilder, with the nesting depth handed down to set the indentation. Objects and nested
 * lists are laid out here, while single values and strings go through helpers that spare a JSON
 * writer for each. Lists of plain values and empty containers go back to the library, which puts
 * them on one line.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brightmoor.Engine;

/// <summary>
/// Writes a document as text people can read and diff: objects one key a line, and lists of plain values
/// (a vector, a colour, a mesh's numbers) on one line.
/// </summary>
internal static class DocumentText
{
    // Relaxed escaping keeps quotes and non-ASCII names readable; documents are never embedded in HTML.
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Only the indented form ends with a line break; the compact form is the bare JSON.
    /// </summary>
    public static string Write(JsonNode node, bool indented)
    {
        if (!indented)
        {
            return node.ToJsonString(Compact);
        }
        var text = new StringBuilder();
        Append(text, node, 0);
        text.Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Starts at the current position, so the caller has already indented the line; only inner
    /// lines and the closing bracket are indented here.
    /// </summary>
    private static void Append(StringBuilder text, JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject entry when entry.Count > 0:
                text.Append('{');
                var first = true;
                foreach (var (key, value) in entry)
                {
                    // The separator comes before each entry, so no comma trails the last one.
                    text.Append(first ? "\n" : ",\n");
                    first = false;
                    Indent(text, depth + 1);
                    AppendString(text, key);
                    text.Append(": ");
                    Append(text, value, depth + 1);
                }
                text.Append('\n');
                Indent(text, depth);
                text.Append('}');
                return;
            // [[1,2],[3,4]] is broken into one line per inner list, while [1,2,3] fails this test
            // and ends up in the default case.
            case JsonArray list when list.Count > 0 && !IsFlat(list):
                text.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    text.Append(i == 0 ? "\n" : ",\n");
                    Indent(text, depth + 1);
                    Append(text, list[i], depth + 1);
                }
                text.Append('\n');
                Indent(text, depth);
                text.Append(']');
                return;
            // A JSON null inside an object or list is a null reference, so it must not reach the
            // default case, which calls a method on the node.
            case null:
                text.Append("null");
                return;
            case JsonValue value:
                AppendScalar(text, value);
                return;
            default:
                text.Append(node.ToJsonString(Compact));
                return;
        }
    }

    /// <summary>Plain values without a JSON writer each: a document has hundreds of thousands of them.</summary>
    private static void AppendScalar(StringBuilder text, JsonValue value)
    {
        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                AppendString(text, value.GetValue<string>());
                return;
            case JsonValueKind.True:
                text.Append("true");
                return;
            case JsonValueKind.False:
                text.Append("false");
                return;
            case JsonValueKind.Number:
                // Must be tested first: a value backed by parsed text also converts to float,
                // which would turn 16777217 into 16777216. The raw text keeps its digits.
                if (value.TryGetValue(out JsonElement element))
                {
                    text.Append(element.GetRawText());
                }
                else if (value.TryGetValue(out float single))
                {
                    // Formatted as a float, 0.1f gives 0.1; widened to double it would give
                    // 0.10000000149011612.
                    text.Append(single.ToString("R", CultureInfo.InvariantCulture));
                }
                else if (value.TryGetValue(out double real))
                {
                    // Negative zero comes out as "-0", which DocumentParser reads back with its
                    // sign.
                    text.Append(real.ToString("R", CultureInfo.InvariantCulture));
                }
                else if (value.TryGetValue(out long integer))
                {
                    text.Append(integer.ToString(CultureInfo.InvariantCulture));
                }
                else if (value.TryGetValue(out int small))
                {
                    text.Append(small.ToString(CultureInfo.InvariantCulture));
                }
                else
                {
                    // Takes the remaining number types, such as the ulong and decimal values
                    // DocumentParser creates.
                    text.Append(value.ToJsonString(Compact));
                }
                return;
            default:
                text.Append(value.ToJsonString(Compact));
                return;
        }
    }

    private static void AppendString(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var character in value)
        {
            switch (character)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                default:
                    if (character < ' ')
                    {
                        text.Append("\\u").Append(((int)character).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(character);
                    }
                    break;
            }
        }
        text.Append('"');
    }

    /// <summary>
    /// Nulls count as plain values, and an empty list is flat.
    /// </summary>
    private static bool IsFlat(JsonArray list)
    {
        foreach (var item in list)
        {
            if (item is JsonObject or JsonArray)
            {
                return false;
            }
        }
        return true;
    }

    private static void Indent(StringBuilder text, int depth) => text.Append(' ', depth * 2);
}
