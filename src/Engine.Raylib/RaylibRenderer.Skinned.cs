using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private readonly Dictionary<SkinnedMeshRenderer, SkinnedCopy> skinned = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedMeshRenderer> staleSkins = new();

    /// <summary>
    /// What a renderer other than a plain mesh renderer draws this frame: its mesh, the matrix it is drawn
    /// with and its world box. Skinned renderers answer here, so the camera and shadow passes draw them
    /// with the same shaders as everything else; false draws nothing for it. A skinned figure is skinned on
    /// the CPU at most once a frame, into a world-space copy whose positions and normals alone are sent again.
    /// </summary>
    private bool TryGetOtherDrawable(Renderer renderer, out Mesh mesh, out Matrix4x4 model, out Bounds bounds, out SkinnedMeshRenderer? skin)
    {
        skin = renderer as SkinnedMeshRenderer;
        mesh = null!;
        model = Matrix4x4.Identity;
        bounds = default;
        if (skin is null || skin.SharedMesh is not { IsDestroyed: false, VertexCount: > 0 } source)
        {
            return false;
        }
        // The box the figure stays in, without skinning it: culling comes first.
        bounds = skin.WorldBounds;
        if (!skinned.TryGetValue(skin, out var copy) || !ReferenceEquals(copy.Source, source) || copy.SourceVersion != source.Version)
        {
            copy?.Mesh.DestroyNow();
            copy = new SkinnedCopy(source);
            skinned[skin] = copy;
        }
        copy.LastUsedFrame = frame;
        mesh = copy.Mesh;
        return true;
    }

    /// <summary>Skins the copy for this frame, once, and sends the new positions and normals to its GPU mesh.</summary>
    private void PrepareSkinned(SkinnedMeshRenderer renderer, ref Raylib_cs.Mesh gpu)
    {
        if (!skinned.TryGetValue(renderer, out var copy) || copy.SkinnedFrame == frame)
        {
            return;
        }
        copy.SkinnedFrame = frame;
        if (!renderer.Skin(copy.Positions, copy.Normals, out _))
        {
            return;
        }
        if (copy.Positions.Length > MeshGeometry.MaxIndexedVertices)
        {
            // Too big for 16-bit indices: its GPU copy is laid out per corner, so it is built again whole.
            copy.Mesh.MarkChanged();
            cache.TryGetMesh(copy.Mesh, frame, out gpu);
            return;
        }
        RL.UpdateMeshBuffer(gpu, 0, MemoryMarshal.Cast<Vector3, float>(copy.Positions.AsSpan()), 0);
        RL.UpdateMeshBuffer(gpu, 2, MemoryMarshal.Cast<Vector3, float>(copy.Normals.AsSpan()), 0);
    }

    /// <summary>Lets go of the copies of skinned renderers that were not drawn last frame.</summary>
    private void ReleaseStaleSkins()
    {
        staleSkins.Clear();
        foreach (var (renderer, copy) in skinned)
        {
            if (copy.LastUsedFrame < frame - 1 || renderer.IsDestroyed)
            {
                staleSkins.Add(renderer);
            }
        }
        foreach (var renderer in staleSkins)
        {
            skinned[renderer].Mesh.DestroyNow();
            skinned.Remove(renderer);
        }
    }

    /// <summary>A world-space copy of a skinned mesh: its own positions and normals over the source's triangles, colours and coordinates.</summary>
    private sealed class SkinnedCopy
    {
        public SkinnedCopy(Mesh source)
        {
            Source = source;
            SourceVersion = source.Version;
            Positions = (Vector3[])source.Vertices.Clone();
            Normals = new Vector3[Positions.Length];
            Mesh = new Mesh($"{source.Name} (skinned)")
            {
                Vertices = Positions,
                Normals = Normals,
                Uv = source.Uv,
                Colors = source.Colors,
                Triangles = source.Triangles,
            };
            Mesh.MarkChanged();
        }

        public Mesh Source { get; }

        public int SourceVersion { get; }

        public Mesh Mesh { get; }

        public Vector3[] Positions { get; }

        public Vector3[] Normals { get; }

        public int LastUsedFrame { get; set; }

        public int SkinnedFrame { get; set; } = -1;
    }
}
