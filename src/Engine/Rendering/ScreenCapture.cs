namespace Brightmoor.Engine;

/// <summary>Saves the next drawn frame to a PNG file, and tells the asker how it went.</summary>
public static class ScreenCapture
{
    private static readonly Queue<string> Pending = new();
    private static readonly Dictionary<string, List<Action<bool, string?>>> Waiting = new(StringComparer.Ordinal);

    static ScreenCapture() => StaticState.OnReset(() =>
    {
        lock (Pending)
        {
            Pending.Clear();
            Waiting.Clear();
        }
    });

    /// <summary>Asks for a picture of the window after the current frame is drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        lock (Pending)
        {
            Pending.Enqueue(Path.GetFullPath(path));
        }
    }

    /// <summary>
    /// Asks for a picture of the window after the current frame is drawn; <paramref name="completion"/> gets
    /// (saved, error) on the main thread once it is written. Without a screen (no renderer) it fails at once.
    /// </summary>
    public static void CaptureScreenshot(string path, Action<bool, string?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (GameEngine.Current.Renderer is null)
        {
            completion(false, "there is no screen to capture");
            return;
        }
        var full = Path.GetFullPath(path);
        lock (Pending)
        {
            if (!Waiting.TryGetValue(full, out var list))
            {
                Waiting[full] = list = new List<Action<bool, string?>>();
            }
            list.Add(completion);
            Pending.Enqueue(full);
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

    /// <summary>The backend says how writing <paramref name="path"/> went; the askers hear it now.</summary>
    public static void Report(string path, bool saved, string? error)
    {
        List<Action<bool, string?>>? list;
        lock (Pending)
        {
            if (!Waiting.Remove(path, out list))
            {
                return;
            }
        }
        foreach (var completion in list)
        {
            try
            {
                completion(saved, error);
            }
            catch (Exception exception)
            {
                Diagnostics.Log.Exception(exception, "Screen capture completion");
            }
        }
    }
}
