using System.Numerics;
using Brightmoor.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The GPU copies of skinned renderers. Each renderer gets its own dynamic copy of its mesh; once a frame,
/// the first time it is drawn, the engine skins it on the CPU into world space and its positions and
/// normals are uploaded again (one upload per renderer per frame, however many cameras draw it). It is then
/// drawn like any other mesh, with an identity model matrix. Under software GL the CPU skin measured faster
/// than bone matrices in the shader, and it keeps the surface shader (and any shadow pass) free of skinning.
/// </summary>
internal sealed class SkinnedDraw : IDisposable
{
    private readonly Dictionary<SkinnedMeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> warnings = new();
    private readonly List<SkinnedMeshRenderer> doomed = new();

    public int Count => entries.Count;

    /// <summary>Vertices skinned in the last frame, for diagnostics.</summary>
    public int SkinnedVertices { get; private set; }

    private int countingFrame;

    /// <summary>The renderer's mesh in its pose for <paramref name="frame"/>, or false when it cannot be drawn.</summary>
    public unsafe bool TryGetMesh(SkinnedMeshRenderer renderer, int frame, out RlMesh gpu)
    {
        gpu = default;
        var mesh = renderer.SharedMesh;
        if (mesh is null || mesh.IsDestroyed)
        {
            return false;
        }
        if (!entries.TryGetValue(renderer, out var entry))
        {
            entry = new Entry();
            entries[renderer] = entry;
        }
        entry.LastUsedFrame = frame;
        if (!ReferenceEquals(entry.Source, mesh) || entry.Version != mesh.Version)
        {
            Free(entry);
            entry.Source = mesh;
            entry.Version = mesh.Version;
            entry.Uploaded = Upload(mesh, entry);
            entry.SkinnedFrame = int.MinValue;
        }
        if (!entry.Uploaded)
        {
            return false;
        }
        if (entry.SkinnedFrame != frame)
        {
            entry.SkinnedFrame = frame;
            if (!renderer.Skin(entry.Positions, entry.Normals, out _))
            {
                return false;
            }
            if (entry.Corners is null)
            {
                // Indexed: the engine's vectors are already three floats each in GPU order.
                fixed (Vector3* positions = entry.Positions)
                fixed (Vector3* normals = entry.Normals)
                {
                    RL.UpdateMeshBuffer(entry.Mesh, 0, positions, entry.Positions.Length * sizeof(Vector3), 0);
                    RL.UpdateMeshBuffer(entry.Mesh, 2, normals, entry.Normals.Length * sizeof(Vector3), 0);
                }
            }
            else
            {
                Pack(entry);
                fixed (float* positions = entry.PackedPositions)
                fixed (float* normals = entry.PackedNormals)
                {
                    RL.UpdateMeshBuffer(entry.Mesh, 0, positions, entry.PackedPositions.Length * sizeof(float), 0);
                    RL.UpdateMeshBuffer(entry.Mesh, 2, normals, entry.PackedNormals.Length * sizeof(float), 0);
                }
            }
            if (countingFrame != frame)
            {
                countingFrame = frame;
                SkinnedVertices = 0;
            }
            SkinnedVertices += entry.Positions.Length;
        }
        gpu = entry.Mesh;
        return true;
    }

    /// <summary>Frees the copies of renderers that are gone, and, when asked, of those not drawn lately.</summary>
    public void Release(int frame, bool unused)
    {
        doomed.Clear();
        foreach (var (renderer, entry) in entries)
        {
            if (renderer.IsDestroyed || (unused && entry.LastUsedFrame < frame - 1))
            {
                doomed.Add(renderer);
            }
        }
        foreach (var renderer in doomed)
        {
            if (entries.Remove(renderer, out var entry))
            {
                Free(entry);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Free(entry);
        }
        entries.Clear();
    }

    private unsafe bool Upload(Mesh mesh, Entry entry)
    {
        warnings.Clear();
        var geometry = MeshGeometry.Build(mesh, warnings, out var error);
        foreach (var warning in warnings)
        {
            Log.Warning($"Skinned mesh '{mesh.Name}': {warning}.");
        }
        if (geometry is null)
        {
            Log.Error($"Skinned mesh '{mesh.Name}' is not drawn: {error}.");
            return false;
        }
        var gpu = new RlMesh(geometry.VertexCount, geometry.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        geometry.Positions.CopyTo(new Span<float>(gpu.Vertices, geometry.Positions.Length));
        geometry.Normals.CopyTo(new Span<float>(gpu.Normals, geometry.Normals.Length));
        geometry.TexCoords.CopyTo(new Span<float>(gpu.TexCoords, geometry.TexCoords.Length));
        geometry.Colors.CopyTo(new Span<byte>(gpu.Colors, geometry.Colors.Length));
        if (geometry.Indices is { } indices)
        {
            gpu.AllocIndices();
            indices.CopyTo(new Span<ushort>(gpu.Indices, indices.Length));
            entry.Corners = null;
        }
        else
        {
            // Written one vertex per corner: remember which engine vertex each GPU slot copies.
            var triangles = mesh.Triangles;
            entry.Corners = new int[geometry.VertexCount];
            for (var slot = 0; slot < entry.Corners.Length; slot++)
            {
                entry.Corners[slot] = MeshGeometry.CornerVertex(triangles, slot);
            }
        }
        RL.UploadMesh(ref gpu, true);
        entry.Mesh = gpu;
        entry.Positions = new Vector3[mesh.VertexCount];
        entry.Normals = new Vector3[mesh.VertexCount];
        entry.PackedPositions = entry.Corners is null ? Array.Empty<float>() : new float[geometry.VertexCount * 3];
        entry.PackedNormals = entry.Corners is null ? Array.Empty<float>() : new float[geometry.VertexCount * 3];
        return true;
    }

    private static void Pack(Entry entry)
    {
        var corners = entry.Corners;
        var count = entry.PackedPositions.Length / 3;
        for (var slot = 0; slot < count; slot++)
        {
            var v = corners is null ? slot : corners[slot];
            var p = entry.Positions[v];
            var n = entry.Normals[v];
            entry.PackedPositions[slot * 3] = p.X;
            entry.PackedPositions[(slot * 3) + 1] = p.Y;
            entry.PackedPositions[(slot * 3) + 2] = p.Z;
            entry.PackedNormals[slot * 3] = n.X;
            entry.PackedNormals[(slot * 3) + 1] = n.Y;
            entry.PackedNormals[(slot * 3) + 2] = n.Z;
        }
    }

    private static void Free(Entry entry)
    {
        if (entry.Uploaded)
        {
            RL.UnloadMesh(entry.Mesh);
            entry.Uploaded = false;
            entry.Mesh = default;
        }
    }

    private sealed class Entry
    {
        public RlMesh Mesh;
        public bool Uploaded;
        public Mesh? Source;
        public int Version;
        public int SkinnedFrame;
        public int LastUsedFrame;
        public int[]? Corners;
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public float[] PackedPositions = Array.Empty<float>();
        public float[] PackedNormals = Array.Empty<float>();
    }
}
