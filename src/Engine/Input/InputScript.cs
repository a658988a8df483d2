using System.Globalization;
using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Input;

/// <summary>
/// A small text file of input by frame number, so a run can be played without a person. One event a line:
/// <c>FRAME DEVICE ACTION ARGUMENTS</c>; FRAME is the frame number (1 is the first frame) or <c>+N</c>, N
/// frames after the line before. Anything after <c>#</c> is a comment. Devices: <c>key down|up|tap KEY</c>,
/// <c>mouse move X Y</c>, <c>mouse down|up|click Left|Right|Middle</c>, <c>mouse scroll AMOUNT</c>,
/// <c>pad SLOT connect NAME</c>, <c>pad SLOT disconnect</c>, <c>pad SLOT button INDEX down|up</c>,
/// <c>pad SLOT axis INDEX VALUE</c>, <c>touch ID down|move X Y</c>, <c>touch ID up</c>, <c>text WORDS</c>
/// <c>screenshot FILE</c> and <c>quit</c>. A line that cannot be read is logged with its number and skipped.
/// <para>
/// Steps that wait: <c>wait LIMIT TEXT</c> holds the script until a log line containing TEXT appears (one
/// logged since the previous wait or steering step ended counts); <c>goto LIMIT NAME</c>,
/// <c>face LIMIT NAME</c> and <c>fight LIMIT</c> hand the input to the run's <see cref="IScriptSteering"/>
/// until it is done; <c>fight LIMIT TEXT</c> fights on, through lulls, until a log line containing TEXT
/// appears (a quest's count reached, a tournament over). Either fails the run when LIMIT frames pass first. The lines after such a step count
/// their frames from the frame it ended, so a script does not break when a download or a walk takes a few
/// frames more or less.
/// </para>
/// </summary>
public sealed class InputScript
{
    // A script is a run of segments: timed events, then the step that waits for the game, if any. The
    // frames of a segment count from the frame the step before it ended (from the start for the first).
    private readonly List<ScriptSegment> segments = [new ScriptSegment()];

    private InputScript(string sourceName) => SourceName = sourceName;

    public string SourceName { get; }

    /// <summary>Timed events and waiting steps together.</summary>
    public int EventCount => segments.Sum(segment => segment.Events.Count + (segment.End is null ? 0 : 1));

    internal int SegmentCount => segments.Count;

    internal ScriptSegment Segment(int index) => segments[index];

