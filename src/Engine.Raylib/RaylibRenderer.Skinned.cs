using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private readonly Dictionary<SkinnedMeshRenderer, SkinnedCopy> skinned = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, SkinnedPose> poses = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedMeshRenderer> staleSkins = new();

    /// <summary>
    /// What a renderer other than a plain mesh renderer draws this frame: its mesh, the matrix it is drawn
    /// with and its world box. Skinned renderers answer here, so the camera and shadow passes draw them
    /// with the same shaders as everything else; false draws nothing for it. A skinned figure is drawn from
    /// its own mesh, uploaded once with its bone weights, and only its bone matrices change from frame to
    /// frame: under software GL that measured faster than skinning on the CPU and sending the vertices
    /// again, shadow pass included. Where the shaders cannot take it (too many bones, or they did not
    /// compile) it is skinned on the CPU at most once a frame, into a world-space copy whose positions and
    /// normals alone are sent again.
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
        if (surface is { CanSkin: true } && depth is { CanSkin: true } && source.BoneWeights.Length == source.VertexCount &&
            source.BindPoses.Length is > 0 and < ShaderSources.MaxBones)
        {
            if (!poses.TryGetValue(skin, out var pose))
            {
                pose = new SkinnedPose();
                poses[skin] = pose;
            }
            pose.LastUsedFrame = frame;
            mesh = source;
            return true;
        }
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

    /// <summary>
    /// The detail of a figure skinned in the shader to draw at this distance: a coarser mesh only when it is
    /// skinned to the same bones, since the figure's bone matrices are worked out once for all its meshes.
    /// </summary>
    private static Mesh SkinnedDetail(Mesh source, float squaredDistance)
    {
        var chosen = source.ForSquaredDistance(squaredDistance);
        return ReferenceEquals(chosen, source) ||
               (chosen.BoneWeights.Length == chosen.VertexCount && chosen.BindPoses.Length == source.BindPoses.Length)
            ? chosen
            : source;
    }

    /// <summary>
    /// Readies a draw with <paramref name="program"/>: the bone matrices of a figure skinned in the shader
    /// (worked out once a frame), or, for one skinned on the CPU, its copy skinned for this frame, once, with
    /// the new positions and normals sent to its GPU mesh. Anything else is drawn as it is.
    /// </summary>
    private void PrepareSkinned(SkinnedMeshRenderer? renderer, ref Raylib_cs.Mesh gpu, SurfaceShader? program)
    {
        if (renderer is not null && poses.TryGetValue(renderer, out var pose))
        {
            if (pose.Frame != frame)
            {
                pose.Frame = frame;
                var count = renderer.SkinMatrices(pose.Bones);
                // The slot after the bones holds vertices without any, which stay with the renderer's object.
                pose.Bones[Math.Max(count, 0)] = renderer.Transform.LocalToWorldMatrix;
                pose.Count = Math.Max(count, 0) + 1;
                for (var i = 0; i < pose.Count; i++)
                {
                    pose.Bones[i] = RenderMath.ToRaylib(pose.Bones[i]);
                }
            }
            program?.SetBones(pose.Bones.AsSpan(0, pose.Count));
            return;
        }
        program?.SetBones(default);
        if (renderer is null || !skinned.TryGetValue(renderer, out var copy) || copy.SkinnedFrame == frame)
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

    /// <summary>Lets go of the copies and poses of skinned renderers that were not drawn last frame.</summary>
    private void ReleaseStaleSkins()
    {
        staleSkins.Clear();
        foreach (var (renderer, pose) in poses)
        {
            if (pose.LastUsedFrame < frame - 1 || renderer.IsDestroyed)
            {
                staleSkins.Add(renderer);
            }
        }
        foreach (var renderer in staleSkins)
        {
            poses.Remove(renderer);
        }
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

    /// <summary>The bone matrices of a figure skinned in the shader, for one frame, in raylib's order.</summary>
    private sealed class SkinnedPose
    {
        public Matrix4x4[] Bones { get; } = new Matrix4x4[ShaderSources.MaxBones];

        public int Count { get; set; }

        public int Frame { get; set; } = -1;

        public int LastUsedFrame { get; set; }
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
