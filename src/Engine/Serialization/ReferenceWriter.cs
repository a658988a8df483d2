using System.Text.Json.Nodes;

namespace Brightmoor.Engine;

/// <summary>Turns a reference to an engine object into its document form: a local id, an asset id or a kept instance.</summary>
internal abstract class ReferenceWriter
{
    private Dictionary<object, JsonObject> records = new(ReferenceEqualityComparer.Instance);
    private int nextRecordId = 1;

    /// <summary>Who is being written, for log lines: "MyHero on 'Hero'".</summary>
    public string Owner { get; set; } = "document";

    /// <summary>The node for <paramref name="target"/> (never destroyed), or null when it cannot be carried.</summary>
    public abstract JsonNode? Write(EngineObject target, string path);

    /// <summary>
    /// The node a record object was first written to in this scope, if it was; a reader keeps one scope
    /// (a scene, a prefab, an asset, a clone), so records are shared only within it.
    /// </summary>
    public bool TryGetRecord(object record, out JsonObject node) => records.TryGetValue(record, out node!);

    public void AddRecord(object record, JsonObject node) => records[record] = node;

    /// <summary>The number of a record met again, given to its first node when it has none yet.</summary>
    public int RecordIdOf(JsonObject first)
    {
        if (first[DocumentKeys.RecordId] is JsonValue known && known.TryGetValue(out int id))
        {
            return id;
        }
        id = nextRecordId++;
        first.Insert(0, DocumentKeys.RecordId, id);
        return id;
    }

    /// <summary>Starts a new scope of shared records; give the result back to <see cref="EndRecordScope"/>.</summary>
    public object BeginRecordScope()
    {
        var previous = records;
        records = new Dictionary<object, JsonObject>(ReferenceEqualityComparer.Instance);
        return previous;
    }

    public void EndRecordScope(object previous) => records = (Dictionary<object, JsonObject>)previous;
}
