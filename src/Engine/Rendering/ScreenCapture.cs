namespace Brightmoor.Engine;

/// <summary>Saves the next drawn frame to a PNG file.</summary>
public static class ScreenCapture
{
    private static readonly Queue<string> Pending = new();

    /// <summary>Asks for a picture of the window after the current frame is drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        lock (Pending)
        {
            Pending.Enqueue(Path.GetFullPath(path));
        }
    }

    /// <summary>The next path a picture was asked for, for the backend.</summary>
    public static bool TryTake(out string path)
    {
        lock (Pending)
        {
            return Pending.TryDequeue(out path!);
        }
    }
}
