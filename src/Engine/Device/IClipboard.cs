namespace Brightmoor.Engine;

/// <summary>A renderer whose window has a system clipboard.</summary>
public interface IClipboard
{
    void SetClipboardText(string text);

    string? GetClipboardText();
}
