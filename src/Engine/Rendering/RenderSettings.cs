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
        HaloStrength = 0.5f;
        FlareStrength = 1f;
    }
}
