using System.Text.Json.Nodes;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// What reading values needs from its surroundings: turning a reference node into an object, and a place
/// to report data that does not fit (one log line naming the owner and the field).
/// </summary>
internal abstract class ReadContext
{
    /// <summary>Who is being read, for log lines: "MyHero on 'Hero'".</summary>
    public string Owner { get; set; } = "document";

    /// <summary>The records read so far that another field may hold too, by their number.</summary>
    public Dictionary<int, object> Records { get; } = new();

    public abstract bool TryResolve(JsonObject reference, string path, out EngineObject? value);

    public virtual void Problem(string path, string message) =>
        Log.Warning($"{Owner}: field '{path}' {message}.");
}
