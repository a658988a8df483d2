using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The sea round the islands, the rocks standing in it, and the invisible walls that keep the party on land.</summary>
internal static class SeaBuilder
{
    private const float Margin = 220f;

    public static void BuildOcean(WorldContext world, Transform ocean)
    {
        var width = StoryGeography.MaxX - StoryGeography.MinX + (Margin * 2f);
        var depth = StoryGeography.MaxZ - StoryGeography.MinZ + (Margin * 2f);
        var centre = new Vector3((StoryGeography.MinX + StoryGeography.MaxX) * 0.5f, StoryGeography.SeaLevel, (StoryGeography.MinZ + StoryGeography.MaxZ) * 0.5f);
        foreach (var (name, shader, active) in new[] { (StoryWorldNames.WaterHq, "WaterHQ", true), (StoryWorldNames.WaterLq, "WaterLQ", false) })
        {
            var water = new GameObject(name) { Layer = WorldLayers.Water };
            water.Transform.SetParent(ocean, false);
            water.Transform.Position = centre;
            water.Transform.LocalScale = new Vector3(width, 1f, depth);
            water.AddComponent<MeshFilter>().Mesh = Primitives.Plane(1f, 96);
            var surface = water.AddComponent<MeshRenderer>();
            surface.SharedMaterial = world.Paint($"Sea {name}", new Color(0.05f, 0.36f, 0.42f), shader);
            surface.ShadowCastingMode = ShadowCastingMode.Off;
            water.SetActive(active);
        }
    }

    /// <summary>Rocky islets in the sea, and farther ones on the horizon that show only when asked for.</summary>
    public static void BuildIslands(WorldContext world, Transform islands, Transform background)
    {
        var meshes = world.Meshes;
        var islet = 0;
        foreach (var (spot, size) in new[] { (new Vector2(-40f, -250f), 9f), (new Vector2(165f, -210f), 7f), (new Vector2(-190f, -300f), 11f), (new Vector2(10f, -330f), 6f) })
        {
            for (var k = 0; k < 4; k++)
            {
                var x = spot.X + world.Jitter(size * 0.7f);
                var z = spot.Y + world.Jitter(size * 0.7f);
                world.Prop($"Islet Rock {++islet}", meshes.IsletRock, islands, new Vector3(x, StoryGeography.SeaLevel - (size * 0.55f), z), world.Between(0f, 360f), size * world.Between(0.6f, 1f));
            }
            world.Prop($"Islet Pine {islet}", meshes.Pine, islands, new Vector3(spot.X, StoryGeography.SeaLevel + 0.8f, spot.Y), world.Between(0f, 360f), 1.1f, isStatic: false);
        }
        foreach (var (spot, size) in new[] { (new Vector2(-232f, -382f), 11f), (new Vector2(168f, -384f), 9f), (new Vector2(-240f, -175f), 8f) })
        {
            world.Prop("Far Island", meshes.IsletRock, background, new Vector3(spot.X, StoryGeography.SeaLevel - (size * 0.5f), spot.Y), world.Between(0f, 360f), size);
        }
    }

    /// <summary>
    /// Walls along both islands' coasts, just off the beach, with gaps where the piers run out to the boats.
    /// They have colliders only: nothing of them is drawn.
    /// </summary>
    public static void BuildWalls(Transform walls)
    {
        var index = 0;
        void Ring(Func<float, Vector2> pointAt, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var a = pointAt(i * MathF.Tau / count);
                var b = pointAt((i + 1) * MathF.Tau / count);
                var middle = (a + b) * 0.5f;
                if (Vector2.Distance(middle, StoryGeography.TownDock) < 7f || Vector2.Distance(middle, StoryGeography.ArenaDock) < 7f)
                {
                    continue;
                }
                var wall = WorldContext.Mark($"Coast Wall {++index}", walls, new Vector3(middle.X, 2f, middle.Y), MathF.Atan2(-(b.Y - a.Y), b.X - a.X) / MathUtil.Deg2Rad);
                wall.AddComponent<BoxCollider>().Size = new Vector3(Vector2.Distance(a, b) + 0.6f, 14f, 1f);
            }
        }

        // The main island's coast where its beach reaches the waterline.
        Ring(angle => CoastPoint(new Vector2(-35f, 22f), angle, (x, z) => StoryGeography.MainIslandInside(x, z)), 220);
        Ring(angle => CoastPoint(StoryGeography.ArenaCentre, angle, StoryGeography.ArenaIslandInside), 72);
    }

    private static Vector2 CoastPoint(Vector2 centre, float angle, Func<float, float, float> inside)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Out from the centre until only a few metres of beach are left.
        float low = 0f, high = 400f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (low + high) * 0.5f;
            var point = centre + (direction * mid);
            if (inside(point.X, point.Y) > 3f)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }
        return centre + (direction * low);
    }
}
