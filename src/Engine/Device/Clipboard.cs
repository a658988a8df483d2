namespace Brightmoor.Engine;

/// <summary>The system clipboard's text, through the window's backend; a run without a window has none.</summary>
public static class Clipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when there is no clipboard (no window).</summary>
    public static bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (GameEngine.Current.Renderer is not IClipboard clipboard)
        {
            return false;
        }
        clipboard.SetClipboardText(text);
        return true;
    }

    /// <summary>The clipboard's text, or null when there is no clipboard or nothing on it.</summary>
    public static string? GetText() => (GameEngine.Current.Renderer as IClipboard)?.GetClipboardText();
}
