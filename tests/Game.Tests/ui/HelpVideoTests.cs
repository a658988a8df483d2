/*
 * Tests where the title screen gets its help video address and how the video panel plays, fails
 * and closes. The address comes from a list file on the game server and lands in the static
 * MyVideoPlayer.helpVideoUrl, which PlayVideo then reads. Tests start the title, step until the
 * address has arrived, and only then play or overwrite it, because a late answer could replace a
 * value set too early.
 */
using System.Text;
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Game.Tests.ui;

public sealed class HelpVideoTests : TitleFixture
{
    /// <summary>
    /// Looked up afresh at each use, so it works only once the title's objects exist.
    /// </summary>
    private MyVideoPlayer Player => GameObject.Find(TitleScreenContent.VideoPanelName)!.GetComponent<MyVideoPlayer>()!;

    /// <summary>What the list answers (null: nothing at that address, a 404), and the address the help video gets.</summary>
    public static TheoryData<string, string?, string> ListCases => new()
    {
        { "two items", "{\"items\":[\"https://cdn.example.org/a.mp4\",\"https://cdn.example.org/b.mp4\"]}", "https://cdn.example.org/a.mp4" },
        { "empty", "{\"items\":[]}", "" },
        { "not found", null, "{server}/tutorial.mp4" },
        { "bad json", "<html>oops</html>", "{server}/tutorial.mp4" },
        { "a file", "{\"items\":[\"file:///etc/passwd\"]}", "{server}/tutorial.mp4" },
        { "foreign http", "{\"items\":[\"http://cdn.example.org/a.mp4\"]}", "{server}/tutorial.mp4" },
        { "no path", "{\"items\":[\"https://cdn.example.org\"]}", "{server}/tutorial.mp4" },
        { "loopback http", "{\"items\":[\"{server}/other.mp4\"]}", "{server}/other.mp4" },
    };

    /// <summary>
    /// An https address with a path, or plain http on the loopback server, is taken. An unreadable
    /// list, a file address, foreign http or a bare host gives the server's own tutorial. A valid
    /// but empty list is different: the address stays blank.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListCases))]
    public void The_help_list_gives_its_first_usable_address_and_anything_else_falls_back_to_the_servers_video(string name, string? body, string expected)
    {
        // The server's address is known only at run time, so the marker is replaced here and again
        // in the expected value.
        ServeFile("helpvideo.json", body is null ? null : Encoding.UTF8.GetBytes(body.Replace("{server}", Server.BaseUrl, StringComparison.Ordinal)));

        StartTitle();

        // The empty list never fills the address, so a log line or six seconds of game time can
        // end the wait as well.
        Assert.True(StepUntil(() => MyVideoPlayer.helpVideoUrl.Length > 0 || CountLines("helpvideo") > 0 || Time.Now > 6f), name);
        Assert.Equal(expected.Replace("{server}", Server.BaseUrl, StringComparison.Ordinal), MyVideoPlayer.helpVideoUrl);
        Assert.DoesNotContain(LogLines.Lines, line => line.Contains("ERROR", StringComparison.Ordinal) && line.Contains("MyTitleScreen", StringComparison.Ordinal));
    }

    [Fact]
    public void A_network_error_takes_the_video_at_the_same_server_and_logs_the_file_name()
    {
        // The trailing slash is removed so that the expected address below has exactly one.
        var refusing = LoopbackServer.RefusingUrl().TrimEnd('/');
        StartGame();
        // Set after the game starts but before the title is ready, so that the list request goes
        // to the refusing address.
        AppSettings.Current.Set(SettingsKeys.GameServicesBaseUrl, refusing);
        Assert.True(StepUntil(TitleReady));
        Assert.True(StepUntil(() => MyVideoPlayer.helpVideoUrl.Length > 0));

        Assert.Equal(refusing + "/tutorial.mp4", MyVideoPlayer.helpVideoUrl);
        Assert.Contains(LogLines.Lines, line => line.Contains("helpvideo.json: Error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_video_played_twice_keeps_its_texture_shows_frame_30_at_2_seconds_and_cancel_closes_it()
    {
        StartAtMainMenu();
        Assert.True(StepUntil(() => MyVideoPlayer.helpVideoUrl.Length > 0));
        // Kept in a variable so its state can still be read after the video closes.
        var panel = Player.videoScreen!.Transform.Parent!.GameObject;

        Player.PlayVideo();
        Assert.True(Player.loadingScreen!.ActiveSelf);
        Assert.True(StepUntil(() => Player.videoPlayer!.IsPlaying));
        Assert.False(Player.loadingScreen.ActiveSelf);
        var texture = Player.renderTexture!;
        Assert.Same(texture, Player.videoScreen.Texture);
        // Stops at the first step at or past 2.0 seconds. The first pixel's red value serves as
        // the frame number, so 30 there means fifteen frames a second, and a step must be shorter
        // than one video frame.
        while (Player.videoPlayer!.Time < 2.0)
        {
            Step();
        }
        Assert.Equal(30, texture.ColorBuffer.Pixels[0].R);
        Assert.True(Title.MenusBlocked);

        // One key press must close just the video; the menu beneath stays on its main page.
        Tap(KeyCode.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(MyTitleScreen.MenuMode.MainMenu, Title.menuMode);

        Player.PlayVideo();
        Assert.True(StepUntil(() => Player.videoPlayer!.IsPlaying));
        Assert.Same(texture, Player.renderTexture);
        // The second play prepares the video again but reuses the texture, hence two lines and one
        // texture.
        Assert.Equal(2, CountLines("Video PrepareCompleted"));
        Player.ExitFullScreen();
        Assert.False(panel.ActiveSelf);
        Assert.False(Player.loadingScreen.ActiveSelf);
    }

    [Fact]
    public void An_address_that_arrives_later_is_used_and_one_that_fails_says_so()
    {
        StartAtMainMenu();
        Assert.True(StepUntil(() => MyVideoPlayer.helpVideoUrl.Length > 0));

        // Blanked only after the list's answer has arrived. With no address the message appears
        // within the call, without a loading screen.
        MyVideoPlayer.helpVideoUrl = "";
        Player.PlayVideo();
        Assert.True(Player.messageText!.GameObject.ActiveSelf);
        Assert.Equal(MyVideoPlayer.CannotPlayMessage, Player.messageText.Content);
        Assert.False(Player.loadingScreen!.ActiveSelf);
        Player.ExitFullScreen();

        MyVideoPlayer.helpVideoUrl = Server.BaseUrl + "/missing.mp4";
        Player.PlayVideo();
        // A missing file is found out only after a request, so this failure needs steps, unlike
        // the blank address.
        Assert.True(StepUntil(() => Player.messageText.GameObject.ActiveSelf));
        Assert.False(Player.loadingScreen.ActiveSelf);

        MyVideoPlayer.helpVideoUrl = Server.BaseUrl + "/tutorial.mp4";
        Player.PlayVideo();
        // Checked before any step: starting a new play must clear the previous failure message at
        // once.
        Assert.False(Player.messageText.GameObject.ActiveSelf);
        Assert.True(StepUntil(() => Player.videoPlayer!.IsPlaying));
    }
}
