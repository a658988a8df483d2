/*
 * Runs a share request through an engine frame and checks the message its callback receives. Share
 * asks for a screen capture, the renderer takes the queued path while the frame steps, and its
 * report turns into "Saved: " with a path or "Failed: " with a reason. The callback's answer is
 * therefore read only after Step.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Platform.Tests.NativeServices;

/// <summary>Sharing: a picture and its text in the data folder's "shares", or a plain failure.</summary>
public sealed class ShareTests : ServicesFixture
{
    /// <summary>A screen that writes each picture asked for as a tiny PNG, as the window's renderer would.</summary>
    private sealed class FakeScreen(bool fails) : IFrameRenderer
    {
        public void Render(GameEngine engine)
        {
            // Empties the whole queue in one frame; a path that fails is still taken and reported,
            // so no request is left waiting.
            while (ScreenCapture.TryTake(out var path))
            {
                if (fails)
                {
                    ScreenCapture.Report(path, false, "the disk is full");
                    continue;
                }
                File.WriteAllBytes(path, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
                ScreenCapture.Report(path, true, null);
            }
        }
    }

    [Fact]
    public void ThePictureAndTextAreSavedAndTheResultSaysWhere()
    {
        Engine.Renderer = new FakeScreen(fails: false);
        string? result = null;
        Services.Share.Share("You think you can beat my time in Brightmoor?", Vector2.Zero, r => result = r);
        Step(1);

        Assert.StartsWith("Saved: ", result);
        // What follows the prefix is the picture's full path, and the text lies beside it under
        // the same name with .txt.
        var picture = result!["Saved: ".Length..];
        Assert.Equal(Path.Combine(Folder, "shares"), Path.GetDirectoryName(picture));
        Assert.True(File.Exists(picture));
        Assert.Equal("You think you can beat my time in Brightmoor?", File.ReadAllText(Path.ChangeExtension(picture, ".txt")));
        Assert.Contains(Path.Combine(Folder, "shares"), Services.Share.LastNotice);
    }

    [Theory]
    [InlineData(true, "Failed: the disk is full")]
    [InlineData(false, "Failed: there is no screen to capture")]
    public void AFailedCaptureOrNoScreenFailsWithTheReason(bool withScreen, string expected)
    {
        if (withScreen)
        {
            Engine.Renderer = new FakeScreen(fails: true);
        }
        string? result = null;
        Services.Share.Share("text", Vector2.Zero, r => result = r);
        Step(1);
        Assert.Equal(expected, result);
    }
}
