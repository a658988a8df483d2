using System.Text.Json.Nodes;

namespace Brightmoor.Engine;

/// <summary>Turns a reference to an engine object into its document form: a local id, an asset id or a kept instance.</summary>
internal abstract class ReferenceWriter
{
    /// <summary>Who is being written, for log lines: "MyHero on 'Hero'".</summary>
    public string Owner { get; set; } = "document";

    /// <summary>The node for <paramref name="target"/> (never destroyed), or null when it cannot be carried.</summary>
    public abstract JsonNode? Write(EngineObject target, string path);
}
