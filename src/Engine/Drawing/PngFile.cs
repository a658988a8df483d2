namespace Brightmoor.Engine.Drawing;

/// <summary>PNG pictures as files: written from pixels (rows from the top) and read back, by the engine's own codec.</summary>
public static class PngFile
{
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels) => PngCodec.Encode(width, height, pixels);

    /// <summary>The pixels of a PNG file's bytes; false with a plain reason when they are not a picture we read.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out int width, out int height, out Color32[] pixels, out string error) =>
        PngCodec.TryDecode(file, out width, out height, out pixels, out error);

    /// <summary>Writes the picture to <paramref name="path"/>, making its folder; false (with a log line) when it cannot.</summary>
    public static bool Write(string path, int width, int height, ReadOnlySpan<Color32> pixels)
    {
        try
        {
            var bytes = Encode(width, height, pixels);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Diagnostics.Log.Error($"The picture could not be written to {path}: {exception.Message}");
            return false;
        }
    }
}
