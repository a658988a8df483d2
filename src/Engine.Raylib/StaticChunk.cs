/*
 * Bakes the meshes of a list of renderers into a few world-space meshes. Build drops the previous
 * parts, remembers the renderers it was given, cuts the list into consecutive runs and has Merge
 * turn each run into one mesh with its bounds. HasSources compares a later list with the
 * remembered one; it sees a changed set of renderers, not a moved transform or an edited mesh. The
 * merged meshes are owned here and live until Release or the next Build.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>Static meshes of one material merged in world space, in parts small enough for 16-bit indices.</summary>
internal sealed class StaticChunk
{
    private readonly List<MeshRenderer> sources = new();
    private readonly List<(Mesh Mesh, Bounds Bounds)> parts = new();

    public StaticChunk(Material material, int layer, bool castShadows, bool receiveShadows)
    {
        Material = material;
        Layer = layer;
        CastShadows = castShadows;
        ReceiveShadows = receiveShadows;
    }

    public Material Material { get; }

    public int Layer { get; }

    public bool CastShadows { get; }

    public bool ReceiveShadows { get; }

    public IReadOnlyList<(Mesh Mesh, Bounds Bounds)> Parts => parts;

    /// <summary>
    /// Compares by reference and position, so the same renderers in another order count as a
    /// different list.
    /// </summary>
    public bool HasSources(List<MeshRenderer> candidates)
    {
        if (candidates.Count != sources.Count)
        {
            return false;
        }
        for (var i = 0; i < candidates.Count; i++)
        {
            if (!ReferenceEquals(candidates[i], sources[i]))
            {
                return false;
            }
        }
        return true;
    }

    public void Build(List<MeshRenderer> renderers)
    {
        Release();
        sources.Clear();
        sources.AddRange(renderers);
        var start = 0;
        while (start < renderers.Count)
        {
            var vertices = 0;
            var end = start;
            // The first mesh of a run is taken whatever its size, so the outer loop always moves
            // on. With a limit of 100 and counts of 60, 30 and 20, the first run holds 90 vertices
            // and the second 20.
            while (end < renderers.Count && (end == start || vertices + renderers[end].Mesh!.VertexCount <= MeshGeometry.MaxIndexedVertices))
            {
                vertices += renderers[end].Mesh!.VertexCount;
                end++;
            }
            parts.Add(Merge(renderers, start, end, vertices));
            start = end;
        }
    }

    public void Release()
    {
        foreach (var (mesh, _) in parts)
        {
            // The GPU cache frees the copy of a destroyed mesh at its next frame.
            mesh.DestroyNow();
        }
        parts.Clear();
    }

    private (Mesh, Bounds) Merge(List<MeshRenderer> renderers, int start, int end, int vertexCount)
    {
        var triangleCount = 0;
        for (var i = start; i < end; i++)
        {
            // The integer division drops one or two leftover indices, so 8 count as 6. The copy
            // loop below rounds the same way, which fills the array exactly.
            triangleCount += renderers[i].Mesh!.Triangles.Length / 3 * 3;
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var triangles = new int[triangleCount];
        var v = 0;
        var t = 0;
        for (var i = start; i < end; i++)
        {
            var mesh = renderers[i].Mesh!;
            var model = renderers[i].Transform.LocalToWorldMatrix;
            // The inverse transpose keeps normals at right angles to surfaces under uneven scale.
            // A matrix without an inverse, such as one with a zero scale, falls back to the model
            // matrix.
            var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            var source = mesh.Vertices;
            // Normals, UVs and colours count only when there is one per vertex; otherwise the loop
            // fills in up, zero and white.
            var sourceNormals = mesh.Normals.Length == source.Length ? mesh.Normals : null;
            var sourceUv = mesh.Uv.Length == source.Length ? mesh.Uv : null;
            var sourceColors = mesh.Colors.Length == source.Length ? mesh.Colors : null;
            for (var k = 0; k < source.Length; k++)
            {
                positions[v + k] = Vector3.Transform(source[k], model);
                var n = sourceNormals is null ? Vector3.UnitY : Vector3.TransformNormal(sourceNormals[k], normalMatrix);
                // Normalizing a zero vector would give NaN, so a vanishing normal becomes up.
                normals[v + k] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[v + k] = sourceUv is null ? Vector2.Zero : sourceUv[k];
                colors[v + k] = sourceColors is null ? Color.White : sourceColors[k];
            }
            // A mirrored object turns its triangles inside out; swap two corners to keep their fronts.
            var mirrored = model.GetDeterminant() < 0f;
            var indices = mesh.Triangles;
            var usable = indices.Length / 3 * 3;
            for (var k = 0; k < usable; k += 3)
            {
                // Indices are shifted past the vertices already merged: index 2 of a mesh that
                // starts at vertex 60 becomes 62.
                triangles[t++] = v + indices[k];
                triangles[t++] = v + (mirrored ? indices[k + 2] : indices[k + 1]);
                triangles[t++] = v + (mirrored ? indices[k + 1] : indices[k + 2]);
            }
            v += source.Length;
        }
        var merged = new Mesh($"Static chunk of {Material.Name}")
        {
            Vertices = positions,
            Normals = normals,
            Uv = uv,
            Colors = colors,
            Triangles = triangles,
        };
        merged.MarkChanged();
        return (merged, merged.Bounds);
    }
}
