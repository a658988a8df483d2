/*
 * Turns the list of items into stored JSON text and back. ToJson writes each item key by key and
 * FromJson reads the same keys, so a key added to one has to be added to the other. Reading is
 * lenient within an item, where an unusable value becomes 0 or an empty text, but a text without
 * an items list gives null instead of an empty container.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor;

/// <summary>
/// The inventory as it is stored in the profile: {"items":[{"amount":..,"cost":..,"itemId":..,"itemType":..,
/// "displayName":"..","description":"..","imageId":..}]}, compact, keys in that order, enumerations as
/// numbers, a missing text as "". Letters outside ASCII are written as they are.
/// </summary>
public class ItemContainer
{
    public List<Item> items;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public ItemContainer()
        : this(new List<Item>())
    {
    }

    public ItemContainer(List<Item> items)
    {
        // A given list is kept as it is, not copied, so the caller and the container share it;
        // null becomes an empty list.
        this.items = items ?? new List<Item>();
    }

    /// <summary>The stored text of this container.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes its last bytes into the buffer, so the block has to close
        // before the text is read from it.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("items");
            foreach (var item in items)
            {
                // Null entries are left out, so the stored list can be shorter than the one in
                // memory.
                if (item is null)
                {
                    continue;
                }
                writer.WriteStartObject();
                writer.WriteNumber("amount", item.amount);
                writer.WriteNumber("cost", item.cost);
                writer.WriteNumber("itemId", (int)item.itemId);
                writer.WriteNumber("itemType", (int)item.itemType);
                writer.WriteString("displayName", item.displayName ?? string.Empty);
                writer.WriteString("description", item.description ?? string.Empty);
                writer.WriteNumber("imageId", item.imageId);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a stored inventory. Keys may come in any order and missing ones keep the new-item values.
    /// Text that is not an inventory is logged and gives null, so the caller can fall back to its defaults.
    /// </summary>
    public static ItemContainer? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning("The stored inventory is blank; it is not read.");
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on a root that is not an
            // object, such as a bare [] or 5.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Warning("The stored inventory has no \"items\" list; it is not read.");
                return null;
            }
            var items = new List<Item>(list.GetArrayLength());
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning("The stored inventory holds an entry that is not an item; it is skipped.");
                    continue;
                }
                // Enumeration numbers are cast without a check, so a number with no named member
                // is kept as it is.
                items.Add(new Item
                {
                    amount = Int(entry, "amount"),
                    cost = Int(entry, "cost"),
                    itemId = (MyStorageItems.ItemsId)Int(entry, "itemId"),
                    itemType = (MyStorageItems.ItemType)Int(entry, "itemType"),
                    displayName = Text(entry, "displayName"),
                    description = Text(entry, "description"),
                    imageId = Int(entry, "imageId"),
                });
            }
            return new ItemContainer(items);
        }
        catch (JsonException exception)
        {
            Log.Warning($"The stored inventory is not readable JSON ({exception.Message}); it is not read.");
            return null;
        }
    }

    /// <summary>
    /// A missing key, a text such as "12", a fraction such as 2.5 or a number beyond the int range
    /// such as 3000000000 all give 0.
    /// </summary>
    private static int Int(JsonElement entry, string key) =>
        entry.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : 0;

    /// <summary>
    /// A null or a number gives an empty text, so items read here have no null texts.
    /// </summary>
    private static string Text(JsonElement entry, string key) =>
        entry.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
}
