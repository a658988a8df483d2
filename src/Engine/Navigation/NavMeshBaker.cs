using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Builds navigation data from a description of the world (<see cref="NavMeshBakeSettings"/>): the ground
/// and the meshes are sampled on a grid of columns, each of which may hold several walkable surfaces one
/// above another; surfaces that are too steep, under water, under a ceiling too low, in a "Not Walkable"
/// region or within the agent radius of an obstacle or a wall are dropped, and the rest are merged into
/// rectangles of one area each that follow the surface within the height tolerance. Bake when content is
/// made, not while a scene loads.
/// </summary>
public static class NavMeshBaker
{
    private const int MaxCells = 4_000_000;

    public static NavMeshData Bake(NavMeshBakeSettings settings, string name = "NavMesh")
    {
        ArgumentNullException.ThrowIfNull(settings);
        var data = new NavMeshData(name);
        var cell = settings.CellSize;
        if (!(cell > 0f) || !(settings.Max.X > settings.Min.X) || !(settings.Max.Y > settings.Min.Y))
        {
            Log.Error($"Navigation mesh '{name}' cannot be baked: the cell size must be positive and the maximum corner beyond the minimum. The mesh is empty.");
            return data;
        }
        var sizeX = settings.Max.X - settings.Min.X;
        var sizeZ = settings.Max.Y - settings.Min.Y;
        if (sizeX / cell * (sizeZ / cell) > MaxCells)
        {
            var larger = MathF.Sqrt(sizeX * sizeZ / MaxCells);
            Log.Warning($"Navigation mesh '{name}': cell size {cell} gives too many cells; baking at {larger:0.###} instead.");
            cell = larger;
        }
        var nx = Math.Max(1, (int)MathF.Ceiling(sizeX / cell));
        var nz = Math.Max(1, (int)MathF.Ceiling(sizeZ / cell));
        var layers = new NavMeshLayers(settings, name, cell, nx, nz);
        layers.Build();
        BuildPolygons(layers, settings, data);
        Log.Info($"Baked navigation mesh '{name}': {data.Areas.Length} polygons over {layers.CountWalkable()} walkable cells of {nx * nz} columns.");
        return data;
    }

    /// <summary>Merges the surfaces into rectangles of one area each that follow them within the height tolerance.</summary>
    private static void BuildPolygons(NavMeshLayers layers, NavMeshBakeSettings settings, NavMeshData data)
    {
        var vertices = new List<Vector3>();
        var offsets = new List<int> { 0 };
        var indices = new List<int>();
        var polygonAreas = new List<int>();
        var taken = new bool[layers.LayerCount];
        var maxSide = Math.Max(1, settings.MaxPolygonCells);
        var rect = new int[maxSide * maxSide];
        var row = new int[maxSide];
        var area = layers.Area;
        var links = layers.Links;
        for (var j = 0; j < layers.Nz; j++)
        {
            for (var i = 0; i < layers.Nx; i++)
            {
                var column = (j * layers.Nx) + i;
                for (var l = layers.LayerStart[column]; l < layers.LayerStart[column + 1]; l++)
                {
                    if (area[l] == NavMeshLayers.Removed || taken[l])
                    {
                        continue;
                    }
                    var kind = area[l];
                    rect[0] = l;
                    var w = 1;
                    while (w < maxSide)
                    {
                        var next = links[(rect[w - 1] * 4) + 0];
                        if (next < 0 || area[next] != kind || taken[next])
                        {
                            break;
                        }
                        rect[w] = next;
                        if (!IsFlat(layers, rect, maxSide, w + 1, 1, settings.HeightTolerance))
                        {
                            break;
                        }
                        w++;
                    }
                    var h = 1;
                    while (h < maxSide && NextRow(layers, rect, maxSide, w, h, kind, taken, row))
                    {
                        Array.Copy(row, 0, rect, h * maxSide, w);
                        if (!IsFlat(layers, rect, maxSide, w, h + 1, settings.HeightTolerance))
                        {
                            break;
                        }
                        h++;
                    }
                    for (var b = 0; b < h; b++)
                    {
                        for (var a = 0; a < w; a++)
                        {
                            taken[rect[(b * maxSide) + a]] = true;
                        }
                    }
                    var corners = layers.Corners;
                    float x0 = layers.X0 + (i * layers.Cell), z0 = layers.Z0 + (j * layers.Cell);
                    float x1 = x0 + (w * layers.Cell), z1 = z0 + (h * layers.Cell);
                    var first = vertices.Count;
                    vertices.Add(new Vector3(x0, corners[(rect[0] * 4) + 0], z0));
                    vertices.Add(new Vector3(x0, corners[(rect[(h - 1) * maxSide] * 4) + 2], z1));
                    vertices.Add(new Vector3(x1, corners[(rect[((h - 1) * maxSide) + w - 1] * 4) + 3], z1));
                    vertices.Add(new Vector3(x1, corners[(rect[w - 1] * 4) + 1], z0));
                    indices.Add(first);
                    indices.Add(first + 1);
                    indices.Add(first + 2);
                    indices.Add(first + 3);
                    offsets.Add(indices.Count);
                    polygonAreas.Add(kind);
                }
            }
        }

        data.Vertices = vertices.ToArray();
        data.PolygonOffsets = offsets.ToArray();
        data.PolygonIndices = indices.ToArray();
        data.Areas = polygonAreas.ToArray();
    }

    /// <summary>The row above the rectangle's top row, each surface linked from the one below it and from its left neighbour.</summary>
    private static bool NextRow(NavMeshLayers layers, int[] rect, int stride, int w, int h, int kind, bool[] taken, int[] row)
    {
        var links = layers.Links;
        var area = layers.Area;
        for (var a = 0; a < w; a++)
        {
            var up = links[(rect[((h - 1) * stride) + a] * 4) + 1];
            if (up < 0 || area[up] != kind || taken[up] || (a > 0 && links[(row[a - 1] * 4) + 0] != up))
            {
                return false;
            }
            row[a] = up;
        }
        return true;
    }

    /// <summary>Whether the two triangles over the rectangle's corners follow every cell corner inside it.</summary>
    private static bool IsFlat(NavMeshLayers layers, int[] rect, int stride, int w, int h, float tolerance)
    {
        var corners = layers.Corners;
        var h00 = corners[(rect[0] * 4) + 0];
        var h10 = corners[(rect[w - 1] * 4) + 1];
        var h01 = corners[(rect[(h - 1) * stride] * 4) + 2];
        var h11 = corners[(rect[((h - 1) * stride) + w - 1] * 4) + 3];
        for (var b = 0; b < h; b++)
        {
            for (var a = 0; a < w; a++)
            {
                var l = rect[(b * stride) + a] * 4;
                for (var k = 0; k < 4; k++)
                {
                    float u = (float)(a + (k & 1)) / w, v = (float)(b + (k >> 1)) / h;
                    // The polygon's fan splits it along the diagonal from (0, 0) to (1, 1).
                    var planar = v >= u
                        ? h00 + (u * (h11 - h01)) + (v * (h01 - h00))
                        : h00 + (u * (h10 - h00)) + (v * (h11 - h10));
                    if (MathF.Abs(planar - corners[l + k]) > tolerance)
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }
}
