namespace Brightmoor.Engine;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>The scene-wide look: fog and ambient light.</summary>
public static class RenderSettings
{
    static RenderSettings() => StaticState.OnReset(Reset);

    public static bool Fog { get; set; }

    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public static float FogDensity { get; set; } = 0.01f;

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; } = 300f;

    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>The sky straight overhead, for cameras that clear to the sky.</summary>
    public static Color SkyTopColor { get; set; } = DefaultSkyTop;

    /// <summary>The sky at the horizon; the ground below it fades to the fog colour when fog is on.</summary>
    public static Color SkyHorizonColor { get; set; } = DefaultSkyHorizon;

    /// <summary>How much of the sky is cloud, 0 to 1.</summary>
    public static float CloudCover { get; set; } = 0.45f;

    private static Color DefaultSkyTop => new(0.24f, 0.46f, 0.82f);

    private static Color DefaultSkyHorizon => new(0.78f, 0.86f, 0.93f);

    /// <summary>Kept for scenes that set it; light halos are not drawn.</summary>
    public static float HaloStrength { get; set; } = 0.5f;

    /// <summary>Kept for scenes that set it; lens flares are not drawn.</summary>
    public static float FlareStrength { get; set; } = 1f;

    public static void Reset()
    {
        Fog = false;
        FogMode = FogMode.ExponentialSquared;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        SkyTopColor = DefaultSkyTop;
        SkyHorizonColor = DefaultSkyHorizon;
        CloudCover = 0.45f;
        HaloStrength = 0.5f;
        FlareStrength = 1f;
    }
}
