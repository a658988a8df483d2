/*
 * Times engine audio work against bare loops and writes three result lines to the given writer.
 * RunAll drives it all: the mixing and rendering pairs go through Best, which repeats a run and
 * keeps the fastest, while Stalls runs once per mode in real time. Engines, clips and buffers are
 * local to a run, so the helpers share only constants and hand results back through out parameters
 * or return values. The render has to precede its sine baseline, because the baseline takes its
 * length from the rendered clip.
 */
using System.Diagnostics;
using Brightmoor.Engine.Audio.Synthesis;

namespace Brightmoor.Engine.Audio;

/// <summary>
/// Measured runs of the sound work: mixing sixteen resampled sources for a second of audio, and rendering a
/// twenty-second music loop, each beside a plain loop doing the least the same output needs (a sum of the
/// samples; a sine per note), measured in the same run; and the drop-outs a device playing at its own pace
/// hears while the game's frames stall, with the mixer on its own thread and, as the baseline, mixing at the
/// end of each frame. It runs on its own engines, so call it outside a game.
/// </summary>
public static class AudioBenchmark
{
    public static void RunAll(TextWriter output)
    {
        // First passes let the JIT finish with the hot paths before anything is timed.
        MixSixteen(out _, out _);
        PlainSum(out _);
        var (mixMs, mixBytes) = Best(() => { MixSixteen(out var ms, out var bytes); return (ms, bytes); });
        var (sumMs, _) = Best(() => { PlainSum(out var ms); return (ms, 0L); });
        output.WriteLine($"Mixing 16 sources for 1 s of audio (60 blocks of 735 frames): {mixMs:F2} ms, {mixBytes} bytes allocated; " +
                         $"baseline, a plain sum of the same samples: {sumMs:F2} ms.");

        RenderLoop(out _, out _);
        // Best carries a long beside the time, so the clip length travels as whole milliseconds
        // (20 s becomes 20000) and is divided by 1000 again wherever it is used.
        var (renderMs, seconds) = Best(() => { RenderLoop(out var ms, out var length); return (ms, (long)(length * 1000)); });
        var (sineMs, _) = Best(() => { PlainSines(seconds / 1000f, out var ms); return (ms, 0L); });
        output.WriteLine($"Rendering a {seconds / 1000f:F1} s music loop of 3 tracks: {renderMs:F1} ms; " +
                         $"baseline, one plain sine of the same length per track: {sineMs:F1} ms.");

        // These runs bypass Best: the sleeps alone take 54 × 16 + 6 × 300 ms, about 2.7 s per
        // call.
        var threaded = Stalls(mixOnThread: true);
        var byFrame = Stalls(mixOnThread: false);
        output.WriteLine($"Music through {StallFrames} frames of which every tenth stalls {StallMs} ms: {threaded} drop-outs with the mixer thread; " +
                         $"baseline, mixing at the end of each frame: {byFrame} drop-outs.");
    }

    private const int StallFrames = 60;
    private const int StallMs = 300;

    /// <summary>Plays a looping clip to a device that reads at the real pace, through frames that now and then stall; returns the drop-outs counted.</summary>
    private static long Stalls(bool mixOnThread)
    {
        using var engine = new GameEngine(new EngineOptions { RealTime = RealTimeSource.WallClock });
        new GameObject("Ears").AddComponent<AudioListener>();
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip.Create("music", Level(0.2f, 2f), 1, AudioSystem.SampleRate);
        source.Loop = true;
        source.Play();
        // The mixing mode is set before the output is attached, so the device never plays under
        // the other mode.
        var audio = engine.GetOrAddSystem<AudioSystem>();
        audio.MixOnThread = mixOnThread;
        using var device = new PacedDevice();
        audio.Output = device;
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        for (var frame = 0; frame < StallFrames; frame++)
        {
            // Frames 9, 19 and so on up to 59 stall, six in all; the others sleep for 16 ms, near
            // a 60 Hz frame.
            Thread.Sleep(frame % 10 == 9 ? StallMs : 16);
            var now = watch.Elapsed.TotalSeconds;
            // Steps by the time really elapsed, since a sleep can overrun and a fixed step would
            // let game time drift from the device's pace.
            engine.Step(now - last);
            last = now;
        }
        // Detaches the device before the count is read; the using declarations then dispose the
        // device first and the engine after it.
        audio.Output = null;
        return audio.Underruns;
    }

    /// <summary>
    /// Runs the work five times and returns the shortest time, as interruptions from the system
    /// only lengthen a run. The value returned is the one from that same fastest run, not a maximum
    /// or an average.
    /// </summary>
    private static (double Ms, long Value) Best(Func<(double, long)> run)
    {
        var best = (Ms: double.MaxValue, Value: 0L);
        for (var i = 0; i < 5; i++)
        {
            var (ms, value) = run();
            if (ms < best.Ms)
            {
                best = (ms, value);
            }
        }
        return best;
    }