    /// <summary>Lines that were skipped because they could not be read.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Reads a script file; a missing or unreadable file gives an empty script and a log line.</summary>
    public static InputScript Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path), Path.GetFileName(path));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The input script '{path}' could not be read ({exception.Message}); the run goes on without scripted input.");
            return new InputScript(path);
        }
    }

    public static InputScript Parse(string text, string sourceName = "input script")
    {
        var script = new InputScript(sourceName);
        var previousFrame = 0;
        var lines = (text ?? string.Empty).Split('\n');
        for (var number = 1; number <= lines.Length; number++)
        {
            var line = lines[number - 1];
            var hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            var error = script.ParseLine(words, ref previousFrame, number);
            if (error is not null)
            {
                script.ErrorCount++;
                Log.Error($"Input script '{sourceName}' line {number}: {error}; the line is skipped.");
            }
        }
        foreach (var segment in script.segments)
        {
            // Stable: events of one frame keep the order of their lines.
            var ordered = segment.Events.OrderBy(e => e.Frame).ThenBy(e => e.Line).ToList();
            segment.Events.Clear();
            segment.Events.AddRange(ordered);
        }
        if (script.segments.Count > 1 && script.segments[^1].Events.Count == 0 && script.segments[^1].End is null)
        {
            script.segments.RemoveAt(script.segments.Count - 1);
        }
        return script;
    }

    private string? ParseLine(string[] words, ref int previousFrame, int line)
    {
        var frameText = words[0];
        var relative = frameText.StartsWith('+');
        if (!int.TryParse(relative ? frameText[1..] : frameText, NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        {
            return $"'{frameText}' is not a frame number";
        }
        if (relative)
        {
            frame += previousFrame;
        }
        if (frame < 1)
        {
            return "frame numbers start at 1";
        }
        if (words.Length < 2)
        {
            return "a device (key, mouse, pad, touch, text, screenshot or quit) or a step (wait, goto, face, fight) must follow the frame number";
        }
        var verb = words[1].ToLowerInvariant();
        if (verb is "wait" or "goto" or "face" or "fight")
        {
            var (step, stepError) = WaitingStep(verb, words, frame, line);
            if (stepError is not null)
            {
                return stepError;
            }
            segments[^1].End = step;
            segments.Add(new ScriptSegment());
            // The next line's "+N" counts from the end of this step.
            previousFrame = 0;
            return null;
        }

        Action<ScriptedInput>? apply;
        string? error;
        switch (verb)
        {
            case "key":
                (apply, error) = KeyEvent(words);
                break;
            case "mouse":
                (apply, error) = MouseEvent(words);
                break;
            case "pad":
                (apply, error) = PadEvent(words);
                break;
            case "touch":
                (apply, error) = TouchEvent(words);
                break;
            case "text":
            {
                var typed = string.Join(' ', words, 2, words.Length - 2);
                apply = input => input.Type(typed);
                error = null;
                break;
            }
            case "screenshot":
                (apply, error) = ScreenshotEvent(words, line);
                break;
            case "quit":
                apply = static _ => Application.Quit();
                error = null;
                break;
            default:
                return $"unknown device '{words[1]}' (key, mouse, pad, touch, text, screenshot or quit; or wait, goto, face, fight)";
        }
        if (error is not null)
        {
            return error;
        }
        previousFrame = frame;
        segments[^1].Events.Add(new ScriptEvent(frame, line, apply!));
        return null;
    }

    private static (WaitingStep?, string?) WaitingStep(string verb, string[] words, int frame, int line)
    {
        var usage = verb switch
        {
            "wait" => "write 'wait LIMIT TEXT' with the most frames to wait and the text of the log line",
            "fight" => "write 'fight LIMIT' with the most frames the fight may take, or 'fight LIMIT TEXT' to fight on until a log line containing TEXT appears",
            _ => $"write '{verb} LIMIT NAME' with the most frames it may take and the name of an object",
        };
        if (words.Length < 3 || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var limit) || limit < 1)
        {
            return (null, usage);
        }
        var argument = string.Join(' ', words, 3, words.Length - 3);
        if (verb != "fight" && argument.Length == 0)
        {
            return (null, usage);
        }
        return (new WaitingStep(verb, argument, frame, limit, line), null);
    }

    /// <summary>
    /// A picture of the frame under the run's screenshot folder. The name is a bare file name: a script is
    /// outside input, and it must not write anywhere else.
    /// </summary>
    private static (Action<ScriptedInput>?, string?) ScreenshotEvent(string[] words, int line)
    {
        if (words.Length != 3)
        {
            return (null, "write 'screenshot FILE' with a file name ending in .png");
        }
        var name = words[2];
        if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name != Path.GetFileName(name)
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\') || name.StartsWith('.'))
        {
            return (null, $"'{name}' is not a plain file name ending in .png");
        }
        return (_ => InputScriptPlayer.TakeScreenshot(name, line), null);
    }

    private static (Action<ScriptedInput>?, string?) KeyEvent(string[] words)
    {
        if (words.Length != 4)
        {
            return (null, "write 'key down|up|tap KEY'");
        }
        if (!Enum.TryParse<KeyCode>(words[3], ignoreCase: true, out var key) || !Enum.IsDefined(key) || key == KeyCode.None)
        {
            return (null, $"unknown key '{words[3]}'");
        }
        return words[2].ToLowerInvariant() switch
        {
            "down" => (input => input.Press(key), null),
            "up" => (input => input.Release(key), null),
            "tap" => (input => input.Tap(key), null),
            _ => (null, $"a key goes 'down', 'up' or 'tap', not '{words[2]}'"),
        };
    }

    private static (Action<ScriptedInput>?, string?) MouseEvent(string[] words)
    {
        if (words.Length < 3)
        {
            return (null, "write 'mouse move X Y', 'mouse down|up|click BUTTON' or 'mouse scroll AMOUNT'");
        }
        switch (words[2].ToLowerInvariant())
        {
            case "move":
                if (words.Length != 5 || !TryFloat(words[3], out var x) || !TryFloat(words[4], out var y))
                {
                    return (null, "write 'mouse move X Y' with two numbers");
                }
                return (input => input.MousePosition = new Vector2(x, y), null);
            case "scroll":
                if (words.Length != 4 || !TryFloat(words[3], out var amount))
                {
                    return (null, "write 'mouse scroll AMOUNT' with a number");
                }
                return (input => input.Scroll(amount), null);
            case "down":
            case "up":
            case "click":
                if (words.Length != 4 || !Enum.TryParse<MouseButton>(words[3], ignoreCase: true, out var button) || !Enum.IsDefined(button))
                {
                    return (null, "the mouse button is Left, Right or Middle");
                }
                var action = words[2].ToLowerInvariant();
                return action switch
                {
                    "down" => (input => input.Press(button), null),
                    "up" => (input => input.Release(button), null),
                    _ => (input => input.Click(button), null),
                };
            default:
                return (null, $"the mouse can 'move', 'down', 'up', 'click' or 'scroll', not '{words[2]}'");
        }
    }

    private static (Action<ScriptedInput>?, string?) PadEvent(string[] words)
    {
        if (words.Length < 4 || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var slot) || slot >= InputState.MaxControllers)
        {
            return (null, $"write 'pad SLOT ...' with a slot from 0 to {InputState.MaxControllers - 1}");
        }
        switch (words[3].ToLowerInvariant())
        {
            case "connect":
            {
                var name = words.Length > 4 ? string.Join(' ', words, 4, words.Length - 4) : string.Empty;
                return (input => input.ConnectController(slot, name), null);
            }
            case "disconnect":
                return (input => input.DisconnectController(slot), null);
            case "button":
            {
                if (words.Length != 6 || !int.TryParse(words[4], NumberStyles.None, CultureInfo.InvariantCulture, out var button)
                    || button >= ControllerState.ButtonCount)
                {
                    return (null, $"write 'pad SLOT button INDEX down|up' with an index from 0 to {ControllerState.ButtonCount - 1}");
                }
                return words[5].ToLowerInvariant() switch
                {
                    "down" => (input => input.SetControllerButton(slot, button, true), null),
                    "up" => (input => input.SetControllerButton(slot, button, false), null),
                    _ => (null, $"a button goes 'down' or 'up', not '{words[5]}'"),
                };
            }
            case "axis":
            {
                if (words.Length != 6 || !int.TryParse(words[4], NumberStyles.None, CultureInfo.InvariantCulture, out var axis)
                    || axis >= ControllerState.AxisCount || !TryFloat(words[5], out var value))
                {
                    return (null, $"write 'pad SLOT axis INDEX VALUE' with an index from 0 to {ControllerState.AxisCount - 1} and a value from -1 to 1");
                }
                return (input => input.SetControllerAxis(slot, axis, value), null);
            }
            default:
                return (null, $"a pad can 'connect', 'disconnect', 'button' or 'axis', not '{words[3]}'");
        }
    }

    private static (Action<ScriptedInput>?, string?) TouchEvent(string[] words)
    {
        if (words.Length < 4 || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            return (null, "write 'touch ID down|move X Y' or 'touch ID up'");
        }
        var action = words[3].ToLowerInvariant();
        if (action == "up")
        {
            return words.Length == 4 ? (input => input.TouchUp(id), null) : (null, "write 'touch ID up'");
        }
        if ((action != "down" && action != "move") || words.Length != 6 || !TryFloat(words[4], out var x) || !TryFloat(words[5], out var y))
        {
            return (null, "write 'touch ID down|move X Y' with two numbers");
        }
        return (input => input.TouchDown(id, new Vector2(x, y)), null);
    }

    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

}

/// <summary>One line of input at a frame of its segment.</summary>
internal sealed record ScriptEvent(int Frame, int Line, Action<ScriptedInput> Apply);

/// <summary>A step that holds the script until the game is ready: a log line, or the steering's goal.</summary>
/// <param name="Verb">"wait", "goto", "face" or "fight".</param>
/// <param name="Argument">The log text, or the object's name; for a fight, the log text that ends it (empty: it ends when the field is clear).</param>
/// <param name="Frame">The frame of its segment at which it starts.</param>
/// <param name="Limit">The most frames it may take before the run fails.</param>
internal sealed record WaitingStep(string Verb, string Argument, int Frame, int Limit, int Line);

/// <summary>Timed events, then the step that ends the segment (none for the last).</summary>
internal sealed class ScriptSegment
{
    public List<ScriptEvent> Events { get; } = [];

    public WaitingStep? End { get; set; }
}
