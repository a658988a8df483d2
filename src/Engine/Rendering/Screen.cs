namespace Brightmoor.Engine;

public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60)
{
    public override string ToString() => $"{Width} x {Height} @ {RefreshRate}Hz";
}

/// <summary>
/// The window and the display. A requested size or full-screen change is applied by the backend at the
/// start of the next frame; <see cref="Width"/> and <see cref="Height"/> are what the window has now.
/// </summary>
public static class Screen
{
    private static readonly Resolution[] DefaultResolutions =
    {
        new(800, 600), new(1024, 768), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080),
    };

    static Screen() => StaticState.OnReset(() =>
    {
        Width = 1280;
        Height = 720;
        IsFullScreenNow = false;
        RequestedSize = null;
        RequestedFullScreen = null;
        CurrentResolution = new Resolution(1280, 720);
        Resolutions = DefaultResolutions;
    });

    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    public static bool FullScreen
    {
        get => RequestedFullScreen ?? IsFullScreenNow;
        set => RequestedFullScreen = value;
    }

    /// <summary>The display's own mode.</summary>
    public static Resolution CurrentResolution { get; internal set; } = new(1280, 720);

    /// <summary>The modes the display offers, smallest first.</summary>
    public static Resolution[] Resolutions { get; internal set; } = DefaultResolutions;

    internal static bool IsFullScreenNow { get; set; }

    internal static (int Width, int Height)? RequestedSize { get; set; }

    internal static bool? RequestedFullScreen { get; set; }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            Diagnostics.Log.Error($"Resolution {width} x {height} is not valid; the window keeps its size.");
            return;
        }
        RequestedSize = (width, height);
        RequestedFullScreen = fullScreen;
    }

    /// <summary>What the backend reports after it has applied a change or the user resized the window.</summary>
    public static void ReportWindow(int width, int height, bool fullScreen)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        IsFullScreenNow = fullScreen;
    }

    public static void ReportDisplay(Resolution current, Resolution[] supported)
    {
        CurrentResolution = current;
        // An empty list is a report too: the settings then fall back on their own tables.
        Resolutions = supported;
    }

    /// <summary>Takes the pending requests, for the backend to apply.</summary>
    public static ((int Width, int Height)? Size, bool? FullScreen) TakeRequests()
    {
        var requests = (RequestedSize, RequestedFullScreen);
        RequestedSize = null;
        RequestedFullScreen = null;
        return requests;
    }
}
