using System.Globalization;
using System.Text.RegularExpressions;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Desktop;

/// <summary>
/// Watches a scripted run's log and says in one line how it went: passed, or failed with the frame and the
/// reason (the script's missed checkpoint or failed step, the first error line, or a script left unplayed),
/// followed by the run's figures. Any error line or exception fails the run.
/// </summary>
internal sealed partial class PlaythroughVerdict : ILogSink
{
    private readonly object gate = new();
    private int errors;
    private int exceptions;
    private string? firstError;

    public PlaythroughVerdict(string name) => Name = name;

    public string Name { get; }

    public void Write(LogLevel level, string line)
    {
        var exception = ExceptionLine().IsMatch(line);
        if (level < LogLevel.Error && !exception)
        {
            return;
        }
        lock (gate)
        {
            if (level >= LogLevel.Error)
            {
                errors++;
                firstError ??= line;
            }
            if (exception)
            {
                exceptions++;
                firstError ??= line;
            }
        }
    }

    /// <summary>Whether the run passed, and the closing line. <paramref name="scriptFailure"/> is the script's own (a missed wait or a failed step); <paramref name="scriptFinished"/> whether every line was played.</summary>
    public (bool Passed, string Line) Verdict(HeadlessRunFigures figures, string? scriptFailure, bool scriptFinished)
    {
        string? reason;
        lock (gate)
        {
            reason = scriptFailure is not null ? "checkpoint missed or step failed: " + scriptFailure
                : firstError is not null ? "an error was logged: " + FirstLine(firstError)
                : !scriptFinished ? $"the game stopped at frame {figures.Frames} before the script's end"
                : null;
        }
        var result = reason is null ? "passed" : $"FAILED ({reason})";
        var facts = string.Create(CultureInfo.InvariantCulture,
            $"{figures.Frames} frames, {figures.CpuMsPer100Frames:F1} ms CPU per 100 frames, longest frame {figures.LongestFrameMs:F1} ms, " +
            $"{figures.BytesPerWarmFrame} bytes allocated per frame once warm, {exceptions} exceptions, {errors} error lines");
        return (reason is null, $"Playthrough {Name}: {result}; {facts}.");
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }

    // An exception as the log writes one ("where: SomethingException: message"), at any level.
    [GeneratedRegex(@"\b\w*Exception: ")]
    private static partial Regex ExceptionLine();
}
