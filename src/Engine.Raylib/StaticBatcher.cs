using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Merges static mesh renderers (an object marked static, or under a static parent) into one world-space
/// mesh per material, layer, shadow settings, root object and region of the world, so a town of houses
/// costs a few draws instead of hundreds. Chunks are built when the set of live renderers changes (a scene
/// loading, an area switched on or off), not per frame. A whole root switched off hides its chunks without
/// rebuilding them, so culling zones that toggle an area's root stay cheap. Meshes with a coarser version
/// for the distance are left to be drawn one by one.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>The side of a region of the world whose static meshes share chunks, in metres.</summary>
    public const float RegionSize = 96f;

    /// <summary>Meshes bigger than this are drawn as they are: merging them saves nothing and costs memory.</summary>
    public const int MaxSourceVertices = 16384;

    private const int MaxChunkVertices = MeshGeometry.MaxIndexedVertices;

    private readonly Dictionary<ChunkKey, StaticChunk> chunks = new();
    private readonly Dictionary<ChunkKey, List<MeshRenderer>> groups = new();
    private readonly Stack<List<MeshRenderer>> spareLists = new();
    private readonly HashSet<Renderer> merged = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticChunk> visible = new();
    private int seenVersion = -1;

    /// <summary>The chunks with something to draw.</summary>
    public IReadOnlyList<StaticChunk> Visible => visible;

    /// <summary>Chunks built so far, for diagnostics and tests.</summary>
    public int ChunkCount => chunks.Count;

    /// <summary>True when the renderer is drawn through a chunk.</summary>
    public bool IsMerged(Renderer renderer) => merged.Contains(renderer);

    /// <summary>Brings the chunks up to date with the world's live renderers, when they have changed.</summary>
    public void Update(RenderWorld world)
    {
        if (world.RendererVersion == seenVersion)
        {
            return;
        }
        seenVersion = world.RendererVersion;
        foreach (var list in groups.Values)
        {
            list.Clear();
            spareLists.Push(list);
        }
        groups.Clear();
        merged.Clear();

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer renderer || !renderer.IsVisible || !CanMerge(renderer, out var mesh))
            {
                continue;
            }
            var centre = renderer.WorldBounds.Center;
            var root = renderer.Transform.Root.GameObject;
            var materials = renderer.SharedMaterials;
            var any = false;
            foreach (var material in materials)
            {
                if (material is null || material.IsDestroyed || MaterialRenderState.Of(material).IsBlended)
                {
                    continue;
                }
                any = true;
            }
            if (!any || mesh.VertexCount > MaxSourceVertices)
            {
                continue;
            }
            foreach (var material in materials)
            {
                if (material is null || material.IsDestroyed)
                {
                    continue;
                }
                if (MaterialRenderState.Of(material).IsBlended)
                {
                    // A renderer is merged whole or not at all, so its blended surfaces stay with it.
                    any = false;
                }
            }
            if (!any)
            {
                continue;
            }
            foreach (var material in materials)
            {
                if (material is null || material.IsDestroyed)
                {
                    continue;
                }
                var key = new ChunkKey(material, root, renderer.GameObject.Layer, renderer.ShadowCastingMode != ShadowCastingMode.Off,
                    renderer.ReceiveShadows, (int)MathF.Floor(centre.X / RegionSize), (int)MathF.Floor(centre.Z / RegionSize));
                if (!groups.TryGetValue(key, out var list))
                {
                    list = spareLists.Count > 0 ? spareLists.Pop() : new List<MeshRenderer>();
                    groups[key] = list;
                }
                list.Add(renderer);
            }
            merged.Add(renderer);
        }

        visible.Clear();
        foreach (var (key, chunk) in chunks)
        {
            if (!groups.TryGetValue(key, out var sources))
            {
                // Its area is switched off: keep the chunk for when it comes back.
                continue;
            }
            if (!chunk.HasSources(sources))
            {
                chunk.Build(sources);
            }
            visible.Add(chunk);
        }
        foreach (var (key, sources) in groups)
        {
            if (chunks.ContainsKey(key))
            {
                continue;
            }
            var chunk = new StaticChunk(key.Material, key.Layer, key.CastShadows, key.ReceiveShadows);
            chunk.Build(sources);
            chunks[key] = chunk;
            visible.Add(chunk);
        }
    }

    /// <summary>Lets every chunk go, as when the scenes' assets are released.</summary>
    public void Clear()
    {
        foreach (var chunk in chunks.Values)
        {
            chunk.Release();
        }
        chunks.Clear();
        visible.Clear();
        merged.Clear();
        seenVersion = -1;
    }

    private static bool CanMerge(MeshRenderer renderer, out Mesh mesh)
    {
        mesh = renderer.Mesh!;
        // A mesh with a coarser version is drawn by itself, so its detail can follow the camera's distance.
        return mesh is not null && !mesh.IsDestroyed && mesh.VertexCount > 0 && mesh.TriangleCount > 0 && mesh.LowDetail is null &&
               renderer.GameObject.IsStaticInHierarchy;
    }

    /// <summary>What renderers must share to be merged into one chunk.</summary>
    private readonly struct ChunkKey : IEquatable<ChunkKey>
    {
        public readonly Material Material;
        public readonly GameObject Root;
        public readonly int Layer;
        public readonly bool CastShadows;
        public readonly bool ReceiveShadows;
        public readonly int RegionX;
        public readonly int RegionZ;

        public ChunkKey(Material material, GameObject root, int layer, bool castShadows, bool receiveShadows, int regionX, int regionZ)
        {
            Material = material;
            Root = root;
            Layer = layer;
            CastShadows = castShadows;
            ReceiveShadows = receiveShadows;
            RegionX = regionX;
            RegionZ = regionZ;
        }

        // Engine objects compare equal to null once destroyed; identity is what counts here.
        public bool Equals(ChunkKey other) =>
            ReferenceEquals(Material, other.Material) && ReferenceEquals(Root, other.Root) && Layer == other.Layer &&
            CastShadows == other.CastShadows && ReceiveShadows == other.ReceiveShadows && RegionX == other.RegionX && RegionZ == other.RegionZ;

        public override bool Equals(object? obj) => obj is ChunkKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Material), RuntimeHelpers.GetHashCode(Root), Layer,
            CastShadows, ReceiveShadows, RegionX, RegionZ);
    }
}
