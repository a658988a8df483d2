/*
 * Builds the land west of the town through three public entry points that share a WorldContext and
 * take their layout from StoryGeography. BuildForestRoad lays the river mesh, has BuildBridge span
 * it and then plants the wood; BuildBanditCamp sets up the camp and the trees around it;
 * BuildTrail only scatters pines and rocks along the climb and adds a lookout. The state kept in
 * this class is BridgeDeckEast, set while the bridge is built. The camp also enters its area in
 * world.Occupied, which counts only for placement that comes later.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>West of the town: the Forest Road to the river and its bridge, the Bandit Camp across it, and King's Trail up the mountain face.</summary>
internal static class WildsBuilder
{
    /// <summary>
    /// The ground height at the bridge's east end, without the planks' 0.12 lift. It reads 0 until
    /// BuildForestRoad has run.
    /// </summary>
    public static float BridgeDeckEast { get; private set; }

    public static void BuildForestRoad(WorldContext world, Transform road)
    {
        var meshes = world.Meshes;
        // The river: a ribbon of water down its bed from the north coast to the south.
        var water = world.Paint("River Water", new Color(0.12f, 0.38f, 0.42f), "WaterLQ");
        var ribbon = new List<Vector3>();
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        // One pair of vertices, west then east, for every 4 units of Z: 88 rows in all. The width
        // of 15 is measured along X, so the water narrows a little where the river runs at a
        // slant.
        for (var z = -150f; z <= 198f; z += 4f)
        {
            var x = StoryGeography.RiverX(z);
            vertices.Add(new Vector3(x - 7.5f, StoryGeography.RiverSurface, z));
            vertices.Add(new Vector3(x + 7.5f, StoryGeography.RiverSurface, z));
        }
        for (var i = 0; i + 3 < vertices.Count; i += 2)
        {
            // Joins each pair to the next with two triangles, both wound so that their face points
            // up like the normals set below. Swapping two indices would turn that triangle over.
            // The loop stops at i + 3, so the last pair only closes the quad before it.
            triangles.AddRange(new[] { i, i + 2, i + 1, i + 1, i + 2, i + 3 });
        }
        var riverMesh = new Mesh("River") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        riverMesh.Normals = vertices.Select(_ => Vector3.UnitY).ToArray();
        // Bounds and the change mark come after the arrays are filled, so that they reflect the
        // finished ribbon.
        riverMesh.RecalculateBounds();
        riverMesh.MarkChanged();
        var river = new GameObject("River") { Layer = WorldLayers.Water };
        river.Transform.SetParent(road, false);
        river.AddComponent<MeshFilter>().Mesh = riverMesh;
        var riverRenderer = river.AddComponent<MeshRenderer>();
        riverRenderer.SharedMaterial = water;
        riverRenderer.ShadowCastingMode = ShadowCastingMode.Off;

        BuildBridge(world, road);

        // Tall pines and broadleaf clumps close along the road, so it runs through the wood.
        var centres = new List<Vector2>();
        var path = StoryGeography.Roads[1];
        // Covers the first four legs of the road, so the path needs at least five points or the
        // indexing throws.
        for (var s = 0; s + 1 < 5; s++)
        {
            // Stops before 1 because that point is the next leg's start, which would otherwise get
            // its clumps twice. Four legs with four steps and two sides give 32 centres.
            for (var t = 0f; t < 1f; t += 0.25f)
            {
                var p = Vector2.Lerp(path[s], path[s + 1], t);
                // The offset is along Z only, which puts clumps beside the road where it runs
                // roughly east to west.
                centres.Add(p + new Vector2(0f, 16f));
                centres.Add(p - new Vector2(0f, 16f));
            }
        }
        centres.AddRange(new[] { new Vector2(-70f, 60f), new Vector2(-60f, 110f), new Vector2(-85f, 160f), new Vector2(-40f, 80f), new Vector2(-75f, -60f), new Vector2(-60f, -110f) });
        // The keepOut box covers the square and the church, which the road's first clumps would
        // otherwise reach. The ferns and rocks below are scattered without it.
        world.Scatter("Forest Tree", new[] { meshes.Pine, meshes.Pine, meshes.Broadleaf }, road, centres.ToArray(), 13f, 330, 0.9f, 1.6f,
            keepOut: (x, z) => x > -25f && x < 30f && z > -30f && z < 50f, solid: true);
        world.Scatter("Fern", new[] { meshes.Grass }, road, centres.ToArray(), 14f, 260, 1f, 2.2f, roadClearance: 1.8f);
        world.Scatter("Forest Rock", new[] { meshes.Rock }, road, centres.ToArray(), 14f, 40, 0.6f, 1.8f);
        // The first point rides on the ground height, but the second has a fixed Y, so reshaping
        // the terrain moves only one end of the view.
        world.LookOut("Look Forest Road", new Vector3(-22f, world.Ground(-22f, 4f) + 2.2f, 4f), new Vector3(-60f, 3f, 8f));
        world.LookOut("Look Bridge", new Vector3(-86f, world.Ground(-86f, -4.5f) + 2.6f, -4.5f), new Vector3(StoryGeography.BridgeCentre.X - 6f, 0.5f, StoryGeography.BridgeCentre.Y));
    }

    private static void BuildBridge(WorldContext world, Transform road)
    {
        var planks = world.Paint("Bridge Planks", new Color(0.58f, 0.42f, 0.26f));
        var beams = world.Paint("Bridge Beams", new Color(0.34f, 0.23f, 0.14f));
        var bridge = WorldContext.Group("Wooden Bridge", road);
        bridge.IsStatic = true;
        var centre = StoryGeography.BridgeCentre;
        const float halfLength = 12f;
        // Each bank is sampled on its own, so the deck can join banks of different heights.
        var west = world.Ground(centre.X - halfLength, centre.Y);
        var east = world.Ground(centre.X + halfLength, centre.Y);
        BridgeDeckEast = east;
        const int steps = 12;
        for (var i = 0; i < steps; i++)
        {
            // A gentle arch: each plank a little higher to the middle, no step more than a stride.
            var t = (i + 0.5f) / steps;
            // Here t is the middle of the plank: the first is at 1/24, which puts its centre 11
            // west of the bridge's centre.
            var x = centre.X - halfLength + (t * halfLength * 2f);
            // A straight line between the banks, plus 0.12, plus a sine hump of up to 0.9. On
            // level banks the first plank is about 0.24 up, and the largest rise from one plank to
            // the next is about 0.23. Fewer steps or a higher hump would make that rise steeper.
            var top = StoryGeography.Lerp(west, east, t) + 0.12f + (MathF.Sin(t * MathF.PI) * 0.9f);
            // Planks are 2 long plus 0.05 of overlap, which hides the seams. The centre sits half
            // a thickness below top, so top is the walking surface.
            world.Block($"Deck {i + 1}", PrimitiveType.Cube, planks, bridge.Transform, new Vector3(x, top - 0.15f, centre.Y), new Vector3((halfLength * 2f / steps) + 0.05f, 0.3f, 3.4f));
            foreach (var side in new[] { -1.75f, 1.75f })
            {
                world.Block("Rail", PrimitiveType.Cube, beams, bridge.Transform, new Vector3(x, top + 0.9f, centre.Y + side), new Vector3(2.1f, 0.12f, 0.12f), solid: false);
                world.Block("Baluster", PrimitiveType.Cube, beams, bridge.Transform, new Vector3(x, top + 0.45f, centre.Y + side), new Vector3(0.14f, 0.9f, 0.14f), solid: false);
            }
        }
        foreach (var dx in new[] { -6f, 0f, 6f })
        {
            foreach (var side in new[] { -1.6f, 1.6f })
            {
                // Piers have a fixed height, from -3.6 to 0.6, and do not follow the banks or the
                // arch.
                world.Block("Pier", PrimitiveType.Cylinder, beams, bridge.Transform, new Vector3(centre.X + dx, -1.5f, centre.Y + side), new Vector3(0.45f, 4.2f, 0.45f), solid: false);
            }
        }
    }

    public static void BuildBanditCamp(WorldContext world, Transform camp, Transform trees)
    {
        var meshes = world.Meshes;
        var centre = StoryGeography.BanditCamp;
        // A radius of 27 takes in the palisade at 24 with a little to spare.
        world.Occupied.Add((centre, 27f));
        var tents = new[] { meshes.Tent("Tent Red", new Color(0.62f, 0.2f, 0.16f)), meshes.Tent("Tent Drab", new Color(0.55f, 0.5f, 0.36f)), meshes.Tent("Tent Dark", new Color(0.3f, 0.28f, 0.3f)) };
        for (var i = 0; i < 7; i++)
        {
            // Seven tents about 51 degrees apart, starting at 17. The first two, at 17 and 69
            // degrees, stand either side of the gate at 49.
            var angle = (i * MathF.Tau / 7f) + 0.3f;
            var x = centre.X + (MathF.Cos(angle) * 14f);
            var z = centre.Y + (MathF.Sin(angle) * 14f);
            world.PropOnGround($"Tent {i + 1}", tents[i % tents.Length], camp, x, z, WorldContext.FacingYaw(x, z, centre.X, centre.Y) + 90f, world.Between(0.95f, 1.2f),
                solid: true, colliderSize: new Vector3(4.2f, 2.2f, 3.6f));
        }

        // A palisade of sharpened logs round the camp, open towards the road to the east.
        var log = 0;
        // At radius 24 a step of 0.034 radians is about 0.82, less than the 0.9 wide collider
        // before scaling, so the logs stand as a wall. A larger radius needs a smaller step.
        for (var a = 0f; a < MathF.Tau; a += 0.034f)
        {
            // Leaves out the logs within 9 degrees of 49, an opening about 7.5 wide. The wrap
            // matters if the gate moves near 0, where 355 degrees must count as 5 away.
            var gate = MathF.Abs(MathUtil.WrapDegrees((a / MathUtil.Deg2Rad) - 49f)) < 9f;
            if (gate)
            {
                continue;
            }
            var radius = 24f + world.Jitter(0.3f);
            var x = centre.X + (MathF.Cos(a) * radius);
            var z = centre.Y + (MathF.Sin(a) * radius);
            world.PropOnGround($"Palisade {++log}", meshes.Log, camp, x, z, world.Between(0f, 360f), world.Between(0.85f, 1.1f), solid: true,
                colliderSize: new Vector3(0.9f, 4f, 0.9f), sink: 0.3f);
        }

        // Campfires: stones, logs and a light each.
        var stone = world.Paint("Fire Stones", new Color(0.4f, 0.4f, 0.4f));
        var ember = world.Paint("Embers", new Color(1f, 0.5f, 0.15f), "Unlit/Color");
        var fires = new[] { centre, centre + new Vector2(-8f, 6f), centre + new Vector2(7f, -7f) };
        for (var f = 0; f < fires.Length; f++)
        {
            // The fire's world position. Part works from the group's own frame, while PointLight
            // and Prop below take world positions and so add this.
            var at = new Vector3(fires[f].X, world.Ground(fires[f].X, fires[f].Y), fires[f].Y);
            var fire = WorldContext.Group($"Campfire {f + 1}", camp);
            fire.Transform.Position = at;
            world.Part("Ring", PrimitiveType.Cylinder, stone, fire.Transform, new Vector3(0f, 0.1f, 0f), new Vector3(1.6f, 0.25f, 1.6f));
            world.Part("Flames", PrimitiveType.Cone, ember, fire.Transform, new Vector3(0f, 0.55f, 0f), new Vector3(0.9f, 1f, 0.9f));
            WorldContext.PointLight("Firelight", fire.Transform, at + new Vector3(0f, 1.4f, 0f), new Color(1f, 0.55f, 0.22f), 1.8f, 14f);
            for (var k = 0; k < 4; k++)
            {
                var angle = k * MathF.PI / 2f;
                world.Prop("Seat Log", meshes.Barrel, fire.Transform, at + new Vector3(MathF.Cos(angle) * 2.2f, 0f, MathF.Sin(angle) * 2.2f), k * 90f, 0.8f);
            }
        }
        for (var i = 0; i < 12; i++)
        {
            var x = centre.X + world.Jitter(18f);
            var z = centre.Y + world.Jitter(18f);
            // Keeps loot off the central fire and well inside the palisade. An offset of 15 on
            // both axes is 21.2 away and is dropped, so fewer than 12 pieces may appear.
            if (Vector2.Distance(new Vector2(x, z), centre) is < 4f or > 20f)
            {
                continue;
            }
            world.PropOnGround($"Loot {i}", i % 2 == 0 ? meshes.Crate : meshes.Barrel, camp, x, z, world.Between(0f, 360f), 1f, solid: true);
        }
        // The mark gives the chest its place on the ground, 10 north of the central fire, and the
        // chest holds a single item.
        StoryChests.Place(world.MarkOnGround("Dragon Axe Chest", camp, centre.X - 2f, centre.Y + 10f, 180f), (MyStorageItems.ItemsId.DRAGONAXE, 1));
        world.LookOut("Look Bandit Camp", new Vector3(centre.X + 36f, world.Ground(centre.X + 36f, centre.Y + 22f) + 7f, centre.Y + 22f),
            new Vector3(centre.X, world.Ground(centre.X, centre.Y) + 1f, centre.Y));

        // These centres are 42 or more from the camp's middle, so the wood surrounds the palisade
        // rather than filling it.
        var around = new[] { centre + new Vector2(-40f, -20f), centre + new Vector2(10f, -45f), centre + new Vector2(-30f, 30f), centre + new Vector2(45f, -30f), centre + new Vector2(-55f, -50f) };
        world.Scatter("Camp Tree", new[] { meshes.Pine, meshes.Broadleaf }, trees, around, 18f, 110, 0.9f, 1.5f, solid: true);
        world.Scatter("Camp Rock", new[] { meshes.Rock }, trees, around, 20f, 25, 0.7f, 2f);
    }

    public static void BuildTrail(WorldContext world, Transform trees)
    {
        var meshes = world.Meshes;
        var centres = new List<Vector2>();
        for (var i = 0; i + 1 < StoryGeography.Trail.Length; i++)
        {
            // Trail points are 3D; only X and Z are used, as scattering works on the ground plane.
            var a = new Vector2(StoryGeography.Trail[i].X, StoryGeography.Trail[i].Z);
            var b = new Vector2(StoryGeography.Trail[i + 1].X, StoryGeography.Trail[i + 1].Z);
            // Five centres per leg, from 0 to 0.8. The end of a leg is the start of the next, so
            // the trail's last point gets none.
            for (var t = 0f; t < 1f; t += 0.2f)
            {
                centres.Add(Vector2.Lerp(a, b, t));
            }
        }
        centres.AddRange(new[] { new Vector2(-180f, 140f), new Vector2(-230f, 150f), new Vector2(-150f, 120f), new Vector2(-240f, 80f) });
        // The keepOut circle leaves 36 around the castle's centre free. The road clearance of 4.5
        // is wider than the 1.8 used for ferns, since these pieces are solid and would narrow the
        // climb.
        world.Scatter("Snowy Pine", new[] { meshes.SnowPine, meshes.SnowPine, meshes.IceRock }, trees, centres.ToArray(), 9f, 190, 0.8f, 1.4f,
            keepOut: (x, z) => Vector2.Distance(new Vector2(x, z), StoryGeography.CastleCentre) < 36f, solid: true, roadClearance: 4.5f);
        world.LookOut("Look Trail", new Vector3(-126f, world.Ground(-126f, -26f) + 6f, -26f), new Vector3(-190f, 30f, 10f));
    }
}
