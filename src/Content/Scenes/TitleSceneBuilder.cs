/*
 * Builds the title scene's root objects in code, from primitives, a generated terrain mesh and
 * fixed-seed random placement, so each run gives the same picture. Nearly all positions are
 * offsets from ShowSpot, and whatever stands on the ground asks Height for its y, the same
 * function that shapes the terrain mesh. Build first collects the scenery, then makes the
 * turntable and the interface and links the two to each other. Village shares one random sequence
 * with Trees, so an added or removed draw moves everything placed after it.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The title scene: a hillside above a village at dusk, the heroes' turntable on a stone dais at the show
/// spot, and the title's interface. The village lies below the dais to the north (+z), a castle on the far ridge.
/// </summary>
public static class TitleSceneBuilder
{
    /// <summary>
    /// The anchor of the scene: moving it carries the camera, dais, turntable, village and castle
    /// along. The far ridge in Height does not follow, as it is tied to absolute z.
    /// </summary>
    public static readonly Vector3 ShowSpot = new(148.59f, 8.14f, 45.76f);

    public static IReadOnlyList<GameObject> Build()
    {
        var roots = new List<GameObject>
        {
            PlaceholderParts.Camera(ShowSpot + new Vector3(0.8f, 2.6f, -7.2f), ShowSpot + new Vector3(0f, 1.4f, 3f), new Color(0.2f, 0.18f, 0.3f)),
            Sun(),
            Atmosphere(),
            Terrain(),
            Dais(),
            Village(),
            Castle(),
        };
        var table = Turntable();
        roots.Add(table);
        // The first interface root has to be the one with the title screen; the null-forgiving
        // mark below checks nothing at run time.
        var interfaceRoots = TitleScreenContent.Create();
        var title = interfaceRoots[0].GetComponent<MyTitleScreen>()!;
        // The link goes both ways: the title screen gets the table to drive, and the table's
        // selector gets the label for the difficulty.
        title.characterSelector = table;
        table.GetComponent<MyCharacterSelector>()!.difficultyText = title.difficultyText;
        roots.AddRange(interfaceRoots);
        return roots;
    }

    /// <summary>The ground's height: a knoll under the show spot falling to the village, rising again to the far ridge.</summary>
    public static float Height(float x, float z)
    {
        // The knoll peaks 4 units south of the show spot, under the camera's side, and fades with
        // squared distance. At the spot it gives about 7.7, and at the village centre, 55 units
        // north, only about 0.05.
        var knoll = 7.9f * MathF.Exp(-(Sq(x - ShowSpot.X) + Sq(z - ShowSpot.Z + 4f)) / 700f);
        // The ridge is 0 up to z = 150, 13 at z = 180 and the full 26 from z = 210 on.
        var ridge = 26f * Smooth((z - 150f) / 60f);
        // The two waves add at most 1.4 up or down. At the show spot the three terms come to about
        // 7.4, a little under the spot's own 8.14.
        var roll = (MathF.Sin(x * 0.07f) * 0.8f) + (MathF.Cos(z * 0.05f + x * 0.02f) * 0.6f);
        return knoll + ridge + roll;
    }

    private static float Sq(float v) => v * v;

    /// <summary>
    /// Clamped smoothstep: its slope is zero at both ends, so the ridge rises from the plain and
    /// levels off without a crease. For t = 0.5 it gives 0.25 * 2 = 0.5.
    /// </summary>
    private static float Smooth(float t) => t <= 0f ? 0f : t >= 1f ? 1f : t * t * (3f - (2f * t));

    private static GameObject Sun()
    {
        var sun = PlaceholderParts.Sun(new Vector3(14f, -40f, 0f), 1.0f);
        sun.GetComponent<Light>()!.Color = new Color(1f, 0.62f, 0.38f);
        return sun;
    }

    /// <summary>
    /// The scene's air is carried by a component on its own root, in dusk colours that match the
    /// low orange sun.
    /// </summary>
    private static GameObject Atmosphere()
    {
        var air = new GameObject("Atmosphere");
        var atmosphere = air.AddComponent<SceneAtmosphere>();
        atmosphere.ambient = new Color(0.34f, 0.32f, 0.46f);
        atmosphere.fogColor = new Color(0.42f, 0.36f, 0.5f);
        atmosphere.fogDensity = 0.006f;
        atmosphere.skyTop = new Color(0.14f, 0.16f, 0.38f);
        atmosphere.skyHorizon = new Color(0.95f, 0.55f, 0.35f);
        atmosphere.cloudCover = 0.35f;
        return air;
    }

    /// <summary>
    /// Lays a grid of 90 by 90 cells, each 4 units wide, as two triangles per cell. No triangle
    /// shares a vertex with another, which makes 48,600 vertices but lets each one hold a single
    /// flat colour with a hard edge.
    /// </summary>
    private static GameObject Terrain()
    {
        const int cells = 90;
        const float size = 360f;
        // The grid is centred on the show spot in x but starts only 60 units south of it, leaving
        // 300 units to the north for the village and the ridge.
        var origin = new Vector2(ShowSpot.X - (size / 2f), ShowSpot.Z - 60f);
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var triangles = new List<int>();
        // The fixed seed keeps the grass pattern the same on each run.
        var random = new Random(23);
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var x0 = origin.X + (i * size / cells);
                var z0 = origin.Y + (j * size / cells);
                var x1 = x0 + (size / cells);
                var z1 = z0 + (size / cells);
                // The corners go south-west, north-west, north-east, south-east. With this order
                // the cross product in Quad points up; reversed, normal.Y would turn negative and
                // the slope test would paint the low ground as bare earth.
                Quad(new Vector3(x0, Height(x0, z0), z0), new Vector3(x0, Height(x0, z1), z1), new Vector3(x1, Height(x1, z1), z1), new Vector3(x1, Height(x1, z0), z0));
            }
        }

        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            foreach (var (p, q, r) in new[] { (a, b, c), (a, c, d) })
            {
                var normal = Vector3.Normalize(Vector3.Cross(q - p, r - p));
                var mid = (p + q + r) / 3f;
                // 0 is level ground and 1 a vertical face; the limit of 0.18 used below means a
                // tilt of about 35 degrees.
                var slope = 1f - normal.Y;
                // Drawn for each triangle, even where the colour chosen makes no use of it, so
                // changing the colour limits does not shift the grass pattern.
                var jitter = (float)random.NextDouble() * 0.06f;
                // Height is tested before slope, so high ground is grey rock even where it is
                // steep. Knoll and roll together stay under 9.3, so only the ridge can pass 24.
                var colour = mid.Y > 24f ? new Color(0.42f, 0.4f, 0.38f)
                    : slope > 0.18f ? new Color(0.45f, 0.36f, 0.26f)
                    : new Color(0.28f + jitter, 0.42f + jitter, 0.2f);
                // The worn road from the dais down to the village.
                if (MathF.Abs(mid.X - ShowSpot.X - (MathF.Sin(mid.Z * 0.05f) * 6f)) < 2.5f && mid.Z > ShowSpot.Z && mid.Z < ShowSpot.Z + 90f)
                {
                    // The road overrides rock, earth and grass. Its middle swings up to 6 units to
                    // either side as z grows, and a triangle belongs to it when its centre is
                    // within 2.5 units of that line.
                    colour = new Color(0.55f, 0.46f, 0.32f);
                }
                // Taken before the three vertices are added, so it is the index of the first of
                // them.
                var first = vertices.Count;
                vertices.AddRange(new[] { p, q, r });
                colours.AddRange(new[] { colour, colour, colour });
                triangles.AddRange(new[] { first, first + 1, first + 2 });
            }
        }

        var mesh = new Mesh("Title Terrain") { Vertices = vertices.ToArray(), Colors = colours.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var terrain = new GameObject("Terrain");
        terrain.AddComponent<MeshFilter>().Mesh = mesh;
        terrain.AddComponent<MeshRenderer>().SharedMaterial = PlaceholderParts.Paint("Terrain", Color.White);
        return terrain;
    }

    private static GameObject Dais()
    {
        var stone = PlaceholderParts.Paint("Dais Stone", new Color(0.62f, 0.6f, 0.58f));
        var dais = new GameObject("Dais");
        dais.Transform.Position = ShowSpot;
        // Both slabs are centred below the dais's origin, which lies at the show spot itself, the
        // height the turntable is given to rise to.
        PlaceholderParts.Part(PrimitiveType.Cylinder, "Step", stone, dais.Transform, new Vector3(0f, -0.35f, 0f), new Vector3(4.2f, 0.3f, 4.2f));
        PlaceholderParts.Part(PrimitiveType.Cylinder, "Top", stone, dais.Transform, new Vector3(0f, -0.1f, 0f), new Vector3(3.4f, 0.1f, 3.4f));
        var torch = PlaceholderParts.Paint("Brazier", new Color(0.3f, 0.25f, 0.22f));
        foreach (var side in new[] { -1f, 1f })
        {
            var post = PlaceholderParts.Part(PrimitiveType.Cylinder, "Brazier", torch, dais.Transform, new Vector3(side * 2.3f, 0.5f, 0.6f), new Vector3(0.2f, 0.6f, 0.2f));
            var flame = new GameObject("Flame");
            // The flame hangs beside the post and not under it: the post's scale of 0.2, 0.6, 0.2
            // would otherwise squash the glow and shrink the flame's offset.
            flame.Transform.SetParent(post.Transform.Parent!, false);
            flame.Transform.LocalPosition = new Vector3(side * 2.3f, 1.3f, 0.6f);
            var light = flame.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.6f, 0.25f);
            light.Intensity = 1.6f;
            light.Range = 7f;
            PlaceholderParts.Part(PrimitiveType.Sphere, "Glow", PlaceholderParts.Paint("Flame", new Color(1f, 0.7f, 0.3f)), flame.Transform, Vector3.Zero, new Vector3(0.25f));
        }
        return dais;
    }

    private static GameObject Village()
    {
        var village = new GameObject("Village");
        var random = new Random(7);
        var plaster = PlaceholderParts.Paint("Plaster", new Color(0.86f, 0.8f, 0.66f));
        var timber = PlaceholderParts.Paint("Timber", new Color(0.38f, 0.25f, 0.15f));
        var roofs = new[] { PlaceholderParts.Paint("Red Roof", new Color(0.62f, 0.2f, 0.14f)), PlaceholderParts.Paint("Brown Roof", new Color(0.42f, 0.26f, 0.16f)) };
        var window = PlaceholderParts.Paint("Lit Window", new Color(1f, 0.82f, 0.4f));
        // The village ring is centred 55 units north of the dais, where the knoll has all but run
        // out.
        var centre = new Vector2(ShowSpot.X, ShowSpot.Z + 55f);
        for (var i = 0; i < 14; i++)
        {
            // Cottages are about 0.45 radians apart and the random part stays under 0.3, so they
            // keep their order round the ring. The distance of 14 to 30 leaves the middle free for
            // the fountain.
            var angle = (i / 14f * MathF.Tau) + ((float)random.NextDouble() * 0.3f);
            var distance = 14f + ((float)random.NextDouble() * 16f);
            var x = centre.X + (MathF.Cos(angle) * distance);
            var z = centre.Y + (MathF.Sin(angle) * distance);
            var house = new GameObject("Cottage " + (i + 1));
            house.Transform.SetParent(village.Transform, false);
            // The height is taken at the cottage's centre only; sinking it by 0.2 hides small gaps
            // under the walls where the ground falls away.
            house.Transform.Position = new Vector3(x, Height(x, z) - 0.2f, z);
            // The angle is in radians, while FromEuler takes degrees.
            house.Transform.Rotation = MathUtil.FromEuler(0f, (angle * 180f / MathF.PI) + 90f, 0f);
            var width = 4f + ((float)random.NextDouble() * 2f);
            PlaceholderParts.Part(PrimitiveType.Cube, "Walls", plaster, house.Transform, new Vector3(0f, 1.5f, 0f), new Vector3(width, 3f, 4f));
            // The beam is 0.1 larger than the walls both ways, so their faces do not coincide and
            // flicker.
            PlaceholderParts.Part(PrimitiveType.Cube, "Beam", timber, house.Transform, new Vector3(0f, 3f, 0f), new Vector3(width + 0.1f, 0.2f, 4.1f));
            var roof = roofs[i % 2];
            // Each half is 2.9 long and tilted by 38 degrees, so it reaches about 1.14 along z and
            // 0.89 up and down from its centre. The halves thus cross just over the middle at
            // about 4.8, and their eaves end near 3.0, the top of the walls.
            var left = PlaceholderParts.Part(PrimitiveType.Cube, "Roof", roof, house.Transform, new Vector3(0f, 3.9f, -1.05f), new Vector3(width + 0.6f, 0.25f, 2.9f));
            left.Transform.LocalRotation = MathUtil.FromEuler(-38f, 0f, 0f);
            var right = PlaceholderParts.Part(PrimitiveType.Cube, "Roof", roof, house.Transform, new Vector3(0f, 3.9f, 1.05f), new Vector3(width + 0.6f, 0.25f, 2.9f));
            right.Transform.LocalRotation = MathUtil.FromEuler(38f, 0f, 0f);
            foreach (var side in new[] { -1f, 1f })
            {
                // The front wall's face is at z = -2, so a pane 0.05 thick centred at -2.02 stands
                // just proud of it.
                PlaceholderParts.Part(PrimitiveType.Cube, "Window", window, house.Transform, new Vector3(side * width * 0.25f, 1.7f, -2.02f), new Vector3(0.7f, 0.8f, 0.05f));
            }
            // Only cottages 1, 5, 9 and 13 get a real light, placed outside the window wall so
            // that it falls on the front; the other windows merely have the bright paint.
            if (i % 4 == 0)
            {
                var glow = new GameObject("Window Light");
                glow.Transform.SetParent(house.Transform, false);
                glow.Transform.LocalPosition = new Vector3(0f, 1.7f, -2.8f);
                var light = glow.AddComponent<Light>();
                light.Type = LightType.Point;
                light.Color = new Color(1f, 0.75f, 0.4f);
                light.Intensity = 1.2f;
                light.Range = 8f;
            }
        }
        Fountain(village, new Vector3(centre.X, Height(centre.X, centre.Y), centre.Y));
        // Trees goes on with the same generator, so its layout depends on how many draws the
        // cottages made.
        Trees(village, random);
        var pond = PlaceholderParts.Shape(PrimitiveType.Cylinder, "Pond", PlaceholderParts.Paint("Pond", new Color(0.2f, 0.42f, 0.55f)), village.Transform);
        // The water is level at the height of its centre, raised by 0.05 so it does not coincide
        // with the ground there.
        pond.Transform.Position = new Vector3(ShowSpot.X - 32f, Height(ShowSpot.X - 32f, ShowSpot.Z + 30f) + 0.05f, ShowSpot.Z + 30f);
        pond.Transform.LocalScale = new Vector3(12f, 0.05f, 8f);
        return village;
    }

    private static void Fountain(GameObject village, Vector3 at)
    {
        var stone = PlaceholderParts.Paint("Fountain Stone", new Color(0.7f, 0.68f, 0.64f));
        var fountain = new GameObject("Fountain");
        fountain.Transform.SetParent(village.Transform, false);
        fountain.Transform.Position = at;
        PlaceholderParts.Part(PrimitiveType.Cylinder, "Basin", stone, fountain.Transform, new Vector3(0f, 0.4f, 0f), new Vector3(4f, 0.4f, 4f));
        PlaceholderParts.Part(PrimitiveType.Cylinder, "Water", PlaceholderParts.Paint("Fountain Water", new Color(0.3f, 0.55f, 0.7f)), fountain.Transform, new Vector3(0f, 0.78f, 0f), new Vector3(3.6f, 0.02f, 3.6f));
        PlaceholderParts.Part(PrimitiveType.Cylinder, "Column", stone, fountain.Transform, new Vector3(0f, 1.3f, 0f), new Vector3(0.5f, 1f, 0.5f));
        var spray = new GameObject("Spray");
        spray.Transform.SetParent(fountain.Transform, false);
        spray.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        // Pitching by -90 degrees turns the emitter's forward axis straight up.
        spray.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
        var water = spray.AddComponent<ParticleSystem>();
        water.StartLifetime = 1.1f;
        water.StartSpeed = 3.2f;
        water.StartSize = 0.14f;
        water.GravityModifier = 0.6f;
        water.StartColor = new Color(0.75f, 0.88f, 1f, 0.8f);
        // At 120 particles a second living 1.1 seconds about 132 are alive at once, so the cap is
        // not reached; a longer life or higher rate has to stay under 300.
        water.MaxParticles = 300;
        water.Emission.RateOverTime = 120f;
        water.Shape.Radius = 0.1f;
        water.Shape.Angle = 18f;
        water.Material = new Material(Shader.Find("Particles/Standard Unlit"), "Fountain Spray");
    }

    /// <summary>
    /// Plants nine clusters of six trees and a rock each over the slopes round the village. Each
    /// object takes its own ground height, as a cluster spreads over up to 14 units.
    /// </summary>
    private static void Trees(GameObject village, Random random)
    {
        var bark = PlaceholderParts.Paint("Bark", new Color(0.34f, 0.22f, 0.13f));
        var leaves = new[] { PlaceholderParts.Paint("Pine", new Color(0.14f, 0.32f, 0.18f)), PlaceholderParts.Paint("Broadleaf", new Color(0.25f, 0.42f, 0.2f)) };
        var rock = PlaceholderParts.Paint("Rock", new Color(0.48f, 0.46f, 0.45f));
        for (var cluster = 0; cluster < 9; cluster++)
        {
            var cx = ShowSpot.X + (((float)random.NextDouble() - 0.5f) * 150f);
            var cz = ShowSpot.Z + 15f + ((float)random.NextDouble() * 110f);
            if (MathF.Abs(cx - ShowSpot.X) < 40f && MathF.Abs(cz - (ShowSpot.Z + 55f)) < 32f)
            {
                // A cluster that would land among the cottages is pushed 55 units sideways, away
                // from the centre line: one 10 units to the left ends 65 to the left, while the
                // cottages reach only 30. The added 0.1 gives a cluster exactly on the line a
                // direction, since the sign of 0 is 0.
                cx += 55f * MathF.Sign(cx - ShowSpot.X + 0.1f);
            }
            for (var t = 0; t < 6; t++)
            {
                var x = cx + (((float)random.NextDouble() - 0.5f) * 14f);
                var z = cz + (((float)random.NextDouble() - 0.5f) * 14f);
                var scale = 0.8f + ((float)random.NextDouble() * 0.6f);
                var tree = new GameObject("Tree");
                tree.Transform.SetParent(village.Transform, false);
                tree.Transform.Position = new Vector3(x, Height(x, z), z);
                tree.Transform.LocalScale = new Vector3(scale);
                tree.Transform.Rotation = MathUtil.FromEuler(0f, (float)random.NextDouble() * 360f, 0f);
                PlaceholderParts.Part(PrimitiveType.Cylinder, "Trunk", bark, tree.Transform, new Vector3(0f, 1.2f, 0f), new Vector3(0.4f, 1.2f, 0.4f));
                // Two of the six trees in each cluster are broadleaf, and the cluster's number
                // shifts which: trees 0 and 3 in the first, 2 and 5 in the second. No random draw
                // is spent on it.
                var pine = (t + cluster) % 3 != 0;
                PlaceholderParts.Part(pine ? PrimitiveType.Cone : PrimitiveType.Sphere, "Crown", leaves[pine ? 0 : 1], tree.Transform, new Vector3(0f, pine ? 3.6f : 3.4f, 0f), pine ? new Vector3(2.6f, 4f, 2.6f) : new Vector3(3.2f, 2.8f, 3.2f));
            }
            var stone = PlaceholderParts.Shape(PrimitiveType.Sphere, "Rock", rock, village.Transform);
            stone.Transform.Position = new Vector3(cx + 6f, Height(cx + 6f, cz), cz);
            stone.Transform.LocalScale = new Vector3(1.6f, 0.9f, 1.3f);
        }
    }

    private static GameObject Castle()
    {
        var wall = PlaceholderParts.Paint("Castle Stone", new Color(0.55f, 0.55f, 0.62f));
        var roof = PlaceholderParts.Paint("Castle Roof", new Color(0.28f, 0.3f, 0.45f));
        var castle = new GameObject("Castle");
        var at = new Vector3(ShowSpot.X + 30f, 0f, ShowSpot.Z + 200f);
        // 200 units north of the show spot z is about 246, past the end of the ridge's rise, so
        // the castle stands on its full height.
        castle.Transform.Position = at with { Y = Height(at.X, at.Z) };
        PlaceholderParts.Part(PrimitiveType.Cube, "Keep", wall, castle.Transform, new Vector3(0f, 9f, 0f), new Vector3(16f, 18f, 12f));
        foreach (var x in new[] { -14f, 14f })
        {
            PlaceholderParts.Part(PrimitiveType.Cylinder, "Tower", wall, castle.Transform, new Vector3(x, 11f, 0f), new Vector3(6f, 11f, 6f));
            PlaceholderParts.Part(PrimitiveType.Cone, "Spire", roof, castle.Transform, new Vector3(x, 24f, 0f), new Vector3(7f, 6f, 7f));
        }
        // The curtain wall spans the 28 units between the tower centres and stands on the -z side,
        // the one seen from the title's camera.
        PlaceholderParts.Part(PrimitiveType.Cube, "Wall", wall, castle.Transform, new Vector3(0f, 4f, -8f), new Vector3(28f, 8f, 2f));
        return castle;
    }

    private static GameObject Turntable()
    {
        var table = new GameObject("CharacterSelector");
        // Twelve units down puts the table at about y = -3.9, well under the ground there, so the
        // heroes are out of sight at the start. The selector is given both ends of the way.
        var rest = ShowSpot - new Vector3(0f, 12f, 0f);
        table.Transform.Position = rest;
        var selector = table.AddComponent<MyCharacterSelector>();
        selector.selectorLocation = ShowSpot;
        selector.startLocation = rest;
        // Kinematic, so that gravity and collisions do not move the table; its position is set
        // from code.
        table.AddComponent<Rigidbody>().IsKinematic = true;
        const float radius = 1.3f;
        for (var i = 0; i < TurntableHeroes.Names.Length; i++)
        {
            // Hero i comes to the front (toward the camera, -z) after i quarter turns of the table.
            var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -i * MathF.PI / 2f);
            var hero = TurntableHeroes.Create(TurntableHeroes.Names[i]);
            hero.Transform.SetParent(table.Transform, false);
            // Hero 0 stands at (0, 0, -1.3) and hero 1 at (1.3, 0, 0). Quarter turns give room for
            // four; a fifth name would stand inside the first hero.
            hero.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, -radius), back);
            // The extra half turn makes each hero look outward from the table's middle, so the one
            // at the front faces the camera.
            hero.Transform.LocalRotation = back * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        return table;
    }
}
