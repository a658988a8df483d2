/*
 * Exercises screen capture requests and clipboard access, first with no renderer on the engine and
 * then with one. The private window serves as both renderer and clipboard: its Render empties the
 * capture queue and reports a fixed outcome, and it holds the clipboard text in a property.
 * Callbacks collect the outcomes, which the tests compare with what they expect.
 */
namespace Brightmoor.Engine.Tests;

/// <summary>Screen capture tells its asker how the picture went; the clipboard is the window's, and none without one.</summary>
public sealed class ScreenCaptureAndClipboardTests : EngineTestBase
{
    private sealed class Window(bool saves) : IFrameRenderer, IClipboard
    {
        public string? Clipboard { get; private set; }

        public void Render(GameEngine engine)
        {
            // Loops until the queue is empty, so two requests waiting at the start of a frame are
            // both answered by one Render call.
            while (ScreenCapture.TryTake(out var path))
            {
                ScreenCapture.Report(path, saves, saves ? null : "the disk is full");
            }
        }

        public void SetClipboardText(string text) => Clipboard = text;

        public string? GetClipboardText() => Clipboard;
    }

    [Fact]
    public void WithoutAScreenTheCaptureFailsAtOnceAndThereIsNoClipboard()
    {
        (bool, string?)? answer = null;
        ScreenCapture.CaptureScreenshot("shot.png", (saved, error) => answer = (saved, error));
        Assert.Equal((false, "there is no screen to capture"), answer);
        Assert.False(ScreenCapture.TryTake(out _));
        Assert.False(Brightmoor.Engine.Clipboard.SetText("hello"));
        Assert.Null(Brightmoor.Engine.Clipboard.GetText());
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "the disk is full")]
    public void EachAskerHearsOnceWhenThePictureIsDrawn(bool saves, string? error)
    {
        var window = new Window(saves);
        Engine.Renderer = window;
        var answers = new List<(bool, string?)>();
        ScreenCapture.CaptureScreenshot("shot.png", (s, e) => answers.Add((s, e)));
        ScreenCapture.CaptureScreenshot("shot.png", (s, e) => answers.Add((s, e)));
        Assert.Empty(answers);
        Step();
        // A second frame catches a request that stays queued after its report: the list would then
        // hold more than two answers.
        Step();
        Assert.Equal(new[] { (saves, error), (saves, error) }, answers);

        Assert.True(Brightmoor.Engine.Clipboard.SetText("hello"));
        Assert.Equal("hello", Brightmoor.Engine.Clipboard.GetText());
    }
}
