/*
 * Builds a repeatable outdoor scene from code and moves its figures. Build fills the current scene
 * in a set order and passes one seeded Random through the town, forest, lantern, particle and
 * figure builders, so the draws of one decide what the later ones get. Ground height is computed
 * on demand by HeightAt, which terrain, placed objects, walkers and a camera view share so that
 * they agree on where the ground is. After Build, a caller picks a view and calls Update before
 * drawing each frame; one running clock then poses the walkers.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// A synthetic scene at the size of the story world, for the render benchmark: 440 by 600 m of terrain in
/// static tiles with a sea along one edge, a town of static houses and props, a few thousand trees and
/// rocks drawn as instances, skinned figures walking the streets, lantern point lights, fires and smoke,
/// a warm main light with soft shadows, fog and the sky. Built from primitives in code, with a fixed seed.
/// </summary>
public sealed class RenderBenchmarkScene
{
    /// <summary>
    /// The terrain is centred on the origin, so x runs from -220 to 220 and z from -300 to 300.
    /// Tiles, forest and sea are laid out from these two sizes, but the hill, town and coast in
    /// HeightAt sit at fixed coordinates and do not move with them.
    /// </summary>
    public const float Width = 440f;
    public const float Depth = 600f;
    /// <summary>
    /// Sets the water's height and the limits for sand, road colour, trees and scattered spots.
    /// HeightAt does not read it, so raising it floods more ground instead of lifting the terrain.
    /// </summary>
    public const float SeaLevel = 0f;

    /// <summary>
    /// Runs parallel to BoneParents and to the pose that MeshKit.Figure returns. Walker.Step turns
    /// bones by index, so a new order here needs the same change there.
    /// </summary>
    private static readonly string[] BoneNames = { "Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR" };
    /// <summary>
    /// Index of each bone's parent, or -1 for a bone hung on the figure's root. A parent must come
    /// before its children, because BuildFigures looks it up in the array it is still filling: ArmL
    /// at 3 needs Spine at 1.
    /// </summary>
    private static readonly int[] BoneParents = { -1, 0, 1, 1, 1, 0, 0 };

    private readonly List<Walker> walkers = new();
    /// <summary>
    /// Seconds summed over the Update calls. ShowView does not reset it, so the figures carry on
    /// from their current poses when the view changes.
    /// </summary>
    private float time;

    private RenderBenchmarkScene(Camera camera) => Camera = camera;

    public Camera Camera { get; }

    /// <summary>A figure standing on the hillside, for a close look at soft shadows on a slope.</summary>
    public Transform SlopeFigure { get; private set; } = null!;

    public int FigureCount => walkers.Count;

    /// <summary>
    /// Builds the scene into the engine's current scene. The counts default to the benchmark's; smaller
    /// ones make a lighter scene for tests.
    /// </summary>
    public static RenderBenchmarkScene Build(int seed = 11, int houses = 150, int props = 350, int trees = 2000, int figures = 29,
        int lights = 8, int particleSystems = 30)
    {
        // The same seed and counts give the same layout. Changing one count also shifts what is
        // drawn after it: a different number of trees alters lantern brightness, effects and
        // figures, but not the town, which is built earlier.
        var random = new Random(seed);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        // By the usual exponential-squared formula, (0.0045 * 400)^2 = 3.24 and exp(-3.24) is
        // about 0.04, so objects are nearly all fog by the 400 m far plane and do not visibly pop
        // out there.
        RenderSettings.FogDensity = 0.0045f;
        RenderSettings.FogColor = new Color(0.74f, 0.8f, 0.86f);
        RenderSettings.AmbientLight = new Color(0.3f, 0.35f, 0.47f);
        RenderSettings.SkyTopColor = new Color(0.26f, 0.48f, 0.85f);
        RenderSettings.SkyHorizonColor = new Color(0.8f, 0.86f, 0.92f);

        var sun = new GameObject("Sun") { Tag = "MainLight" };
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.92f, 0.78f);
        light.Intensity = 0.95f;
        light.Shadows = LightShadows.Soft;
        // Light from the side of the town view, so shadows fall across the streets rather than behind the houses.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(2.1f, 0.6f, 0f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FarClipPlane = 400f;
        camera.FieldOfView = 55f;
        cameraObject.AddComponent<BloomEffect>();
        var scene = new RenderBenchmarkScene(camera);

        var terrain = new Material(Shader.Find("Terrain"), "Ground");
        BuildTerrain(terrain);
        var sea = new Material(Shader.Find("WaterHQ"), "Sea") { Color = new Color(0.05f, 0.32f, 0.38f) };
        var water = new GameObject("Sea") { IsStatic = false };
        water.AddComponent<MeshFilter>().Mesh = Primitives.Plane(1f, 80);
        water.AddComponent<MeshRenderer>().SharedMaterial = sea;
        water.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        // The centre lies 60 m beyond the terrain's southern edge, at z = -300 - 60 = -360; the
        // plane is stretched 400 m wider than the land so its sides stay out of view.
        water.Transform.Position = new Vector3(0f, SeaLevel, -Depth * 0.5f - 60f);
        water.Transform.LocalScale = new Vector3(Width + 400f, 1f, 260f);

        BuildTown(random, houses, props);
        BuildForest(random, trees);
        BuildLights(random, lights);
        BuildParticles(random, particleSystems);
        scene.BuildFigures(random, figures);
        // Poses the figures at time 0, so they stand on the ground before the first frame. It has
        // to follow BuildFigures, which fills the walkers and pins the first one to its spot.
        scene.Update(0f);
        return scene;
    }

    /// <summary>The terrain's height at a point: rolling ground, a hill to the east, sinking into the sea to the south.</summary>
    public static float HeightAt(float x, float z)
    {
        var rolling = (MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) * 3.5f) + (MathF.Sin((x + z) * 0.05f) * 0.8f);
        // A bell-shaped hill, 22 m high at (130, 60). With a spread of 55 m it has dropped to
        // about 13.3 m at 55 m from its centre.
        var hill = 22f * MathF.Exp(-(((x - 130f) * (x - 130f)) + ((z - 60f) * (z - 60f))) / (2f * 55f * 55f));
        // 1 at the origin, fading over some 70 m. It takes away up to 80% of the relief so the
        // streets stay nearly level: at the origin 0.74 m of hill shrinks to 0.15 m, and the 2.5 m
        // base makes the ground about 2.65 m high.
        var town = MathF.Exp(-((x * x) + (z * z)) / (2f * 70f * 70f));
        // Only negative values matter. They start at z = -200 and reach -1 at z = -260, so the
        // ground sinks by 4.5 m at z = -230 and by 9 m from -260 on, with no step where the
        // sinking begins.
        var coast = Math.Clamp((z + 200f) / 60f, -1f, 1f);
        var height = ((rolling + hill) * (1f - (town * 0.8f))) + 2.5f;
        return coast < 0f ? height + (coast * 9f) : height;
    }

    /// <summary>Moves the figures and their limbs on by <paramref name="delta"/> seconds.</summary>
    public void Update(float delta)
    {
        time += delta;
        foreach (var walker in walkers)
        {
            // Each walker gets the total time and not the delta, so its pose follows from the
            // clock alone and rounding errors do not pile up in its position.
            walker.Step(time);
        }
    }

    /// <summary>Puts the camera on one of its views: 0 over the town, 1 at the figure on the slope, 2 looking out to sea.</summary>
    public void ShowView(int view)
    {
        var transform = Camera.Transform;
        switch (view)
        {
            case 1:
                // This view needs a scene built with at least one figure; with none, SlopeFigure
                // is still null here.
                var figure = SlopeFigure.Position;
                transform.Position = figure + new Vector3(-4.5f, 2.6f, -5.5f);
                transform.LookAt(figure + new Vector3(0f, 0.9f, 0f));
                break;
            case 2:
                // The camera stands where the coast term is exactly 0, the last ground before it
                // starts to sink, and 5 m above it.
                transform.Position = new Vector3(10f, HeightAt(10f, -200f) + 5f, -200f);
                transform.LookAt(new Vector3(60f, 6f, -420f));
                break;
            default:
                transform.Position = new Vector3(-70f, 38f, -95f);
                transform.LookAt(new Vector3(10f, 4f, 10f));
                break;
        }
    }

    /// <summary>From how far away (camera to a tile's middle) the ground is drawn with cells twice and four times as wide.</summary>
    public static readonly float[] TerrainDetailDistances = { 150f, 260f };

    private static void BuildTerrain(Material material)
    {
        const int tilesX = 4;
        const int tilesZ = 6;
        const float spacing = 2.5f;
        var root = new GameObject("Terrain") { IsStatic = true };
        var tileWidth = Width / tilesX;
        var tileDepth = Depth / tilesZ;
        // 110 / 2.5 = 44 cells by 100 / 2.5 = 40. Both divide by 2 and by 4, which the coarser
        // meshes rely on: a remainder would be cut off by the integer division and leave a far
        // tile short of its edge.
        var cellsX = (int)(tileWidth / spacing);
        var cellsZ = (int)(tileDepth / spacing);
        for (var tx = 0; tx < tilesX; tx++)
        {
            for (var tz = 0; tz < tilesZ; tz++)
            {
                var x0 = (-Width * 0.5f) + (tx * tileWidth);
                var z0 = (-Depth * 0.5f) + (tz * tileDepth);
                // The vertices already hold world coordinates, so the tile's object stays at the
                // origin; moving it to x0, z0 as well would shift the ground twice.
                var mesh = TerrainTile($"Terrain {tx},{tz}", x0, z0, spacing, cellsX, cellsZ, skirt: false);
                var finer = mesh;
                for (var level = 0; level < TerrainDetailDistances.Length; level++)
                {
                    // 2, then 4: the far meshes have 22 by 20 cells of 5 m and 11 by 10 cells of
                    // 10 m.
                    var step = 2 << level;
                    // Far tiles meet finer ones along edges whose heights differ a little: a skirt hangs below to hide the gap.
                    var coarser = TerrainTile($"{mesh.Name} far {level + 1}", x0, z0, spacing * step, cellsX / step, cellsZ / step, skirt: true);
                    // Links the meshes into a chain, each holding the distance for its own
                    // successor: the full mesh points to the first far mesh at 150 m, and that one
                    // to the second at 260 m. The last has no successor.
                    finer.LowDetail = coarser;
                    finer.LowDetailDistance = TerrainDetailDistances[level];
                    finer = coarser;
                }
                var tile = new GameObject(mesh.Name);
                tile.Transform.SetParent(root.Transform, false);
                tile.AddComponent<MeshFilter>().Mesh = mesh;
                var ground = tile.AddComponent<MeshRenderer>();
                ground.SharedMaterial = material;
                // Rolling ground shadows little but itself, and would fill the whole shadow map.
                ground.ShadowCastingMode = ShadowCastingMode.Off;
            }
        }
    }

    /// <summary>
    /// Samples HeightAt on a grid and makes one mesh of it. Neighbouring tiles of equal spacing
    /// compute the same heights along their shared edge, so they meet without a gap; the skirt
    /// serves edges between different spacings.
    /// </summary>
    private static Mesh TerrainTile(string name, float x0, float z0, float spacing, int cellsX, int cellsZ, bool skirt)
    {
        var vertices = new List<Vector3>((cellsX + 1) * (cellsZ + 1));
        var colors = new List<Color>(vertices.Capacity);
        for (var i = 0; i <= cellsX; i++)
        {
            for (var j = 0; j <= cellsZ; j++)
            {
                var x = x0 + (i * spacing);
                var z = z0 + (j * spacing);
                var y = HeightAt(x, z);
                vertices.Add(new Vector3(x, y, z));
                colors.Add(GroundColor(x, y, z));
            }
        }
        var triangles = new List<int>(cellsX * cellsZ * 6);
        for (var i = 0; i < cellsX; i++)
        {
            for (var j = 0; j < cellsZ; j++)
            {
                // Vertices are stored column by column along z, so a step in z adds 1 and a step
                // in x adds cellsZ + 1. With 40 cells in z, the cell i = 1, j = 0 has corners 41,
                // 42, 82 and 83.
                var a = (i * (cellsZ + 1)) + j;
                var b = a + 1;
                var c = a + cellsZ + 1;
                var d = c + 1;
                // Clockwise seen from above: the engine's front faces.
                triangles.AddRange(new[] { a, b, c, b, d, c });
            }
        }
        var mesh = new Mesh(name);
        if (skirt)
        {
            // Walks once round the border, each side leaving out its last corner because the next
            // side starts with it. No vertex is listed twice, and the count is 2 * (cellsX +
            // cellsZ): 84 for a tile of 22 by 20 cells.
            var edge = new List<int>();
            for (var j = 0; j < cellsZ; j++)
            {
                edge.Add(j);
            }
            for (var i = 0; i < cellsX; i++)
            {
                edge.Add((i * (cellsZ + 1)) + cellsZ);
            }
            for (var j = cellsZ; j > 0; j--)
            {
                edge.Add((cellsX * (cellsZ + 1)) + j);
            }
            for (var i = cellsX; i > 0; i--)
            {
                edge.Add(i * (cellsZ + 1));
            }
            // Taken before the lowered copies are added, so the copy of edge[k] is vertex surface
            // + k. For 22 by 20 cells the surface holds 23 * 21 = 483 vertices and the skirt uses
            // 483 to 566.
            var surface = vertices.Count;
            foreach (var index in edge)
            {
                vertices.Add(vertices[index] - new Vector3(0f, 1.5f, 0f));
                colors.Add(colors[index]);
            }
            // The remainder joins the last border vertex to the first, closing the ring. Each
            // stretch gets two triangles and the same two wound the other way.
            for (var k = 0; k < edge.Count; k++)
            {
                var top0 = edge[k];
                var top1 = edge[(k + 1) % edge.Count];
                var low0 = surface + k;
                var low1 = surface + ((k + 1) % edge.Count);
                // Both faces, so the skirt fills a gap seen from either side.
                triangles.AddRange(new[] { top0, top1, low1, top0, low1, low0, top0, low1, top1, top0, low0, low1 });
            }
        }
        mesh.Vertices = vertices.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.Triangles = triangles.ToArray();
        // Needs the vertices and triangles set above, and must run before the skirt's normals are
        // replaced, or it would overwrite them.
        mesh.RecalculateNormals();
        if (skirt)
        {
            // The skirt's corners take the ground's own normals, so its top edge shades like the ground it hangs from.
            var normals = mesh.Normals;
            // The vertices below this index are the surface and keep their computed normals. Those
            // from here on are the lowered copies, whose opposite-facing triangles give no useful
            // direction, so they are pointed straight up.
            var surfaceCount = (cellsX + 1) * (cellsZ + 1);
            for (var v = surfaceCount; v < normals.Length; v++)
            {
                normals[v] = Vector3.UnitY;
            }
            mesh.Normals = normals;
        }
        mesh.MarkChanged();
        return mesh;
    }

    private static Color GroundColor(float x, float y, float z)
    {
        // Height change over 1 m in x plus that over 1 m in z. HeightAt is defined everywhere, so
        // this also works on the outermost vertices.
        var slope = MathF.Abs(HeightAt(x + 1f, z) - y) + MathF.Abs(HeightAt(x, z + 1f) - y);
        var grass = Color.Lerp(new Color(0.36f, 0.58f, 0.24f), new Color(0.5f, 0.66f, 0.28f), 0.5f + (0.5f * MathF.Sin(x * 0.07f + z * 0.05f)));
        // Grass turns to stone from a slope of 0.5 and is all stone from about 1.33; a slope of 1
        // gives (1 - 0.5) * 1.2 = 60% stone.
        var color = Color.Lerp(grass, new Color(0.52f, 0.5f, 0.46f), Math.Clamp((slope - 0.5f) * 1.2f, 0f, 1f));
        if (y < SeaLevel + 1.6f)
        {
            // Sand blends in below 1.6 m above the sea and is complete at 0.4 m: a height of 1 m
            // gives 0.6 / 1.2 = half sand.
            color = Color.Lerp(color, new Color(0.86f, 0.8f, 0.6f), Math.Clamp((SeaLevel + 1.6f - y) / 1.2f, 0f, 1f));
        }
        // A worn road through the town, east to west and north to south.
        var road = MathF.Min(MathF.Abs(z - (MathF.Sin(x * 0.02f) * 8f)), MathF.Abs(x - (MathF.Sin(z * 0.025f) * 6f)));
        // The tint is 85% on the centre line and falls to 0 at 4 m, so 2 m out it is 42.5%. The
        // height test keeps the road off the sand.
        if (road < 4f && y > SeaLevel + 1.6f)
        {
            color = Color.Lerp(color, new Color(0.66f, 0.56f, 0.42f), (4f - road) / 4f * 0.85f);
        }
        return color;
    }

    private static void BuildTown(Random random, int houses, int props)
    {
        var town = new GameObject("Town") { IsStatic = true };
        var walls = new Material(Shader.Find("Standard"), "Plaster and timber");
        var roofs = new Material(Shader.Find("Standard"), "Roof tiles");
        var wood = new Material(Shader.Find("Standard"), "Wood");
        var houseMesh = MeshKit.House(out var roofMesh);
        var barrel = MeshKit.Barrel();
        var crate = MeshKit.Crate();
        var fence = MeshKit.Fence();
        for (var i = 0; i < houses; i++)
        {
            var spot = ScatterNear(random, Vector2.Zero, 25f, 120f, awayFromRoad: 7f);
            var house = new GameObject($"House {i}");
            house.Transform.SetParent(town.Transform, false);
            // The height is taken at the house's centre only, so it is set 0.2 m deep to allow for
            // ground that falls away under its walls.
            house.Transform.Position = new Vector3(spot.X, HeightAt(spot.X, spot.Y) - 0.2f, spot.Y);
            // One of four quarter turns plus up to 0.15 rad either way, so the houses look roughly
            // lined up but not machine-placed.
            house.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.Next(4) * Math.PI / 2 + (random.NextDouble() - 0.5) * 0.3));
            // One factor of 0.85 to 1.25 for both ground axes keeps the floor plan's proportions;
            // the height draws its own factor. The roof is a child of the house and stretches with
            // it.
            var scale = 0.85f + (float)random.NextDouble() * 0.4f;
            house.Transform.LocalScale = new Vector3(scale, 0.9f + (float)random.NextDouble() * 0.35f, scale);
            house.AddComponent<MeshFilter>().Mesh = houseMesh;
            house.AddComponent<MeshRenderer>().SharedMaterial = walls;
            var roof = new GameObject("Roof");
            roof.Transform.SetParent(house.Transform, false);
            roof.AddComponent<MeshFilter>().Mesh = roofMesh;
            roof.AddComponent<MeshRenderer>().SharedMaterial = roofs;
            roofs.Color = Color.White;
        }
        for (var i = 0; i < props; i++)
        {
            var spot = ScatterNear(random, Vector2.Zero, 8f, 110f, awayFromRoad: 3f);
            var prop = new GameObject($"Prop {i}");
            prop.Transform.SetParent(town.Transform, false);
            prop.Transform.Position = new Vector3(spot.X, HeightAt(spot.X, spot.Y), spot.Y);
            prop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * Math.PI * 2));
            prop.AddComponent<MeshFilter>().Mesh = (i % 3) switch
            {
                0 => barrel,
                1 => crate,
                _ => fence,
            };
            prop.AddComponent<MeshRenderer>().SharedMaterial = wood;
        }
    }

    private static void BuildForest(Random random, int count)
    {
        var foliage = new Material(Shader.Find("Standard"), "Foliage and stone");
        // The order matters: kind, drawn below, is the index into this array, and 2 must stay the
        // rock because it gets its own range of sizes.
        var meshes = new[] { MeshKit.Pine(), MeshKit.Broadleaf(), MeshKit.Rock() };
        var placed = 0;
        // Repeats until the exact count is reached, however many centres are turned down, so it
        // relies on there being dry land outside the town.
        while (placed < count)
        {
            // Clumps, not a grid: a centre somewhere outside the town, then a handful around it.
            var centre = new Vector2(((float)random.NextDouble() - 0.5f) * Width * 0.95f, ((float)random.NextDouble() - 0.5f) * Depth * 0.95f);
            // Limits the centre only. A tree may stand up to 13 m from it on each axis, about 18 m
            // diagonally, so some come as near as 77 m to the town's middle.
            if (centre.Length() < 95f || HeightAt(centre.X, centre.Y) < SeaLevel + 2f)
            {
                continue;
            }
            var clump = 6 + random.Next(12);
            for (var k = 0; k < clump && placed < count; k++)
            {
                var at = centre + new Vector2((float)(random.NextDouble() - 0.5) * 26f, (float)(random.NextDouble() - 0.5) * 26f);
                var y = HeightAt(at.X, at.Y);
                // A spot too near the water uses up a turn of the clump but is not counted in
                // placed, so shoreline clumps come out thinner while the total is still met.
                if (y < SeaLevel + 1.8f)
                {
                    continue;
                }
                // 15% rocks; of the other 85%, 60% are pines and 40% broadleaf trees, which makes
                // 51% and 34% of the whole.
                var kind = random.NextDouble() < 0.15 ? 2 : (random.NextDouble() < 0.6 ? 0 : 1);
                var tree = new GameObject($"Tree {placed}");
                tree.Transform.Position = new Vector3(at.X, y - 0.1f, at.Y);
                tree.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * Math.PI * 2));
                var size = kind == 2 ? 0.5f + (float)random.NextDouble() * 1.4f : 0.75f + (float)random.NextDouble() * 0.6f;
                tree.Transform.LocalScale = new Vector3(size);
                tree.AddComponent<MeshFilter>().Mesh = meshes[kind];
                tree.AddComponent<MeshRenderer>().SharedMaterial = foliage;
                placed++;
            }
        }
    }

    private static void BuildLights(Random random, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Spreads the lanterns evenly on a circle of 30 m. Eight of them stand about 23 m
            // apart, so their 12 m ranges just overlap.
            var angle = i * MathF.Tau / Math.Max(1, count);
            var x = MathF.Cos(angle) * 30f;
            var z = MathF.Sin(angle) * 30f;
            var lamp = new GameObject($"Lantern {i}");
            lamp.Transform.Position = new Vector3(x, HeightAt(x, z) + 3f, z);
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.7f, 0.35f);
            light.Intensity = 0.8f + (float)random.NextDouble() * 0.3f;
            light.Range = 12f;
        }
    }

    private static void BuildParticles(Random random, int count)
    {
        var fire = new Material(Shader.Find("Particles/Standard Unlit"), "Fire") { Color = new Color(1f, 0.55f, 0.2f) };
        MaterialRenderState.Apply(fire, MaterialRenderMode.Additive);
        var smoke = new Material(Shader.Find("Particles/Standard Unlit"), "Smoke") { Color = new Color(0.55f, 0.55f, 0.58f, 0.5f) };
        MaterialRenderState.Apply(smoke, MaterialRenderMode.Fade);
        for (var i = 0; i < count; i++)
        {
            var spot = ScatterNear(random, Vector2.Zero, 10f, 90f, awayFromRoad: 2f);
            var isFire = i % 2 == 0;
            var effect = new GameObject(isFire ? $"Fire {i}" : $"Smoke {i}");
            effect.Transform.Position = new Vector3(spot.X, HeightAt(spot.X, spot.Y) + (isFire ? 0.2f : 4f), spot.Y);
            // A quarter turn back about x makes the effect's local +Z point straight up.
            effect.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
            var system = effect.AddComponent<ParticleSystem>();
            system.UseAutoRandomSeed = false;
            // A set seed of its own for each system, in place of an automatic one, keeps the
            // particles repeatable without making two effects identical.
            system.RandomSeed = (uint)(i + 1);
            system.Material = isFire ? fire : smoke;
            system.StartLifetime = isFire ? 0.8f : 3.5f;
            system.StartSpeed = isFire ? 1.6f : 1.1f;
            system.StartSize = isFire ? 0.7f : 1.6f;
            // Well above what is alive at once: a fire holds about 40 * 0.8 = 32 particles and
            // smoke about 12 * 3.5 = 42, so the emission rate sets the load and not this cap.
            system.MaxParticles = 200;
            system.Emission.RateOverTime = isFire ? 40f : 12f;
            system.Shape.Radius = isFire ? 0.3f : 0.4f;
            system.Shape.Angle = isFire ? 12f : 18f;
            system.SizeOverLifetime = FloatCurve.Linear(1f, isFire ? 0.2f : 2.2f);
            system.ColorOverLifetime = ColorGradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
        }
    }

    private void BuildFigures(Random random, int count)
    {
        var body = new Material(Shader.Find("Standard"), "Figure");
        var (mesh, pose) = MeshKit.Figure(BoneNames);
        for (var i = 0; i < count; i++)
        {
            var root = new GameObject($"Figure {i}");
            var bones = new Transform[BoneNames.Length];
            for (var b = 0; b < bones.Length; b++)
            {
                var bone = new GameObject(BoneNames[b]).Transform;
                // The parent is attached first and the local position set after it, so pose[b]
                // counts as an offset from the parent bone.
                bone.SetParent(BoneParents[b] < 0 ? root.Transform : bones[BoneParents[b]], false);
                bone.LocalPosition = pose[b];
                bones[b] = bone;
            }
            var skin = root.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = mesh;
            skin.Bones = bones;
            skin.RootBone = bones[0];
            skin.LocalBounds = new Bounds(new Vector3(0f, -0.1f, 0f), new Vector3(1.6f, 2.2f, 1.6f));
            skin.SharedMaterial = body;
            // Figure 0 gets radius 0 because it is pinned below and never walks a circle. The
            // others walk at 12 to 67 m from the origin.
            var radius = i == 0 ? 0f : 12f + (float)random.NextDouble() * 55f;
            // The last argument is the signed speed: its sign picks the direction round the
            // circle, its size lies between 0.9 and 1.5.
            walkers.Add(new Walker(root.Transform, bones, radius, (float)(random.NextDouble() * Math.PI * 2),
                (random.NextDouble() < 0.5 ? -1f : 1f) * (0.9f + (float)random.NextDouble() * 0.6f)));
        }
        // With no figures there is nothing to pin, and SlopeFigure stays null.
        if (walkers.Count > 0)
        {
            // The first figure stands on the hillside, turning slowly, for the close view.
            walkers[0].Fixed = new Vector2(95f, 35f);
            SlopeFigure = walkers[0].Root;
        }
    }

    /// <summary>
    /// Draws random spots in a ring around the centre until one is far enough from both roads and
    /// more than 2 m above the sea. Y of the result is the world's z. It returns only on success,
    /// so the ring and road distance must leave some ground that qualifies.
    /// </summary>
    private static Vector2 ScatterNear(Random random, Vector2 centre, float minimum, float maximum, float awayFromRoad)
    {
        while (true)
        {
            var angle = random.NextDouble() * Math.PI * 2;
            // The square root pushes spots outwards, where a ring has more area, so they do not
            // crowd the middle. For a ring of 25 to 120 m, a draw of 0.25 gives 25 + 0.5 * 95 =
            // 72.5 m.
            var distance = minimum + (Math.Sqrt(random.NextDouble()) * (maximum - minimum));
            var spot = centre + new Vector2((float)(Math.Cos(angle) * distance), (float)(Math.Sin(angle) * distance));
            // The same two curves as in GroundColor; change both together, or houses and props
            // will stand on the painted road. Each distance is measured along one axis, not square
            // to the curve.
            var road = MathF.Min(MathF.Abs(spot.Y - (MathF.Sin(spot.X * 0.02f) * 8f)), MathF.Abs(spot.X - (MathF.Sin(spot.Y * 0.025f) * 6f)));
            if (road > awayFromRoad && HeightAt(spot.X, spot.Y) > SeaLevel + 2f)
            {
                return spot;
            }
        }
    }

    /// <summary>A figure walking a circle round the town with swinging limbs.</summary>
    private sealed class Walker
    {
        private readonly Transform[] bones;
        private readonly float radius;
        /// <summary>
        /// Used both as the starting angle on the circle and as an offset in the stride, so the
        /// figures are spread out and do not step in time.
        /// </summary>
        private readonly float phase;
        private readonly float speed;

        public Walker(Transform root, Transform[] bones, float radius, float phase, float speed)
        {
            Root = root;
            this.bones = bones;
            this.radius = radius;
            this.phase = phase;
            this.speed = speed;
        }

        public Transform Root { get; }

        /// <summary>
        /// When set, the figure stays at this x and z. It must be set before the first Step for a
        /// figure of radius 0, since the walking branch divides by the radius.
        /// </summary>
        public Vector2? Fixed { get; set; }

        public void Step(float time)
        {
            Vector2 at;
            float heading;
            var stride = time * 7f + phase;
            if (Fixed is { } spot)
            {
                at = spot;
                heading = time * 0.3f;
                stride *= 0.25f;
            }
            else
            {
                // Dividing by the radius turns ground speed into angular speed, so a figure covers
                // 1.4 * speed metres a second on any circle: about 1.3 to 2.1.
                var angle = phase + (time * speed * 1.4f / radius);
                at = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
                // Turns local +Z along the direction of travel. At angle 0 a figure with positive
                // speed stands on the +x side and moves towards +z, heading 0; a negative speed
                // needs the extra half turn.
                heading = -angle + (speed > 0 ? 0f : MathF.PI);
            }
            Root.Position = new Vector3(at.X, HeightAt(at.X, at.Y), at.Y);
            Root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            // Limb angle in radians, up to 0.6 or about 34 degrees each way. Each arm swings with
            // the opposite leg: bones 3 and 6 take +swing, 4 and 5 take -swing.
            var swing = MathF.Sin(stride) * 0.6f;
            bones[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, swing * 0.15f);
            bones[3].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
            bones[4].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
            bones[5].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
            bones[6].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
            // Replaces the hips' height from the pose with 1 to 1.05 m. The cosine peaks when the
            // sine is 0, so the body is highest as the legs pass each other and lowest at full
            // stride.
            bones[0].LocalPosition = new Vector3(0f, 1f + (MathF.Abs(MathF.Cos(stride)) * 0.05f), 0f);
        }
    }
}
