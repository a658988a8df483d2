using System.Numerics;
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The GPU copies of skinned renderers, drawn with an identity model matrix because skinning puts them in
/// world space. Normally the mesh is uploaded once with four bone indices and weights per vertex, and each
/// frame only its bone matrices go to the surface shader: under software GL that measured as fast as a CPU
/// skin or faster, and it spares the main thread the per-vertex work. Where the shader cannot skin (it did
/// not compile, or the mesh has more bones than it takes) the engine skins the mesh on the CPU instead and
/// the renderer's own dynamic copy is uploaded again once a frame, however many cameras draw it.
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

    /// <summary>
    /// The renderer's mesh for <paramref name="frame"/>, or false when it cannot be drawn. With
    /// <paramref name="bones"/> set, draw it with those matrices in the shader (<paramref name="boneCount"/> of
    /// them); without, it is already in its pose.
    /// </summary>
    public unsafe bool TryGetMesh(SkinnedMeshRenderer renderer, int frame, SurfaceShader? shader, out RlMesh gpu, out Matrix4x4[]? bones, out int boneCount)
    {
        gpu = default;
        bones = null;
        boneCount = 0;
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
        var onGpu = shader is { CanSkin: true } && mesh.BindPoses.Length < SurfaceShader.MaxBones;
        if (!ReferenceEquals(entry.Source, mesh) || entry.Version != mesh.Version || entry.OnGpu != onGpu)
        {
            Free(entry);
            entry.Source = mesh;
            entry.Version = mesh.Version;
            entry.OnGpu = onGpu;
            entry.Uploaded = Upload(mesh, entry, onGpu ? shader : null);
            entry.SkinnedFrame = int.MinValue;
        }
        if (!entry.Uploaded)
        {
            return false;
        }
        if (entry.OnGpu)
        {
            if (entry.SkinnedFrame != frame)
            {
                entry.SkinnedFrame = frame;
                var count = renderer.SkinMatrices(entry.Bones);
                if (count < 0)
                {
                    return false;
                }
                // The last slot holds vertices without bones, which stay with the renderer's object.
                entry.Bones[count] = renderer.Transform.LocalToWorldMatrix;
                entry.BoneCount = count + 1;
                for (var i = 0; i < entry.BoneCount; i++)
                {
                    entry.Bones[i] = RenderMath.ToRaylib(entry.Bones[i]);
                }
            }
            gpu = entry.Mesh;
            bones = entry.Bones;
            boneCount = entry.BoneCount;
            return true;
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

    private unsafe bool Upload(Mesh mesh, Entry entry, SurfaceShader? skinning)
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
        var gpu = geometry.ToRaylib();
        entry.Corners = null;
        if (geometry.Indices is null)
        {
            // Written one vertex per corner: remember which engine vertex each GPU slot copies.
            var triangles = mesh.Triangles;
            entry.Corners = new int[geometry.VertexCount];
            for (var slot = 0; slot < entry.Corners.Length; slot++)
            {
                entry.Corners[slot] = MeshGeometry.CornerVertex(triangles, slot);
            }
        }
        if (skinning is not null)
        {
            RL.UploadMesh(ref gpu, false);
            entry.Mesh = gpu;
            AttachBones(mesh, entry, skinning);
            entry.Bones = new Matrix4x4[mesh.BindPoses.Length + 1];
            return true;
        }
        RL.UploadMesh(ref gpu, true);
        entry.Mesh = gpu;
        entry.Positions = new Vector3[mesh.VertexCount];
        entry.Normals = new Vector3[mesh.VertexCount];
        entry.PackedPositions = entry.Corners is null ? Array.Empty<float>() : new float[geometry.VertexCount * 3];
        entry.PackedNormals = entry.Corners is null ? Array.Empty<float>() : new float[geometry.VertexCount * 3];
        return true;
    }

    /// <summary>
    /// Adds four bone indices (bytes) and four weights per vertex to the uploaded mesh. Influences on bones
    /// the mesh does not have are dropped and the rest scaled to 1, as the CPU skin does; a vertex left with
    /// none follows the last slot, the renderer's own placement.
    /// </summary>
    private static unsafe void AttachBones(Mesh mesh, Entry entry, SurfaceShader shader)
    {
        var count = entry.Mesh.VertexCount;
        var binds = mesh.BindPoses.Length;
        var weights = mesh.BoneWeights.Length == mesh.VertexCount ? mesh.BoneWeights : null;
        var ids = new byte[count * 4];
        var shares = new float[count * 4];
        Span<int> index = stackalloc int[4];
        Span<float> share = stackalloc float[4];
        for (var slot = 0; slot < count; slot++)
        {
            var w = weights is null ? default : weights[entry.Corners is null ? slot : entry.Corners[slot]];
            (index[0], index[1], index[2], index[3]) = (w.BoneIndex0, w.BoneIndex1, w.BoneIndex2, w.BoneIndex3);
            (share[0], share[1], share[2], share[3]) = (w.Weight0, w.Weight1, w.Weight2, w.Weight3);
            var total = 0f;
            for (var k = 0; k < 4; k++)
            {
                if (share[k] <= 0f || (uint)index[k] >= (uint)binds)
                {
                    share[k] = 0f;
                    index[k] = 0;
                }
                total += share[k];
            }
            if (total <= 1e-6f)
            {
                index[0] = binds;
                share[0] = 1f;
                total = 1f;
            }
            for (var k = 0; k < 4; k++)
            {
                ids[(slot * 4) + k] = (byte)index[k];
                shares[(slot * 4) + k] = share[k] / total;
            }
        }
        Rlgl.EnableVertexArray(entry.Mesh.VaoId);
        fixed (byte* data = ids)
        {
            entry.BoneIdsBuffer = Rlgl.LoadVertexBuffer(data, ids.Length, false);
        }
        // Indices as plain numbers (not scaled to 0..1): the shader turns them back into integers.
        Rlgl.SetVertexAttribute((uint)shader.BoneIdsAttribute, 4, Rlgl.UNSIGNED_BYTE, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)shader.BoneIdsAttribute);
        fixed (float* data = shares)
        {
            entry.BoneWeightsBuffer = Rlgl.LoadVertexBuffer(data, shares.Length * sizeof(float), false);
        }
        Rlgl.SetVertexAttribute((uint)shader.BoneWeightsAttribute, 4, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)shader.BoneWeightsAttribute);
        Rlgl.DisableVertexArray();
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
        if (entry.BoneIdsBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(entry.BoneIdsBuffer);
            entry.BoneIdsBuffer = 0;
        }
        if (entry.BoneWeightsBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(entry.BoneWeightsBuffer);
            entry.BoneWeightsBuffer = 0;
        }
    }

    private sealed class Entry
    {
        public RlMesh Mesh;
        public bool Uploaded;
        public bool OnGpu;
        public uint BoneIdsBuffer;
        public uint BoneWeightsBuffer;
        public Matrix4x4[] Bones = Array.Empty<Matrix4x4>();
        public int BoneCount;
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
