using System.Globalization;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Audio.Synthesis;

/// <summary>
/// One voice of a <see cref="Sequence"/>: an instrument and its notes, written one after another.
/// In text, notes are separated by spaces: <c>C4</c>, <c>F#3:0.5</c> (half a beat), <c>60:2@0.7</c>
/// (MIDI 60 for two beats at velocity 0.7), <c>C4+E4+G4:4</c> (a chord), <c>-</c> or <c>r</c> (a rest),
/// and <c>|</c> for bar lines, which are ignored. A note without a length takes the length before it (1 at first).
/// </summary>
public sealed class SequenceTrack
{
    private readonly List<SequenceNote> notes = new();
    private float defaultBeats = 1f;

    public SequenceTrack(Instrument instrument, float volume = 1f)
    {
        Instrument = instrument ?? throw new ArgumentNullException(nameof(instrument));
        Volume = volume;
    }

    public Instrument Instrument { get; }

    public float Volume { get; set; }

    /// <summary>The share of each note's length it is held before release (0.9 leaves a small gap between repeats).</summary>
    public float Gate { get; set; } = 0.9f;

    public IReadOnlyList<SequenceNote> Notes => notes;

    /// <summary>Where the next note goes, in beats; also the track's length.</summary>
    public float LengthBeats { get; private set; }

    public SequenceTrack Note(int midi, float beats, float velocity = 1f)
    {
        if (midi is < 0 or > 127 || !(beats > 0f))
        {
            Log.Warning($"A note {midi} of {beats} beats cannot be played; a rest takes its place.");
            return Rest(beats > 0f ? beats : 0f);
        }
        notes.Add(new SequenceNote(midi, LengthBeats, beats, Math.Clamp(velocity, 0f, 1f)));
        LengthBeats += beats;
        return this;
    }

    public SequenceTrack Note(string name, float beats, float velocity = 1f)
    {
        if (!NoteNames.TryParse(name, out var midi))
        {
            Log.Warning($"'{name}' is not a note name; a rest takes its place.");
            return Rest(beats);
        }
        return Note(midi, beats, velocity);
    }

    /// <summary>Several notes starting together, lasting <paramref name="beats"/>.</summary>
    public SequenceTrack Chord(IReadOnlyList<int> midis, float beats, float velocity = 1f)
    {
        var start = LengthBeats;
        foreach (var midi in midis)
        {
            if (midi is >= 0 and <= 127 && beats > 0f)
            {
                notes.Add(new SequenceNote(midi, start, beats, Math.Clamp(velocity, 0f, 1f)));
            }
        }
        LengthBeats = start + MathF.Max(0f, beats);
        return this;
    }

    public SequenceTrack Rest(float beats)
    {
        LengthBeats += MathF.Max(0f, beats);
        return this;
    }

    /// <summary>Appends notes written as text (see the type's summary). Unreadable parts are logged and rest.</summary>
    public SequenceTrack Write(string text)
    {
        foreach (var token in (text ?? string.Empty).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }
            var body = token;
            var velocity = 1f;
            var at = body.IndexOf('@');
            if (at >= 0)
            {
                if (!float.TryParse(body.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out velocity))
                {
                    Log.Warning($"The velocity in '{token}' cannot be read; full velocity is used.");
                    velocity = 1f;
                }
                body = body[..at];
            }
            var beats = defaultBeats;
            var colon = body.IndexOf(':');
            if (colon >= 0)
            {
                if (float.TryParse(body.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var given) && given > 0f)
                {
                    beats = given;
                    defaultBeats = given;
                }
                else
                {
                    Log.Warning($"The length in '{token}' cannot be read; {defaultBeats} beats are used.");
                }
                body = body[..colon];
            }
            if (body is "-" or "r" or "R")
            {
                Rest(beats);
                continue;
            }
            var parts = body.Split('+', StringSplitOptions.RemoveEmptyEntries);
            var midis = new List<int>(parts.Length);
            foreach (var part in parts)
            {
                if (NoteNames.TryParse(part, out var midi))
                {
                    midis.Add(midi);
                }
                else
                {
                    Log.Warning($"'{part}' in '{token}' is not a note; it is left out.");
                }
            }
            Chord(midis, beats, velocity);
        }
        return this;
    }
}
