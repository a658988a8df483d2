/*
 * Plays a generated 45-frame, 15-a-second video from a loopback HTTP server through VideoPlayer
 * and reads the shown frame back from the target texture. Frame f is filled with palette colour f,
 * so one pixel is enough to identify it. Fetching happens in the background and its result comes
 * back through the main thread queue, which StepUntil waits on before it runs a frame. Once the
 * player is ready, tests move time with exact Step calls and work out which frame is due.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.Threading;
using Brightmoor.Platform.Video;

namespace Brightmoor.Platform.Tests.Video;

public sealed class VideoPlayerTests : EngineTestBase
{
    private const int Frames = 45;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Red is the index times four, so 64 colours reach 252 and still fit a byte. ShownFrame undoes
    /// this by dividing by four.
    /// </summary>
    private static readonly Color32[] Palette = Enumerable.Range(0, 64).Select(i => new Color32((byte)(i * 4), 0, 0)).ToArray();

    private readonly LoopbackServer server;
    private readonly byte[] video;

    public VideoPlayerTests()
    {
        AppSettings.Current = new SettingsStore();
        // Frame f is a solid picture of colour f, so the texture tells which frame it shows.
        var writer = new VideoWriter(8, 4, 15, Palette, keyInterval: 10);
        for (var f = 0; f < Frames; f++)
        {
            // 32 indexes fill the 8 x 4 picture.
            writer.AddFrame(Enumerable.Repeat((byte)f, 32).ToArray());
        }
        video = writer.ToArray();
        // One path serves the video, one serves a web page with status 200, and other paths answer
        // 404. This separates a failed fetch from a good fetch of the wrong content.
        server = new LoopbackServer(async (request, stream, token) =>
        {
            switch (request.Path)
            {
                case "/help.mp4":
                    await LoopbackServer.Respond(stream, 200, "OK", video, "video/mp4");
                    break;
                case "/page.mp4":
                    await LoopbackServer.Respond(stream, 200, "OK", "<html>a page</html>");
                    break;
                default:
                    await LoopbackServer.Respond(stream, 404, "Not Found", "none");
                    break;
            }
        });
    }

    public override void Dispose()
    {
        server.Dispose();
        AppSettings.Current = new SettingsStore();
        base.Dispose();
    }

    private (VideoPlayer Player, List<string> Events) MakePlayer(string path)
    {
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        // Keeps playback from starting by itself, so a test can set its texture and time scale
        // before it calls Play or Prepare.
        player.PlayOnAwake = false;
        player.Url = server.BaseUrl + path;
        var events = new List<string>();
        player.PrepareCompleted += p => events.Add($"prepared {p.Width}x{p.Height}");
        player.ErrorReceived += (_, error) => events.Add("error " + error);
        return (player, events);
    }

    /// <summary>
    /// Runs a frame only when work is waiting for the main thread, so waiting on the network does
    /// not use up video time. If nothing is queued within 20 seconds the test fails instead of
    /// hanging.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        while (!done())
        {
            Assert.True(SpinWait.SpinUntil(() => MainThread.Queue.PendingCount > 0, Bound), "nothing came back to the main thread");
            Step();
        }
    }

    private static int ShownFrame(RenderTexture texture) => texture.ColorBuffer.Pixels[0].R / 4;

    [Fact]
    public void A_video_known_by_its_header_plays_the_frame_due_in_unscaled_time_and_skips_late_ones()
    {
        var (player, events) = MakePlayer("/help.mp4");
        var texture = new RenderTexture(8, 4, 32);
        player.TargetTexture = texture;
        // Scaled time stands still from here on, so a picture that advances must be following
        // unscaled time.
        Time.TimeScale = 0f;
        player.Play();
        StepUntil(() => player.IsPlaying);
        Assert.Equal(new[] { "prepared 8x4" }, events);
        Assert.Equal(0, ShownFrame(texture));

        Step(120); // two seconds at 60 a second, the game paused
        // 120 frames at 60 a second are 2 s, and 2 * 15 = 30.
        Assert.Equal(30, ShownFrame(texture));
        // Taken before the long frame, so the check below can prove that the jump changed the
        // texture exactly once.
        var uploads = texture.Version;
        Step(1, 1f); // a long frame jumps straight to the frame due: one picture decoded, not fifteen
        // At 2 + 1 = 3 s frame 45 would be due, one past the last index, so the picture rests on
        // frame 44.
        Assert.Equal(Frames - 1, ShownFrame(texture));
        Assert.Equal(uploads + 1, texture.Version);
        Assert.False(player.IsPlaying); // 3 s is the end of a video that does not loop
    }

    [Fact]
    public void Seeking_shows_the_frame_at_once_and_a_stopped_video_prepares_again()
    {
        var (player, events) = MakePlayer("/help.mp4");
        var texture = new RenderTexture(8, 4, 24);
        player.TargetTexture = texture;
        player.Prepare();
        StepUntil(() => player.IsPrepared);
        // No Step follows, so the setter itself must draw the picture. The second seek goes
        // backward, from 37 to 3.
        player.Frame = 37;
        Assert.Equal(37, ShownFrame(texture));
        player.Frame = 3;
        Assert.Equal(3, ShownFrame(texture));
        player.Stop();
        Assert.False(player.IsPrepared);
        player.Play();
        StepUntil(() => player.IsPlaying);
        // Stop gave up the prepared video, so Play had to prepare again and raised the event a
        // second time. Playback then starts from frame 0, not from the earlier seek.
        Assert.Equal(new[] { "prepared 8x4", "prepared 8x4" }, events);
        Assert.Equal(0, ShownFrame(texture));
    }

    [Theory]
    [InlineData("/page.mp4", "not a video")]
    [InlineData("/missing.mp4", "HTTP 404")]
    [InlineData("file:///etc/passwd", "is not an HTTP address")]
    public void A_fetch_or_a_file_that_fails_raises_the_error_event_and_logs_it(string path, string reason)
    {
        var (player, events) = MakePlayer(path);
        if (path.StartsWith("file:", StringComparison.Ordinal))
        {
            // MakePlayer puts the server's address in front of the path, which would hide the file
            // scheme, so the full address replaces it here.
            player.Url = path;
        }
        player.Play();
        StepUntil(() => events.Count > 0);
        // One failure must raise one event, with no prepared event before it.
        var only = Assert.Single(events);
        Assert.StartsWith("error ", only);
        Assert.Contains(reason, only);
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Contains(LogLines.Lines, line => line.Contains("could not be played") && line.Contains(reason));
    }

    [Fact]
    public void A_looping_video_starts_over_after_its_last_frame()
    {
        var (player, _) = MakePlayer("/help.mp4");
        var texture = new RenderTexture(8, 4, 0);
        player.TargetTexture = texture;
        player.IsLooping = true;
        player.Play();
        StepUntil(() => player.IsPlaying);
        // 3.2 s * 15 = frame 48, and 48 - 45 = 3 once the video wraps.
        Step(1, 3.2f);
        Assert.True(player.IsPlaying);
        Assert.Equal(3, ShownFrame(texture));
    }
}
