using System.Numerics;

namespace Brightmoor.Content;

/// <summary>
/// The shape of the story world: two islands in a sea, their coasts, the town's low ground, the river, the
/// cave hill behind the church, the mountain face with King's Trail climbing it to the castle's plateau, and
/// the arena island to the south. Everything that places objects asks it for the ground height.
/// </summary>
internal static class StoryGeography
{
    public const float MinX = -255f;
    public const float MaxX = 185f;
    public const float MinY = -18f;
    public const float MaxY = 82f;
    public const float MinZ = -400f;
    public const float MaxZ = 200f;

    public const float SeaLevel = -3f;
    public const float SeaBed = -12f;
    public const float CourtyardHeight = 74.6f;
    public const float ArenaFloorHeight = -2f;
    public const float RiverBed = -3.6f;
    public const float RiverSurface = -1.9f;

    public static readonly Vector2 ArenaCentre = new(105f, -346f);
    public const float ArenaFloorRadius = 44f;
    public static readonly Vector2 CastleCentre = new(-195f, 75f);
    public static readonly Vector2 CaveCentre = new(0f, 90f);
    public static readonly Vector2 BanditCamp = new(-178f, -72f);
    public static readonly Vector2 BridgeCentre = new(RiverX(-6f), -6f);
    public static readonly Vector2 TownDock = new(30f, -146f);
    public static readonly Vector2 ArenaDock = new(105f, -292f);

    /// <summary>King's Trail: switchbacks across the mountain face from its foot to the castle gate.</summary>
    public static readonly Vector3[] Trail =
    {
        new(-122f, 2f, -8f),
        new(-146f, FaceHeight(-14f), -14f),
        new(-215f, FaceHeight(-2f), -2f),
        new(-150f, FaceHeight(10f), 10f),
        new(-215f, FaceHeight(22f), 22f),
        new(-152f, FaceHeight(34f), 34f),
        new(-195f, CourtyardHeight, 47f),
        new(-195f, CourtyardHeight, 56f),
    };

    /// <summary>Worn roads in the lowlands: lighter ground, kept flat-ish, clear of trees and houses.</summary>
    public static readonly Vector2[][] Roads =
    {
        // The street east from the square to the market.
        new Vector2[] { new(0f, 0f), new(14f, 5f), new(45f, 22f), new(78f, 44f), new(105f, 52f), new(132f, 53f) },
        // The Forest Road west to the bridge, on over it, then to the bandit camp.
        new Vector2[] { new(0f, 0f), new(-18f, 2f), new(-48f, 10f), new(-78f, -4f), BridgeCentre, new(-122f, -8f), new(-150f, -40f), BanditCamp },
        // South to the town dock.
        new Vector2[] { new(0f, 0f), new(6f, -30f), new(22f, -80f), new(28f, -120f), TownDock },
        // North round the church to the cave mouth.
        new Vector2[] { new(0f, 0f), new(-16f, 20f), new(-12f, 44f), new(0f, 56f) },
    };

    /// <summary>The cave's passages: the floor is the ground, dug down inside the hill.</summary>
    public static readonly Vector2[][] CavePassages =
    {
        new Vector2[] { new(0f, 46f), new(0f, 76f), new(-18f, 84f), new(-20f, 102f) },
        new Vector2[] { new(0f, 76f), new(17f, 86f), new(14f, 105f) },
    };

    public static readonly Vector2[] CaveRooms = { new(-20f, 102f), new(14f, 105f) };

    public static float RiverX(float z) => -108f + (6f * MathF.Sin(z * 0.03f)) + (2f * MathF.Sin(z * 0.011f + 1f));

    /// <summary>The mountain face rises north at about fifty degrees to the plateau.</summary>
    public static float FaceHeight(float z) => Math.Clamp(((z + 15f) * 1.19f) + 2f, 0f, CourtyardHeight);

