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
/// and <c>quit</c>. A line that cannot be read is logged with its number and skipped.
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptEvent> events = new();

    private InputScript(string sourceName) => SourceName = sourceName;

    public string SourceName { get; }

    public int EventCount => events.Count;

    /// <summary>The frame of the last event, 0 for an empty script.</summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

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
        // Stable: events of one frame keep the order of their lines.
        var ordered = script.events.OrderBy(e => e.Frame).ThenBy(e => e.Line).ToList();
        script.events.Clear();
        script.events.AddRange(ordered);
        return script;
    }

    /// <summary>Applies the events from <paramref name="startIndex"/> up to frame <paramref name="toFrame"/> in order; returns the next event index.</summary>
    internal int Apply(int startIndex, int toFrame, ScriptedInput input)
    {
        var index = startIndex;
        while (index < events.Count && events[index].Frame <= toFrame)
        {
            events[index].Apply(input);
            index++;
        }
        return index;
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
            return "a device (key, mouse, pad, touch, text or quit) must follow the frame number";
        }

        Action<ScriptedInput>? apply;
        string? error;
        switch (words[1].ToLowerInvariant())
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
            case "quit":
                apply = static _ => Application.Quit();
                error = null;
                break;
            default:
                return $"unknown device '{words[1]}' (key, mouse, pad, touch, text or quit)";
        }
        if (error is not null)
        {
            return error;
        }
        previousFrame = frame;
        events.Add(new ScriptEvent(frame, line, apply!));
        return null;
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

    private sealed record ScriptEvent(int Frame, int Line, Action<ScriptedInput> Apply);
}
