using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// Shady Cave, in the hill behind the church: passages dug into the ground, lined with blue-black rock,
/// roofed by a ceiling under the terrain's "Meshes", lit by torches and glowing fungi.
/// </summary>
internal static class CaveBuilder
{
    public static void Build(WorldContext world, Transform cave, Transform terrainMeshes)
    {
        var meshes = world.Meshes;
        var maze = WorldContext.Group("cavemaze", cave);
        maze.IsStatic = true;
        var wall = 0;
        foreach (var passage in StoryGeography.CavePassages)
        {
            for (var s = 0; s + 1 < passage.Length; s++)
            {
                var a = passage[s];
                var b = passage[s + 1];
                var along = Vector2.Normalize(b - a);
                var side = new Vector2(-along.Y, along.X);
                for (var d = 0f; d < Vector2.Distance(a, b); d += 2.6f)
                {
                    foreach (var sign in new[] { -1f, 1f })
                    {
                        var spot = a + (along * d) + (side * sign * (3.6f + world.Jitter(0.4f)));
                        if (StoryGeography.DistanceToPaths(spot.X, spot.Y, StoryGeography.CavePassages) < 3f)
                        {
                            continue;
                        }
                        world.PropOnGround($"Cave Wall {++wall}", meshes.CaveRock, maze.Transform, spot.X, spot.Y, world.Between(0f, 360f), world.Between(1.3f, 2.4f), sink: 0.4f);
                    }
                }
            }
        }

        // The floors' damp patches and the fungus beds, each a plane of its own.
        var damp = world.Paint("Cave Damp", new Color(0.1f, 0.14f, 0.2f));
        var glow = world.Paint("Cave Glow", new Color(0.25f, 0.85f, 0.8f), "Unlit/Color");
        var plane1 = world.Block("Plane (1)", PrimitiveType.Plane, damp, cave, new Vector3(-19f, world.Ground(-19f, 100f) + 0.05f, 100f), new Vector3(0.8f, 1f, 0.8f), solid: false);
        var plane2 = world.Block("Plane (2)", PrimitiveType.Plane, damp, cave, new Vector3(14f, world.Ground(14f, 104f) + 0.05f, 104f), new Vector3(0.8f, 1f, 0.8f), solid: false);
        foreach (var plane in new[] { plane1, plane2 })
        {
            plane.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        }
        var fungus = 0;
        foreach (var room in StoryGeography.CaveRooms.Concat(new[] { new Vector2(0f, 74f), new Vector2(-10f, 81f), new Vector2(9f, 82f) }))
        {
            for (var i = 0; i < 9; i++)
            {
                var x = room.X + world.Jitter(4f);
                var z = room.Y + world.Jitter(4f);
                world.Prop($"Glowing Fungus {++fungus}", meshes.Fungus, cave, new Vector3(x, world.Ground(x, z), z), world.Between(0f, 360f), world.Between(0.8f, 2f),
                    isStatic: false, material: glow);
            }
        }

        // The mouth's rock arch, whose inner face is the mesh two levels down.
        var flip = WorldContext.Group("Caveflipface", cave);
        var mouth = WorldContext.Group("Mouth", flip.Transform);
        var arch = new FlatMeshBuilder();
        var rock = new Color(0.2f, 0.22f, 0.3f);
        for (var i = 0; i <= 8; i++)
        {
            var angle = MathF.PI * i / 8f;
            arch.Add(meshes.Ball, new Vector3(MathF.Cos(angle) * 4.6f, MathF.Sin(angle) * 5.2f, 0f), new Vector3(2.6f, 2.4f, 3f), rock * (0.85f + (0.05f * (i % 3))), i * 40f);
        }
        var archObject = world.Prop("Arch", arch.ToMesh("Cave Mouth Arch"), mouth.Transform, new Vector3(0f, world.Ground(0f, 62f), 62f));
        archObject.Layer = WorldLayers.Cave;

        // The ceiling over the passages, a slab under the hill.
        var ceiling = new GameObject(StoryWorldNames.CaveCeiling) { Layer = WorldLayers.Cave, IsStatic = true };
        ceiling.Transform.SetParent(terrainMeshes, false);
        var slab = new FlatMeshBuilder();
        for (var x = -28f; x < 24f; x += 4f)
        {
            for (var z = 65f; z < 114f; z += 4f)
            {
                var dip = StoryGeography.Noise(x * 0.3f, z * 0.3f) * 0.8f;
                slab.Add(meshes.Cube, new Vector3(x + 2f, 7f + dip, z + 2f), new Vector3(4.2f, 1.2f, 4.2f), new Color(0.12f, 0.13f, 0.19f));
            }
        }
        ceiling.AddComponent<MeshFilter>().Mesh = slab.ToMesh("Cave Ceiling");
        ceiling.AddComponent<MeshRenderer>().SharedMaterial = world.Props;

        // Torches along the passages: the cave's light. The flame belongs to the light, so a torch the
        // player has not yet come in to is a dark head on a post, and a lit one burns.
        var flame = world.Paint("Torch Flame", new Color(1f, 0.58f, 0.16f), "Unlit/Color");
        var torch = 0;
        foreach (var spot in new[] { new Vector2(2.6f, 64f), new Vector2(-2.6f, 72f), new Vector2(-9f, 78f), new Vector2(-20.5f, 92f), new Vector2(-17f, 106f),
            new Vector2(8f, 78f), new Vector2(18.5f, 94f), new Vector2(11f, 108f) })
        {
            var post = world.PropOnGround($"Torch {++torch}", meshes.Torch, cave, spot.X, spot.Y, 0f, 1.2f, isStatic: true);
            var light = WorldContext.PointLight($"Torch Light {torch}", post.Transform, post.Transform.Position + new Vector3(0f, 2f, 0f), new Color(1f, 0.6f, 0.28f), 2.2f, 12f);
            // A ball of embers under a tongue of flame: a teardrop, not a spear's head.
            var embers = world.Block("Torch Embers", PrimitiveType.Sphere, flame, light.Transform, post.Transform.Position + new Vector3(0f, 2.05f, 0f), new Vector3(0.34f, 0.3f, 0.34f), solid: false);
            var fire = world.Block("Torch Fire", PrimitiveType.Cone, flame, light.Transform, post.Transform.Position + new Vector3(0f, 2.3f, 0f), new Vector3(0.26f, 0.42f, 0.26f), solid: false);
            embers.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
            fire.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        }
        foreach (var room in StoryGeography.CaveRooms)
        {
            WorldContext.PointLight("Fungus Glow", cave, new Vector3(room.X, world.Ground(room.X, room.Y) + 1f, room.Y), new Color(0.3f, 0.9f, 0.85f), 0.9f, 9f);
        }
        StoryChests.Place(world.MarkOnGround("Dragon Bow Chest", cave, 14f, 108f, 180f), (MyStorageItems.ItemsId.DRAGONBOW, 1));
        world.LookOut("Look Cave", new Vector3(0.5f, world.Ground(0.5f, 64f) + 2f, 64f), new Vector3(-8f, 1.2f, 82f));
    }
}
