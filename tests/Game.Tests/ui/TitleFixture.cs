using System.Globalization;
using System.Text;
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.Video;
using Brightmoor.Services.CloudServices;
using Brightmoor.UI.AlertPanel;

namespace Brightmoor.Game.Tests.ui;

/// <summary>
/// The real title scene behind the real loader, with keyboard input scripted, a fixed clock for the login
/// stamps, and the game services (the help-video list and a small video) on the fixture's server.
/// </summary>
public abstract class TitleFixture : LoaderFixture
{
    public const int VideoFrames = 45;

    protected TitleFixture()
    {
        Engine.InputSource = Keys;
        AlertPanelContent.Register();
        SettingsWindowContent.RegisterButtonTemplate();
        MyTitleScreen.Clock = Clock;
        ServeFile("helpvideo.json", Encoding.UTF8.GetBytes($"{{\"items\":[\"{Server.BaseUrl}/tutorial.mp4\"]}}"));
        ServeFile("tutorial.mp4", SmallVideo());
    }

    protected ScriptedInput Keys { get; } = new();

    protected StepClock Clock { get; } = new(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));

    protected MyTitleScreen Title => GameObject.Find(TitleScreenContent.ObjectName)!.GetComponent<MyTitleScreen>()!;

    protected MyCharacterSelector Selector => MyCharacterSelector.instance!;

    protected GameObject ErrorPanel => GameObject.FindWithTag(MyCloudSaveServices.ErrorMessagePanelTag)!;

    protected bool AlertShowing => MyAlertPanel.instance is { } alert && alert.GameObject.ActiveSelf;

    /// <summary>A 2 x 2 video, 3 s at 15 frames a second, whose frame f is a solid grey of level f.</summary>
    public static byte[] SmallVideo()
    {
        var palette = Enumerable.Range(0, VideoFrames).Select(i => new Color32((byte)i, (byte)i, (byte)i)).ToArray();
        var writer = new VideoWriter(2, 2, 15, palette, keyInterval: 10);
        for (var f = 0; f < VideoFrames; f++)
        {
            writer.AddFrame(new[] { (byte)f, (byte)f, (byte)f, (byte)f });
        }
        return writer.ToArray();
    }

    protected static string Stamp(DateTime local) => local.ToString(MyTitleScreen.DateForm, CultureInfo.InvariantCulture);

    protected DateTime LocalNow => Clock.GetLocalNow().DateTime;

    /// <summary>Starts the game and steps until the title's start-up has ended.</summary>
    protected void StartTitle(params (string Key, string Value)[] settings)
    {
        StartGame();
        foreach (var (key, value) in settings)
        {
            AppSettings.Current.Set(key, value);
        }
        Assert.True(StepUntil(TitleReady), "the title's start-up never ended");
    }

    /// <summary>Starts the title and closes the first sign-in's reward alert, as a player would with Return.</summary>
    protected void StartAtMainMenu()
    {
        StartTitle();
        if (AlertShowing)
        {
            Tap(KeyCode.Return);
        }
        Assert.False(AlertShowing);
        Assert.Equal(MyTitleScreen.MenuMode.MainMenu, Title.menuMode);
    }

    protected void Tap(KeyCode key, int framesAfter = 2)
    {
        Keys.Tap(key);
        Step(framesAfter);
    }

    /// <summary>Holds a key (an axis of the menus) for some frames, then lets it go and lets the axis settle.</summary>
    protected void Hold(KeyCode key, int frames = 20)
    {
        Keys.Press(key);
        Step(frames);
        Keys.Release(key);
        Step(30);
    }

    /// <summary>A clock that stands still unless a test moves it.</summary>
    protected sealed class StepClock(DateTime utcNow) : TimeProvider
    {
        public DateTime UtcNow { get; set; } = utcNow;

        public override DateTimeOffset GetUtcNow() => new(UtcNow, TimeSpan.Zero);
    }
}