    /// <summary>The ground height at (x, z), before it is sampled into the terrain grid.</summary>
    public static float HeightAt(float x, float z)
    {
        var mainLand = MainIslandInside(x, z);
        var arenaLand = ArenaIslandInside(x, z);
        var land = Lowland(x, z);

        // The mountain in the north-west: the face, the plateau and the peaks behind it.
        var mountainWeight = Smooth(-122f, -140f, x) * Smooth(-40f, -20f, z);
        if (mountainWeight > 0f)
        {
            var mountain = FaceHeight(z);
            if (z > 46f)
            {
                var fromCastle = Vector2.Distance(new Vector2(x, z), CastleCentre);
                mountain = CourtyardHeight + (Smooth(38f, 60f, fromCastle) * (4f + (3f * Noise(x * 0.05f, z * 0.05f))));
            }
            land = Lerp(land, MathF.Max(land, mountain), mountainWeight);
        }
        land = CarveTrail(x, z, land, mountainWeight);

        // The cave hill behind the church, with its passages dug down to the floor.
        var fromCave = Vector2.Distance(new Vector2(x, z), CaveCentre);
        var hill = 20f * Smooth(46f, 30f, fromCave) * (0.9f + (0.1f * Noise(x * 0.1f, z * 0.1f)));
        if (hill > 0f)
        {
            var passage = MathF.Min(DistanceToPaths(x, z, CavePassages), CaveRoomDistance(x, z));
            var floor = 0.4f + (Math.Clamp((z - 61f) / 40f, 0f, 1f) * 0.8f);
            var dug = Smooth(4.5f, 2.5f, passage);
            land = MathF.Max(land, Lerp(hill, floor, dug));
        }

        // The river runs north to south, with flat banks where the bridge crosses.
        var river = MathF.Abs(x - RiverX(z));
        if (z > -150f && mountainWeight < 1f)
        {
            var bed = Lerp(RiverBed, land, Smooth(5f, 9f, river));
            land = MathF.Min(land, bed);
        }

        // The arena island: a flat sandstone floor inside low cliffs.
        if (arenaLand > -30f)
        {
            var fromArena = Vector2.Distance(new Vector2(x, z), ArenaCentre);
            // Under the floor the ground sinks out of sight; at its rim it comes up to just below the floor, so
            // the walk in from the dock is not cut by a strip the navigation takes for water.
            var rim = Smooth(ArenaFloorRadius - 1f, ArenaFloorRadius, fromArena) * 0.16f;
            var island = ArenaFloorHeight - 0.2f + rim + (Smooth(ArenaFloorRadius + 1f, 53f, fromArena) * 3.5f);
            var coast = Math.Clamp(arenaLand / 12f, -1f, 1f);
            var arenaHeight = coast >= 0f ? island : Lerp(island, SeaBed, -coast);
            return MathF.Max(Coast(land, mainLand), arenaHeight);
        }
        return Coast(land, mainLand);
    }

    /// <summary>Signed metres inside the main island's coast (negative at sea).</summary>
    public static float MainIslandInside(float x, float z)
    {
        var dx = (x + 35f) / 208f;
        var dz = (z - 22f) / 168f;
        var angle = MathF.Atan2(dz, dx);
        var wobble = 1f + (0.025f * MathF.Sin(angle * 5f + 0.7f)) + (0.015f * MathF.Sin(angle * 11f));
        var r = MathF.Pow(MathF.Pow(MathF.Abs(dx), 4f) + MathF.Pow(MathF.Abs(dz), 4f), 0.25f);
        return (wobble - r) * 168f;
    }

    /// <summary>Signed metres inside the arena island's coast.</summary>
    public static float ArenaIslandInside(float x, float z) => 57f - Vector2.Distance(new Vector2(x, z), ArenaCentre + new Vector2(0f, 3f));

    public static float DistanceToPath(float x, float z, IReadOnlyList<Vector2> path) => DistanceToPath(x, z, path, out _, out _);

    public static float DistanceToPaths(float x, float z, Vector2[][] paths)
    {
        var best = float.MaxValue;
        foreach (var path in paths)
        {
            best = MathF.Min(best, DistanceToPath(x, z, path));
        }
        return best;
    }

    public static float RoadDistance(float x, float z) => DistanceToPaths(x, z, Roads);

