using System.Globalization;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Platform.Settings;

/// <summary>
/// Seeds the game's random source from the "random.seed" setting for scripted runs. The source restarts as
/// each scene opens on its own (from the seed and the scene's build index), so what a scene draws does not
/// depend on how many frames the downloads and menus before it took.
/// </summary>
public static class RandomSeedSetting
{
    /// <summary>Hooks the scene loads when the setting holds a seed; returns the seed, or null when unseeded.</summary>
    public static int? Apply(SceneSystem scenes, SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var text = settings.GetString(SettingsKeys.RandomSeed, string.Empty).Trim();
        if (text.Length == 0)
        {
            return null;
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
        {
            Log.Warning($"The setting {SettingsKeys.RandomSeed} is '{text}', not a whole number; the game's random numbers are not seeded.");
            return null;
        }
        RandomSource.SeedShared(seed);
        Seed = seed;
        scenes.SceneLoaded += (scene, mode) =>
        {
            if (mode == LoadSceneMode.Single)
            {
                RandomSource.SeedShared(ForScene(seed, scene.BuildIndex));
            }
        };
        Log.Info($"Random numbers seeded from {seed} as each scene opens.");
        return seed;
    }

    /// <summary>The seed in use; null when the run is unseeded.</summary>
    public static int? Seed { get; private set; }

    static RandomSeedSetting() => StaticState.OnReset(() => Seed = null);

    /// <summary>
    /// Restarts the seeded source for the scene as play begins. A scene's downloads take a varying number of
    /// frames, and whatever draws in those frames would otherwise shift every draw after them.
    /// </summary>
    public static void RestartForPlay(Scene scene)
    {
        if (Seed is { } seed)
        {
            RandomSource.SeedShared(ForScene(seed, scene.BuildIndex) ^ 0x5EED);
        }
    }

    public static int ForScene(int seed, int buildIndex) => unchecked((seed * 7919) + buildIndex);
}