    /// <summary>
    /// Makes a constant signal; a fractional sample count is cut down to a whole one.
    /// </summary>
    private static float[] Level(float value, float seconds)
    {
        var samples = new float[(int)(seconds * AudioSystem.SampleRate)];
        Array.Fill(samples, value);
        return samples;
    }

    private static void MixSixteen(out double milliseconds, out long allocated)
    {
        using var engine = new GameEngine();
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        new GameObject("Ears").AddComponent<AudioListener>();
        for (var i = 0; i < 16; i++)
        {
            var source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            // Lengths run from 0.37 to 0.52 s, so the sources loop within the measured second and
            // at different moments.
            source.Clip = AudioClip.Create("level", Level(0.03f, 0.37f + i * 0.01f), 1, AudioSystem.SampleRate);
            source.Loop = true;
            source.OutputAudioMixerGroup = i % 2 == 0 ? music : sfx;
            // Pitches go from 0.8 to 1.25 and none is exactly 1, so no source plays at its
            // original rate.
            source.Pitch = 0.8f + i * 0.03f;
            source.Play();
        }
        var audio = engine.GetOrAddSystem<AudioSystem>();
        var block = new float[735 * 2];
        // One block is mixed untimed, keeping first-call setup out of both the time and the byte
        // count.
        audio.Mix(block);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 60; i++)
        {
            audio.Mix(block);
        }
        watch.Stop();
        // Counts only what this thread allocated, which suits the direct Mix calls above.
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        milliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Sums clips of the same lengths and level as MixSixteen into stereo blocks, with no pitch,
    /// groups or engine. Building the clips stays outside the timing.
    /// </summary>
    private static void PlainSum(out double milliseconds)
    {
        var clips = new float[16][];
        for (var i = 0; i < 16; i++)
        {
            clips[i] = Level(0.03f, 0.37f + i * 0.01f);
        }
        var block = new float[735 * 2];
        var positions = new int[16];
        var watch = Stopwatch.StartNew();
        for (var b = 0; b < 60; b++)
        {
            Array.Clear(block);
            for (var c = 0; c < 16; c++)
            {
                var clip = clips[c];
                for (var f = 0; f < 735; f++)
                {
                    var sample = clip[positions[c]] * 0.5f;
                    block[f * 2] += sample;
                    block[f * 2 + 1] += sample;
                    // Wraps by comparison, so the index stays inside the clip: after the last
                    // sample it returns to 0.
                    positions[c] = positions[c] + 1 == clip.Length ? 0 : positions[c] + 1;
                }
            }
        }
        watch.Stop();
        // Uses the buffer after the loop, so the work that fills it can't be dropped as unused.
        GC.KeepAlive(block);
        milliseconds = watch.Elapsed.TotalMilliseconds;
    }

    private static void RenderLoop(out double milliseconds, out float seconds)
    {
        var sequence = new Sequence(120f);
        sequence.AddTrack(new Instrument { Waveform = Waveform.Square, Envelope = Envelope.Pluck, LowPassCutoff = 3000f, VibratoDepth = 0.1f },
            string.Concat(Enumerable.Repeat("C5:0.5 E5 G5 C6 B4 D5 G5 B5 ", 5)));
        sequence.AddTrack(new Instrument { Waveform = Waveform.Saw, Envelope = Envelope.Pad, LowPassCutoff = 1200f },
            string.Concat(Enumerable.Repeat("C3+G3+E4:4 A2+E3+C4 F2+C3+A3 G2+D3+B3 ", 2)) + "C3+G3+E4:8", volume: 0.6f);
        sequence.AddTrack(new Instrument { Waveform = Waveform.Noise, Envelope = new Envelope(0.001f, 0.05f, 0f, 0.02f), HighPassCutoff = 4000f },
            string.Concat(Enumerable.Repeat("C4:0.5 r ", 20)), volume: 0.3f);
        // Timing starts once the tracks are added, so only RenderClip is measured.
        var watch = Stopwatch.StartNew();
        var clip = sequence.RenderClip("loop", loop: true);
        watch.Stop();
        milliseconds = watch.Elapsed.TotalMilliseconds;
        seconds = clip.Length;
    }

    private static void PlainSines(float seconds, out double milliseconds)
    {
        var samples = new float[(int)(seconds * AudioSystem.SampleRate)];
        var watch = Stopwatch.StartNew();
        for (var track = 0; track < 3; track++)
        {
            // Phase advance per sample in radians, for 220, 440 and 660 Hz; at 44,100 samples a
            // second the first is about 0.0313.
            var step = 2 * MathF.PI * (220f * (track + 1)) / AudioSystem.SampleRate;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] += 0.2f * MathF.Sin(step * i);
            }
        }
        watch.Stop();
        GC.KeepAlive(samples);
        milliseconds = watch.Elapsed.TotalMilliseconds;
    }
}
