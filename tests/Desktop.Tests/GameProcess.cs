using System.Collections.Concurrent;
using System.Diagnostics;

namespace Brightmoor.Desktop.Tests;

/// <summary>
/// The real program (this build's brightmoor.dll) in a process of its own, its standard output and error
/// gathered line by line, so a test can drive it from outside and read what it logged.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly string? signalText;
    private readonly ManualResetEventSlim signal = new();

    /// <summary>Starts the program with <paramref name="arguments"/>; <paramref name="waitFor"/> is a text whose log line <see cref="WaitForLine"/> waits on.</summary>
    public GameProcess(IEnumerable<string> arguments, string? waitFor = null)
    {
        signalText = waitFor;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "brightmoor.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public int ExitCode => process.ExitCode;

    /// <summary>Every line so far, in the order they came.</summary>
    public IReadOnlyList<string> Lines => lines.ToArray();

    /// <summary>Output and error together, for a failure message.</summary>
    public string Transcript => string.Join('\n', lines);

    public bool WaitForLine(TimeSpan bound) => signal.Wait(bound);

    /// <summary>Waits for the process to end and for the last of its output to be read.</summary>
    public bool WaitForExit(TimeSpan bound)
    {
        if (!process.WaitForExit(bound))
        {
            return false;
        }
        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
        signal.Dispose();
    }

    private void Take(string? line)
    {
        if (line is null)
        {
            return;
        }
        lines.Enqueue(line);
        if (signalText is not null && line.Contains(signalText, StringComparison.Ordinal))
        {
            signal.Set();
        }
    }
}
