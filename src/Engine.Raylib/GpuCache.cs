using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The GPU copies of engine meshes and textures. A copy is made the first time something is drawn with
/// it, made again when the engine object's version changes, and freed when the object is destroyed or
/// when the scenes ask for unused assets to be let go. Keys are compared by reference: a destroyed engine
/// object equals null, so two destroyed ones would otherwise look alike.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private readonly Dictionary<Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> warnings = new();
    private readonly List<object> doomed = new();

    public GpuCache()
    {
        White = new RlTexture
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>raylib's 1 by 1 white texture, for surfaces without a texture.</summary>
    public RlTexture White { get; }

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count;

    /// <summary>The uploaded mesh, or false when it cannot be drawn (said once per version in the log).</summary>
    public bool TryGetMesh(Mesh mesh, int frame, out RlMesh gpu)
    {
        if (!meshes.TryGetValue(mesh, out var entry))
        {
            entry = new MeshEntry { Version = int.MinValue };
            meshes[mesh] = entry;
        }
        entry.LastUsedFrame = frame;
        if (entry.Version != mesh.Version)
        {
            Free(entry);
            entry.Version = mesh.Version;
            entry.Uploaded = Upload(mesh, out entry.Mesh, out entry.BoneIdsBuffer, out entry.BoneWeightsBuffer);
        }
        gpu = entry.Mesh;
        return entry.Uploaded;
    }

    /// <summary>The texture's GPU copy, or the white texture when there is none.</summary>
    public RlTexture GetTexture(Texture2D? texture, int frame)
    {
        if (texture is null || texture.IsDestroyed)
        {
            return White;
        }
        if (!textures.TryGetValue(texture, out var entry))
        {
            entry = new TextureEntry { Version = int.MinValue };
            textures[texture] = entry;
        }
        entry.LastUsedFrame = frame;
        if (entry.Version != texture.Version || entry.Filter != texture.FilterMode || entry.Wrap != texture.WrapMode)
        {
            Free(entry);
            entry.Version = texture.Version;
            entry.Filter = texture.FilterMode;
            entry.Wrap = texture.WrapMode;
            entry.Texture = Upload(texture);
        }
        return entry.Texture.Id == 0 ? White : entry.Texture;
    }

    /// <summary>Frees the copies of meshes and textures that have been destroyed.</summary>
    public void ReleaseDestroyed()
    {
        doomed.Clear();
        foreach (var mesh in meshes.Keys)
        {
            if (mesh.IsDestroyed)
            {
                doomed.Add(mesh);
            }
        }
        foreach (var texture in textures.Keys)
        {
            if (texture.IsDestroyed)
            {
                doomed.Add(texture);
            }
        }
        foreach (var item in doomed)
        {
            Remove(item);
        }
    }

    /// <summary>Frees every copy not drawn in this frame or the one before; what is drawn later is uploaded again.</summary>
    public void ReleaseUnused(int frame)
    {
        doomed.Clear();
        foreach (var (mesh, entry) in meshes)
        {
            if (entry.LastUsedFrame < frame - 1)
            {
                doomed.Add(mesh);
            }
        }
        foreach (var (texture, entry) in textures)
        {
            if (entry.LastUsedFrame < frame - 1)
            {
                doomed.Add(texture);
            }
        }
        foreach (var item in doomed)
        {
            Remove(item);
        }
        if (doomed.Count > 0)
        {
            Log.Debug($"Released {doomed.Count} unused GPU meshes and textures.");
        }
    }

    public void Dispose()
    {
        foreach (var entry in meshes.Values)
        {
            Free(entry);
        }
        foreach (var entry in textures.Values)
        {
            Free(entry);
        }
        meshes.Clear();
        textures.Clear();
    }

    private void Remove(object item)
    {
        if (item is Mesh mesh && meshes.Remove(mesh, out var meshEntry))
        {
            Free(meshEntry);
        }
        else if (item is Texture2D texture && textures.Remove(texture, out var textureEntry))
        {
            Free(textureEntry);
        }
    }

    private unsafe bool Upload(Mesh mesh, out RlMesh gpu, out uint boneIdsBuffer, out uint boneWeightsBuffer)
    {
        gpu = default;
        boneIdsBuffer = 0;
        boneWeightsBuffer = 0;
        warnings.Clear();
        var geometry = MeshGeometry.Build(mesh, warnings, out var error);
        foreach (var warning in warnings)
        {
            Log.Warning($"Mesh '{mesh.Name}': {warning}.");
        }
        if (geometry is null)
        {
            if (mesh.VertexCount > 0 || mesh.Triangles.Length > 0)
            {
                Log.Error($"Mesh '{mesh.Name}' is not drawn: {error}.");
            }
            return false;
        }

        gpu = geometry.ToRaylib();
        RL.UploadMesh(ref gpu, false);
        if (geometry.BoneIds is { } ids && geometry.BoneWeights is { } weights)
        {
            AttachBones(gpu, ids, weights, out boneIdsBuffer, out boneWeightsBuffer);
        }
        return true;
    }

    /// <summary>
    /// Adds a skinned mesh's bone indices and weights to its vertex array, at the locations every program of
    /// the shader family reads them from. Indices stay plain numbers (not scaled to 0..1).
    /// </summary>
    private static unsafe void AttachBones(RlMesh gpu, byte[] ids, float[] weights, out uint idsBuffer, out uint weightsBuffer)
    {
        Rlgl.EnableVertexArray(gpu.VaoId);
        fixed (byte* data = ids)
        {
            idsBuffer = Rlgl.LoadVertexBuffer(data, ids.Length, false);
        }
        Rlgl.SetVertexAttribute(ShaderSources.BoneIdsLocation, 4, Rlgl.UNSIGNED_BYTE, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderSources.BoneIdsLocation);
        fixed (float* data = weights)
        {
            weightsBuffer = Rlgl.LoadVertexBuffer(data, weights.Length * sizeof(float), false);
        }
        Rlgl.SetVertexAttribute(ShaderSources.BoneWeightsLocation, 4, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderSources.BoneWeightsLocation);
        Rlgl.DisableVertexArray();
    }

    private static unsafe RlTexture Upload(Texture2D texture)
    {
        var bytes = TexturePixels.ToRgbaBottomUp(texture);
        uint id;
        fixed (byte* data = bytes)
        {
            id = Rlgl.LoadTexture(data, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (id == 0)
        {
            Log.Error($"Texture '{texture.Name}' ({texture.Width} x {texture.Height}) could not be uploaded; it is drawn white.");
            return default;
        }
        var gpu = new RlTexture
        {
            Id = id,
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (texture.FilterMode == FilterMode.Trilinear)
        {
            RL.GenTextureMipmaps(ref gpu);
        }
        RL.SetTextureFilter(gpu, texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Bilinear => TextureFilter.Bilinear,
            _ => TextureFilter.Trilinear,
        });
        RL.SetTextureWrap(gpu, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return gpu;
    }

    private static void Free(MeshEntry entry)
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
            Rlgl.UnloadVertexBuffer(entry.BoneWeightsBuffer);
            entry.BoneIdsBuffer = entry.BoneWeightsBuffer = 0;
        }
    }

    private static void Free(TextureEntry entry)
    {
        if (entry.Texture.Id != 0)
        {
            RL.UnloadTexture(entry.Texture);
            entry.Texture = default;
        }
    }

    private sealed class MeshEntry
    {
        public RlMesh Mesh;
        public bool Uploaded;
        public uint BoneIdsBuffer;
        public uint BoneWeightsBuffer;
        public int Version;
        public int LastUsedFrame;
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public int LastUsedFrame;
    }
}
