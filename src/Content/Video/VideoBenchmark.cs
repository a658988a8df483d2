using System.Diagnostics;
using Brightmoor.Engine;
using Brightmoor.Platform.Video;

namespace Brightmoor.Content;

/// <summary>
/// What playing the help video costs a frame of the game: decoding each frame in turn into colours (what the
/// player does once per shown frame), beside a plain copy of a frame's colours measured in the same run.
/// </summary>
public static class VideoBenchmark
{
    public static void RunAll(TextWriter output)
    {
        var bytes = HelpVideoContent.Build();
        var checkWatch = Stopwatch.StartNew();
        var video = VideoFile.Read(bytes, out var error) ?? throw new InvalidOperationException(error);
        checkWatch.Stop();
        var pixels = new Color32[video.Width * video.Height];
        var copy = new Color32[pixels.Length];
        var decode = new double[video.FrameCount];
        var plain = new double[video.FrameCount];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < video.FrameCount; f++)
        {
            var watch = Stopwatch.StartNew();
            video.Decode(f, pixels);
            decode[f] = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            pixels.AsSpan().CopyTo(copy);
            plain[f] = watch.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var seek = Stopwatch.StartNew();
        video.Decode(video.FrameCount / 2 + 7, pixels);
        seek.Stop();
        output.WriteLine($"  help video {video.Width} x {video.Height}, {video.FrameCount} frames at {video.FramesPerSecond} a second, {bytes.Length / 1024} KiB; checking it whole (off the main thread) {checkWatch.Elapsed.TotalMilliseconds:0} ms");
        output.WriteLine($"  decode a frame: median {Median(decode):0.00} ms, worst {decode.Max():0.00} ms, {allocated / video.FrameCount} bytes allocated a frame; a seek into the middle {seek.Elapsed.TotalMilliseconds:0.00} ms");
        output.WriteLine($"  baseline, copying a frame's colours: median {Median(plain):0.00} ms, worst {plain.Max():0.00} ms");
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
