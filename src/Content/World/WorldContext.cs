using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>What the area builders share while the story world is made: the ground, the prop meshes, the materials and one seeded random.</summary>
internal sealed class WorldContext
{
    private readonly Dictionary<string, Material> paints = new(StringComparer.Ordinal);

    public WorldContext(int seed = 19)
    {
        Random = new Random(seed);
        Terrain = new StoryTerrain();
        Meshes = new PropMeshes();
        // Props carry their colours on their vertices; one white material draws them and lets them merge.
        Props = new Material(Shader.Find("Standard"), "World Props") { Color = Color.White };
    }

    public Random Random { get; }

    /// <summary>Where the look-out marks go: one active root, so they are found before the areas are switched on.</summary>
    public Transform LookOuts { get; } = new GameObject("Look-outs").Transform;

    /// <summary>A look-out mark at <paramref name="position"/> facing <paramref name="target"/>.</summary>
    public GameObject LookOut(string name, Vector3 position, Vector3 target)
    {
        var mark = Mark(name, LookOuts, position);
        mark.Transform.LookAt(target);
        return mark;
    }

    /// <summary>Ground taken by buildings and camps, kept clear when props are scattered.</summary>
    public List<(Vector2 Centre, float Radius)> Occupied { get; } = new();

    public bool IsOccupied(float x, float z)
    {
        foreach (var (centre, radius) in Occupied)
        {
            if (Vector2.DistanceSquared(centre, new Vector2(x, z)) < radius * radius)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The turn that faces an object's front (its -Z) from (x, z) towards (towardsX, towardsZ).</summary>
    public static float FacingYaw(float x, float z, float towardsX, float towardsZ) =>
        MathF.Atan2(-(towardsX - x), -(towardsZ - z)) / MathUtil.Deg2Rad;

    public StoryTerrain Terrain { get; }

    public PropMeshes Meshes { get; }

    public Material Props { get; }

    public float Ground(float x, float z) => Terrain.HeightAt(x, z);

    public float Jitter(float range) => ((float)Random.NextDouble() - 0.5f) * 2f * range;

    public float Between(float low, float high) => low + ((float)Random.NextDouble() * (high - low));

    /// <summary>One material per colour name, shared by everything painted with it.</summary>
    public Material Paint(string name, Color color, string shader = "Standard")
    {
        if (!paints.TryGetValue(name, out var material))
        {
            material = new Material(Shader.Find(shader), name) { Color = color };
            paints[name] = material;
        }
        return material;
    }

    /// <summary>An empty object to hold others, on its parent's layer unless told otherwise.</summary>
    public static GameObject Group(string name, Transform? parent = null, bool active = true, int? layer = null)
    {
        var group = new GameObject(name) { Layer = layer ?? parent?.GameObject.Layer ?? Layers.Default };
        if (parent is not null)
        {
            group.Transform.SetParent(parent, false);
        }
        group.SetActive(active);
        return group;
    }

    /// <summary>An empty named object: a place a later component or the set-up looks up.</summary>
    public static GameObject Mark(string name, Transform parent, Vector3 position, float yawDegrees = 0f)
    {
        var mark = new GameObject(name) { Layer = parent.GameObject.Layer };
        mark.Transform.SetParent(parent, false);
        mark.Transform.Position = position;
        mark.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        return mark;
    }

    /// <summary>A mark standing on the ground at (x, z), raised by <paramref name="lift"/>.</summary>
    public GameObject MarkOnGround(string name, Transform parent, float x, float z, float yawDegrees = 0f, float lift = 0f) =>
        Mark(name, parent, new Vector3(x, Ground(x, z) + lift, z), yawDegrees);

    /// <summary>
    /// A prop of the shared material: static ones are merged into chunks, the rest drawn as instances of
    /// their mesh. <paramref name="solid"/> gives it a box collider over its mesh's bounds (or the given size).
    /// </summary>
    public GameObject Prop(string name, Mesh mesh, Transform parent, Vector3 position, float yawDegrees = 0f, float scale = 1f,
        bool isStatic = true, bool solid = false, Vector3? colliderSize = null, Material? material = null)
    {
        var prop = new GameObject(name) { IsStatic = isStatic, Layer = parent.GameObject.Layer };
        prop.Transform.SetParent(parent, false);
        prop.Transform.Position = position;
        prop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        prop.Transform.LocalScale = new Vector3(scale);
        prop.AddComponent<MeshFilter>().Mesh = mesh;
        prop.AddComponent<MeshRenderer>().SharedMaterial = material ?? Props;
        if (solid)
        {
            var box = prop.AddComponent<BoxCollider>();
            if (colliderSize is { } size)
            {
                box.Size = size;
                box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            }
            else
            {
                box.Size = mesh.Bounds.Size;
                box.Center = mesh.Bounds.Center;
            }
        }
        return prop;
    }

    /// <summary>A prop set on the ground at (x, z).</summary>
    public GameObject PropOnGround(string name, Mesh mesh, Transform parent, float x, float z, float yawDegrees = 0f, float scale = 1f,
        bool isStatic = true, bool solid = false, Vector3? colliderSize = null, float sink = 0.05f) =>
        Prop(name, mesh, parent, new Vector3(x, Ground(x, z) - sink, z), yawDegrees, scale, isStatic, solid, colliderSize);

    /// <summary>A plain primitive of full size <paramref name="size"/>, centred at <paramref name="centre"/>, in one colour.</summary>
    public GameObject Block(string name, PrimitiveType type, Material material, Transform parent, Vector3 centre, Vector3 size,
        float yawDegrees = 0f, bool solid = true, bool isStatic = true)
    {
        var block = GameObject.CreatePrimitive(type, name);
        block.Layer = parent.GameObject.Layer;
        block.IsStatic = isStatic;
        block.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        block.Transform.SetParent(parent, false);
        block.Transform.Position = centre;
        block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        block.Transform.LocalScale = type switch
        {
            PrimitiveType.Cylinder or PrimitiveType.Capsule => new Vector3(size.X, size.Y * 0.5f, size.Z),
            _ => size,
        };
        if (solid)
        {
            var bounds = block.GetComponent<MeshFilter>()!.Mesh!.Bounds;
            var box = block.AddComponent<BoxCollider>();
            box.Size = bounds.Size;
            box.Center = bounds.Center;
        }
        return block;
    }

    /// <summary>A block placed in its parent's own frame, unturned there: a part of something that is turned or moves.</summary>
    public GameObject Part(string name, PrimitiveType type, Material material, Transform parent, Vector3 localCentre, Vector3 size,
        bool solid = false, bool isStatic = true)
    {
        var part = Block(name, type, material, parent, Vector3.Zero, size, 0f, solid, isStatic);
        part.Transform.LocalPosition = localCentre;
        part.Transform.LocalRotation = Quaternion.Identity;
        return part;
    }

    /// <summary>A trigger volume: a box the player walks into.</summary>
    public static GameObject Volume(string name, Transform parent, Vector3 centre, Vector3 size, float yawDegrees = 0f)
    {
        var volume = Mark(name, parent, centre, yawDegrees);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return volume;
    }

    /// <summary>The scene's sun, tagged as the main light, shining down at <paramref name="pitch"/> from <paramref name="yaw"/>.</summary>
    public static GameObject Sun(Color color, float intensity, float pitch, float yaw)
    {
        var sun = new GameObject(StoryWorldNames.Sun) { Tag = StoryWorldNames.MainLightTag };
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = color;
        light.Intensity = intensity;
        light.Shadows = LightShadows.Soft;
        sun.Transform.Rotation = MathUtil.FromEuler(pitch, yaw, 0f);
        return sun;
    }

    /// <summary>A point light: a torch, a campfire, a brazier.</summary>
    public static GameObject PointLight(string name, Transform parent, Vector3 position, Color color, float intensity, float range)
    {
        var lamp = Mark(name, parent, position);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return lamp;
    }

    /// <summary>
    /// Scatters <paramref name="count"/> props in clumps round <paramref name="centres"/>, jittered in place, size and
    /// turn, keeping off roads, water and the spots <paramref name="keepOut"/> refuses.
    /// </summary>
    public void Scatter(string name, Mesh[] meshes, Transform parent, Vector2[] centres, float spread, int count, float minScale, float maxScale,
        Func<float, float, bool>? keepOut = null, bool solid = false, float roadClearance = 4f, float minHeight = 0.4f)
    {
        var placed = 0;
        var attempts = 0;
        while (placed < count && attempts < count * 20)
        {
            attempts++;
            var centre = centres[Random.Next(centres.Length)];
            var x = centre.X + Jitter(spread);
            var z = centre.Y + Jitter(spread);
            if (x < StoryGeography.MinX + 2f || x > StoryGeography.MaxX - 2f || z < StoryGeography.MinZ + 2f || z > StoryGeography.MaxZ - 2f)
            {
                continue;
            }
            var y = Ground(x, z);
            // Nothing stands where its top would leave the physics world.
            if (y < minHeight || y > StoryGeography.MaxY - 6f || Terrain.SlopeAt(x, z) > 0.9f || StoryGeography.RoadDistance(x, z) < roadClearance
                || StoryGeography.TrailDistance(x, z, out _) < roadClearance || IsOccupied(x, z) || (keepOut?.Invoke(x, z) ?? false))
            {
                continue;
            }
            var mesh = meshes[Random.Next(meshes.Length)];
            PropOnGround($"{name} {placed + 1}", mesh, parent, x, z, Between(0f, 360f), Between(minScale, maxScale), isStatic: false,
                solid: solid, colliderSize: solid ? new Vector3(0.7f, 3f, 0.7f) : null, sink: 0.15f);
            placed++;
        }
    }
}
