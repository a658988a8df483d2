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

    /// <summary>
    /// Merges the surfaces into rectangles of one area each that follow them within the height tolerance. Each
    /// grows inside its tile of <see cref="NavMeshBakeSettings.MaxPolygonCells"/> cells a side, so where an obstacle
    /// cuts one short the misfit ends at the tile's edge instead of running on across the world as a trail of
    /// slivers; then rectangles that meet along a whole side are joined where the surface allows, so the tile
    /// edges leave no needless seams.
    /// </summary>
    private static void BuildPolygons(NavMeshLayers layers, NavMeshBakeSettings settings, NavMeshData data)
    {
        var owner = new int[layers.LayerCount];
        Array.Fill(owner, -1);
        var maxSide = Math.Max(1, settings.MaxPolygonCells);
        var rect = new int[maxSide * maxSide];
        var spare = new int[maxSide * maxSide];
        var row = new int[maxSide];
        var area = layers.Area;
        var pieces = new List<Piece>();
        for (var j = 0; j < layers.Nz; j++)
        {
            for (var i = 0; i < layers.Nx; i++)
            {
                var column = (j * layers.Nx) + i;
                for (var l = layers.LayerStart[column]; l < layers.LayerStart[column + 1]; l++)
                {
                    if (area[l] == NavMeshLayers.Removed || owner[l] >= 0)
                    {
                        continue;
                    }
                    var kind = area[l];
                    rect[0] = l;
                    // A column and a row in turn, so the rectangle comes out as near square as the cells allow: long
                    // strips cross many cells of the mesh's look-up grid and lengthen every search.
                    var maxW = Math.Min(maxSide - (i % maxSide), layers.Nx - i);
                    var maxH = Math.Min(maxSide - (j % maxSide), layers.Nz - j);
                    int w = 1, h = 1;
                    bool wider = maxW > 1, taller = maxH > 1;
                    while (wider || taller)
                    {
                        if (wider)
                        {
                            wider = NextColumn(layers, rect, maxSide, w, h, kind, owner, row) && Grow(layers, rect, maxSide, row, w, h, true, settings.HeightTolerance);
                            if (wider)
                            {
                                w++;
                                wider = w < maxW;
                            }
                        }
                        if (taller)
                        {
                            taller = NextRow(layers, rect, maxSide, w, h, kind, owner, row) && Grow(layers, rect, maxSide, row, w, h, false, settings.HeightTolerance);
                            if (taller)
                            {
                                h++;
                                taller = h < maxH;
                            }
                        }
                    }
                    for (var b = 0; b < h; b++)
                    {
                        for (var a = 0; a < w; a++)
                        {
                            owner[rect[(b * maxSide) + a]] = pieces.Count;
                        }
                    }
                    pieces.Add(new Piece { Seed = l, I = i, J = j, W = w, H = h, Kind = kind });
                }
            }
        }
        for (var p = 0; p < pieces.Count; p++)
        {
            while (pieces[p].W > 0 && (Join(layers, pieces, owner, p, true, rect, spare, maxSide, settings.HeightTolerance) ||
                Join(layers, pieces, owner, p, false, rect, spare, maxSide, settings.HeightTolerance)))
            {
            }
        }

        var vertices = new List<Vector3>();
        var offsets = new List<int> { 0 };
        var indices = new List<int>();
        var polygonAreas = new List<int>();
        var corners = layers.Corners;
        for (var p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            if (piece.W == 0)
            {
                continue;
            }
            int w = piece.W, h = piece.H;
            Fill(layers, owner, piece.Seed, w, h, p, p, rect, maxSide);
            float x0 = layers.X0 + (piece.I * layers.Cell), z0 = layers.Z0 + (piece.J * layers.Cell);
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
            polygonAreas.Add(piece.Kind);
        }

        data.Vertices = vertices.ToArray();
        data.PolygonOffsets = offsets.ToArray();
        data.PolygonIndices = indices.ToArray();
        data.Areas = polygonAreas.ToArray();
    }

    /// <summary>A rectangle of surfaces: its first (lowest X and Z) surface, its column and row, its size in cells; a width of 0 once joined to another.</summary>
    private struct Piece
    {
        public int Seed;
        public int I;
        public int J;
        public int W;
        public int H;
        public int Kind;
    }

    /// <summary>
    /// Joins to piece <paramref name="p"/> the piece beside it (to +X, or to +Z) when that one covers the same
    /// whole side, is of the same area, keeps the sum within the longest side and the surface flat enough.
    /// </summary>
    private static bool Join(NavMeshLayers layers, List<Piece> pieces, int[] owner, int p, bool alongX, int[] rect, int[] spare, int stride, float tolerance)
    {
        var piece = pieces[p];
        var links = layers.Links;
        // The surface at the far end of the side that is shared: the last of the first row, or the first of the last.
        var corner = piece.Seed;
        for (var k = 1; k < (alongX ? piece.W : piece.H); k++)
        {
            corner = links[(corner * 4) + (alongX ? 0 : 1)];
        }
        var beyond = links[(corner * 4) + (alongX ? 0 : 1)];
        var q = beyond >= 0 ? owner[beyond] : -1;
        if (q < 0 || q == p)
        {
            return false;
        }
        var other = pieces[q];
        // A wider piece above a flat one gives up the columns over it, so the seam along a tile's edge turns to run
        // across it instead: the flat piece comes out squarer and a path along the edge need not bend round a sliver.
        var recut = !alongX && other.W > piece.W && piece.H < piece.W;
        if (other.Kind != piece.Kind || other.Seed != beyond ||
            (alongX ? other.H != piece.H || piece.W + other.W > stride : (other.W != piece.W && !recut) || piece.H + other.H > stride))
        {
            return false;
        }
        int w = alongX ? piece.W + other.W : piece.W, h = alongX ? piece.H : piece.H + other.H;
        if (!Fill(layers, owner, piece.Seed, w, h, p, q, rect, stride) || !IsFlat(layers, rect, stride, w, h, tolerance))
        {
            return false;
        }
        if (recut)
        {
            var rest = other.Seed;
            for (var k = 0; k < piece.W; k++)
            {
                rest = layers.Links[(rest * 4) + 0];
            }
            if (!Fill(layers, owner, rest, other.W - piece.W, other.H, q, q, spare, stride) ||
                !IsFlat(layers, spare, stride, other.W - piece.W, other.H, tolerance))
            {
                return false;
            }
            other.Seed = rest;
            other.I += piece.W;
            other.W -= piece.W;
        }
        else
        {
            other.W = 0;
        }
        for (var b = 0; b < h; b++)
        {
            for (var a = 0; a < w; a++)
            {
                owner[rect[(b * stride) + a]] = p;
            }
        }
        piece.W = w;
        piece.H = h;
        pieces[p] = piece;
        pieces[q] = other;
        return true;
    }

    /// <summary>
    /// Walks the <paramref name="w"/> by <paramref name="h"/> surfaces from <paramref name="seed"/> into
    /// <paramref name="rect"/>; false unless each is linked from its left neighbour and from the one below it
    /// and belongs to piece <paramref name="a"/> or <paramref name="b"/>.
    /// </summary>
    private static bool Fill(NavMeshLayers layers, int[] owner, int seed, int w, int h, int a, int b, int[] rect, int stride)
    {
        var links = layers.Links;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var l = x == 0 && y == 0 ? seed
                    : x == 0 ? links[(rect[(y - 1) * stride] * 4) + 1]
                    : links[(rect[(y * stride) + x - 1] * 4) + 0];
                if (l < 0 || (owner[l] != a && owner[l] != b) || (y > 0 && x > 0 && links[(rect[((y - 1) * stride) + x] * 4) + 1] != l))
                {
                    return false;
                }
                rect[(y * stride) + x] = l;
            }
        }
        return true;
    }

    /// <summary>
    /// Puts <paramref name="line"/> (a column right of the rectangle or a row above it) into the rectangle and
    /// keeps it there if the surface stays flat enough over the larger rectangle.
    /// </summary>
    private static bool Grow(NavMeshLayers layers, int[] rect, int stride, int[] line, int w, int h, bool column, float tolerance)
    {
        if (column)
        {
            for (var b = 0; b < h; b++)
            {
                rect[(b * stride) + w] = line[b];
            }
            return IsFlat(layers, rect, stride, w + 1, h, tolerance);
        }
        Array.Copy(line, 0, rect, h * stride, w);
        return IsFlat(layers, rect, stride, w, h + 1, tolerance);
    }

    /// <summary>The column right of the rectangle's last column, each surface linked from its left neighbour and from the one below it.</summary>
    private static bool NextColumn(NavMeshLayers layers, int[] rect, int stride, int w, int h, int kind, int[] owner, int[] column)
    {
        var links = layers.Links;
        var area = layers.Area;
        for (var b = 0; b < h; b++)
        {
            var right = links[(rect[(b * stride) + w - 1] * 4) + 0];
            if (right < 0 || area[right] != kind || owner[right] >= 0 || (b > 0 && links[(column[b - 1] * 4) + 1] != right))
            {
                return false;
            }
            column[b] = right;
        }
        return true;
    }

    /// <summary>The row above the rectangle's top row, each surface linked from the one below it and from its left neighbour.</summary>
    private static bool NextRow(NavMeshLayers layers, int[] rect, int stride, int w, int h, int kind, int[] owner, int[] row)
    {
        var links = layers.Links;
        var area = layers.Area;
        for (var a = 0; a < w; a++)
        {
            var up = links[(rect[((h - 1) * stride) + a] * 4) + 1];
            if (up < 0 || area[up] != kind || owner[up] >= 0 || (a > 0 && links[(row[a - 1] * 4) + 0] != up))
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
