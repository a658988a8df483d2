/*
 * Checks the settings that decide what is drawn: how far a camera shows each layer, what each
 * quality level holds and when QualitySettings.Version moves. The first two compare tables with
 * Camera.CullDistanceFor and QualitySettings.Levels, while the third changes the shared settings
 * step by step. Those settings are static, so Dispose resets them after each test.
 */
namespace Brightmoor.Engine.Tests.Rendering;

public sealed class DrawingSettingsTests : EngineTestBase
{
    public override void Dispose()
    {
        QualitySettings.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The far plane is 500 in the test and serves as both fallback and upper limit: 0, a missing
    /// entry or a missing array gives 500, 40 stays 40, and 900 is cut to 500.
    /// </summary>
    public static TheoryData<string, float[]?, int, float> CullDistances => new()
    {
        { "no distance set: the far plane", new float[32], 9, 500f },
        { "a layer's own distance", Distances(9, 40f), 9, 40f },
        { "another layer's distance does not count", Distances(9, 40f), 8, 500f },
        { "a distance past the far plane is the far plane", Distances(9, 900f), 9, 500f },
        { "an array too short", new float[4], 9, 500f },
        { "no array at all", null, 9, 500f },
        { "a layer outside 0 to 31", Distances(0, 10f), 40, 500f },
    };

    [Theory]
    [MemberData(nameof(CullDistances))]
    public void A_layer_is_drawn_up_to_its_culling_distance_or_else_the_far_plane(string what, float[]? distances, int layer, float expected)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FarClipPlane = 500f;
        camera.LayerCullDistances = distances!;

        Assert.True(camera.CullDistanceFor(layer) == expected, $"{what}: got {camera.CullDistanceFor(layer)}");
    }

    public static TheoryData<int, ShadowQuality, int, float, int> Levels => new()
    {
        { 0, ShadowQuality.Disable, 2048, 40f, 2 },
        { 1, ShadowQuality.Disable, 2048, 40f, 4 },
        { 2, ShadowQuality.HardOnly, 1024, 40f, 4 },
        { 3, ShadowQuality.All, 2048, 60f, 8 },
        { 4, ShadowQuality.All, 2048, 80f, 8 },
        { 5, ShadowQuality.All, 4096, 100f, 8 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_quality_level_sets_its_shadows_and_lights(int level, ShadowQuality shadows, int resolution, float distance, int lights)
    {
        var settings = QualitySettings.Levels[level];

        Assert.Equal((shadows, lights), (settings.Shadows, settings.PixelLightCount));
        // Without shadows their resolution and distance are not compared, so the 2048 and 40 in
        // the first two rows are not checked.
        if (shadows != ShadowQuality.Disable)
        {
            Assert.Equal((resolution, distance), (settings.ShadowResolution, settings.ShadowDistance));
        }
    }

    [Fact]
    public void The_quality_version_moves_only_when_something_the_renderer_reads_changes()
    {
        var start = QualitySettings.Version;
        // Writing back the value already there must not count as a change, so the version stays
        // the same.
        QualitySettings.Current.PixelLightCount = QualitySettings.Current.PixelLightCount;
        Assert.Equal(start, QualitySettings.Version);

        QualitySettings.Current.ShadowDistance = 33f;
        var afterDistance = QualitySettings.Version;
        QualitySettings.SetQualityLevel(1);
        var afterLevel = QualitySettings.Version;
        // A level that does not exist is logged and leaves the version where the last valid change
        // put it.
        QualitySettings.SetQualityLevel(99);

        // The version only has to grow with each change; the test does not require steps of one.
        Assert.True(start < afterDistance && afterDistance < afterLevel, $"{start}, {afterDistance}, {afterLevel}");
        Assert.Equal(afterLevel, QualitySettings.Version);
        Assert.Contains(LogLines.Lines, line => line.Contains("Quality level 99 does not exist"));
    }

    private static float[] Distances(int layer, float distance)
    {
        // One entry for each layer from 0 to 31; those left at 0 have no distance of their own and
        // fall back to the far plane.
        var distances = new float[32];
        distances[layer] = distance;
        return distances;
    }
}
