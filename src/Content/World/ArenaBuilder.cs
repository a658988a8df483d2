using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The arena island south of the town: a sandstone floor ringed by tiers of seats and banners, its dock to the north.</summary>
internal static class ArenaBuilder
{
    public static void Build(WorldContext world, Transform arena, Transform ground, Transform island)
    {
        var centre = StoryGeography.ArenaCentre;
        var floorHeight = StoryGeography.ArenaFloorHeight;
        var sand = world.Paint("Arena Sandstone Floor", new Color(0.86f, 0.74f, 0.52f));
        var stone = world.Paint("Arena Sandstone", new Color(0.8f, 0.66f, 0.46f));
        var darkStone = world.Paint("Arena Sandstone Dark", new Color(0.68f, 0.54f, 0.38f));

        // The floor: a disc whose top is at the floor's height; its collider is the mesh, so it is walked on. It stands
        // with the arena itself, not the tournament's ground, which the way out hides while the party still has to walk home.
        var floor = world.Block("Arena Floor", PrimitiveType.Cylinder, sand, arena, new Vector3(centre.X, floorHeight - 0.5f, centre.Y),
            new Vector3(StoryGeography.ArenaFloorRadius * 2f, 1f, StoryGeography.ArenaFloorRadius * 2f), solid: false);
        floor.AddComponent<MeshCollider>().SharedMesh = floor.GetComponent<MeshFilter>()!.Mesh;
        world.Block("Arena Ring Line", PrimitiveType.Cylinder, darkStone, ground, new Vector3(centre.X, floorHeight + 0.005f, centre.Y), new Vector3(14f, 0.01f, 14f), solid: false);

        // Tiers of seats in a ring, open to the north where the dock path comes in.
        var tiers = new[] { (Inner: 45.5f, Outer: 48f, Top: -1.2f), (Inner: 48f, Outer: 50.5f, Top: 0.4f), (Inner: 50.5f, Outer: 53f, Top: 2f), (Inner: 53f, Outer: 53.6f, Top: 4.5f) };
        const int segments = 36;
        var seats = WorldContext.Group("Seats", arena);
        seats.IsStatic = true;
        for (var i = 0; i < segments; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / segments;
            var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            if (direction.Y > 0.97f)
            {
                continue;
            }
            var yaw = angle / MathUtil.Deg2Rad;
            for (var t = 0; t < tiers.Length; t++)
            {
                var (inner, outer, top) = tiers[t];
                var radius = (inner + outer) * 0.5f;
                var width = (MathF.Tau * outer / segments) + 0.1f;
                var bottom = -3f;
                var at = centre + (direction * radius);
                world.Block($"Seat Tier {t + 1}", PrimitiveType.Cube, t % 2 == 0 ? stone : darkStone, seats.Transform,
                    new Vector3(at.X, (top + bottom) * 0.5f, at.Y), new Vector3(width, top - bottom, outer - inner), yaw);
            }
        }

        // Banners on poles along the top of the ring.
        var cloths = new[] { world.Paint("Banner Red", new Color(0.78f, 0.18f, 0.16f)), world.Paint("Banner Gold", new Color(0.92f, 0.7f, 0.2f)), world.Paint("Banner Blue", new Color(0.2f, 0.35f, 0.72f)) };
        var pole = world.Paint("Banner Pole", new Color(0.35f, 0.25f, 0.16f));
        for (var i = 0; i < 12; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / 12f;
            var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var at = centre + (direction * 53.6f);
            world.Block("Banner Pole", PrimitiveType.Cylinder, pole, arena, new Vector3(at.X, 8f, at.Y), new Vector3(0.25f, 7f, 0.25f), solid: false);
            world.Block("Banner", PrimitiveType.Cube, cloths[i % cloths.Length], arena, new Vector3(at.X - (direction.X * 0.3f), 9f, at.Y - (direction.Y * 0.3f)),
                new Vector3(1.6f, 3f, 0.06f), angle / MathUtil.Deg2Rad, solid: false);
        }

        // The dock to the north, and the path in.
        var planks = world.Paint("Dock Planks", new Color(0.55f, 0.4f, 0.26f));
        var posts = world.Paint("Dock Posts", new Color(0.32f, 0.22f, 0.14f));
        var dock = StoryGeography.ArenaDock;
        var deck = world.Ground(dock.X, dock.Y) + 0.2f;
        world.Block("Arena Pier", PrimitiveType.Cube, planks, arena, new Vector3(dock.X, deck - 0.15f, dock.Y + 9f), new Vector3(3.2f, 0.3f, 20f));
        for (var z = 0f; z <= 20f; z += 4f)
        {
            foreach (var side in new[] { -1.5f, 1.5f })
            {
                world.Block("Post", PrimitiveType.Cylinder, posts, arena, new Vector3(dock.X + side, deck - 3f, dock.Y - 1f + z), new Vector3(0.3f, 6f, 0.3f), solid: false);
            }
        }
        WorldContext.Mark("Arena Dock", arena, new Vector3(dock.X, deck, dock.Y + 15f));
        WorldContext.Mark("Arena Centre", arena, new Vector3(90f, floorHeight, -370f));
        world.LookOut("Look Arena", new Vector3(centre.X + 30f, 14f, centre.Y + 62f), new Vector3(centre.X, floorHeight, centre.Y - 5f));

        // The island's own rocks and a few wind-bent pines outside the ring.
        var meshes = world.Meshes;
        var rocks = new List<Vector2>();
        for (var i = 0; i < 10; i++)
        {
            var angle = i * MathF.Tau / 10f;
            rocks.Add(centre + (new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 55f));
        }
        world.Scatter("Island Rock", new[] { meshes.Rock }, island, rocks.ToArray(), 3f, 30, 0.8f, 2.2f, keepOut: (x, z) => Vector2.Distance(new Vector2(x, z), centre) < 54.5f, minHeight: -1.5f);
    }
}
