namespace Brightmoor.Engine.Audio.Synthesis;

/// <summary>
/// A tiny step sequencer: tracks of notes at a tempo, rendered to a mono clip. A looped render is exactly
/// as long as the longest track, with release tails wrapped to the start so the loop has no seam.
/// </summary>
public sealed class Sequence
{
    private readonly List<SequenceTrack> tracks = new();
    private float tempo;

    public Sequence(float tempo = 120f)
    {
        Tempo = tempo;
    }

    /// <summary>Beats a minute, 20 to 400.</summary>
    public float Tempo
    {
        get => tempo;
        set => tempo = float.IsNaN(value) ? 120f : Math.Clamp(value, 20f, 400f);
    }

    public IReadOnlyList<SequenceTrack> Tracks => tracks;

    public float SecondsPerBeat => 60f / tempo;

    public float LengthBeats
    {
        get
        {
            var length = 0f;
            foreach (var track in tracks)
            {
                length = MathF.Max(length, track.LengthBeats);
            }
            return length;
        }
    }

    public float LengthSeconds => LengthBeats * SecondsPerBeat;

    /// <summary>Peak level of the rendered result; 0 leaves the levels as the instruments give them.</summary>
    public float NormalizeTo { get; set; } = 0.8f;

    public SequenceTrack AddTrack(Instrument instrument, string? notes = null, float volume = 1f)
    {
        var track = new SequenceTrack(instrument, volume);
        if (notes is not null)
        {
            track.Write(notes);
        }
        tracks.Add(track);
        return track;
    }

    public SynthBuffer Render(bool loop = false, int sampleRate = AudioSystem.SampleRate)
    {
        var beat = SecondsPerBeat;
        var seconds = LengthSeconds;
        if (!loop)
        {
            var tail = 0f;
            foreach (var track in tracks)
            {
                tail = MathF.Max(tail, track.Instrument.Envelope.Release);
            }
            seconds += tail;
        }
        var buffer = new SynthBuffer(seconds, sampleRate);
        foreach (var track in tracks)
        {
            foreach (var note in track.Notes)
            {
                buffer.AddNote(track.Instrument, note.StartBeat * beat, NoteNames.Frequency(note.Midi),
                    note.Beats * beat * Math.Clamp(track.Gate, 0.05f, 1f), note.Velocity * track.Volume, wrap: loop);
            }
        }
        if (NormalizeTo > 0f)
        {
            buffer.Normalize(NormalizeTo);
        }
        return buffer;
    }

    /// <summary>Renders to a clip that can be unloaded and loaded again (it renders anew).</summary>
    public AudioClip RenderClip(string name, bool loop = false, int sampleRate = AudioSystem.SampleRate)
    {
        var first = Render(loop, sampleRate);
        var pending = first.Samples;
        return AudioClip.Create(name, first.Length, 1, first.SampleRate, () =>
        {
            // The first load takes the render made above; later loads render again.
            var samples = pending ?? Render(loop, sampleRate).Samples;
            pending = null;
            return samples;
        });
    }
}
