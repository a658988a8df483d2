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

    private static void Append(StringBuilder text, JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject entry when entry.Count > 0:
                text.Append('{');
                var first = true;
                foreach (var (key, value) in entry)
                {
                    text.Append(first ? "\n" : ",\n");
                    first = false;
                    Indent(text, depth + 1);
                    text.Append(JsonValue.Create(key).ToJsonString(Compact)).Append(": ");
                    Append(text, value, depth + 1);
                }
                text.Append('\n');
                Indent(text, depth);
                text.Append('}');
                return;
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
            case null:
                text.Append("null");
                return;
            default:
                text.Append(node.ToJsonString(Compact));
                return;
        }
    }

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
