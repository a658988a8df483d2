using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Brightmoor.Engine;

namespace Brightmoor.Platform.Bundles;

/// <summary>
/// The bytes of a bundle file. A bundle is one serialized document (<see cref="DocumentBuilder"/> /
/// <see cref="SerializedDocument"/>: its assets, prefabs and scenes) as UTF-8 JSON text, gzip-compressed.
/// Readers also take the plain text (a file that does not start with the gzip signature), which is handy
/// when a bundle is written by hand. The manifest's size and SHA-256 are of the file's bytes as stored and
/// served, so a download is checked before anything is decompressed.
/// </summary>
public static class AssetBundleFile
{
    /// <summary>The file name extension the baker gives bundles.</summary>
    public const string Extension = ".bundle";

    /// <summary>The bytes of a bundle holding the document text. Deterministic: the same text gives the same bytes.</summary>
    public static byte[] Encode(string documentJson, bool compress = true)
    {
        ArgumentNullException.ThrowIfNull(documentJson);
        var text = Encoding.UTF8.GetBytes(documentJson);
        if (!compress)
        {
            return text;
        }
        using var output = new MemoryStream(text.Length / 4 + 64);
        // The gzip header .NET writes has no time stamp or file name, so baking twice gives the same bytes.
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(text);
        }
        return output.ToArray();
    }

    /// <summary>Lower-case hex SHA-256 of the bytes.</summary>
    public static string Sha256Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static bool IsSha256Hex(string? text)
    {
        if (text is null || text.Length != 64)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Null when the bytes are what the manifest promises, else the reason in plain words.</summary>
    public static string? Verify(ReadOnlySpan<byte> bytes, AssetBundleManifestEntry expected)
    {
        if (bytes.Length != expected.Size)
        {
            return bytes.Length < expected.Size
                ? $"it is {bytes.Length} bytes where the manifest says {expected.Size} (truncated)"
                : $"it is {bytes.Length} bytes where the manifest says {expected.Size}";
        }
        var hash = Sha256Hex(bytes);
        return string.Equals(hash, expected.Sha256, StringComparison.OrdinalIgnoreCase)
            ? null
            : $"its SHA-256 {hash} is not the manifest's {expected.Sha256} (altered or corrupted)";
    }

    /// <summary>
    /// The document text of a bundle file; null with the reason when the bytes cannot be decompressed, are
    /// not UTF-8 text, or come to more than <paramref name="maxTextBytes"/> bytes of text (a small file can
    /// inflate to gigabytes, so decompressing stops there).
    /// </summary>
    public static string? DecodeText(byte[] bytes, out string? error, long maxTextBytes = AssetBundleManager.DefaultMaxDocumentBytes)
    {
        error = null;
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        try
        {
            if (bytes.Length >= 2 && bytes[0] == 0x1F && bytes[1] == 0x8B)
            {
                using var input = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress);
                var text = ReadAtMost(input, maxTextBytes);
                if (text is null)
                {
                    error = $"it inflates to more than {maxTextBytes} bytes";
                    return null;
                }
                return strict.GetString(text.GetBuffer(), 0, (int)text.Length);
            }
            if (bytes.Length > maxTextBytes)
            {
                error = $"it holds more than {maxTextBytes} bytes of text";
                return null;
            }
            return strict.GetString(bytes);
        }
        catch (InvalidDataException exception)
        {
            error = $"it could not be decompressed ({exception.Message})";
        }
        catch (DecoderFallbackException)
        {
            error = "it is not UTF-8 text";
        }
        catch (EndOfStreamException)
        {
            error = "its compressed data ends early";
        }
        return null;
    }

    /// <summary>
    /// Reads a bundle file into its document; null with the reason when it is not a bundle. Touches no engine
    /// state, so it may run off the main thread.
    /// </summary>
    public static SerializedDocument? Decode(byte[] bytes, string name, out string? error, long maxTextBytes = AssetBundleManager.DefaultMaxDocumentBytes)
    {
        var text = DecodeText(bytes, out error, maxTextBytes);
        if (text is null)
        {
            return null;
        }
        var document = SerializedDocument.Parse(text, name);
        if (document is null)
        {
            error = "it is not a bundle (its document could not be read)";
        }
        return document;
    }

    private static MemoryStream? ReadAtMost(Stream input, long limit)
    {
        var output = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (output.Length + read > limit)
            {
                output.Dispose();
                return null;
            }
            output.Write(chunk, 0, read);
        }
        return output;
    }
}
