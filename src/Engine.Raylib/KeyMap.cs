/*
 * Translates engine key codes into raylib's, so that code reading the keyboard can ask raylib
 * about each engine key. The switch in ToRaylib is the single source of the mapping; Build runs it
 * over the whole KeyCode enum once, and Pairs exposes the stored result for walking through the
 * mapped keys. A key added to the switch therefore reaches the table with no second edit.
 */
using Brightmoor.Engine.Input;
using Raylib_cs;

namespace Brightmoor.Engine.Raylib;

/// <summary>The raylib key for each engine key.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Filled once when the type is initialised; Pairs hands out a read-only view of this same
    /// array, so reading it each frame allocates nothing.
    /// </summary>
    private static readonly (KeyCode Code, KeyboardKey Key)[] Table = Build();

    /// <summary>Every engine key except <see cref="KeyCode.None"/> with its raylib key.</summary>
    public static ReadOnlySpan<(KeyCode Code, KeyboardKey Key)> Pairs => Table;

    /// <summary>
    /// The four ranges map by offset, so both enums must number those keys consecutively and in the
    /// same order: KeyCode.C is 2 past A and becomes KeyboardKey.A + 2, which is C. A code with no
    /// arm gives Null rather than throwing.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode code) => code switch
    {
        >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (code - KeyCode.A),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (code - KeyCode.Alpha0),
        >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (code - KeyCode.F1),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => KeyboardKey.Kp0 + (code - KeyCode.Keypad0),
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Return => KeyboardKey.Enter,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Backspace => KeyboardKey.Backspace,
        KeyCode.Tab => KeyboardKey.Tab,
        KeyCode.Delete => KeyboardKey.Delete,
        KeyCode.Insert => KeyboardKey.Insert,
        KeyCode.Home => KeyboardKey.Home,
        KeyCode.End => KeyboardKey.End,
        KeyCode.PageUp => KeyboardKey.PageUp,
        KeyCode.PageDown => KeyboardKey.PageDown,
        KeyCode.UpArrow => KeyboardKey.Up,
        KeyCode.DownArrow => KeyboardKey.Down,
        KeyCode.LeftArrow => KeyboardKey.Left,
        KeyCode.RightArrow => KeyboardKey.Right,
        KeyCode.LeftShift => KeyboardKey.LeftShift,
        KeyCode.RightShift => KeyboardKey.RightShift,
        KeyCode.LeftControl => KeyboardKey.LeftControl,
        KeyCode.RightControl => KeyboardKey.RightControl,
        KeyCode.LeftAlt => KeyboardKey.LeftAlt,
        KeyCode.RightAlt => KeyboardKey.RightAlt,
        KeyCode.Minus => KeyboardKey.Minus,
        KeyCode.Equals => KeyboardKey.Equal,
        KeyCode.LeftBracket => KeyboardKey.LeftBracket,
        KeyCode.RightBracket => KeyboardKey.RightBracket,
        KeyCode.Semicolon => KeyboardKey.Semicolon,
        KeyCode.Quote => KeyboardKey.Apostrophe,
        KeyCode.Comma => KeyboardKey.Comma,
        KeyCode.Period => KeyboardKey.Period,
        KeyCode.Slash => KeyboardKey.Slash,
        KeyCode.Backslash => KeyboardKey.Backslash,
        KeyCode.BackQuote => KeyboardKey.Grave,
        KeyCode.KeypadEnter => KeyboardKey.KpEnter,
        KeyCode.CapsLock => KeyboardKey.CapsLock,
        KeyCode.NumLock => KeyboardKey.NumLock,
        KeyCode.ScrollLock => KeyboardKey.ScrollLock,
        KeyCode.Print => KeyboardKey.PrintScreen,
        KeyCode.Pause => KeyboardKey.Pause,
        KeyCode.Menu => KeyboardKey.KeyboardMenu,
        KeyCode.KeypadPlus => KeyboardKey.KpAdd,
        KeyCode.KeypadMinus => KeyboardKey.KpSubtract,
        KeyCode.KeypadMultiply => KeyboardKey.KpMultiply,
        KeyCode.KeypadDivide => KeyboardKey.KpDivide,
        KeyCode.KeypadPeriod => KeyboardKey.KpDecimal,
        // Mouse and controller buttons arrive through their own devices.
        _ => KeyboardKey.Null,
    };

    /// <summary>
    /// Codes that ToRaylib turns into Null are dropped, so the table holds only keys raylib can be
    /// asked about. GetValues repeats a value that has two names, so an alias in KeyCode would give
    /// a duplicate pair.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] Build() =>
        Enum.GetValues<KeyCode>()
            .Where(code => code != KeyCode.None)
            .Select(code => (code, ToRaylib(code)))
            .Where(pair => pair.Item2 != KeyboardKey.Null)
            .ToArray();
}
