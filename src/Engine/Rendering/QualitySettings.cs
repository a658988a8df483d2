namespace Brightmoor.Engine;

public enum ShadowQuality
{
    Disable,
    HardOnly,
    All,
}

public enum ShadowmaskMode
{
    Shadowmask,
    DistanceShadowmask,
}

/// <summary>One named quality level and what it switches.</summary>
public sealed class QualityLevel
{
    public QualityLevel(string name) => Name = name;

    public string Name { get; }

    public ShadowQuality Shadows { get; set; } = ShadowQuality.All;

    public int ShadowCascades { get; set; } = 1;

    public float ShadowDistance { get; set; } = 40f;

    public ShadowmaskMode ShadowmaskMode { get; set; } = ShadowmaskMode.Shadowmask;

    /// <summary>0 for no vertical sync, 1 to wait for every blank.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Multisampling: 0, 2, 4 or 8.</summary>
    public int AntiAliasing { get; set; }

    /// <summary>0 for full-size textures, 1 for half, 2 for a quarter.</summary>
    public int TextureLimit { get; set; }
}

/// <summary>
/// The quality levels and the current one. Changing a level's vsync or anti-aliasing, or the current level,
/// is applied by the backend at the start of the next frame.
/// </summary>
public static class QualitySettings
{
    private static List<QualityLevel> levels = DefaultLevels();
    private static int current = 3;

    static QualitySettings() => StaticState.OnReset(() =>
    {
        levels = DefaultLevels();
        current = 3;
    });

    public static IReadOnlyList<QualityLevel> Levels => levels;

    public static string[] Names => levels.Select(l => l.Name).ToArray();

    public static QualityLevel Current => levels[current];

    public static int GetQualityLevel() => current;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= levels.Count)
        {
            Diagnostics.Log.Error($"Quality level {index} does not exist (there are {levels.Count}); the level stays '{Current.Name}'.");
            return;
        }
        current = index;
    }

    public static int VSyncCount
    {
        get => Current.VSyncCount;
        set => Current.VSyncCount = Math.Clamp(value, 0, 4);
    }

    public static int AntiAliasing
    {
        get => Current.AntiAliasing;
        set => Current.AntiAliasing = value is 0 or 2 or 4 or 8 ? value : 0;
    }

    public static int TextureLimit
    {
        get => Current.TextureLimit;
        set => Current.TextureLimit = Math.Clamp(value, 0, 3);
    }

    public static ShadowQuality Shadows
    {
        get => Current.Shadows;
        set => Current.Shadows = value;
    }

    public static int ShadowCascades
    {
        get => Current.ShadowCascades;
        set => Current.ShadowCascades = value;
    }

    public static ShadowmaskMode ShadowmaskMode
    {
        get => Current.ShadowmaskMode;
        set => Current.ShadowmaskMode = value;
    }

    /// <summary>Replaces the levels (content defines its own); the current level is kept when it still exists.</summary>
    public static void SetLevels(IEnumerable<QualityLevel> newLevels, int defaultLevel)
    {
        var list = newLevels.ToList();
        if (list.Count == 0)
        {
            throw new ArgumentException("At least one quality level is needed.", nameof(newLevels));
        }
        levels = list;
        current = Math.Clamp(defaultLevel, 0, list.Count - 1);
    }

    public static void Reset() => SetLevels(DefaultLevels(), 3);

    private static List<QualityLevel> DefaultLevels() => new()
    {
        new QualityLevel("Very Low") { Shadows = ShadowQuality.Disable, VSyncCount = 0, TextureLimit = 1 },
        new QualityLevel("Low") { Shadows = ShadowQuality.Disable, VSyncCount = 0 },
        new QualityLevel("Medium") { Shadows = ShadowQuality.HardOnly, VSyncCount = 1 },
        new QualityLevel("High") { Shadows = ShadowQuality.All, ShadowCascades = 2, VSyncCount = 1, AntiAliasing = 2 },
        new QualityLevel("Very High") { Shadows = ShadowQuality.All, ShadowCascades = 2, VSyncCount = 1, AntiAliasing = 4 },
        new QualityLevel("Ultra") { Shadows = ShadowQuality.All, ShadowCascades = 4, VSyncCount = 1, AntiAliasing = 4 },
    };
}
