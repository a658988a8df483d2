using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Builds navigation data from a description of the ground (<see cref="NavMeshBakeSettings"/>): the ground
/// is sampled on a grid, cells that are too steep, under water, in a "Not Walkable" region or within the
/// agent radius of an obstacle are dropped, and the rest are merged into rectangles of one area each that
/// follow the ground within the height tolerance.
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
        var x0 = settings.Min.X;
        var z0 = settings.Min.Y;
        var heightOf = settings.Height;

        var heights = new float[(nx + 1) * (nz + 1)];
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var h = heightOf?.Invoke(x0 + (i * cell), z0 + (j * cell)) ?? 0f;
                heights[(j * (nx + 1)) + i] = float.IsFinite(h) ? h : 0f;
            }
        }

        var maxRise = MathF.Tan(Math.Clamp(settings.MaxSlopeDegrees, 0f, 89.9f) * MathUtil.Deg2Rad) * cell;
        var areas = new int[nx * nz];
        var walkableCells = 0;
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                areas[(j * nx) + i] = CellArea(settings, name, heights, nx, i, j, x0 + ((i + 0.5f) * cell), z0 + ((j + 0.5f) * cell), maxRise);
                if (areas[(j * nx) + i] >= 0)
                {
                    walkableCells++;
                }
            }
        }

        var vertices = new List<Vector3>();
        var offsets = new List<int> { 0 };
        var indices = new List<int>();
        var polygonAreas = new List<int>();
        var taken = new bool[nx * nz];
        var maxSide = Math.Max(1, settings.MaxPolygonCells);
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var area = areas[(j * nx) + i];
                if (area < 0 || taken[(j * nx) + i])
                {
                    continue;
                }
                var w = 1;
                while (i + w < nx && w < maxSide && areas[(j * nx) + i + w] == area && !taken[(j * nx) + i + w] &&
                       IsFlat(heights, nx, i, j, w + 1, 1, settings.HeightTolerance))
                {
                    w++;
                }
                var h = 1;
                while (j + h < nz && h < maxSide && RowFree(areas, taken, nx, i, j + h, w, area) &&
                       IsFlat(heights, nx, i, j, w, h + 1, settings.HeightTolerance))
                {
                    h++;
                }
                for (var b = j; b < j + h; b++)
                {
                    for (var a = i; a < i + w; a++)
                    {
                        taken[(b * nx) + a] = true;
                    }
                }
                var first = vertices.Count;
                vertices.Add(Corner(heights, nx, x0, z0, cell, i, j));
                vertices.Add(Corner(heights, nx, x0, z0, cell, i, j + h));
                vertices.Add(Corner(heights, nx, x0, z0, cell, i + w, j + h));
                vertices.Add(Corner(heights, nx, x0, z0, cell, i + w, j));
                indices.Add(first);
                indices.Add(first + 1);
                indices.Add(first + 2);
                indices.Add(first + 3);
                offsets.Add(indices.Count);
                polygonAreas.Add(area);
            }
        }

        data.Vertices = vertices.ToArray();
        data.PolygonOffsets = offsets.ToArray();
        data.PolygonIndices = indices.ToArray();
        data.Areas = polygonAreas.ToArray();
        Log.Info($"Baked navigation mesh '{name}': {polygonAreas.Count} polygons over {walkableCells} walkable cells of {nx * nz}.");
        return data;
    }

    private static int CellArea(NavMeshBakeSettings settings, string name, float[] heights, int nx, int i, int j, float x, float z, float maxRise)
    {
        float h00 = heights[(j * (nx + 1)) + i], h10 = heights[(j * (nx + 1)) + i + 1];
        float h01 = heights[((j + 1) * (nx + 1)) + i], h11 = heights[((j + 1) * (nx + 1)) + i + 1];
        if (MathF.Abs(h10 - h00) > maxRise || MathF.Abs(h01 - h00) > maxRise || MathF.Abs(h11 - h10) > maxRise ||
            MathF.Abs(h11 - h01) > maxRise)
        {
            return -1;
        }
        if (MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)) < settings.MinimumHeight)
        {
            return -1;
        }
        if (settings.ErodeOuterEdge)
        {
            var edge = MathF.Min(MathF.Min(x - settings.Min.X, settings.Max.X - x), MathF.Min(z - settings.Min.Y, settings.Max.Y - z));
            if (edge < settings.AgentRadius)
            {
                return -1;
            }
        }
        var area = NavMesh.WalkableArea;
        foreach (var region in settings.Regions)
        {
            if (region is null || region.Distance(x, z) > 0f)
            {
                continue;
            }
            if (region.Area is < 0 or >= NavMesh.MaxAreas)
            {
                Log.Warning($"Navigation mesh '{name}': a region has area {region.Area}, outside 0 to 31; it is ignored.");
                continue;
            }
            area = region.Area;
        }
        if (area == NavMesh.NotWalkableArea)
        {
            return -1;
        }
        foreach (var obstacle in settings.Obstacles)
        {
            if (obstacle is not null && obstacle.Distance(x, z) < settings.AgentRadius)
            {
                return -1;
            }
        }
        return area;
    }

    private static bool RowFree(int[] areas, bool[] taken, int nx, int i, int j, int w, int area)
    {
        for (var a = i; a < i + w; a++)
        {
            if (areas[(j * nx) + a] != area || taken[(j * nx) + a])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the two triangles over the rectangle's corners follow every ground sample inside it.</summary>
    private static bool IsFlat(float[] heights, int nx, int i, int j, int w, int h, float tolerance)
    {
        var stride = nx + 1;
        var h00 = heights[(j * stride) + i];
        var h10 = heights[(j * stride) + i + w];
        var h01 = heights[((j + h) * stride) + i];
        var h11 = heights[((j + h) * stride) + i + w];
        for (var b = 0; b <= h; b++)
        {
            for (var a = 0; a <= w; a++)
            {
                float u = (float)a / w, v = (float)b / h;
                // The polygon's fan splits it along the diagonal from (0, 0) to (1, 1).
                var planar = v >= u
                    ? h00 + (u * (h11 - h01)) + (v * (h01 - h00))
                    : h00 + (u * (h10 - h00)) + (v * (h11 - h10));
                if (MathF.Abs(planar - heights[((j + b) * stride) + i + a]) > tolerance)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static Vector3 Corner(float[] heights, int nx, float x0, float z0, float cell, int i, int j) =>
        new(x0 + (i * cell), heights[(j * (nx + 1)) + i], z0 + (j * cell));
}
