/*
 * Feeds log lines to a PlaythroughVerdict, then asks it for the closing line of the run, given the
 * figures, the script's failure if any, and whether the script finished. Each row changes one
 * cause of failure, and the test checks the line's start, its reason and the counts at its end.
 */
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Desktop.Tests;

public class PlaythroughVerdictTests
{
    /// <summary>
    /// The 85.26 is expected back as 85.3, which shows the rounding to one decimal; it is already a
    /// figure per 100 frames and is not divided by the 1200.
    /// </summary>
    private static readonly HeadlessRunFigures Figures = new(1200, 85.26, 31.5, 4096);

    // What the log saw (level and line), what the script said, and what the one line must say.
    public static TheoryData<string, LogLevel, string, string?, bool, string> Runs => new()
    {
        { "a clean run", LogLevel.Info, "Loaded: Assets/scenes/TitleScene.scene", null, true, ": passed; 1200 frames" },
        { "a missed checkpoint", LogLevel.Info, "fine",
            "line 12 at frame 900: waited 600 frames for a log line containing \"Quest complete\"; none came", true,
            "FAILED (checkpoint missed or step failed: line 12 at frame 900: waited 600 frames for a log line containing \"Quest complete\"" },
        { "an error line", LogLevel.Error, "The bundle caves is truncated.\nsecond line", null, true, "FAILED (an error was logged: The bundle caves is truncated.)" },
        { "an exception logged as a warning", LogLevel.Warning, "Sync: InvalidOperationException: no store", null, true, "FAILED (an error was logged: Sync: InvalidOperationException" },
        { "a script the game quit before its end", LogLevel.Info, "Quit requested.", null, false, "FAILED (the game stopped at frame 1200 before the script's end)" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void One_line_says_passed_or_why_not_and_gives_the_figures(string what, LogLevel level, string line, string? scriptFailure, bool finished, string expected)
    {
        var verdict = new PlaythroughVerdict("story-thunder");
        // An ordinary warning must not count against the run: the clean row has this line too and
        // still expects a pass with no exceptions and no error lines.
        verdict.Write(LogLevel.Warning, "A slow answer from the portal.");
        verdict.Write(level, line);

        var (_, said) = verdict.Verdict(Figures, scriptFailure, finished);

        Assert.StartsWith("Playthrough story-thunder: ", said);
        Assert.True(said.Contains(expected, StringComparison.Ordinal), $"{what}: {said}");
        // The error row logs a message of two lines, and only the first may reach the verdict.
        Assert.DoesNotContain('\n', said);
        // The two counts are separate: the exception logged as a warning gives 1 exception and 0
        // error lines, the truncated bundle 0 and 1. A missed checkpoint adds to neither.
        Assert.EndsWith("85.3 ms CPU per 100 frames, longest frame 31.5 ms, 4096 bytes allocated per frame once warm, " +
            $"{(line.Contains("Exception", StringComparison.Ordinal) ? 1 : 0)} exceptions, {(level == LogLevel.Error ? 1 : 0)} error lines.", said);
    }
}
