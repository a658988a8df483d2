/*
 * Builds small scenes, draws them with the real renderer and judges the result by pixels read back
 * from the window. Some tests compare two spots or one spot with a known colour; others draw the
 * same scene in two ways and count the pixels that differ, allowing a small share for rounding and
 * movement. The helpers at the end place the camera, sun and boxes, and map world points to
 * pixels. The collection keeps these tests from running beside others that use the same window,
 * and Dispose restores the static quality level.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests.Drawing;

/// <summary>What the real renderer puts on screen: shadows, merged static meshes and culling by layer distance.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererDrawingTests : IDisposable
{
    /// <summary>
    /// A strong blue, so yellow and lit grey objects stand out from it by far more than the
    /// tolerances used.
    /// </summary>
    private static readonly Raylib_cs.Color Background = new(20, 30, 200, 255);

    private readonly WindowFixture window;
    private readonly int previousLevel = QualitySettings.GetQualityLevel();
    private readonly GameEngine engine = new();
    private readonly RaylibRenderer? renderer;

    public RendererDrawingTests(WindowFixture window)
    {
        this.window = window;
        if (window.IsOpen)
        {
            renderer = new RaylibRenderer(engine);
        }
    }

    public void Dispose()
    {
        renderer?.Dispose();
        engine.Dispose();
        QualitySettings.SetQualityLevel(previousLevel);
    }

    [DisplayTheory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void APoleInTheSunShadowsTheGroundBehindItAtLevelsWithShadows(int level, bool shadowed)
    {
        QualitySettings.SetQualityLevel(level);
        // From the side, so neither sample point is hidden behind the pole.
        var camera = Camera(new Vector3(10f, 8f, 0f), new Vector3(0f, 0f, 0f));
        // The light falls at 45 degrees towards +Z, so the pole, 4 high, throws a shadow about 4
        // long. The sample at z = 2.5 lies inside it and the one at z = -2.5 lies in full sun.
        Sun(new Vector3(0f, -1f, 1f));
        // The box is 0.1 thick and centred at -0.05, which puts its top at y = 0, the height of
        // both sample points.
        Box("Ground", new Vector3(0f, -0.05f, 0f), new Vector3(30f, 0.1f, 30f), Color.White);
        Box("Pole", new Vector3(0f, 2f, 0f), new Vector3(0.5f, 4f, 0.5f), new Color(0.8f, 0.8f, 0.8f));
        // A lit box beside the pole, so the picture is a scene rather than a single shape.
        Box("Crate", new Vector3(-3f, 0.5f, 0f), Vector3.One, new Color(0.7f, 0.5f, 0.3f));

        var frame = FrameGrab.Draw(engine, renderer!);

        // The light comes from in front and above, so the pole's shadow falls on the ground behind it.
        var behind = frame.BrightnessAround(ScreenPoint(camera, new Vector3(0f, 0f, 2.5f)));
        // Both points are equally far from the camera and on the same flat surface, so without a
        // shadow their brightness should match.
        var front = frame.BrightnessAround(ScreenPoint(camera, new Vector3(0f, 0f, -2.5f)));
        if (shadowed)
        {
            // A fifth darker is required, well beyond the 6 steps of brightness that the case
            // without shadows tolerates.
            Assert.True(behind < front * 0.8f, $"level {level}: the ground behind the pole ({behind:F0}) should be darker than in front ({front:F0})");
        }
        else
        {
            Assert.True(MathF.Abs(behind - front) < 6f, $"level {level} has no shadows, yet behind {behind:F0} and in front {front:F0} differ");
        }
    }

    [DisplayFact]
    public void AStaticChunkDrawsTheSamePictureAsItsSourceObjects()
    {
        // Away from the origin, so the whole yard lies in one region of the world and one chunk per material.
        Camera(new Vector3(20f, 6f, 10f), new Vector3(20f, 1f, 20f));
        // With a slanting sun a wrongly turned normal or face in the merged mesh changes the
        // shading, which the pixel comparison can then see.
        Sun(new Vector3(0.4f, -1f, 0.6f));
        var root = new GameObject("Yard");
        root.Transform.Position = new Vector3(20f, 0f, 20f);
        // The two materials are shared by two objects each, and that sharing is what lets four
        // objects become two chunks.
        var stone = new Material(Shader.Find("Standard"), "Stone") { Color = new Color(0.8f, 0.75f, 0.7f) };
        var wood = new Material(Shader.Find("Standard"), "Wood") { Color = new Color(0.6f, 0.4f, 0.2f) };
        // Turned, scaled and mirrored copies: the merged mesh must place and face each one as its object does.
        Child(root, PrimitiveType.Cube, stone, new Vector3(-2f, 0.5f, 0f), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f), new Vector3(1f, 1f, 2f));
        // The negative X scale mirrors this cube, which reverses the winding of its triangles; a
        // merge that ignored this would show its inside.
        Child(root, PrimitiveType.Cube, stone, new Vector3(2f, 1f, 1f), Quaternion.CreateFromYawPitchRoll(-0.3f, 0.2f, 0f), new Vector3(-1.5f, 2f, 1f));
        Child(root, PrimitiveType.Sphere, wood, new Vector3(0f, 1f, 2f), Quaternion.Identity, new Vector3(1.5f));
        Child(root, PrimitiveType.Cylinder, wood, new Vector3(0f, 0.5f, -2f), Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.4f), new Vector3(0.6f, 0.5f, 0.6f));
        // The first frame is thrown away here and after the merge, so both pictures compared are
        // the second one drawn in their state.
        FrameGrab.Draw(engine, renderer!);
        var loose = FrameGrab.Draw(engine, renderer!);
        // Must be read now, since the next frame replaces the renderer's count.
        var looseDraws = renderer!.LastDrawCount;

        // Marked static and switched off and on, as a scene load does: its meshes are merged per material.
        root.IsStatic = true;
        root.SetActive(false);
        root.SetActive(true);
        FrameGrab.Draw(engine, renderer);
        var merged = FrameGrab.Draw(engine, renderer);

        Assert.Equal(2, renderer.StaticChunkCount);
        Assert.True(renderer.LastDrawCount < looseDraws, $"the merged yard took {renderer.LastDrawCount} draws, the loose one {looseDraws}");
        // Guards against an empty success: two blank pictures would also be equal, so at least 2
        // percent of the pixels must show something other than background.
        Assert.True(loose.CountNot(Background, 10) > loose.Width * loose.Height / 50, "the yard should fill a good part of the picture");
        var different = merged.CountDifferent(loose, 6);
        // Up to half a percent of the pixels may differ by more than 6, which leaves room for
        // edges that rasterise slightly differently once positions are baked into the mesh.
        Assert.True(different < loose.Width * loose.Height / 200, $"{different} pixels differ between the merged and the loose yard " + merged.DescribeDifferences(loose, 6));
    }

    [DisplayTheory]
    [InlineData(0f, true)]
    [InlineData(40f, true)]
    [InlineData(20f, false)]
    public void ALayerBeyondItsCullingDistanceIsNotDrawn(float layerDistance, bool drawn)
    {
        const int layer = 9;
        var camera = Camera(Vector3.Zero, new Vector3(0f, 0f, 30f));
        // Zero sets no limit of its own for the layer, as the first row expects. The box is 30
        // away, so 40 keeps it and 20 drops it.
        camera.LayerCullDistances[layer] = layerDistance;
        var box = Box("Far box", new Vector3(0f, 0f, 30f), new Vector3(6f), new Color(1f, 1f, 0f));
        box.Layer = layer;
        // Despite its name this box is about 31 from the camera, slightly farther than the other.
        // It must still appear when layer 9 is cut at 20, which shows that the limit touches that
        // layer alone.
        Box("Near box on the default layer", new Vector3(8f, 0f, 30f), new Vector3(3f), Color.White);
        // Replaces the lit material from Box, because this scene has no sun and the centre pixel
        // must come out plainly yellow.
        box.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Color = new Color(1f, 1f, 0f) };

        var frame = FrameGrab.Draw(engine, renderer!);

        // The camera looks straight at the yellow box, so the middle of the window shows either it
        // or the blue background; the white box starts 6.5 to the side.
        var centre = frame.At(WindowFixture.Width / 2, WindowFixture.Height / 2);
        var yellow = centre.R > 200 && centre.G > 200 && centre.B < 80;
        Assert.True(drawn == yellow, $"culling distance {layerDistance}: the box at 30 m should {(drawn ? "" : "not ")}be drawn, centre is {centre.R},{centre.G},{centre.B}");
        Assert.True(frame.CountNot(Background, 10) > 0, "the box on the default layer is always drawn");
    }

    [DisplayTheory]
    [InlineData("Standard", 1)]
    [InlineData("Standard", 5)]
    [InlineData("Terrain", 0)]
    [InlineData("Terrain", 3)]
    [InlineData("WaterHQ", 2)]
    [InlineData("WaterLQ", 5)]
    public void A_program_made_for_the_surface_kind_draws_what_the_general_one_does(string shader, int level)
    {
        QualitySettings.SetQualityLevel(level);
        // Fog, sky, a shadowing sun and a coloured point light are all on, so a specialised
        // program that leaves out a part the surface needs shows up as a difference.
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 5f;
        RenderSettings.FogEndDistance = 60f;
        var camera = Camera(new Vector3(0f, 6f, -12f), new Vector3(0f, 0f, 4f));
        camera.ClearFlags = CameraClearFlags.Skybox;
        Sun(new Vector3(0.3f, -1f, 0.5f));
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(2f, 1.5f, 0f);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Range = 8f;
        point.Color = new Color(1f, 0.6f, 0.3f);
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(shader)) { Color = new Color(0.3f, 0.6f, 0.5f) };
        Box("Pole", new Vector3(0f, 1.5f, 2f), new Vector3(0.6f, 3f, 0.6f), new Color(0.8f, 0.7f, 0.6f));

        // The general program is drawn first as the reference; only this switch changes between
        // the two pairs of frames.
        renderer!.UseSurfaceVariants = false;
        FrameGrab.Draw(engine, renderer);
        var general = FrameGrab.Draw(engine, renderer);
        renderer.UseSurfaceVariants = true;
        FrameGrab.Draw(engine, renderer);
        var special = FrameGrab.Draw(engine, renderer);

        // Water moves with time, so a frame apart may differ a little on the water.
        var different = special.CountDifferent(general, 8);
        // The two pictures are two steps of 1/60 s apart, so up to 1 percent of the pixels may
        // differ by more than 8.
        Assert.True(different < general.Width * general.Height / 100, $"{shader} at level {level}: {different} pixels differ " + special.DescribeDifferences(general, 8));
    }

    private Camera Camera(Vector3 position, Vector3 lookAt)
    {
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(Background.R / 255f, Background.G / 255f, Background.B / 255f);
        cameraObject.Transform.Position = position;
        // The target is a point in the world, so the position has to be set before turning.
        cameraObject.Transform.LookAt(lookAt);
        return camera;
    }

    private static void Sun(Vector3 direction)
    {
        var sun = new GameObject("Sun") { Tag = "MainLight" };
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Shadows = LightShadows.Soft;
        // The sun stays at the origin, where looking at a point is the same as facing along its
        // direction.
        sun.Transform.LookAt(Vector3.Normalize(direction));
    }

    private static GameObject Box(string name, Vector3 position, Vector3 size, Color color)
    {
        var box = GameObject.CreatePrimitive(PrimitiveType.Cube, name);
        box.Transform.Position = position;
        box.Transform.LocalScale = size;
        box.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")) { Color = color };
        return box;
    }

    private static void Child(GameObject root, PrimitiveType type, Material material, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var child = GameObject.CreatePrimitive(type);
        // False keeps the local values as they are rather than preserving the world place; the
        // ones set next are relative to the root, so (-2, 0.5, 0) under the yard at (20, 0, 20)
        // ends up at (18, 0.5, 20).
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = position;
        child.Transform.LocalRotation = rotation;
        child.Transform.LocalScale = scale;
        child.GetComponent<MeshRenderer>()!.SharedMaterial = material;
    }

    /// <summary>
    /// Gives the pixel to sample in a FrameGrab and drops the depth. The tests call it after the
    /// draw, which is when the window's size has been reported to Screen.
    /// </summary>
    private static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var point = camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }
}
