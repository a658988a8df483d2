/*
 * Runs a GameEngine holding a single scene and looks at the result through the engine and through
 * statics such as Camera.Main, SceneManager and RenderSettings. The constructor requests the
 * scene, and each test must call Step before it looks anything up. xUnit makes a new instance for
 * each case, so every case starts with its own engine.
 */
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Desktop.Tests;

/// <summary>The scene the program opens on, built and stepped headless the way the program does it.</summary>
public sealed class EngineTestSceneTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly GameEngine engine;

    public EngineTestSceneTests()
    {
        Log.ClearSinks();
        Log.AddSink(log);
        engine = new GameEngine();
        engine.Scenes.SetBuildScenes(new[] { EngineTestScene.Create() });
        // The load is only requested here and its result is not awaited; the tests' first Step
        // call comes before they use the scene.
        engine.Scenes.LoadAsync(0, LoadSceneMode.Single);
    }

    [Fact]
    public void LoadsWithoutErrorsAndHasWhatTheBackendDraws()
    {
        Step(2);

        Assert.DoesNotContain(log.Lines, line => line.Contains("ERROR", StringComparison.Ordinal) || line.Contains("WARN", StringComparison.Ordinal));
        Assert.Equal("EngineTestScene", SceneManager.GetActiveScene().Name);
        Assert.NotNull(Camera.Main);
        var lights = engine.RenderWorld.Lights;
        Assert.Single(lights, l => l.Type == LightType.Directional);
        Assert.InRange(lights.Count(l => l.Type == LightType.Point), 2, 3);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(FogMode.ExponentialSquared, RenderSettings.FogMode);
        Assert.Contains(engine.RenderWorld.Renderers, r => r.SharedMaterial.IsTransparent);
        Assert.NotEmpty(engine.RenderWorld.Overlays);
    }

    [Theory]
    [InlineData("Spinning Cube", 1)]
    [InlineData("Bobbing Sphere", -1)]
    [InlineData("Cylinder", 0)]
    [InlineData("Capsule", 0)]
    [InlineData("Cone", 0)]
    public void TheMainCameraSeesEachPrimitiveOnItsSide(string name, int side)
    {
        Step(1);
        var camera = Camera.Main!;
        var point = camera.WorldToScreenPoint(GameObject.Find(name)!.Transform.Position);

        Assert.InRange(point.X, 0f, Screen.Width);
        Assert.InRange(point.Y, 0f, Screen.Height);
        // X and Y alone do not prove the object is visible, as a point behind the camera can also
        // project inside the screen.
        Assert.True(point.Z > 0f, $"{name} is behind the camera");
        if (side != 0)
        {
            // A side of -1 means left of the centre and 1 means right: on a screen 1280 wide, an X
            // of 800 lies 160 past the middle and gives 1. Objects with side 0 may be anywhere on
            // the screen.
            Assert.Equal(side, Math.Sign(point.X - (Screen.Width / 2f)));
        }
    }

    [Fact]
    public void SomethingMovesFromFrameToFrame()
    {
        Step(1);
        var cube = GameObject.Find("Spinning Cube")!.Transform;
        var sphere = GameObject.Find("Bobbing Sphere")!.Transform;
        var (turn, height) = (cube.Rotation, sphere.Position.Y);

        Step(30);

        Assert.NotEqual(turn, cube.Rotation);
        Assert.NotEqual(height, sphere.Position.Y);
    }

    /// <summary>
    /// The render settings and log sinks are static and would outlive the engine, so they are
    /// cleared for the next test.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        RenderSettings.Reset();
        Log.ClearSinks();
    }

    /// <summary>
    /// The time step is fixed, so 30 frames are half a second of game time however fast the machine
    /// runs.
    /// </summary>
    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.Step(1f / 60f);
        }
    }
}
