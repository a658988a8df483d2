using Brightmoor.Engine;

/// <summary>Keeps baked lighting and navigation data referenced so that nothing strips them; no code reads it.</summary>
public class CodePresere : Behaviour
{
    public EngineObject? lightProbes;
    public EngineObject? lightProbeGroup;
    public NavMeshData? navMeshData;
}
