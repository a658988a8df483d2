/*
 * Turns float samples into a WAV file in one call: a 44-byte header, then one 16-bit integer for
 * each float.
 */
namespace Brightmoor.Content.Tests;

/// <summary>Writes interleaved stereo floats as a 16-bit PCM WAV file, to listen to or measure a mix.</summary>
internal static class WaveFile
{
    public static void Write(string path, float[] interleavedStereo, int sampleRate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var writer = new BinaryWriter(File.Create(path));
        var dataBytes = interleavedStereo.Length * 2;
        writer.Write("RIFF"u8);
        // This size leaves out the first 8 bytes of the file: 4 for "WAVE", 24 for the format
        // chunk and 8 for the data header make the 36.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)2);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 4);
        writer.Write((short)4);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in interleavedStereo)
        {
            // Clamping first keeps the cast in range: 1.5 is written as 32767 and -1 as -32767.
            writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * 32767f));
        }
    }
}
