using System.Runtime.InteropServices;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Desktop;

/// <summary>
/// Ctrl+C, a terminal closing and a polite kill (SIGINT, SIGHUP, SIGTERM) quit the game as the window's
/// close does: the frame ends, the quit notices run and the quit-time saves are written, then the process
/// exits. A second signal while that runs ends the process at once, for a quit that is stuck.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception exception) when (exception is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"{signal} cannot be caught here ({exception.Message}); it ends the game without its quit-time saves.");
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
        registrations.Clear();
    }

    // Runs on a thread of its own: it only raises the flag that the frame loop reads.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1)
        {
            return;
        }
        context.Cancel = true;
        Log.Info($"{context.Signal} received; the game quits.");
        Application.Quit();
    }
}
