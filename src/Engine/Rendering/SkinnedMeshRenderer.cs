using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Draws one mesh whose vertices follow bones: each vertex is moved by up to four of <see cref="Bones"/>
/// (child transforms of the figure) as its <see cref="Mesh.BoneWeights"/> say, measured from the bind poses
/// on the mesh. <see cref="LocalBounds"/>, in the space of <see cref="RootBone"/>, is the box the figure
/// stays in whatever its pose, so culling need not skin it first.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Matrix4x4[] skinMatrices = Array.Empty<Matrix4x4>();
    private bool warnedAboutBones;

    [Serialized]
    public Mesh? SharedMesh { get; set; }

    /// <summary>The transforms the mesh's bone indices name, in the order of its bind poses.</summary>
    [Serialized]
    public Transform[] Bones { get; set; } = Array.Empty<Transform>();

    /// <summary>The bone the bounds move with; the renderer's own object when not set.</summary>
    [Serialized]
    public Transform? RootBone { get; set; }

    /// <summary>A box in the root bone's space that holds the mesh in every pose; empty means the mesh's own box.</summary>
    [Serialized]
    public Bounds LocalBounds { get; set; }

    public override Bounds WorldBounds
    {
        get
        {
            var root = RootBone is { IsDestroyed: false } bone ? bone : Transform;
            if (LocalBounds.Size != Vector3.Zero)
            {
                return LocalBounds.Transformed(root.LocalToWorldMatrix);
            }
            var mesh = SharedMesh;
            return mesh is null ? new Bounds(root.Position, default) : mesh.Bounds.Transformed(root.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// Finds each bone by its path of names below <paramref name="root"/> ("Hips/Spine/Chest"), in order.
    /// A path that leads nowhere is logged and leaves its slot empty; that bone's vertices stay in their bind pose.
    /// </summary>
    public void FindBones(Transform root, IReadOnlyList<string> paths)
    {
        var bones = new Transform[paths.Count];
        for (var i = 0; i < bones.Length; i++)
        {
            var found = paths[i].Length == 0 ? root : root.Find(paths[i]);
            if (found is null)
            {
                Log.Warning($"Skinned renderer on '{GameObject.Name}': no bone at '{paths[i]}' below '{root.GameObject.Name}'.");
            }
            bones[i] = found!;
        }
        Bones = bones;
    }

    /// <summary>
    /// Writes the mesh's vertices and normals as the bones stand now, in world space, and the box around
    /// them. The spans must hold the mesh's vertex count. A vertex without weights, or whose bones are missing,
    /// keeps its bind pose relative to this renderer's object.
    /// </summary>
    public bool Skin(Span<Vector3> positions, Span<Vector3> normals, out Bounds bounds)
    {
        bounds = default;
        var mesh = SharedMesh;
        if (mesh is null || mesh.IsDestroyed || positions.Length < mesh.VertexCount || normals.Length < mesh.VertexCount)
        {
            return false;
        }
        var rigid = Transform.LocalToWorldMatrix;
        var binds = mesh.BindPoses;
        if (skinMatrices.Length < binds.Length)
        {
            skinMatrices = new Matrix4x4[binds.Length];
        }
        SkinMatrices(skinMatrices);

        var vertices = mesh.Vertices;
        var meshNormals = mesh.Normals.Length == vertices.Length ? mesh.Normals : null;
        var weights = mesh.BoneWeights.Length == vertices.Length ? mesh.BoneWeights : null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var v = 0; v < vertices.Length; v++)
        {
            Matrix4x4 matrix;
            if (weights is null)
            {
                matrix = rigid;
            }
            else if (weights[v].Weight0 >= 0.9999f && (uint)weights[v].BoneIndex0 < (uint)binds.Length)
            {
                // Most vertices of a figure hang on one bone: no blend needed.
                matrix = skinMatrices[weights[v].BoneIndex0];
            }
            else
            {
                matrix = Blend(weights[v], skinMatrices, binds.Length, rigid);
            }
            var position = Vector3.Transform(vertices[v], matrix);
            positions[v] = position;
            min = Vector3.Min(min, position);
            max = Vector3.Max(max, position);
            if (meshNormals is not null)
            {
                var normal = Vector3.TransformNormal(meshNormals[v], matrix);
                var length = normal.LengthSquared();
                normals[v] = length > 1e-12f ? normal / MathF.Sqrt(length) : Vector3.UnitY;
            }
            else
            {
                normals[v] = Vector3.UnitY;
            }
        }
        bounds = vertices.Length == 0 ? default : Bounds.FromMinMax(min, max);
        return true;
    }

    /// <summary>
    /// Each bone's matrix from the mesh's bind space to the world as the bone stands now, one per bind pose,
    /// and the renderer's own placement for a bone that is missing. Gives how many were written, or -1 when
    /// there is no mesh or <paramref name="matrices"/> is too short.
    /// </summary>
    public int SkinMatrices(Span<Matrix4x4> matrices)
    {
        var mesh = SharedMesh;
        if (mesh is null || mesh.IsDestroyed || matrices.Length < mesh.BindPoses.Length)
        {
            return -1;
        }
        var rigid = Transform.LocalToWorldMatrix;
        var binds = mesh.BindPoses;
        var bones = Bones ?? Array.Empty<Transform>();
        var missing = false;
        for (var i = 0; i < binds.Length; i++)
        {
            // Mesh space to bone space at bind time, then the bone's world placement now.
            if (i < bones.Length && bones[i] is { IsDestroyed: false } bone)
            {
                matrices[i] = binds[i] * bone.LocalToWorldMatrix;
            }
            else
            {
                matrices[i] = rigid;
                missing = true;
            }
        }
        if ((missing || bones.Length != binds.Length) && !warnedAboutBones)
        {
            warnedAboutBones = true;
            Log.Warning($"Skinned renderer on '{GameObject.Name}': mesh '{mesh.Name}' has {binds.Length} bind poses for {bones.Length} bones, some missing; those parts keep their bind pose.");
        }
        return binds.Length;
    }

    /// <summary>The weighted sum of a vertex's bone matrices; indices past the bones are left out and the rest scaled to 1.</summary>
    private static Matrix4x4 Blend(in BoneWeight weight, Matrix4x4[] matrices, int count, in Matrix4x4 fallback)
    {
        var sum = default(Matrix4x4);
        var total = 0f;
        Add(ref sum, ref total, weight.BoneIndex0, weight.Weight0, matrices, count);
        Add(ref sum, ref total, weight.BoneIndex1, weight.Weight1, matrices, count);
        Add(ref sum, ref total, weight.BoneIndex2, weight.Weight2, matrices, count);
        Add(ref sum, ref total, weight.BoneIndex3, weight.Weight3, matrices, count);
        if (total <= 1e-6f)
        {
            return fallback;
        }
        return MathF.Abs(total - 1f) < 1e-4f ? sum : sum * (1f / total);
    }

    private static void Add(ref Matrix4x4 sum, ref float total, int index, float weight, Matrix4x4[] matrices, int count)
    {
        if (weight > 0f && (uint)index < (uint)count)
        {
            sum += matrices[index] * weight;
            total += weight;
        }
    }
}
