using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brightmoor.Desktop.Tests;

/// <summary>The real program in a process of its own, stopped the way a system stops programs.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private readonly string dataFolder = Directory.CreateTempSubdirectory("brightmoor-signal-").FullName;

    public void Dispose() => Directory.Delete(dataFolder, recursive: true);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(1)] // SIGHUP
    public void A_termination_signal_runs_the_quit_path_before_the_process_ends(int signal)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no such signals to send
        }
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "brightmoor.dll"), "--headless", "--data-dir", dataFolder })
        {
            start.ArgumentList.Add(argument);
        }
        var lines = new ConcurrentQueue<string>();
        using var running = new ManualResetEventSlim();
        using var game = new Process { StartInfo = start };
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            lines.Enqueue(e.Data);
            if (e.Data.Contains("Headless run at a fixed", StringComparison.Ordinal))
            {
                running.Set();
            }
        };
        game.ErrorDataReceived += (_, e) => lines.Enqueue(e.Data ?? "");
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(running.Wait(Bound), "the game never started its frames:\n" + string.Join('\n', lines));

            Assert.Equal(0, kill(game.Id, signal));
            Assert.True(game.WaitForExit(Bound), "the game did not end after the signal");
            game.WaitForExit();

            Assert.Equal(0, game.ExitCode);
            Assert.Contains(lines, line => line.Contains("Quit requested.", StringComparison.Ordinal));
            Assert.Contains(lines, line => line.EndsWith("Brightmoor stopped.", StringComparison.Ordinal));
            Assert.Contains("Brightmoor stopped.", File.ReadAllText(Path.Combine(dataFolder, "brightmoor.log")), StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }
        }
    }

#pragma warning disable SYSLIB1054
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int process, int signal);
#pragma warning restore SYSLIB1054
}
