/*
 * Drains the ring buffer in real time and discards the samples; Start launches the thread that
 * runs Play, and Stop ends it.
 */
using System.Diagnostics;

namespace Brightmoor.Engine.Audio;

/// <summary>A device for benchmarks, without sound: on its own thread it takes 256 frames each 5.8 ms, as a sound card would.</summary>
internal sealed class PacedDevice : IAudioOutput, IDisposable
{
    private Thread? thread;
    private volatile bool stopping;

    public bool Start(AudioRingBuffer source)
    {
        stopping = false;
        thread = new Thread(() => Play(source)) { IsBackground = true, Name = "Benchmark device" };
        thread.Start();
        return true;
    }

    public void Stop()
    {
        stopping = true;
        // Waits for Play to leave its loop, so its thread reads nothing after Stop returns.
        thread?.Join();
        thread = null;
    }

    public void Dispose() => Stop();

    private void Play(AudioRingBuffer source)
    {
        const int Frames = 256;
        var block = new float[Frames * AudioRingBuffer.Channels];
        var watch = Stopwatch.StartNew();
        var played = 0L;
        while (!stopping)
        {
            // Derived from total frames, so oversleeping does not accumulate: after 44100 frames
            // the next read is due at 1 s, and a late thread reads back to back.
            var due = (double)played / AudioSystem.SampleRate;
            var wait = due - watch.Elapsed.TotalSeconds;
            if (wait > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
                continue;
            }
            source.Read(block);
            played += Frames;
        }
    }
}
