/*
 * Reads the stored graphics preferences at start and hands them to the screen and quality
 * settings. LoadGraphicSettings checks each stored number against its range and logs a warning for
 * one it refuses, while the resolution change runs separately as a scheduled routine. The keys are
 * shared with MyDisplaySettingsItems, which writes them after a click.
 */
using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Scheduling;
using Brightmoor.UI.Settings;

namespace Brightmoor;

/// <summary>
/// Applies the saved graphics choices when the game starts, before the title comes up. A stored value
/// that this display or the settings cannot take (another monitor's size, a hand-edited number) is not
/// applied: the default stands and the stored key is kept as it was.
/// </summary>
public class MyChangeResolution : Behaviour
{
    public const string WidthKey = "UserDefinedResolutionWidth";
    public const string HeightKey = "UserDefinedResolutionHeight";
    public const string QualityKey = "UserDefineQualityLevel";
    public const string VsyncKey = "UserDefineVsync";
    public const string AntiAliasingKey = "UserDefinedAA";
    public const string BloomKey = "UserDefineBloomEnable";

    protected override void Start() => LoadGraphicSettings();

    public void LoadGraphicSettings()
    {
        var display = Screen.CurrentResolution;
        // Default size is half the display in both directions, 960 x 540 on a 1920 x 1080 display.
        var (width, height) = (display.Width / 2, display.Height / 2);
        // Width and height count only as a pair; with one key missing, the default size is used
        // and nothing is logged.
        if (Preferences.HasKey(WidthKey) && Preferences.HasKey(HeightKey))
        {
            var savedWidth = Preferences.GetInt(WidthKey);
            var savedHeight = Preferences.GetInt(HeightKey);
            if (savedWidth > 0 && savedHeight > 0 && savedWidth <= display.Width && savedHeight <= display.Height)
            {
                (width, height) = (savedWidth, savedHeight);
            }
            else
            {
                Log.Warning($"The saved resolution {savedWidth} x {savedHeight} does not fit the {display.Width} x {display.Height} display; " +
                            $"starting at {width} x {height}.");
            }
        }
        // The routine waits two frames before it sets the size, so the settings below do not
        // depend on the new resolution being in place.
        Scheduler.Run(ChangeResolution(width, height));

        if (Preferences.HasKey(QualityKey))
        {
            var level = Preferences.GetInt(QualityKey);
            // The level must also exist in this build's list: with four levels, a saved 5 is
            // refused although it lies within 0 to 5.
            if (level >= 0 && level <= 5 && level < QualitySettings.Levels.Count)
            {
                QualitySettings.SetQualityLevel(level, true);
            }
            else
            {
                Log.Warning($"The saved quality level {level} is not one of 0 to 5; the level stays '{QualitySettings.Current.Name}'.");
            }
        }
        // Vsync and anti-aliasing are written after the quality level, so the player's own values
        // for them have the last word.
        if (Preferences.HasKey(VsyncKey))
        {
            var vsync = Preferences.GetInt(VsyncKey);
            if (vsync is >= 0 and <= 2)
            {
                QualitySettings.VSyncCount = vsync;
            }
            else
            {
                Log.Warning($"The saved vsync count {vsync} is not 0, 1 or 2; it stays {QualitySettings.VSyncCount}.");
            }
        }
        if (Preferences.HasKey(AntiAliasingKey))
        {
            var samples = Preferences.GetInt(AntiAliasingKey);
            if (samples is 0 or 2 or 4 or 8)
            {
                QualitySettings.AntiAliasing = samples;
            }
            else
            {
                Log.Warning($"The saved anti-aliasing {samples} is not 0, 2, 4 or 8; it stays {QualitySettings.AntiAliasing}.");
            }
        }
        if (Preferences.HasKey(BloomKey))
        {
            // Any positive number means on; zero and negative numbers mean off, without a warning.
            MyDisplaySettingsItems.bloomFXEnabled = Preferences.GetInt(BloomKey) > 0;
        }

        // Either limit is enough, and both are inclusive: 512 graphics with 1500 system memory
        // gives 1, 512 with 2048 gives 0.
        QualitySettings.TextureLimit = DeviceInfo.GraphicsMemorySize <= 256 || DeviceInfo.SystemMemorySize <= 1500 ? 1 : 0;
    }

    private static IEnumerator ChangeResolution(int width, int height)
    {
        Screen.FullScreen = true;
        yield return Scheduler.NextFrame;
        yield return Scheduler.NextFrame;
        // Passes on the full-screen state as it is after the wait, not the value requested two
        // frames earlier.
        Screen.SetResolution(width, height, Screen.FullScreen);
    }
}
