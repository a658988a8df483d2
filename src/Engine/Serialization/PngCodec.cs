/*
 * Encodes pixels to a PNG file in memory and decodes such files back. Encode tries five filters on
 * each row, compresses the chosen rows into one zlib stream and wraps it in checksummed chunks.
 * TryDecode walks the chunks, gathers the compressed data, unpacks it and undoes the filters row
 * by row. Both directions share Predict and Crc, so a change to either affects reading and writing
 * alike. Each row depends on the one above it, so rows must be handled from the top down.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brightmoor.Engine;

/// <summary>
/// PNG pictures, written and read by our own code: 8 bits a channel, written as RGB when every pixel is
/// opaque and RGBA otherwise, each row with the filter that leaves the smallest differences, and read back
/// in the same two forms (not interlaced). Rows run from the top, as textures keep them.
/// A file that is damaged gives a plain reason instead of a picture.
/// </summary>
internal static class PngCodec
{
    /// <summary>The widest and tallest picture read; a header asking for more is refused before anything is unpacked.</summary>
    public const int MaxSide = 8192;

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>
    /// Built once when the type is initialised, then only read by Crc.
    /// </summary>
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException($"A {width} by {height} picture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        }
        // A single pixel with alpha 254 is enough to switch the whole picture to four channels.
        var opaque = true;
        foreach (var pixel in pixels)
        {
            if (pixel.A != 255)
            {
                opaque = false;
                break;
            }
        }
        var channels = opaque ? 3 : 4;
        var stride = width * channels;
        // Starts as zeros because the first row has nothing above it and PNG treats that missing
        // row as zero. The two buffers swap after each row, and the next row overwrites every byte
        // of the older one.
        var previous = new byte[stride];
        var current = new byte[stride];
        // One buffer per filter, so the winning row can be written without filtering it again.
        var candidates = new byte[5][];
        for (var i = 0; i < candidates.Length; i++)
        {
            candidates[i] = new byte[stride];
        }
        using var packed = new MemoryStream();
        // The zlib stream must be closed before the packed length is read, since closing writes
        // out the last compressed bytes and the trailer. Leaving the memory stream open keeps its
        // contents usable afterwards.
        using (var zlib = new ZLibStream(packed, level, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                var row = pixels.Slice(y * width, width);
                for (var x = 0; x < width; x++)
                {
                    var at = x * channels;
                    current[at] = row[x].R;
                    current[at + 1] = row[x].G;
                    current[at + 2] = row[x].B;
                    if (!opaque)
                    {
                        current[at + 3] = row[x].A;
                    }
                }
                var best = 0;
                var bestCost = long.MaxValue;
                // The strict comparison gives ties to the lower filter number. For a first row of
                // four RGB pixels with all bytes 10, the costs are 120, 30, 120, 75 and 30, so
                // filter 1 wins over filter 4.
                for (var filter = 0; filter < 5; filter++)
                {
                    var cost = Filter(filter, current, previous, channels, candidates[filter]);
                    if (cost < bestCost)
                    {
                        bestCost = cost;
                        best = filter;
                    }
                }
                // The filter number goes in front of its row, which is why the decoder expects
                // stride + 1 bytes a row.
                zlib.WriteByte((byte)best);
                zlib.Write(candidates[best]);
                (previous, current) = (current, previous);
            }
        }
        // Bytes 10 to 12 (compression, filter method, interlacing) stay zero, the only values
        // ReadHeader accepts.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)(opaque ? 2 : 6);
        // The fixed overhead is 57 bytes: 8 for the signature, 25 for the header chunk and 12 each
        // around the data and for the end chunk. A capacity of 64 extra therefore avoids
        // regrowing.
        using var file = new MemoryStream((int)packed.Length + 64);
        file.Write(Signature);
        WriteChunk(file, "IHDR", header);
        // The underlying buffer can be longer than what was written, so it is cut to the packed
        // length.
        WriteChunk(file, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>The picture in <paramref name="file"/>; false with the reason in plain words when it cannot be read.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out int width, out int height, out Color32[] pixels, out string error)
    {
        width = height = 0;
        pixels = Array.Empty<Color32>();
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
        {
            error = "it is not a PNG file (its first bytes are not the PNG signature)";
            return false;
        }
        // Stays -1 until a header has been read, which is how the loop notices a file whose first
        // chunk is something else.
        var colourType = -1;
        var ended = false;
        using var packed = new MemoryStream();
        var at = Signature.Length;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum at four each, with no
            // data.
            if (file.Length - at < 12)
            {
                error = "it ends early (it has no closing chunk)";
                return false;
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            // Compared as unsigned before any cast, so a length such as 0xFFFFFFFF is refused
            // here. The test above keeps the subtraction from going negative, and a length that
            // passes fits in an int.
            if (length > (uint)(file.Length - at - 12))
            {
                error = "it ends in the middle of a chunk";
                return false;
            }
            var typeAndData = file.Slice(at + 4, 4 + (int)length);
            var type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            // The checksum covers the type and the data but not the length field.
            if (BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]) != Crc(typeAndData))
            {
                error = $"its '{type}' chunk fails its checksum (the file is damaged)";
                return false;
            }
            at += 12 + (int)length;
            if (colourType < 0 && type != "IHDR")
            {
                error = "it does not start with a header chunk";
                return false;
            }
            switch (type)
            {
                case "IHDR":
                    if (!ReadHeader(data, out width, out height, out colourType, out error))
                    {
                        return false;
                    }
                    break;
                case "IDAT":
                    // Picture data may be split over several chunks that form one zlib stream, so
                    // the pieces are joined before unpacking.
                    packed.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // PNG marks chunks a reader must understand with a capital first letter:
                    // "tEXt" is skipped, "PLTE" is refused.
                    if (char.IsAsciiLetterUpper(type[0]))
                    {
                        error = $"it has a '{type}' chunk, which this reader does not know and may not skip";
                        return false;
                    }
                    break;
            }
        }
        var channels = colourType == 2 ? 3 : 4;
        var stride = width * channels;
        // Each row has its filter byte, so a 2 by 2 RGB picture unpacks to 2 * 7 = 14 bytes. The
        // largest size allowed, 8192 a side in RGBA, needs 268,443,648 bytes, which still fits an
        // int index.
        var raw = new byte[(long)height * (stride + 1)];
        try
        {
            // Writing left the position at the end, so it must go back to the start before
            // unpacking.
            packed.Position = 0;
            using var zlib = new ZLibStream(packed, CompressionMode.Decompress);
            zlib.ReadExactly(raw);
        }
        catch (InvalidDataException)
        {
            error = "its picture data is damaged (it cannot be unpacked)";
            return false;
        }
        catch (EndOfStreamException)
        {
            error = $"its picture data holds fewer than the {height} rows its header promises";
            return false;
        }
        var previous = new byte[stride];
        var current = new byte[stride];
        pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan((int)((long)y * (stride + 1)), stride + 1);
            // Predict treats any number above 3 as the Paeth filter, so unknown filters have to be
            // stopped here. Pixels already decoded are dropped, not returned as half a picture.
            if (row[0] > 4)
            {
                pixels = Array.Empty<Color32>();
                error = $"row {y} has the unknown filter {row[0]}";
                return false;
            }
            Unfilter(row[0], row[1..], previous, channels, current);
            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                pixels[(y * width) + x] = channels == 3
                    ? new Color32(current[p], current[p + 1], current[p + 2])
                    : new Color32(current[p], current[p + 1], current[p + 2], current[p + 3]);
            }
            (previous, current) = (current, previous);
        }
        error = string.Empty;
        return true;
    }

    private static bool ReadHeader(ReadOnlySpan<byte> data, out int width, out int height, out int colourType, out string error)
    {
        width = height = 0;
        colourType = -1;
        if (data.Length != 13)
        {
            error = "its header chunk is not 13 bytes long";
            return false;
        }
        var w = BinaryPrimitives.ReadUInt32BigEndian(data);
        var h = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        // The range is tested while the numbers are unsigned, so the later casts to int cannot
        // turn negative.
        if (w is 0 or > MaxSide || h is 0 or > MaxSide)
        {
            error = $"its header gives {w} by {h} pixels, not a size from 1 to {MaxSide} a side";
            return false;
        }
        if (data[8] != 8 || data[9] is not (2 or 6))
        {
            error = $"it has {data[8]} bits a channel and colour type {data[9]}; only 8-bit RGB and RGBA are read";
            return false;
        }
        if (data[10] != 0 || data[11] != 0 || data[12] != 0)
        {
            error = "it is interlaced or uses a compression or filter method PNG does not define";
            return false;
        }
        // The size and colour type are set only after every check has passed; a refused header
        // leaves 0, 0 and -1.
        width = (int)w;
        height = (int)h;
        colourType = data[9];
        error = string.Empty;
        return true;
    }

    /// <summary>Writes <paramref name="row"/> filtered by <paramref name="filter"/> into <paramref name="output"/> and returns how far from zero it is.</summary>
    private static long Filter(int filter, byte[] row, byte[] above, int bpp, byte[] output)
    {
        long cost = 0;
        for (var i = 0; i < row.Length; i++)
        {
            // The cast wraps modulo 256: 3 with a prediction of 250 gives -247, stored as 9.
            // Unfilter gets it back as 9 + 250 = 259, which wraps to 3.
            var value = (byte)(row[i] - Predict(filter, row, above, i, bpp));
            output[i] = value;
            // Differences count as signed, so 255 costs 1, not 255. Widening to int first matters
            // because Math.Abs on the sbyte -128 would throw.
            cost += Math.Abs((int)(sbyte)value);
        }
        return cost;
    }

    private static void Unfilter(int filter, ReadOnlySpan<byte> filtered, byte[] above, int bpp, byte[] output)
    {
        for (var i = 0; i < filtered.Length; i++)
        {
            // The output doubles as the row given to Predict, which looks only at bytes to the
            // left, already rebuilt by this point. The loop must therefore run left to right.
            output[i] = (byte)(filtered[i] + Predict(filter, output, above, i, bpp));
        }
    }

    /// <summary>What a row filter guesses for byte <paramref name="i"/> from the bytes of the row before it and the row above.</summary>
    private static int Predict(int filter, byte[] row, byte[] above, int i, int bpp)
    {
        // Looks back a whole pixel, so red is compared with red; the first pixel has no left
        // neighbour and uses 0.
        var left = i >= bpp ? row[i - bpp] : 0;
        var up = above[i];
        return filter switch
        {
            0 => 0,
            1 => left,
            2 => up,
            3 => (left + up) >> 1,
            _ => Paeth(left, up, i >= bpp ? above[i - bpp] : 0),
        };
    }

    /// <summary>
    /// Picks the neighbour nearest to left + up - corner. For 10, 20 and 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and up wins. Ties go to left, then up, an order PNG fixes and
    /// decoding depends on.
    /// </summary>
    private static int Paeth(int left, int up, int corner)
    {
        var estimate = left + up - corner;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toCorner = Math.Abs(estimate - corner);
        return toLeft <= toUp && toLeft <= toCorner ? left : toUp <= toCorner ? up : corner;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        // Type and data are joined in one array because the checksum runs over both.
        var typeAndData = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData.AsSpan(4));
        output.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typeAndData));
        output.Write(number);
    }

    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            // The low byte of the running value, mixed with the input byte, picks the table entry.
            // With no input the two inversions cancel and the result is 0.
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One step per bit, lowest bit first. Entry 128 shifts down to 1 in seven steps,
                // and the eighth turns it into 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
