using System.Text.Json.Nodes;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// The asset section of a document being written: each asset once, with an id, its kind, its name and
/// the data its <see cref="IAssetFormat"/> writes. Referenced assets join the table as they are met.
/// </summary>
internal sealed class AssetTableWriter : ReferenceWriter
{
    private readonly Dictionary<EngineObject, int> ids = new(ReferenceEqualityComparer.Instance);
    private int nextId = 1;

    public JsonArray Entries { get; } = new();

    public override JsonNode? Write(EngineObject target, string path)
    {
        var id = Add(target, path);
        return id == 0 ? null : new JsonObject { [DocumentKeys.Asset] = id };
    }

    /// <summary>The asset's id in the table, adding it when new; 0 when it cannot be carried.</summary>
    public int Add(EngineObject asset, string path = "")
    {
        if (ids.TryGetValue(asset, out var known))
        {
            return known;
        }
        if (asset is GameObject or Component)
        {
            Log.Warning($"{Owner}: field '{path}' refers to the object '{asset.Name}', which is not part of the document; it was written as empty.");
            return 0;
        }
        var format = AssetFormats.For(asset.GetType());
        if (format is null)
        {
            Log.Warning($"{Owner}: field '{path}' refers to '{asset.Name}', a {asset.GetType().Name}, and no asset format is registered for that kind; it was written as empty.");
            return 0;
        }
        var id = nextId++;
        ids[asset] = id;
        var entry = new JsonObject
        {
            [DocumentKeys.Id] = id,
            [DocumentKeys.Kind] = format.Kind,
            [DocumentKeys.Name] = asset.Name,
        };
        Entries.Add(entry);
        var data = new JsonObject();
        var previousOwner = Owner;
        Owner = $"{format.Kind} '{asset.Name}'";
        // Each asset is read on its own, so records are shared within one asset's data only.
        var records = BeginRecordScope();
        try
        {
            format.Write(asset, new AssetDataWriter(data, this));
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Writing {Owner}");
        }
        finally
        {
            EndRecordScope(records);
            Owner = previousOwner;
        }
        if (data.Count > 0)
        {
            entry[DocumentKeys.Data] = data;
        }
        return id;
    }
}
