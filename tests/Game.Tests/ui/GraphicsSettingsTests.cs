/*
 * Checks that saved graphics choices are validated and applied at start-up, and that the settings
 * window's buttons light, apply and save the right value. The start-up tests write preferences and
 * device data, add a MyChangeResolution and step; the window tests open a button group, click by
 * caption and read back the lit captions, the quality settings and the saved keys. Both sides
 * share the same preference keys and static quality state. Display data and saved keys must
 * therefore be set before the component or group is created.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;
using Brightmoor.UI.Settings;
using static Brightmoor.Game.Tests.Ui.SettingsFixture;
using static Brightmoor.UI.Settings.MyDisplaySettingsItems;

namespace Brightmoor.Game.Tests.Ui;

/// <summary>The saved graphics choices applied at start-up, and the settings window's button groups.</summary>
public sealed class GraphicsSettingsTests : GameTestBase
{
    /// <summary>
    /// The fixture is built just for what its constructor sets up; its helpers are static, so no
    /// reference is kept.
    /// </summary>
    public GraphicsSettingsTests() => _ = new SettingsFixture();

    /// <summary>
    /// In ascending order, which the tests rely on: the last six run from 1280x720 to 3840x2160,
    /// and 800x600 and 1024x768 drop out.
    /// </summary>
    private static readonly Resolution[] EightModes =
    {
        new(800, 600), new(1024, 768), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160),
    };

    /// <summary>
    /// Runs the start-up frame by frame and returns the size asked for. The requests are taken
    /// after each step, which pins the order: full screen alone in the first frame, no size in the
    /// second, the size in the third. A size asked for earlier fails here, not in the caller.
    /// </summary>
    private (int Width, int Height)? StartUpSize()
    {
        new GameObject("MyChangeResolution").AddComponent<MyChangeResolution>();
        Step();
        var first = Screen.TakeRequests();
        Assert.True(first.FullScreen, "full screen is asked for at once");
        Assert.Null(first.Size);
        Step();
        Assert.Null(Screen.TakeRequests().Size);
        Step();
        var asked = Screen.TakeRequests();
        Assert.True(asked.FullScreen);
        return asked.Size;
    }

    /// <summary>
    /// With nothing saved the size is half the display, so 2560x1440 gives 1280x720. A saved pair
    /// is used when it fits, up to the display's own size; a larger pair, or one with a zero or
    /// negative side, gives the half size instead.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, null, null, 1280, 720)]
    [InlineData(1280, 720, null, null, 640, 360)]
    [InlineData(1920, 1080, 1600, 900, 1600, 900)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    // Another monitor's size, or a broken value, falls back on half the display.
    [InlineData(1920, 1080, 3840, 2160, 960, 540)]
    [InlineData(1920, 1080, 0, 900, 960, 540)]
    [InlineData(1920, 1080, 1280, -720, 960, 540)]
    public void StartUpAsksForFullScreenThenTheSizeTwoFramesIn(int displayWidth, int displayHeight, int? savedWidth, int? savedHeight, int width, int height)
    {
        Display(displayWidth, displayHeight, EightModes);
        // The keys are written as a pair or not at all, so the null rows really start without
        // saved keys.
        if (savedWidth is { } w && savedHeight is { } h)
        {
            Preferences.SetInt(MyChangeResolution.WidthKey, w);
            Preferences.SetInt(MyChangeResolution.HeightKey, h);
        }

        Assert.Equal((width, height), StartUpSize());

        // A refused size keeps its keys: it may suit the monitor the game starts on next time.
        if (savedWidth is { } kept)
        {
            Assert.Equal(kept, Preferences.GetInt(MyChangeResolution.WidthKey));
            Assert.Equal(savedHeight, Preferences.GetInt(MyChangeResolution.HeightKey));
        }
        // A refusal is recognised by a saved pair that differs from the expected size. For
        // 3840x2160 on a 1920x1080 display the result is 960x540, so exactly one log line must
        // report it.
        Assert.Equal(savedWidth is not null && (savedWidth, savedHeight) != (width, height), CountLines("does not fit") == 1);
    }

    /// <summary>
    /// Each value is judged on its own. The rows accept quality 0 and 5 but refuse -1 and 6, accept
    /// vsync 0 and 2 but refuse -1 and 3, and accept anti-aliasing 0 and 8 but refuse 3 and 16. A
    /// refused value leaves 3, 1 or 2 in force, while the bloom saved beside it still applies.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 8, 1, 5, 2, 8, true)]
    [InlineData(0, 0, 0, 0, 0, 0, 0, false)]
    // Out of range: the level's own value stays.
    [InlineData(6, 3, 3, 1, 3, 1, 2, true)]
    [InlineData(-1, -1, 16, 0, 3, 1, 2, false)]
    public void SavedQualityVsyncAntiAliasingAndBloomApplyOnlyWhenValid(int quality, int vsync, int aa, int bloom, int expectedQuality, int expectedVsync, int expectedAa, bool expectedBloom)
    {
        Display(1920, 1080, EightModes);
        Preferences.SetInt(MyChangeResolution.QualityKey, quality);
        Preferences.SetInt(MyChangeResolution.VsyncKey, vsync);
        Preferences.SetInt(MyChangeResolution.AntiAliasingKey, aa);
        Preferences.SetInt(MyChangeResolution.BloomKey, bloom);

        new GameObject("MyChangeResolution").AddComponent<MyChangeResolution>();
        Step();

        Assert.Equal((expectedQuality, expectedVsync, expectedAa, expectedBloom),
            (QualitySettings.GetQualityLevel(), QualitySettings.VSyncCount, QualitySettings.AntiAliasing, bloomFXEnabled));
        // Applying must not rewrite the preference, even when the value was refused.
        Assert.Equal(quality, Preferences.GetInt(MyChangeResolution.QualityKey));
    }

    [Fact]
    public void WithoutSavedKeysTheLevelsOwnValuesStayAndBloomIsOff()
    {
        new GameObject("MyChangeResolution").AddComponent<MyChangeResolution>();
        Step();

        Assert.Equal((3, 1, 2, false), (QualitySettings.GetQualityLevel(), QualitySettings.VSyncCount, QualitySettings.AntiAliasing, bloomFXEnabled));
        // Absent keys are a normal first start, so nothing about saved values may be logged.
        Assert.Equal(0, CountLines("saved"));
    }

    /// <summary>
    /// Either memory figure is enough on its own. System memory of 1500 or graphics memory of 256
    /// sets the limit to 1, and one unit more on both, 1501 and 257, leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(1500, 4096, 1)]
    [InlineData(1501, 257, 0)]
    [InlineData(8192, 256, 1)]
    public void LittleMemoryHalvesTheTextures(int systemMemory, int graphicsMemory, int limit)
    {
        DeviceInfo.SystemMemorySize = systemMemory;
        DeviceInfo.GraphicsMemorySize = graphicsMemory;

        new GameObject("MyChangeResolution").AddComponent<MyChangeResolution>();
        Step();

        Assert.Equal(limit, QualitySettings.TextureLimit);
    }

    [Fact]
    public void EightModesOfferTheLastSixAndLightTheScreensSize()
    {
        Display(1920, 1080, EightModes);
        var group = Group(SettingsType.Resolution);
        Step();

        Assert.Equal(new[] { "1280x720", "1366x768", "1600x900", "1920x1080", "2560x1440", "3840x2160" }, Captions(group));
        Assert.Equal(new[] { "1920x1080" }, Lit(group));
        Assert.Equal(1, CountLines("ScreenRatio: 16:9"));
    }

    /// <summary>
    /// The window is 1500x1000 on a 1920x1080 display and matches none of the modes. It takes the
    /// place of the first offered entry, 1280x720, so the group still has six buttons and one of
    /// them can be lit.
    /// </summary>
    [Fact]
    public void AScreenSizeNotOfferedReplacesTheFirstButtonAndIsLit()
    {
        Display(1920, 1080, EightModes);
        Screen.ReportWindow(1500, 1000, true);
        var group = Group(SettingsType.Resolution);
        Step();

        Assert.Equal(new[] { "1500x1000", "1366x768", "1600x900", "1920x1080", "2560x1440", "3840x2160" }, Captions(group));
        Assert.Equal(new[] { "1500x1000" }, Lit(group));
        Assert.Equal(new Resolution(1500, 1000, 60), _resolutions[0]);
    }

    /// <summary>
    /// With no modes reported, the choices come from a fixed table picked by the screen's ratio,
    /// and each entry gets a refresh rate of 60.
    /// </summary>
    [Fact]
    public void NoModesOnA4To3ScreenOfferThe4To3Table()
    {
        Display(1024, 768);
        var group = Group(SettingsType.Resolution);
        Step();

        Assert.Equal(new[] { "640x480", "800x600", "1024x768", "1280x1024", "1400x1050", "1600x1200" }, Captions(group));
        Assert.Equal(new[] { "1024x768" }, Lit(group));
        Assert.All(_resolutions, r => Assert.Equal(60, r.RefreshRate));
    }

    /// <summary>
    /// Both sides are divided by their greatest common divisor: 2340 and 1080 share 180, which
    /// gives 13:6. The zero row checks that a screen without a size does not end in a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "16:9")]
    [InlineData(1024, 768, "4:3")]
    [InlineData(2340, 1080, "13:6")]
    [InlineData(1280, 1024, "5:4")]
    [InlineData(0, 0, "0:0")]
    public void TheRatioIsInLowestTerms(int width, int height, string ratio)
    {
        Assert.Equal(ratio, GetRatio(width, height));
    }

    /// <summary>
    /// These captions match the values in force without saved keys: quality level 3, anti-aliasing
    /// 2, vsync count 1 and bloom off. The last group holds two independent choices, so it lights
    /// two buttons.
    /// </summary>
    [Theory]
    [InlineData(SettingsType.Quality, "High")]
    [InlineData(SettingsType.AntiAliasing, "2X")]
    [InlineData(SettingsType.VsyncAndBloom, "60FPS,Bloom Off")]
    public void EachGroupOpensWithTheCurrentChoiceLit(SettingsType type, string lit)
    {
        var group = Group(type);
        Step();

        Assert.Equal(lit.Split(','), Lit(group));
    }

    [Fact]
    public void VsyncAndBloomEachKeepOneLitButton()
    {
        // Set before the group opens, because the opening state decides which bloom button is lit
        // first.
        bloomFXEnabled = true;
        var group = Group(SettingsType.VsyncAndBloom);
        Step();

        // 30FPS stands for a vsync count of 2. The bloom button must stay lit, since a click may
        // move the light only within its own half of the group.
        Click(group, "30FPS");
        Assert.Equal(2, QualitySettings.VSyncCount);
        Assert.Equal(new[] { "30FPS", "Bloom On" }, Lit(group));

        Click(group, "Bloom Off");
        Assert.False(bloomFXEnabled);
        Assert.Equal(new[] { "30FPS", "Bloom Off" }, Lit(group));
        Assert.Equal((2, 0), (Preferences.GetInt(MyChangeResolution.VsyncKey), Preferences.GetInt(MyChangeResolution.BloomKey)));
    }

    [Theory]
    [InlineData(SettingsType.Quality, "Ultra", MyChangeResolution.QualityKey, 5)]
    [InlineData(SettingsType.Quality, "Very Low", MyChangeResolution.QualityKey, 0)]
    [InlineData(SettingsType.AntiAliasing, "8X", MyChangeResolution.AntiAliasingKey, 8)]
    [InlineData(SettingsType.AntiAliasing, "Off", MyChangeResolution.AntiAliasingKey, 0)]
    public void AChoiceAppliesAndSavesWithoutTouchingTheSavedResolution(SettingsType type, string caption, string key, int saved)
    {
        // Values the choices below have no reason to write, so any change to the resolution keys
        // would show.
        Preferences.SetInt(MyChangeResolution.WidthKey, 1600);
        Preferences.SetInt(MyChangeResolution.HeightKey, 900);
        var group = Group(type);
        Step();

        Click(group, caption);

        Assert.Equal(saved, Preferences.GetInt(key));
        Assert.Equal(new[] { caption }, Lit(group));
        Assert.Equal((1600, 900), (Preferences.GetInt(MyChangeResolution.WidthKey), Preferences.GetInt(MyChangeResolution.HeightKey)));
        Assert.Equal(1, CountLines(caption));
    }

    [Fact]
    public void AResolutionWritesBothKeysStopsTheSchedulerAndAsksForTheSize()
    {
        Display(1920, 1080, EightModes);
        var group = Group(SettingsType.Resolution);
        Step();
        // Discards what opening the group may have asked for, so the request read below comes from
        // the click.
        Screen.TakeRequests();
        // This routine never finishes by itself, so WasStopped can only come from the scheduler
        // being stopped by the click.
        var pulse = Scheduler.Run(Forever());

        Click(group, "1280x720");

        Assert.Equal((1280, 720), (Preferences.GetInt(MyChangeResolution.WidthKey), Preferences.GetInt(MyChangeResolution.HeightKey)));
        Assert.True(pulse.WasStopped, "the title's scheduler routines stop before it is rebuilt");
        var asked = Screen.TakeRequests();
        Assert.Equal((1280, 720), asked.Size);
        Assert.True(asked.FullScreen);
        Assert.Equal(new[] { "1280x720" }, Lit(group));
    }

    /// <summary>
    /// Yields without end, one turn at a time, to serve as a routine that has to be stopped from
    /// outside.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