    /// <summary>Distance to the trail's centre line, and the trail's height at the nearest point.</summary>
    public static float TrailDistance(float x, float z, out float height)
    {
        var best = float.MaxValue;
        height = 0f;
        for (var i = 0; i + 1 < Trail.Length; i++)
        {
            var a = new Vector2(Trail[i].X, Trail[i].Z);
            var b = new Vector2(Trail[i + 1].X, Trail[i + 1].Z);
            var distance = SegmentDistance(new Vector2(x, z), a, b, out var t);
            if (distance < best)
            {
                best = distance;
                height = Lerp(Trail[i].Y, Trail[i + 1].Y, t);
            }
        }
        return best;
    }

    public static float Smooth(float edge0, float edge1, float value)
    {
        var t = Math.Clamp((value - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Smooth value noise in -1..1 from a fixed lattice, so the world is the same on every bake.</summary>
    public static float Noise(float x, float z)
    {
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        var fx = x - ix;
        var fz = z - iz;
        var u = fx * fx * (3f - (2f * fx));
        var v = fz * fz * (3f - (2f * fz));
        var a = Lattice(ix, iz);
        var b = Lattice(ix + 1, iz);
        var c = Lattice(ix, iz + 1);
        var d = Lattice(ix + 1, iz + 1);
        return Lerp(Lerp(a, b, u), Lerp(c, d, u), v);
    }

    private static float Lattice(int x, int z)
    {
        var h = (uint)((x * 374761393) + (z * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return ((h & 0xFFFF) / 32767.5f) - 1f;
    }

    private static float Lowland(float x, float z)
    {
        var rolling = (Noise(x * 0.02f, z * 0.02f) * 2.2f) + (Noise(x * 0.07f, z * 0.07f) * 0.6f);
        var height = 1.8f + rolling;
        // The town stays low and gentle, flat on the square and at the market.
        var town = Smooth(110f, 60f, Vector2.Distance(new Vector2(x, z), new Vector2(50f, 25f)));
        height = Lerp(height, 0.5f + (rolling * 0.3f), town);
        var flat = MathF.Max(Smooth(22f, 12f, new Vector2(x, z).Length()), Smooth(30f, 16f, Vector2.Distance(new Vector2(x, z), new Vector2(128f, 53f))));
        height = Lerp(height, 0f, flat);
        // Roads are levelled a little towards their own smoothed height.
        var road = RoadDistance(x, z);
        return Lerp(height, 0.4f + (rolling * 0.2f), Smooth(6f, 2f, road) * (1f - flat) * 0.7f);
    }

    private static float CarveTrail(float x, float z, float land, float mountainWeight)
    {
        var distance = TrailDistance(x, z, out var trailHeight);
        if (distance > 10f)
        {
            return land;
        }
        // Flat across the trail's width, blended into the face over its shoulders.
        var weight = Smooth(10f, 3.5f, distance);
        if (mountainWeight < 0.5f && trailHeight < 3f)
        {
            return land;
        }
        return Lerp(land, trailHeight, weight);
    }

    /// <summary>Distance to the edge of the nearer cave room (negative inside).</summary>
    public static float CaveRoomDistance(float x, float z)
    {
        var best = float.MaxValue;
        foreach (var room in CaveRooms)
        {
            best = MathF.Min(best, Vector2.Distance(new Vector2(x, z), room) - 5f);
        }
        return best;
    }

    private static float Coast(float land, float inside)
    {
        if (inside >= 14f)
        {
            return land;
        }
        // Beaches fall to the sea bed over the last metres; the sand starts just above the sea.
        var t = Math.Clamp((14f - inside) / 34f, 0f, 1f);
        var shore = Lerp(MathF.Min(land, 0.6f), SeaBed, t * t * (3f - (2f * t)));
        return Lerp(shore, land, Smooth(0f, 14f, inside));
    }

    private static float DistanceToPath(float x, float z, IReadOnlyList<Vector2> path, out int segment, out float along)
    {
        var best = float.MaxValue;
        segment = 0;
        along = 0f;
        for (var i = 0; i + 1 < path.Count; i++)
        {
            var distance = SegmentDistance(new Vector2(x, z), path[i], path[i + 1], out var t);
            if (distance < best)
            {
                best = distance;
                segment = i;
                along = t;
            }
        }
        return best;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        t = lengthSquared < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
