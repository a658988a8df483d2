using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// Lays out a world of the story's size for measuring physics: a ground, thousands of static boxes, a few
/// triangle-mesh walls and capsule bodies that walk between random spots. It builds into the current engine;
/// the same seed gives the same world, so two runs (or two benchmarks) compare like with like.
/// </summary>
public sealed class StaticWorldBuilder
{
    private readonly Random random;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();
    private Vector3[] goals = Array.Empty<Vector3>();
    private bool[] steered = Array.Empty<bool>();

    public StaticWorldBuilder(int seed = 7, float sizeX = 440f, float sizeZ = 600f)
    {
        random = new Random(seed);
        SizeX = sizeX;
        SizeZ = sizeZ;
    }

    public float SizeX { get; }

    public float SizeZ { get; }

    /// <summary>The ground, once <see cref="AddGround"/> made it.</summary>
    public TerrainCollider? Ground { get; private set; }

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    public IReadOnlyList<Collider> Statics => statics;

    /// <summary>Gently rolling ground over the whole area, centred on the origin, one sample every 10 m.</summary>
    public TerrainCollider AddGround()
    {
        var columns = (int)MathF.Ceiling(SizeX / 10f) + 1;
        var rows = (int)MathF.Ceiling(SizeZ / 10f) + 1;
        var heights = new float[columns, rows];
        for (var x = 0; x < columns; x++)
        {
            for (var z = 0; z < rows; z++)
            {
                heights[x, z] = (MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) * 2f) + 2f;
            }
        }
        var ground = new GameObject("Ground").AddComponent<TerrainCollider>();
        ground.SetHeights(heights, new Vector3(SizeX, 1f, SizeZ));
        Ground = ground;
        statics.Add(ground);
        return ground;
    }

    /// <summary>
    /// Boxes of 1 to 6 m, turned about the vertical, resting on the ground (or on 0 without one). With
    /// <paramref name="beside"/> they stand on 0 in an area of the same size next to this one, out of every body's reach.
    /// </summary>
    public void AddStaticBoxes(int count, bool beside = false)
    {
        for (var i = 0; i < count; i++)
        {
            var size = new Vector3(1f + (random.NextSingle() * 5f), 1f + (random.NextSingle() * 3f), 1f + (random.NextSingle() * 5f));
            var spot = beside ? new Vector3(RandomSpot(0f).X + SizeX + 20f, 0f, RandomSpot(0f).Z) : RandomSpot(0f);
            var gameObject = new GameObject($"Static {statics.Count}");
            gameObject.Transform.Position = spot + new Vector3(0f, size.Y * 0.5f, 0f);
            gameObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI);
            var box = gameObject.AddComponent<BoxCollider>();
            box.Size = size;
            statics.Add(box);
        }
    }

    /// <summary>Open rings of wall (48 panels of triangles, no floor or roof), 12 to 30 m across, as cave and castle walls are.</summary>
    public void AddMeshWalls(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var gameObject = new GameObject($"Static {statics.Count}");
            gameObject.Transform.Position = RandomSpot(0f);
            var collider = gameObject.AddComponent<MeshCollider>();
            collider.SharedMesh = Ring(6f + (random.NextSingle() * 9f), 6f, 48);
            statics.Add(collider);
        }
    }

    private static Mesh Ring(float radius, float height, int panels)
    {
        var vertices = new Vector3[(panels + 1) * 2];
        var triangles = new int[panels * 6];
        for (var j = 0; j <= panels; j++)
        {
            var angle = MathF.Tau * j / panels;
            var at = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            vertices[j * 2] = at;
            vertices[(j * 2) + 1] = at + new Vector3(0f, height, 0f);
        }
        for (var j = 0; j < panels; j++)
        {
            var t = j * 6;
            int a = j * 2, b = a + 1, c = a + 3, d = a + 2;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (a, b, c);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (a, c, d);
        }
        var mesh = new Mesh("Wall ring") { Vertices = vertices, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Upright capsule bodies (0.4 m by 1.8 m, turning frozen) standing at random spots.</summary>
    public void AddCapsuleBodies(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var gameObject = new GameObject($"Body {bodies.Count}");
            gameObject.Transform.Position = RandomSpot(1.2f);
            var capsule = gameObject.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            var body = gameObject.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            bodies.Add(body);
        }
        goals = new Vector3[bodies.Count];
        steered = new bool[bodies.Count];
        for (var i = 0; i < goals.Length; i++)
        {
            goals[i] = RandomSpot(0f);
        }
    }

    /// <summary>
    /// Steers each body at walking speed towards its goal, picking a new one when it gets there or when something
    /// blocks it (it went less than a quarter of its pace since the last call), as a character finding its way would.
    /// </summary>
    public void SteerBodies(float speed = 4f)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var position = body.Position;
            var toGoal = new Vector3(goals[i].X - position.X, 0f, goals[i].Z - position.Z);
            var distance = toGoal.Length();
            var flat = new Vector2(body.Velocity.X, body.Velocity.Z);
            var blocked = steered[i] && flat.Length() < speed * 0.25f;
            steered[i] = true;
            if (distance < 2f || blocked)
            {
                goals[i] = RandomSpot(0f);
                steered[i] = false;
                continue;
            }
            var walk = toGoal / distance * speed;
            body.Velocity = new Vector3(walk.X, body.Velocity.Y, walk.Z);
        }
    }

    /// <summary>A random point of the area (kept 5 m inside its edge), on the ground plus <paramref name="lift"/>.</summary>
    public Vector3 RandomSpot(float lift)
    {
        var x = (random.NextSingle() - 0.5f) * (SizeX - 10f);
        var z = (random.NextSingle() - 0.5f) * (SizeZ - 10f);
        var y = Ground is null ? 0f : Ground.SampleHeight(new Vector3(x, 0f, z));
        return new Vector3(x, y + lift, z);
    }
}
