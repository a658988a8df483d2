using System.Globalization;

namespace Brightmoor.Engine.Audio.Synthesis;

/// <summary>Note names ("C4", "F#3", "Bb2"; C4 is middle C, MIDI 60, and A4 is 440 Hz) and MIDI numbers.</summary>
public static class NoteNames
{
    /// <summary>Reads a note name or a MIDI number (0 to 127).</summary>
    public static bool TryParse(string text, out int midi)
    {
        midi = -1;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        text = text.Trim();
        if (char.IsDigit(text[0]))
        {
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out midi) && midi <= 127;
        }
        var semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -100,
        };
        if (semitone < 0)
        {
            return false;
        }
        var index = 1;
        while (index < text.Length && (text[index] == '#' || text[index] == 'b'))
        {
            semitone += text[index] == '#' ? 1 : -1;
            index++;
        }
        if (!int.TryParse(text.AsSpan(index), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            return false;
        }
        midi = (octave + 1) * 12 + semitone;
        return midi is >= 0 and <= 127;
    }

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The frequency of a note name or MIDI number; 0 when it cannot be read.</summary>
    public static float Frequency(string note) => TryParse(note, out var midi) ? Frequency(midi) : 0f;
}
