/*
 * Builds a small showcase scene entirely in code. Create wraps Populate in a scene source, so
 * nothing is made until that source runs the delegate with its scene. Populate then sets the
 * global render settings, places camera and sun, lays the ground, and adds solids, sparks, lamps
 * and a ring of stones through the private helpers. The helpers share no fields: they are tied
 * together by world positions, since the solids assume that the ground is at height 0 near the
 * origin, as Ground makes it.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// What the program shows until the game's own scenes exist: lit primitives on rolling ground under a warm
/// sun and three coloured lamps, in a light haze, seen from a few metres up. The cube turns and the sphere
/// bobs, so no two frames are alike. The red cube stands at +X and appears on the right.
/// </summary>
public static class EngineTestScene
{
    public const string Path = "Assets/scenes/EngineTestScene.scene";

    public static SceneSource Create() => new DelegateSceneSource(Path, Populate);

    private static void Populate(Scene scene)
    {
        // Render settings are static and outlive a scene, so the reset has to come before the
        // assignments below; after them it would wipe them.
        RenderSettings.Reset();
        RenderSettings.AmbientLight = new Color(0.33f, 0.36f, 0.44f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = new Color(0.64f, 0.77f, 0.9f);
        RenderSettings.FogDensity = 0.045f;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var view = camera.AddComponent<Camera>();
        view.BackgroundColor = new Color(0.53f, 0.74f, 0.93f);
        view.NearClipPlane = 0.1f;
        view.FarClipPlane = 200f;
        camera.Transform.Position = new Vector3(0f, 4.2f, -7.5f);
        // The position must be set first, because the direction is worked out from it: 3.6 down
        // over 9 forward, a downward tilt of about 22 degrees.
        camera.Transform.LookAt(new Vector3(0f, 0.6f, 1.5f));
        camera.AddComponent<SceneCaption>();

        var sun = new GameObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Color = new Color(1f, 0.88f, 0.7f);
        sunLight.Intensity = 1.05f;
        sun.Transform.Forward = new Vector3(-0.4f, -0.8f, 0.45f);

        Ground();

        // A height of 0.5 rests a one-unit shape on the flat ground at y = 0; the taller cylinder
        // and capsule sit at 1 for the same reason.
        Solid(PrimitiveType.Cube, "Spinning Cube", new Vector3(2.6f, 0.5f, 0.5f), new Color(0.85f, 0.16f, 0.14f))
            .AddComponent<Spinner>().DegreesPerSecond = 40f;
        var sphere = Solid(PrimitiveType.Sphere, "Bobbing Sphere", new Vector3(-2.6f, 0.5f, 0.5f), new Color(0.2f, 0.4f, 0.9f));
        sphere.AddComponent<Bobber>();
        Solid(PrimitiveType.Cylinder, "Cylinder", new Vector3(0f, 1f, 2.4f), new Color(0.95f, 0.8f, 0.2f));
        Solid(PrimitiveType.Capsule, "Capsule", new Vector3(-1.5f, 1f, 3.4f), new Color(0.55f, 0.3f, 0.8f));
        Solid(PrimitiveType.Cone, "Cone", new Vector3(1.5f, 0.5f, 3.2f), new Color(0.95f, 0.5f, 0.15f));
        Sparks(new Vector3(1.5f, 1.05f, 3.2f));

        var glass = Solid(PrimitiveType.Sphere, "Glass Sphere", new Vector3(0.1f, 0.7f, 0.4f), new Color(0.5f, 0.95f, 0.95f, 0.45f));
        glass.Transform.LocalScale = new Vector3(1.1f);
        // Replaces the Standard material that Solid has just assigned. The colour is given again
        // because the new material knows nothing of the old one.
        glass.GetComponent<MeshRenderer>()!.SharedMaterial =
            new Material(Shader.Find("Legacy Shaders/Transparent/Diffuse"), "Glass") { Color = new Color(0.5f, 0.95f, 0.95f, 0.45f) };

        Lamp("Ember Lamp", new Vector3(1.4f, 1.3f, -0.2f), new Color(1f, 0.45f, 0.2f));
        Lamp("Frost Lamp", new Vector3(-1.6f, 1.3f, 1.2f), new Color(0.25f, 0.8f, 1f));
        Lamp("Dusk Lamp", new Vector3(0.9f, 1.9f, 4.6f), new Color(0.95f, 0.35f, 1f));

        // Standing stones fading into the haze show the fog's falloff with distance.
        for (var i = 0; i < 10; i++)
        {
            // Spreads the stones over an arc from 9 degrees (i = 0) to 171 degrees (i = 9), on the
            // far side of the group from the camera. The divisor 9 is the stone count less one, so
            // change both together.
            var angle = (i / 9f * MathF.PI * 0.9f) + (MathF.PI * 0.05f);
            // Each stone stands 1.8 further out than the last, from 11 to 27.2, which gives the
            // haze a range of distances to act on.
            var radius = 11f + (i * 1.8f);
            var stone = Solid(PrimitiveType.Cube, $"Stone {i + 1}",
                new Vector3(MathF.Cos(angle) * radius, 1.2f, 4f + (MathF.Sin(angle) * radius)), new Color(0.62f, 0.6f, 0.56f));
            // The height of 2.4 is twice the centre's 1.2, so the base is at y = 0, sunk into
            // ground that has begun to rise there.
            stone.Transform.LocalScale = new Vector3(0.9f, 2.4f, 0.9f);
            stone.Transform.Rotation = MathUtil.FromEuler(0f, i * 23f, 0f);
        }
    }

    /// <summary>Glowing sparks rising from the tip of the cone: particles, drawn additively.</summary>
    private static void Sparks(Vector3 position)
    {
        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = position;
        // Shapes open along +Z; turn it to rise.
        sparks.Transform.Rotation = MathUtil.FromEuler(-90f, 0f, 0f);
        var system = sparks.AddComponent<ParticleSystem>();
        system.StartLifetime = new FloatRange(0.8f, 1.4f);
        system.StartSpeed = new FloatRange(0.8f, 1.6f);
        system.StartSize = new FloatRange(0.08f, 0.2f);
        system.StartColor = new ColorRange(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.1f));
        // Negative gravity makes the sparks drift gently upwards instead of falling back.
        system.GravityModifier = -0.05f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        // At 40 a second and lifetimes of 0.8 to 1.4 seconds, about 44 sparks are alive at once.
        system.Emission.RateOverTime = 40f;
        system.Shape.Type = ParticleShapeType.Cone;
        system.Shape.Angle = 20f;
        system.Shape.Radius = 0.1f;
        // Alpha runs from 1 to 0, so a spark fades away instead of vanishing at full brightness.
        system.ColorOverLifetime = ColorGradient.Between(Color.White, new Color(1f, 0.3f, 0.1f, 0f));
        system.SizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
        system.RandomSeed = 11;
        // Goes with the fixed seed above: with automatic seeding left on, that seed would not make
        // the sparks repeatable.
        system.UseAutoRandomSeed = false;
        var glow = new Material(Shader.Find("Particles/Standard Unlit"), "Spark");
        MaterialRenderState.Apply(glow, MaterialRenderMode.Additive);
        system.Material = glow;
    }

    /// <summary>
    /// Every call makes a new material, so recolouring one solid leaves the others alone. The
    /// object is returned for callers to scale it or add behaviour.
    /// </summary>
    private static GameObject Solid(PrimitiveType type, string name, Vector3 position, Color color)
    {
        var gameObject = GameObject.CreatePrimitive(type, name);
        gameObject.Transform.Position = position;
        gameObject.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard"), name) { Color = color };
        return gameObject;
    }

    private static void Lamp(string name, Vector3 position, Color color)
    {
        var lamp = new GameObject(name);
        lamp.Transform.Position = position;
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = 1.6f;
        light.Range = 4.5f;

        // A small glowing bulb so the eye can see where each lamp hangs.
        var bulb = GameObject.CreatePrimitive(PrimitiveType.Sphere, $"{name} Bulb");
        // Passing false keeps the bulb's local placement, so it sits exactly at the lamp; the
        // light itself is on the parent.
        bulb.Transform.SetParent(lamp.Transform, false);
        bulb.Transform.LocalScale = new Vector3(0.22f);
        var glow = new Material(Shader.Find("Unlit/Color"), $"{name} Glow") { Color = color };
        glow.SetColor(Material.EmissionColorProperty, color * 0.3f);
        glow.EnableKeyword(Material.EmissionKeyword);
        bulb.GetComponent<MeshRenderer>()!.SharedMaterial = glow;
    }

    /// <summary>Rolling ground, flat where the group stands, greener in the hollows and browner on the rises.</summary>
    private static void Ground()
    {
        // 61 samples make 60 cells, each about 1.33 wide over the 80-unit square.
        const int samples = 61;
        const float size = 80f;
        var heights = new float[samples, samples];
        for (var x = 0; x < samples; x++)
        {
            for (var z = 0; z < samples; z++)
            {
                // The cast avoids integer division, which would give 0 for all but the last
                // sample. Sample 0 maps to -40, 30 to 0 and 60 to 40.
                var wx = ((float)x / (samples - 1) - 0.5f) * size;
                var wz = ((float)z / (samples - 1) - 0.5f) * size;
                var distance = MathF.Sqrt((wx * wx) + (wz * wz));
                // Zero within 7 of the centre, where the solids stand, and 1 from 17 outwards.
                var rise = Math.Clamp((distance - 7f) / 10f, 0f, 1f);
                // Squaring eases the slope in: at distance 12 rise is 0.5 and the ground has a
                // quarter of its full height. The bracket stays between 0.3 and 2.9, so the ground
                // never dips below 0.
                heights[x, z] = rise * rise * (1.6f + (1.3f * MathF.Sin(wx * 0.23f) * MathF.Cos(wz * 0.19f)));
            }
        }
        var mesh = Primitives.HeightField(heights, new Vector3(size, 1f, size));
        mesh.Name = "Ground";
        var colors = new Color[mesh.VertexCount];
        for (var i = 0; i < colors.Length; i++)
        {
            // Full brown is reached at height 2.5; the clamp holds the few higher crests there.
            var t = Math.Clamp(mesh.Vertices[i].Y / 2.5f, 0f, 1f);
            colors[i] = Color.Lerp(new Color(0.36f, 0.56f, 0.26f), new Color(0.55f, 0.5f, 0.32f), t);
        }
        mesh.Colors = colors;
        // Comes after the colours are assigned, so that the mesh is flagged with them in place.
        mesh.MarkChanged();

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = mesh;
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard"), "Grass");
    }
}
