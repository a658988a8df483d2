/*
 * Turns the sampled device state into answers per input name. InputState calls Update once the
 * source has written the frame; the getters then only look results up. Entry settings and results
 * sit in parallel arrays that share one index, and byName maps a name to the indexes of its
 * entries, since several bindings may carry the same name. The arrays also carry state between
 * frames: smoothing continues from value, and analog presses are found by comparing with held.
 * Rebuild must therefore replace entries, arrays and map together.
 */
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Input;

/// <summary>
/// The values of the named inputs for the current frame, worked out once right after the devices are
/// sampled, so every fixed step and notification of the frame reads the same answers.
/// </summary>
internal sealed class NamedInputs
{
    /// <summary>An axis counts as a held button from this far out.</summary>
    public const float PressPoint = 0.5f;

    private readonly Dictionary<string, int[]> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Names already logged as unknown, so a lookup repeated every frame logs one error until the
    /// next rebuild.
    /// </summary>
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private InputSettings? builtFrom;
    /// <summary>
    /// Compared along with the reference, because entries changed in place leave the settings
    /// object the same.
    /// </summary>
    private int builtVersion = -1;
    private InputAxis[] entries = Array.Empty<InputAxis>();
    private float[] raw = Array.Empty<float>();
    private float[] value = Array.Empty<float>();
    private bool[] held = Array.Empty<bool>();
    private bool[] down = Array.Empty<bool>();
    private bool[] up = Array.Empty<bool>();

    public void Update(InputState state, InputSettings settings, float deltaSeconds)
    {
        Prepare(settings);
        for (var i = 0; i < entries.Length; i++)
        {
            // Caught per entry, so one that throws is logged and the rest still update.
            try
            {
                UpdateEntry(i, entries[i], state, deltaSeconds);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Named input '{entries[i]?.Name}'");
            }
        }
    }

    /// <summary>Rebuilds the name table when the settings were replaced or changed; new entries read neutral until the next frame.</summary>
    public void Prepare(InputSettings settings)
    {
        if (!ReferenceEquals(settings, builtFrom) || settings.Version != builtVersion)
        {
            Rebuild(settings);
        }
    }

    /// <summary>Every named input reads neutral; smoothing starts again from 0.</summary>
    public void Reset()
    {
        // Clearing held has an effect on the next update: a stick still past PressPoint then
        // counts as newly pressed.
        Array.Clear(raw);
        Array.Clear(value);
        Array.Clear(held);
        Array.Clear(down);
        Array.Clear(up);
    }

    public bool IsDefined(string name) => name is not null && byName.ContainsKey(name);

    /// <summary>
    /// The entry furthest from zero wins, whatever its sign: keys at -1 and a stick at 0.4 give -1.
    /// On a tie the earlier entry in the settings is kept.
    /// </summary>
    public float GetAxis(string name, bool rawValue)
    {
        if (!TryFind(name, out var indexes))
        {
            return 0f;
        }
        var source = rawValue ? raw : value;
        var best = 0f;
        foreach (var index in indexes)
        {
            if (MathF.Abs(source[index]) > MathF.Abs(best))
            {
                best = source[index];
            }
        }
        return best;
    }

    public bool GetButton(string name) => Any(name, held);

    /// <summary>
    /// A second binding pressed while another of the same name is held does count as a new press,
    /// unlike the release rule below.
    /// </summary>
    public bool GetButtonDown(string name) => Any(name, down);

    public bool GetButtonUp(string name)
    {
        // A release of one binding while another of the same name is still held is not a release.
        return Any(name, up) && !Any(name, held);
    }

