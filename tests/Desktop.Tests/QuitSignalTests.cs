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
        if (OperatingSystem.IsWindows() || Ignored(signal))
        {
            // No such signals to send; or, started under nohup and the like, this process ignores the signal and
            // the game it starts inherits that, as it should.
            return;
        }
        using var game = new GameProcess(["--headless", "--data-dir", dataFolder], waitFor: "Headless run at a fixed");
        Assert.True(game.WaitForLine(Bound), "the game never started its frames:\n" + game.Transcript);

        Assert.Equal(0, kill(game.Id, signal));
        Assert.True(game.WaitForExit(Bound), "the game did not end after the signal");

        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Lines, line => line.Contains("Quit requested.", StringComparison.Ordinal));
        Assert.Contains(game.Lines, line => line.EndsWith("Brightmoor stopped.", StringComparison.Ordinal));
        Assert.Contains("Brightmoor stopped.", File.ReadAllText(Path.Combine(dataFolder, "brightmoor.log")), StringComparison.Ordinal);
    }

    /// <summary>Whether this process was started with <paramref name="signal"/> ignored (its mask in the kernel's status file).</summary>
    private static bool Ignored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

#pragma warning disable SYSLIB1054
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int process, int signal);
#pragma warning restore SYSLIB1054
}
