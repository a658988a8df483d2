namespace Brightmoor.Engine;

/// <summary>The keys of the document format, in one place so writer and reader agree.</summary>
internal static class DocumentKeys
{
    public const string Format = "format";
    public const string FormatName = "brightmoor-document";
    public const string Version = "version";
    public const int CurrentVersion = 1;
    public const string Assets = "assets";
    public const string Prefabs = "prefabs";
    public const string Scenes = "scenes";
    public const string Root = "root";
    public const string Roots = "roots";
    public const string Path = "path";

    public const string Id = "id";
    public const string Name = "name";
    public const string Kind = "kind";
    public const string Data = "data";
    public const string Tag = "tag";
    public const string Layer = "layer";
    public const string Active = "active";
    public const string Static = "static";
    public const string Transform = "transform";
    public const string Position = "position";
    public const string Rotation = "rotation";
    public const string Scale = "scale";
    public const string Components = "components";
    public const string Children = "children";
    public const string Type = "type";

    /// <summary>A reference to an object or component of the same document, by its id.</summary>
    public const string Ref = "ref";

    /// <summary>A reference to an entry of the document's asset table, by its id.</summary>
    public const string Asset = "asset";

    /// <summary>In a record: the name of its type, when it is not the type its field declares.</summary>
    public const string RecordType = "$type";

    /// <summary>In a record: its number, when another field holds the same record.</summary>
    public const string RecordId = "$id";

    /// <summary>A record that was written before in the same tree, by its number.</summary>
    public const string RecordRef = "$ref";

    /// <summary>A reference kept as the same live instance (only in the in-memory form a clone goes through).</summary>
    public const string External = "external";
}
