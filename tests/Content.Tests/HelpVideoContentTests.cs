/*
 * Builds the help video in memory, reads it back through the video reader, and checks its format,
 * its length and that two decoded frames really differ.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.Video;

namespace Brightmoor.Content.Tests;

public sealed class HelpVideoContentTests
{
    [Fact]
    public void The_help_video_is_a_playable_file_of_about_45_seconds_whose_parts_differ()
    {
        var bytes = HelpVideoContent.Build();

        var video = VideoFile.Read(bytes, out var error);
        Assert.True(video is not null, error);
        Assert.Equal((640, 360, 15), (video.Width, video.Height, video.FramesPerSecond));
        Assert.InRange(video.DurationSeconds, 44.0, 46.0);
        Assert.InRange(bytes.Length, 100_000, 8_000_000);
        // Frames from the heroes and from the controls must not be the same picture.
        var heroes = new Color32[640 * 360];
        var keys = new Color32[640 * 360];
        // Decode takes a frame number, so at 15 frames a second these are frames 180 and 270, the
        // pictures at 12 and 18 seconds.
        video.Decode(15 * 12, heroes);
        video.Decode(15 * 18, keys);
        Assert.True(heroes.Zip(keys).Count(p => p.First != p.Second) > 10_000);
        Assert.True(heroes.Distinct().Count() > 20, "a drawn frame has more than a handful of colours");
    }
}