    private bool Any(string name, bool[] flags)
    {
        if (!TryFind(name, out var indexes))
        {
            return false;
        }
        foreach (var index in indexes)
        {
            if (flags[index])
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A null name is treated as unknown and logged as "(null)"; on failure the caller gets an
    /// empty array, not null.
    /// </summary>
    private bool TryFind(string name, out int[] indexes)
    {
        if (name is not null && byName.TryGetValue(name, out indexes!))
        {
            return true;
        }
        indexes = Array.Empty<int>();
        var shown = name ?? "(null)";
        if (reportedUnknown.Add(shown))
        {
            Log.Error($"The input '{shown}' is not in the input settings; it reads as not pressed.");
        }
        return false;
    }

    private void Rebuild(InputSettings settings)
    {
        builtFrom = settings;
        builtVersion = settings.Version;
        var list = new List<InputAxis>();
        foreach (var axis in settings.Axes)
        {
            if (axis is null || string.IsNullOrEmpty(axis.Name))
            {
                Log.Warning("An input settings entry has no name; it is left out.");
                continue;
            }
            list.Add(axis);
        }
        // The array holds the same axis objects as the settings, so a changed sensitivity is read
        // on the next update without a rebuild. A rename or an added entry needs a new version, as
        // names and positions are fixed here.
        entries = list.ToArray();
        // Fresh arrays put unchanged entries back to zero too, so their smoothing restarts.
        raw = new float[entries.Length];
        value = new float[entries.Length];
        held = new bool[entries.Length];
        down = new bool[entries.Length];
        up = new bool[entries.Length];
        byName.Clear();
        reportedUnknown.Clear();
        var grouped = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Length; i++)
        {
            if (!grouped.TryGetValue(entries[i].Name, out var indexes))
            {
                grouped[entries[i].Name] = indexes = new List<int>();
            }
            indexes.Add(i);
        }
        foreach (var (name, indexes) in grouped)
        {
            byName[name] = indexes.ToArray();
        }
    }

    private void UpdateEntry(int i, InputAxis axis, InputState state, float dt)
    {
        switch (axis.Type)
        {
            case InputAxisType.KeyOrButton:
                UpdateKeys(i, axis, state, dt);
                break;
            case InputAxisType.MouseMovement:
            {
                // Mouse values are already movement per frame, so they are not multiplied by the
                // frame time. Y is negated because the delta is positive downward: 4 pixels up
                // arrives as -4 and reads as 4.
                var amount = axis.Axis switch
                {
                    0 => state.MouseDelta.X,
                    1 => -state.MouseDelta.Y,
                    2 => state.MouseScroll,
                    _ => 0f,
                };
                var result = amount * axis.Sensitivity * (axis.Invert ? -1f : 1f);
                SetAnalog(i, result);
                break;
            }
            case InputAxisType.ControllerAxis:
            {
                // The dead zone applies to the reading before sensitivity, so raising sensitivity
                // does not let stick drift through.
                var reading = ApplyDeadZone(ReadController(axis, state), axis.DeadZone);
                SetAnalog(i, reading * axis.Sensitivity * (axis.Invert ? -1f : 1f));
                break;
            }
        }
    }

    private void UpdateKeys(int i, InputAxis axis, InputState state, float dt)
    {
        var positive = state.IsKeyDown(axis.PositiveKey, axis.Controller) || state.IsKeyDown(axis.AltPositiveKey, axis.Controller);
        var negative = state.IsKeyDown(axis.NegativeKey, axis.Controller) || state.IsKeyDown(axis.AltNegativeKey, axis.Controller);
        // Opposite keys cancel to 0, and the value then falls back by gravity, yet the entry still
        // counts as held.
        var target = (positive ? 1f : 0f) - (negative ? 1f : 0f);
        if (axis.Invert)
        {
            target = -target;
        }

        var current = value[i];
        if (target != 0f)
        {
            // Snap makes a reversal start from rest. From 1 towards -1 with sensitivity 3 and 0.1
            // seconds, the value becomes -0.3; without snap it would be 0.7.
            if (axis.Snap && current != 0f && MathF.Sign(current) != MathF.Sign(target))
            {
                current = 0f;
            }
            // Sensitivity is units per second, so 3 takes a third of a second from 0 to 1; zero or
            // less jumps straight to the target.
            current = axis.Sensitivity > 0f ? MoveTowards(current, target, axis.Sensitivity * dt) : target;
        }
        else
        {
            current = axis.Gravity > 0f ? MoveTowards(current, 0f, axis.Gravity * dt) : 0f;
        }

        raw[i] = target;
        value[i] = current;
        held[i] = positive || negative;
        // Uses the recorded presses rather than a change in held, so a key tapped within one frame
        // still reports both down and up.
        down[i] = state.WasKeyPressed(axis.PositiveKey, axis.Controller) || state.WasKeyPressed(axis.AltPositiveKey, axis.Controller)
            || state.WasKeyPressed(axis.NegativeKey, axis.Controller) || state.WasKeyPressed(axis.AltNegativeKey, axis.Controller);
        up[i] = !held[i] && (state.WasKeyReleased(axis.PositiveKey, axis.Controller) || state.WasKeyReleased(axis.AltPositiveKey, axis.Controller)
            || state.WasKeyReleased(axis.NegativeKey, axis.Controller) || state.WasKeyReleased(axis.AltNegativeKey, axis.Controller));
    }

    private void SetAnalog(int i, float result)
    {
        // NaN or infinity becomes 0; an infinite value would otherwise outweigh the other bindings
        // in GetAxis.
        if (!float.IsFinite(result))
        {
            result = 0f;
        }
        // Must be read before held is overwritten, as the edges come from the difference: 0.3 to
        // 0.6 is a press, 0.6 to 0.4 a release.
        var wasHeld = held[i];
        raw[i] = result;
        value[i] = result;
        held[i] = MathF.Abs(result) >= PressPoint;
        down[i] = held[i] && !wasHeld;
        up[i] = !held[i] && wasHeld;
    }

    private static float ReadController(InputAxis axis, InputState state)
    {
        // Controller numbers are one-based; zero or less takes the strongest reading of all slots,
        // and a number above MaxControllers reads 0.
        if (axis.Controller > 0)
        {
            return axis.Controller <= InputState.MaxControllers ? ReadOne(state.Controllers[axis.Controller - 1], axis) : 0f;
        }
        var best = 0f;
        // By index: a foreach over the list interface boxes an enumerator per axis per frame until the JIT optimises it away.
        var controllers = state.Controllers;
        for (var i = 0; i < controllers.Count; i++)
        {
            var reading = ReadOne(controllers[i], axis);
            if (MathF.Abs(reading) > MathF.Abs(best))
            {
                best = reading;
            }
        }
        return best;
    }

    private static float ReadOne(ControllerState controller, InputAxis axis)
    {
        if (!controller.IsConnected)
        {
            return 0f;
        }
        var reading = controller.GetAxis(axis.Axis);
        // Trigger range maps -1..1 to 0..1, so -1 gives 0 and 0 gives 0.5.
        return axis.Range == ControllerAxisRange.Trigger ? Math.Clamp((reading + 1f) * 0.5f, 0f, 1f) : reading;
    }

    private static float ApplyDeadZone(float reading, float deadZone)
    {
        if (deadZone <= 0f)
        {
            return reading;
        }
        if (deadZone >= 1f)
        {
            return 0f;
        }
        var magnitude = MathF.Abs(reading);
        if (magnitude < deadZone)
        {
            return 0f;
        }
        // Rescales what lies beyond the dead zone so output grows from 0 without a jump: with a
        // zone of 0.19, a reading of 0.595 gives 0.405 / 0.81 = 0.5.
        return MathF.Sign(reading) * MathF.Min(1f, (magnitude - deadZone) / (1f - deadZone));
    }

    private static float MoveTowards(float current, float target, float maxStep)
    {
        // Landing exactly on the target prevents overshoot: 0.9 towards 1 with a step of 0.3 gives
        // 1, not 1.2.
        if (MathF.Abs(target - current) <= maxStep)
        {
            return target;
        }
        return current + MathF.Sign(target - current) * maxStep;
    }
}
