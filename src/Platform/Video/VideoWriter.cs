/*
 * Packs each frame as it is added and joins the pieces only when the bytes are asked for. AddFrame
 * checks a picture, takes its difference from the one before unless it is stored whole, and
 * appends a five-byte head and the deflated data to one growing stream. ToArray builds the header
 * and palette from the current frame count and puts them before a copy of that stream. It changes
 * no state, so more frames can follow.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Brightmoor.Engine;

namespace Brightmoor.Platform.Video;

/// <summary>
/// Writes a video in the format <see cref="VideoFile"/> reads: add frames of palette indexes, then take the bytes.
/// Every <see cref="KeyInterval"/>-th frame is stored whole, the others as the XOR of their predecessor, which
/// deflates to almost nothing where the picture holds still.
/// </summary>
public sealed class VideoWriter
{
    private readonly MemoryStream body = new();
    private readonly Color32[] palette;
    /// <summary>
    /// Null until the first frame is in, which forces that frame to be stored whole.
    /// </summary>
    private byte[]? previous;
    private readonly byte[] delta;

    public VideoWriter(int width, int height, int framesPerSecond, IReadOnlyList<Color32> palette, int keyInterval = 30)
    {
        if (width is < 1 or > VideoFile.MaxSide || height is < 1 or > VideoFile.MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A video is 1 to {VideoFile.MaxSide} pixels a side, not {width} x {height}.");
        }
        if (framesPerSecond is < 1 or > VideoFile.MaxFramesPerSecond)
        {
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        }
        if (palette.Count is < 1 or > 256)
        {
            throw new ArgumentOutOfRangeException(nameof(palette), "A palette has 1 to 256 colours.");
        }
        Width = width;
        Height = height;
        FramesPerSecond = framesPerSecond;
        // Zero or less becomes 1, making every frame whole and keeping the remainder in AddFrame
        // from dividing by zero.
        KeyInterval = Math.Max(1, keyInterval);
        // Copied so that a later change to the caller's list cannot put indexes already accepted
        // out of range.
        this.palette = palette.ToArray();
        delta = new byte[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public int FramesPerSecond { get; }

    public int KeyInterval { get; }

    public int FrameCount { get; private set; }

    /// <summary>Adds a frame: one palette index a pixel, rows from the top.</summary>
    public void AddFrame(ReadOnlySpan<byte> indexes)
    {
        if (indexes.Length != delta.Length)
        {
            throw new ArgumentException($"A frame has {delta.Length} pixels, not {indexes.Length}.", nameof(indexes));
        }
        // Runs before anything is written, so a refused frame leaves the video as it was.
        foreach (var index in indexes)
        {
            if (index >= palette.Length)
            {
                throw new ArgumentException($"Colour {index} is outside the palette of {palette.Length}.", nameof(indexes));
            }
        }
        // FrameCount is still this frame's own number here: an interval of 30 makes 0, 30 and 60
        // whole.
        var key = previous is null || FrameCount % KeyInterval == 0;
        ReadOnlySpan<byte> stored = indexes;
        if (!key)
        {
            for (var i = 0; i < delta.Length; i++)
            {
                // XOR undoes itself: 5 then 3 stores 6, and 5 ^ 6 gives 3 again.
                delta[i] = (byte)(indexes[i] ^ previous![i]);
            }
            stored = delta;
        }
        using var packed = new MemoryStream();
        // Disposing the deflate stream flushes its last bytes, so this block must end before the
        // packed length is read.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(stored);
        }
        Span<byte> head = stackalloc byte[5];
        head[0] = key ? (byte)0 : (byte)1;
        BinaryPrimitives.WriteUInt32LittleEndian(head[1..], (uint)packed.Length);
        body.Write(head);
        packed.Position = 0;
        packed.CopyTo(body);
        previous ??= new byte[delta.Length];
        // A copy, whole frames included, since the next difference is taken from it and the caller
        // may reuse its buffer.
        indexes.CopyTo(previous);
        FrameCount++;
    }

    /// <summary>The whole file so far.</summary>
    public byte[] ToArray()
    {
        if (FrameCount == 0)
        {
            throw new InvalidOperationException("A video needs at least one frame.");
        }
        var header = new byte[VideoFile.HeaderBytes + (palette.Length * 3)];
        var span = header.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, VideoFile.Magic);
        span[4] = VideoFile.FormatVersion;
        BinaryPrimitives.WriteUInt16LittleEndian(span[5..], (ushort)Width);
        BinaryPrimitives.WriteUInt16LittleEndian(span[7..], (ushort)Height);
        BinaryPrimitives.WriteUInt16LittleEndian(span[9..], (ushort)FramesPerSecond);
        BinaryPrimitives.WriteUInt32LittleEndian(span[11..], (uint)FrameCount);
        BinaryPrimitives.WriteUInt16LittleEndian(span[15..], (ushort)palette.Length);
        var at = VideoFile.HeaderBytes;
        // Alpha is dropped; the reader makes every colour opaque.
        foreach (var colour in palette)
        {
            span[at++] = colour.R;
            span[at++] = colour.G;
            span[at++] = colour.B;
        }
        var result = new byte[header.Length + body.Length];
        header.CopyTo(result, 0);
        // The stream's buffer can be longer than what was written, hence the cut to its length.
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(result.AsSpan(header.Length));
        return result;
    }
}
