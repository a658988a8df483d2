namespace Brightmoor.Engine.Raylib;

/// <summary>How the window host starts and when it stops.</summary>
public sealed class HostOptions
{
    public string Title { get; init; } = "Brightmoor";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Quit after this many frames; null runs until the window is closed or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to save a picture of the last frame before quitting, or null.</summary>
    public string? ScreenshotPath { get; init; }
}
