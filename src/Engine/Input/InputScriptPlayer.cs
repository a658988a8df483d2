using System.Collections.Concurrent;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> as the engine's input source: each frame it applies that frame's
/// events and then writes what is held, like a device. Frame 1 is the first frame it samples.
/// <para>
/// A waiting step (<c>wait</c>, <c>goto</c>, <c>face</c>, <c>fight</c>) starts once its frame has come and
/// every line before it has been applied; the next lines count from the frame it ends. A step that runs
/// past its limit, or a steering step with no <see cref="Steering"/> to drive it, logs an error and asks
/// the application to quit: what comes after it would be played against the wrong moment.
/// </para>
/// </summary>
public sealed class InputScriptPlayer : IInputSource, IDisposable
{
    private readonly InputScript script;
    private readonly LogWatch watch = new();
    private int segment;
    private int nextEvent;
    private int anchor;
    private int stepStartFrame = -1;
    private bool failed;

    public InputScriptPlayer(InputScript script)
    {
        this.script = script ?? throw new ArgumentNullException(nameof(script));
        Log.AddSink(watch);
        ListenForThisSegment();
    }

    /// <summary>Where <c>screenshot</c> lines save their pictures; made when the first is taken.</summary>
    public static string ScreenshotFolder { get; set; } = DefaultScreenshotFolder;

    private static string DefaultScreenshotFolder => Path.Combine(Environment.CurrentDirectory, "TestResults", "playthrough");

    static InputScriptPlayer() => StaticState.OnReset(() => ScreenshotFolder = DefaultScreenshotFolder);

    /// <summary>Drives the hero for steering steps; a script with such a step fails without it.</summary>
    public IScriptSteering? Steering { get; set; }

    /// <summary>What the script holds now; a test may also press things here.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>The frame last sampled (0 before the first).</summary>
    public int Frame { get; private set; }

    /// <summary>True once every event and step has been played, or a step has failed.</summary>
    public bool IsFinished => failed || segment >= script.SegmentCount;

    /// <summary>Why the run failed, naming the script's line; null while it has not.</summary>
    public string? Failure { get; private set; }

    public void Sample(InputState state)
    {
        Frame++;
        Advance();
        Input.Sample(state);
    }

    public void Dispose() => Log.RemoveSink(watch);

    private void Advance()
    {
        while (!IsFinished)
        {
            var current = script.Segment(segment);
            var segmentFrame = Frame - anchor;
            while (nextEvent < current.Events.Count && current.Events[nextEvent].Frame <= segmentFrame)
            {
                current.Events[nextEvent].Apply(Input);
                nextEvent++;
            }
            if (nextEvent < current.Events.Count)
            {
                return;
            }
            if (current.End is { } step)
            {
                if (segmentFrame < step.Frame || !Play(step))
                {
                    return;
                }
            }
            // The step ended this frame: the next segment counts from here (its frames start at 1).
            segment++;
            nextEvent = 0;
            anchor = Frame;
            stepStartFrame = -1;
            watch.Clear();
            ListenForThisSegment();
        }
    }

    // Log lines are kept only while a step that reads them lies ahead in this segment: a long run without
    // waits keeps none.
    private void ListenForThisSegment() =>
        watch.Listening = segment < script.SegmentCount && script.Segment(segment).End is { } step && ReadsTheLog(step);

    private static bool ReadsTheLog(WaitingStep step) => step.Verb == "wait" || (step.Verb == "fight" && step.Argument.Length > 0);

    /// <summary>One frame of a waiting step; true when it has ended well.</summary>
    private bool Play(WaitingStep step)
    {
        if (stepStartFrame < 0)
        {
            stepStartFrame = Frame;
        }
        var framesSoFar = Frame - stepStartFrame;
        if (step.Verb == "wait")
        {
            if (watch.Seen(step.Argument))
            {
                return true;
            }
            if (framesSoFar >= step.Limit)
            {
                Fail(step, $"waited {step.Limit} frames for a log line containing \"{step.Argument}\"; none came");
            }
            return false;
        }
        if (Steering is null)
        {
            Fail(step, $"'{step.Verb}' needs the game's steering, and this run has none");
            return false;
        }
        var untilLogLine = ReadsTheLog(step);
        if (untilLogLine && watch.Seen(step.Argument))
        {
            Input.ReleaseAll();
            return true;
        }
        SteeringResult result;
        try
        {
            result = Steering.Steer(step.Verb, untilLogLine ? string.Empty : step.Argument, framesSoFar, Input);
            if (untilLogLine && result.Finished && result.Failure is null)
            {
                // A lull: the field is clear, but the fight goes on until its line comes.
                result = SteeringResult.Running;
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Input script '{script.SourceName}' line {step.Line}: {step.Verb}");
            result = SteeringResult.Fail("the steering failed");
        }
        if (result.Finished || framesSoFar + 1 >= step.Limit)
        {
            // A step ends with nothing held, so the next lines start from rest.
            Input.ReleaseAll();
        }
        if (result.Failure is { } reason)
        {
            Fail(step, reason);
            return false;
        }
        if (!result.Finished && framesSoFar + 1 >= step.Limit)
        {
            var what = step.Argument.Length == 0 ? step.Verb : $"{step.Verb} {step.Argument}";
            var ranOut = untilLogLine
                ? $"fought {step.Limit} frames for a log line containing \"{step.Argument}\"; none came"
                : $"{what} did not finish within {step.Limit} frames";
            // A step that ran out says what the game looked like then, or the log says only that time passed.
            var situation = Situation();
            Fail(step, situation.Length == 0 ? ranOut : $"{ranOut}; {situation}");
            return false;
        }
        return result.Finished;
    }

    private string Situation()
    {
        try
        {
            return Steering?.Situation() ?? string.Empty;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Input script '{script.SourceName}': the steering's account of the game");
            return string.Empty;
        }
    }

    private void Fail(WaitingStep step, string reason)
    {
        failed = true;
        Failure = $"line {step.Line} at frame {Frame}: {reason}";
        Log.Error($"Input script '{script.SourceName}' {Failure}; the run stops.");
        Application.Quit();
    }

    internal static void TakeScreenshot(string fileName, int line)
    {
        try
        {
            Directory.CreateDirectory(ScreenshotFolder);
            ScreenCapture.CaptureScreenshot(Path.Combine(ScreenshotFolder, fileName), (saved, error) =>
            {
                if (!saved)
                {
                    Log.Warning($"Input script line {line}: no picture for '{fileName}' ({error}).");
                }
            });
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Input script line {line}: the screenshot folder '{ScreenshotFolder}' cannot be made ({exception.Message}); no picture taken.");
        }
    }

    /// <summary>The log lines since the last waiting step ended, from whatever thread wrote them.</summary>
    private sealed class LogWatch : ILogSink
    {
        private readonly ConcurrentQueue<string> arrived = new();
        private readonly List<string> lines = [];
        private volatile bool listening;

        public bool Listening
        {
            get => listening;
            set => listening = value;
        }

        public void Write(LogLevel level, string line)
        {
            if (listening)
            {
                arrived.Enqueue(line);
            }
        }

        public bool Seen(string text)
        {
            while (arrived.TryDequeue(out var line))
            {
                lines.Add(line);
            }
            foreach (var line in lines)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }

        public void Clear()
        {
            arrived.Clear();
            lines.Clear();
        }
    }
}
