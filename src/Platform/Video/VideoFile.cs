using System.Buffers.Binary;
using System.IO.Compression;
using Brightmoor.Engine;

namespace Brightmoor.Platform.Video;

/// <summary>
/// Our own video format, read from memory. The header is the magic "BMVD", a version byte, the width and height,
/// frames a second and frame count, then a palette of 1 to 256 colours (three bytes each). Each frame follows as
/// a kind byte (0 whole, 1 the previous frame XOR this one), the length of its data, and its palette indexes,
/// deflate-compressed, a byte a pixel, rows from the top. There is no sound track.
/// <para>
/// A file is checked whole when read, so a damaged one is refused before it plays; decoding a frame then
/// never fails. Frames are decoded forward from the nearest whole frame, so seeking costs at most one key
/// interval of inflating.
/// </para>
/// </summary>
public sealed class VideoFile
{
    public const uint Magic = 0x44564D42; // "BMVD" read little-endian.
    public const byte FormatVersion = 1;
    public const int MaxSide = 4096;
    public const int MaxFramesPerSecond = 120;

    internal const int HeaderBytes = 4 + 1 + 2 + 2 + 2 + 4 + 2;

    private readonly byte[] data;
    private readonly Color32[] colours;
    private readonly int[] frameOffsets;
    private readonly int[] frameLengths;
    private readonly bool[] keyFrames;
    private readonly byte[] indexes;
    private readonly byte[] scratch;
    private int decodedFrame = -1;

    private VideoFile(byte[] data, int width, int height, int framesPerSecond, Color32[] palette, int[] offsets, int[] lengths, bool[] keys)
    {
        this.data = data;
        Width = width;
        Height = height;
        FramesPerSecond = framesPerSecond;
        colours = palette;
        frameOffsets = offsets;
        frameLengths = lengths;
        keyFrames = keys;
        indexes = new byte[width * height];
        scratch = new byte[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public int FramesPerSecond { get; }

    public int FrameCount => frameOffsets.Length;

    public double DurationSeconds => (double)FrameCount / FramesPerSecond;

    public IReadOnlyList<Color32> Palette => colours;

    /// <summary>True when the bytes start like one of our videos (whatever the address's name says).</summary>
    public static bool HasMagic(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == Magic;

    /// <summary>Reads and checks a whole file; null with the reason when it is not a playable video.</summary>
    public static VideoFile? Read(byte[] bytes, out string? error)
    {
        error = null;
        var span = bytes.AsSpan();
        if (!HasMagic(span))
        {
            error = "not a video (its header is missing)";
            return null;
        }
        if (span.Length < HeaderBytes)
        {
            error = "the header is cut short";
            return null;
        }
        if (span[4] != FormatVersion)
        {
            error = $"video version {span[4]} is not known";
            return null;
        }
        int width = BinaryPrimitives.ReadUInt16LittleEndian(span[5..]);
        int height = BinaryPrimitives.ReadUInt16LittleEndian(span[7..]);
        int fps = BinaryPrimitives.ReadUInt16LittleEndian(span[9..]);
        var frames = BinaryPrimitives.ReadUInt32LittleEndian(span[11..]);
        int colours = BinaryPrimitives.ReadUInt16LittleEndian(span[15..]);
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide || fps is < 1 or > MaxFramesPerSecond ||
            frames < 1 || frames > int.MaxValue / 16 || colours is < 1 or > 256)
        {
            error = $"the header's sizes are out of range ({width} x {height}, {fps} a second, {frames} frames, {colours} colours)";
            return null;
        }
        var at = HeaderBytes;
        if (span.Length < at + (colours * 3))
        {
            error = "the palette is cut short";
            return null;
        }
        var palette = new Color32[colours];
        for (var i = 0; i < colours; i++, at += 3)
        {
            palette[i] = new Color32(span[at], span[at + 1], span[at + 2], 255);
        }
        var count = (int)frames;
        // Each frame takes at least five bytes, so a header that claims more frames than fit is refused before it allocates.
        if ((long)count * 5 > span.Length - at)
        {
            error = $"the file is too short for {count} frames";
            return null;
        }
        var offsets = new int[count];
        var lengths = new int[count];
        var keys = new bool[count];
        for (var i = 0; i < count; i++)
        {
            if (span.Length - at < 5)
            {
                error = $"frame {i} is cut short";
                return null;
            }
            var kind = span[at];
            var length = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 1)..]);
            at += 5;
            if (kind > 1 || (i == 0 && kind != 0))
            {
                error = $"frame {i} has an unknown kind {kind}";
                return null;
            }
            if (length > (uint)(span.Length - at))
            {
                error = $"frame {i} is cut short";
                return null;
            }
            keys[i] = kind == 0;
            offsets[i] = at;
            lengths[i] = (int)length;
            at += (int)length;
        }
        var file = new VideoFile(bytes, width, height, fps, palette, offsets, lengths, keys);
        // Inflate every frame once so a damaged one is found now, not in the middle of playing.
        for (var i = 0; i < count; i++)
        {
            if (!file.Advance(i, out error))
            {
                return null;
            }
        }
        file.decodedFrame = -1;
        return file;
    }

    /// <summary>Writes frame <paramref name="frame"/> (clamped to the video) into <paramref name="pixels"/>, rows from the top.</summary>
    public void Decode(int frame, Span<Color32> pixels)
    {
        if (pixels.Length != indexes.Length)
        {
            throw new ArgumentException($"A frame has {indexes.Length} pixels, not {pixels.Length}.", nameof(pixels));
        }
        frame = Math.Clamp(frame, 0, FrameCount - 1);
        if (frame != decodedFrame)
        {
            var key = frame;
            while (!keyFrames[key])
            {
                key--;
            }
            // Go on from the frame already decoded when it lies between the whole frame and the one asked for.
            var start = decodedFrame >= key && decodedFrame < frame ? decodedFrame + 1 : key;
            for (var i = start; i <= frame; i++)
            {
                Advance(i, out _);
            }
        }
        for (var i = 0; i < indexes.Length; i++)
        {
            pixels[i] = colours[indexes[i]];
        }
    }

    private bool Advance(int frame, out string? error)
    {
        error = null;
        var key = keyFrames[frame];
        var target = key ? indexes : scratch;
        try
        {
            using var source = new MemoryStream(data, frameOffsets[frame], frameLengths[frame], writable: false);
            using var inflate = new DeflateStream(source, CompressionMode.Decompress);
            var read = 0;
            while (read < target.Length)
            {
                var n = inflate.Read(target, read, target.Length - read);
                if (n == 0)
                {
                    break;
                }
                read += n;
            }
            if (read != target.Length || inflate.ReadByte() >= 0)
            {
                error = $"frame {frame} does not hold {target.Length} pixels";
                return false;
            }
        }
        catch (InvalidDataException exception)
        {
            error = $"frame {frame} is damaged: {exception.Message}";
            return false;
        }
        if (!key)
        {
            for (var i = 0; i < indexes.Length; i++)
            {
                indexes[i] ^= scratch[i];
            }
        }
        foreach (var index in indexes)
        {
            if (index >= colours.Length)
            {
                error = $"frame {frame} names colour {index} of a palette of {colours.Length}";
                return false;
            }
        }
        decodedFrame = frame;
        return true;
    }
}
