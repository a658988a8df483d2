/*
 * Checks that KeyMap translates the engine's key codes to raylib's without gaps or clashes. One
 * test walks the whole KeyCode enum, so a code that IsKeyboard accepts but KeyMap lacks makes it
 * fail; the other pins single pairs, mainly the ends of ranges and keys whose names differ.
 */
using Brightmoor.Engine.Input;
using Raylib_cs;

namespace Brightmoor.Engine.Raylib.Tests;

public class KeyMapTests
{
    [Fact]
    public void EveryKeyboardKeyHasItsOwnRaylibKey()
    {
        // Mouse and controller buttons have key codes too, but come from their own devices.
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && KeyCodes.IsKeyboard(k)).ToArray();

        Assert.All(keys, k => Assert.NotEqual(KeyboardKey.Null, KeyMap.ToRaylib(k)));
        // Two codes sharing one raylib key would make the distinct count smaller than the key
        // count.
        Assert.Equal(keys.Length, keys.Select(KeyMap.ToRaylib).Distinct().Count());
        // Equal lengths rule out a surplus entry in the table, such as a second pair for one key.
        Assert.Equal(keys.Length, KeyMap.Pairs.Length);
    }

    [Theory]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.F1, KeyboardKey.F1)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.Keypad0, KeyboardKey.Kp0)]
    [InlineData(KeyCode.Keypad9, KeyboardKey.Kp9)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.Quote, KeyboardKey.Apostrophe)]
    [InlineData(KeyCode.BackQuote, KeyboardKey.Grave)]
    [InlineData(KeyCode.UpArrow, KeyboardKey.Up)]
    [InlineData(KeyCode.KeypadEnter, KeyboardKey.KpEnter)]
    [InlineData(KeyCode.CapsLock, KeyboardKey.CapsLock)]
    [InlineData(KeyCode.KeypadPeriod, KeyboardKey.KpDecimal)]
    [InlineData(KeyCode.Mouse0, KeyboardKey.Null)]
    [InlineData(KeyCode.JoystickButton3, KeyboardKey.Null)]
    public void RangesAndRenamedKeysLineUp(KeyCode code, KeyboardKey expected) => Assert.Equal(expected, KeyMap.ToRaylib(code));
}
