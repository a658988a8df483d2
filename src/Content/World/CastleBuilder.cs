/*
 * Builds the castle out of simple blocks under the given transform, then adds its marks, lights,
 * chests, gate and blowing snow. Build does all of this in one pass, laying out the courtyard from
 * the constants at the top. Tall pieces are split in two: the drawn block is not solid, and Stop
 * adds a separate box collider for it. Two results outlive the pass: Barrier, which is null until
 * Build has set it, and the circle added to the world's occupied places.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>Snow Castle on the plateau at the top of King's Trail: ice-blue walls and towers round a courtyard, the keep, the dais of the cage and the gate.</summary>
internal static class CastleBuilder
{
    public const float Floor = StoryGeography.CourtyardHeight;
    /// <summary>
    /// The wall lines enclose a square of 50 by 50 metres, with the gate in the middle of the south
    /// side. Some placements in Build are plain coordinates, such as the keep's 94.5, the cage and
    /// the chests, and do not follow when these values change.
    /// </summary>
    private const float West = -220f;
    private const float East = -170f;
    private const float South = 50f;
    private const float North = 100f;
    private const float GateX = -195f;
    private const float GateWidth = 7f;

    /// <summary>The barrier across the gate, closed until the boss gate opens it; the navigation is baked through it.</summary>
    public static BoxCollider? Barrier { get; private set; }

    /// <summary>
    /// The solid part of a tall piece (a tower, the keep) up to the top of the physics world; what rises above
    /// it is only drawn.
    /// </summary>
    private static void Stop(string name, Transform parent, float x, float z, float width, float depth)
    {
        // The box runs from one metre below the floor up to half a metre under the physics limit.
        // Its centre is the mean of those two heights and its size their difference, so both must
        // be changed together.
        var top = StoryGeography.MaxY - 0.5f;
        var stop = WorldContext.Mark($"{name} Collider", parent, new Vector3(x, (Floor - 1f + top) * 0.5f, z));
        stop.AddComponent<BoxCollider>().Size = new Vector3(width, top - (Floor - 1f), depth);
    }

    public static void Build(WorldContext world, Transform castle)
    {
        var ice = world.Paint("Castle Ice Stone", new Color(0.5f, 0.64f, 0.8f));
        var paleStone = world.Paint("Castle Pale Stone", new Color(0.66f, 0.72f, 0.8f));
        var roof = world.Paint("Castle Roof", new Color(0.32f, 0.45f, 0.7f));
        var banner = world.Paint("Castle Banner", new Color(0.2f, 0.3f, 0.65f));
        var walls = WorldContext.Group("Walls", castle);
        walls.IsStatic = true;
        // The walls' colliders stop at the top of the physics world, a little under the battlements.
        const float height = 7f;
        const float thickness = 2f;

        // Takes two ends at floor level that differ along one axis. The box is not turned; its
        // length goes to x or z, whichever differs more, so a slanting wall would come out wrong.
        // Together the offset and the extra 2 metres make it reach from 2 below the floor to 7
        // above it.
        void Wall(string name, Vector3 from, Vector3 to)
        {
            var length = Vector3.Distance(from, to);
            var centre = (from + to) * 0.5f;
            var alongX = MathF.Abs(to.X - from.X) > MathF.Abs(to.Z - from.Z);
            var size = alongX ? new Vector3(length, height, thickness) : new Vector3(thickness, height, length);
            world.Block(name, PrimitiveType.Cube, ice, walls.Transform, centre + new Vector3(0f, height * 0.5f - 1f, 0f), size + new Vector3(0f, 2f, 0f));
            // Battlements along the top.
            for (var d = 0.8f; d < length; d += 2.2f)
            {
                var at = Vector3.Lerp(from, to, d / length) + new Vector3(0f, height + 0.6f, 0f);
                world.Block("Merlon", PrimitiveType.Cube, paleStone, walls.Transform, at, new Vector3(1.1f, 1.2f, thickness + 0.2f), alongX ? 0f : 90f, solid: false);
            }
        }

        Wall("West Wall", new Vector3(West, Floor, South), new Vector3(West, Floor, North));
        Wall("East Wall", new Vector3(East, Floor, South), new Vector3(East, Floor, North));
        Wall("North Wall", new Vector3(West, Floor, North), new Vector3(East, Floor, North));
        // The south side is two walls that leave the gate open from -198.5 to -191.5, the same 7
        // metres the barrier fills.
        Wall("South Wall West", new Vector3(West, Floor, South), new Vector3(GateX - (GateWidth * 0.5f), Floor, South));
        Wall("South Wall East", new Vector3(GateX + (GateWidth * 0.5f), Floor, South), new Vector3(East, Floor, South));
        world.Block("Gate Arch", PrimitiveType.Cube, paleStone, walls.Transform, new Vector3(GateX, Floor + height - 1f, South), new Vector3(GateWidth + 1f, 2.4f, thickness + 0.6f), solid: false);

        foreach (var (x, z) in new[] { (West, South), (East, South), (West, North), (East, North), (GateX - 5.5f, South), (GateX + 5.5f, South) })
        {
            // Tells corner towers from gate towers by distance: corners are 25 metres from the
            // gate's middle, the gate pair 5.5.
            var big = MathF.Abs(x - GateX) > 10f;
            // Used as the full width of the cylinder, despite its name: a corner tower is 7 metres
            // across.
            var radius = big ? 7f : 4.4f;
            var towerHeight = big ? 16f : 13f;
            world.Block("Tower", PrimitiveType.Cylinder, ice, walls.Transform, new Vector3(x, Floor + (towerHeight * 0.5f) - 1f, z), new Vector3(radius, towerHeight + 2f, radius), solid: false);
            // The collider is narrower than the tower. At the gate it is 3.52 wide, so its inner
            // face is 3.74 from the middle and leaves the 7 metre opening clear; the full 4.4
            // would reach into it.
            Stop("Tower", walls.Transform, x, z, radius * 0.8f, radius * 0.8f);
            world.Block("Tower Roof", PrimitiveType.Cone, roof, walls.Transform, new Vector3(x, Floor + towerHeight + 2.2f, z), new Vector3(radius + 1.2f, 6.5f, radius + 1.2f), solid: false);
        }

        // The keep at the back, with banners.
        world.Block("Keep", PrimitiveType.Cube, paleStone, walls.Transform, new Vector3(GateX, Floor + 7f, 94.5f), new Vector3(20f, 16f, 9f), solid: false);
        // The same footprint as the drawn keep, from z = 90 to 99, where the north wall's inner
        // face begins.
        Stop("Keep", walls.Transform, GateX, 94.5f, 20f, 9f);
        world.Block("Keep Roof", PrimitiveType.Cube, roof, walls.Transform, new Vector3(GateX, Floor + 15.6f, 94.5f), new Vector3(21f, 1f, 10f), solid: false);
        world.Block("Keep Spire", PrimitiveType.Cone, roof, walls.Transform, new Vector3(GateX, Floor + 21f, 94.5f), new Vector3(7f, 10f, 7f), solid: false);
        foreach (var x in new[] { -8f, -3f, 3f, 8f })
        {
            // Hung at 89.9, just in front of the keep's face at 90, so the cloth is not buried in
            // the stone.
            world.Block("Banner", PrimitiveType.Cube, banner, walls.Transform, new Vector3(GateX + x, Floor + 5f, 89.9f), new Vector3(1.6f, 3f, 0.08f), solid: false);
        }

        // The dais the cage stands on, two metres up, with steps at its front.
        var cagePlace = new Vector3(-196.5199f, 76.61113f, 83.67929f);
        // Height and centre are derived from the cage's own height, so the top of the dais meets
        // the cage wherever Floor lies below it.
        world.Block("Dais", PrimitiveType.Cube, paleStone, castle, new Vector3(cagePlace.X, Floor + ((cagePlace.Y - Floor) * 0.5f), cagePlace.Z), new Vector3(9f, cagePlace.Y - Floor, 8f));
        for (var s = 0; s < 3; s++)
        {
            // The steps rise by thirds towards the dais: for one 2 metres high, 0.67, 1.33 and 2.
            // The lowest is centred 2.1 metres in front of its face and the highest 0.7. Each
            // block starts at the floor, so none floats.
            var rise = (cagePlace.Y - Floor) * (s + 1) / 3f;
            world.Block("Dais Step", PrimitiveType.Cube, paleStone, castle, new Vector3(cagePlace.X, Floor + (rise * 0.5f), cagePlace.Z - 4f - ((3 - s) * 0.7f)), new Vector3(5f, rise, 0.7f));
        }
        WorldContext.Mark("Cage Place", castle, cagePlace);
        WorldContext.Mark("demonBoss", castle, new Vector3(-190.29f, 74.611f, 70.52f), -161.794f);

        // Braziers: firelight in the cold.
        var iron = world.Paint("Brazier Iron", new Color(0.22f, 0.22f, 0.25f));
        // Unlit, so the embers stay bright whatever light falls on them.
        var ember = world.Paint("Embers", new Color(1f, 0.5f, 0.15f), "Unlit/Color");
        foreach (var spot in new[] { new Vector2(GateX - 5f, 55f), new Vector2(GateX + 5f, 55f), new Vector2(-203f, 80f), new Vector2(-190f, 80f) })
        {
            var at = new Vector3(spot.X, Floor, spot.Y);
            world.Block("Brazier", PrimitiveType.Cylinder, iron, castle, at + new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 1.2f, 0.8f));
            world.Block("Brazier Fire", PrimitiveType.Cone, ember, castle, at + new Vector3(0f, 1.55f, 0f), new Vector3(0.7f, 0.8f, 0.7f), solid: false);
            WorldContext.PointLight("Brazier Light", castle, at + new Vector3(0f, 2.4f, 0f), new Color(1f, 0.62f, 0.3f), 1.5f, 13f);
        }

        // The gate: a barrier nobody passes until the boss gate lets them, the trigger under it.
        var barrier = WorldContext.Mark("Castle Barrier", castle, new Vector3(GateX, Floor + 3f, South));
        // Kept in the static property so that other code can reach the collider. It fills the
        // gate's width from the floor to 6 metres up; building again replaces the reference.
        Barrier = barrier.AddComponent<BoxCollider>();
        Barrier.Size = new Vector3(GateWidth, 6f, 1f);
        // Lies outside the gate, from z = 45.5 to 48.5, so someone coming up the trail enters it
        // before touching the barrier at 49.5. Its position is written in the same coordinates as
        // the barrier's, not as an offset from its parent.
        WorldContext.Volume("MainQuestEndingTrigger", barrier.Transform, new Vector3(GateX, Floor + 1.5f, South - 3f), new Vector3(GateWidth, 3f, 3f))
            .AddComponent<MyMainQuestEndingTrigger>();

        var potion = 0;
        foreach (var spot in new[] { new Vector2(-216f, 54f), new Vector2(-174f, 54f), new Vector2(-214f, 86f) })
        {
            // Numbered from 1, since the counter is raised before use, and turned to face the
            // middle of the courtyard.
            var mark = WorldContext.Mark($"Potion Chest {++potion}", castle, new Vector3(spot.X, Floor, spot.Y), WorldContext.FacingYaw(spot.X, spot.Y, GateX, 75f));
            StoryChests.Place(mark, (MyStorageItems.ItemsId.POTION, 5), (MyStorageItems.ItemsId.REVIVEPOTION, 2));
        }
        BuildBlowingSnow(world, castle);
        // From the middle of the courtyard to a corner is about 35.4 metres, so a radius of 38
        // centred there takes in the walls.
        world.Occupied.Add((StoryGeography.CastleCentre, 38f));
        world.LookOut("Look Castle", new Vector3(-150f, Floor + 7f, 22f), new Vector3(GateX, Floor + 5f, 72f));
    }

    /// <summary>Snow blown across the courtyard and the top of the trail by the wind off the peaks.</summary>
    private static void BuildBlowingSnow(WorldContext world, Transform castle)
    {
        var flakes = world.Paint("Snowflakes", new Color(1f, 1f, 1f, 0.85f), "Particles/Standard Unlit");
        // The flakes' colour has an alpha of 0.85, and fade mode lets that transparency show.
        MaterialRenderState.Apply(flakes, MaterialRenderMode.Fade);
        foreach (var (x, z) in new[] { (GateX, 75f), (GateX + 18f, 38f) })
        {
            var snow = WorldContext.Mark("Blowing Snow", castle, new Vector3(x, Floor + 7f, z));
            var system = snow.AddComponent<ParticleSystem>();
            // A fixed seed in place of a random one makes the snowfall repeatable from run to run.
            system.UseAutoRandomSeed = false;
            system.RandomSeed = 7;
            system.Material = flakes;
            system.SimulationSpace = ParticleSimulationSpace.World;
            system.StartLifetime = 6f;
            system.StartSpeed = 0.3f;
            system.StartSize = 0.12f;
            // At 90 flakes a second living 6 seconds, about 540 are in the air at once. Raise this
            // limit along with the rate or lifetime, or emission will be cut short.
            system.MaxParticles = 600;
            system.GravityModifier = 0.03f;
            // Over its 6 seconds a flake is carried about 13 metres east and 7 south while sinking
            // 3.6, before gravity and its starting speed are added.
            system.VelocityOverLifetime = new Vector3(2.2f, -0.6f, -1.2f);
            system.Emission.RateOverTime = 90f;
            system.Shape.Type = ParticleShapeType.Box;
            // Wider than the 50 metre courtyard, and spread from 4 to 10 metres above the floor
            // around the emitter's height of 7.
            system.Shape.BoxSize = new Vector3(60f, 6f, 60f);
        }
    }
}
