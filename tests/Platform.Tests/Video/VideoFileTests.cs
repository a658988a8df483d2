/*
 * Checks the video format by a round trip: VideoWriter encodes small indexed frames,
 * VideoFile.Read opens the bytes and Decode must give back the same colours. Further tests bound
 * the size of repeated frames and damage valid files byte by byte. Read reports damage by
 * returning null with a reason, so those tests match a piece of the reason rather than catch an
 * exception. The helpers that cause damage rely on the header layout, in which the palette starts
 * at byte 17 and its count is at byte 15.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.Video;

namespace Brightmoor.Platform.Tests.Video;

public sealed class VideoFileTests
{
    private const int W = 6;
    private const int H = 4;

    private static readonly Color32[] Palette =
    {
        new(0, 0, 0), new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 255),
    };

    /// <summary>Frame f: a bar at column f mod width in colour 1 + f mod 4, the rest black.</summary>
    private static byte[] Indexes(int frame)
    {
        var indexes = new byte[W * H];
        for (var y = 0; y < H; y++)
        {
            // Frame 7 has its bar at column 7 % 6 = 1 in colour 1 + 7 % 4 = 4. Neighbouring frames
            // differ in both column and colour, so decoding the wrong one shows.
            indexes[(y * W) + (frame % W)] = (byte)(1 + (frame % 4));
        }
        return indexes;
    }

    private static byte[] Encode(int frames, int keyInterval = 4)
    {
        var writer = new VideoWriter(W, H, 15, Palette, keyInterval);
        for (var f = 0; f < frames; f++)
        {
            writer.AddFrame(Indexes(f));
        }
        return writer.ToArray();
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new[] { 9, 0, 7, 6, 5, 5, 1, 8 })]
    [InlineData(new[] { 3, 4, 2, 9, 1 })]
    public void Frames_decode_to_what_was_written_in_any_order_of_seeks(int[] order)
    {
        var file = VideoFile.Read(Encode(10), out var error);
        Assert.Null(error);
        Assert.NotNull(file);
        Assert.Equal((W, H, 15, 10), (file.Width, file.Height, file.FramesPerSecond, file.FrameCount));
        // One buffer serves the whole run of seeks, so pixels left over from an earlier frame
        // would fail the comparison. The orders include jumps back, skips ahead and the same frame
        // twice.
        var pixels = new Color32[W * H];
        foreach (var frame in order)
        {
            file.Decode(frame, pixels);
            Assert.Equal(Indexes(frame).Select(i => Palette[i]), pixels);
        }
    }

    [Fact]
    public void A_still_picture_packs_its_repeated_frames_to_a_few_bytes_each()
    {
        // The interval of 1000 is far above the 100 frames written, so the repeats are not broken
        // up by the interval.
        var writer = new VideoWriter(64, 64, 15, Palette, keyInterval: 1000);
        var still = new byte[64 * 64];
        still.AsSpan(0, 100).Fill(2);
        writer.AddFrame(still);
        // The length with a single frame is the baseline. Subtracting it leaves the cost of the 99
        // repeats, which must stay under 99 * 40 = 3960 bytes, less than the 4096 indexes of one
        // raw picture.
        var one = writer.ToArray().Length;
        for (var i = 0; i < 99; i++)
        {
            writer.AddFrame(still);
        }
        Assert.True(writer.ToArray().Length - one < 99 * 40, "a repeated frame should deflate to a handful of bytes");
    }

    /// <summary>
    /// Pairs a piece of the expected reason with a change to a valid six-frame file, so a file
    /// refused for some other reason still fails the test.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage() => new()
    {
        { "not a video", b => "<html>Not Found</html>"u8.ToArray() },
        { "header is cut short", b => b[..10] },
        { "version", b => With(b, 4, 9) },
        { "out of range", b => With(b, 5, 0) },
        { "too short for", b => With(b, 13, 0x7F) },
        { "cut short", b => b[..^3] },
        { "unknown kind", b => With(b, VideoFileHeaderEnd(b), 1) },
        { "damaged", b => Scramble(b) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_its_reason_and_never_throws(string reason, Func<byte[], byte[]> damage)
    {
        var file = VideoFile.Read(damage(Encode(6)), out var error);
        Assert.Null(file);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_frame_naming_a_colour_past_the_palette_is_refused()
    {
        var writer = new VideoWriter(W, H, 15, Palette);
        writer.AddFrame(Indexes(3)); // uses colour 4, the last of five
        var bytes = writer.ToArray();
        // Lowers the palette count from five to four and then cuts the fifth colour's three bytes,
        // at 17 + 4 * 3 = 29. Without the cut the frame data would no longer start where the
        // header says it does.
        bytes[15] = 4;
        var lastColour = 17 + 12;
        var cut = bytes[..lastColour].Concat(bytes[(lastColour + 3)..]).ToArray();
        Assert.Null(VideoFile.Read(cut, out var error));
        Assert.Contains("palette of 4", error);
    }

    /// <summary>
    /// The first byte after the palette: with five colours, 17 + 5 * 3 = 32.
    /// </summary>
    private static int VideoFileHeaderEnd(byte[] b) => 17 + (b[15] * 3);

    private static byte[] With(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    private static byte[] Scramble(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // Flips bits in bytes 37 to 42 of the five-colour file, leaving its length and header as
        // they were, so the damage has to be found in the frame data.
        var start = VideoFileHeaderEnd(copy) + 5;
        for (var i = start; i < start + 6; i++)
        {
            copy[i] ^= 0xA5;
        }
        return copy;
    }
}
