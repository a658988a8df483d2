namespace Brightmoor.Engine;

/// <summary>Saves the next drawn frame to a PNG file, and tells the asker how it went.</summary>
public static class ScreenCapture
{
    private static readonly Queue<string> Pending = new();
    private static readonly Dictionary<string, List<Action<bool, string?>>> Waiting = new(StringComparer.Ordinal);
    private static readonly Queue<ReadBack> ReadBacks = new();

    static ScreenCapture() => StaticState.OnReset(() =>
    {
        lock (Pending)
        {
            Pending.Clear();
            Waiting.Clear();
            ReadBacks.Clear();
        }
    });

    /// <summary>A part of the drawn frame asked for: pixels from the top-left of the window, and who gets them.</summary>
    public readonly record struct ReadBack(int X, int Y, int Width, int Height, Action<Color32[]?> Completion);

    /// <summary>
    /// Asks for the pixels of a part of the window once the current frame is drawn; <paramref name="completion"/>
    /// gets them row by row from the top (or null when there is no screen, or the part lies outside it).
    /// </summary>
    public static void ReadPixels(int x, int y, int width, int height, Action<Color32[]?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (GameEngine.Current.Renderer is null || width <= 0 || height <= 0)
        {
            completion(null);
            return;
        }
        lock (Pending)
        {
            ReadBacks.Enqueue(new ReadBack(x, y, width, height, completion));
        }
    }

    /// <summary>The next read-back asked for, for the backend.</summary>
    public static bool TryTakeReadBack(out ReadBack request)
    {
        lock (Pending)
        {
            return ReadBacks.TryDequeue(out request);
        }
    }

    /// <summary>Cuts a read-back's part out of a whole frame (row by row from the top); null when it does not fit.</summary>
    public static Color32[]? Cut(ReadBack request, Color32[] frame, int frameWidth, int frameHeight)
    {
        if (request.X < 0 || request.Y < 0 || request.X + request.Width > frameWidth || request.Y + request.Height > frameHeight)
        {
            return null;
        }
        var part = new Color32[request.Width * request.Height];
        for (var row = 0; row < request.Height; row++)
        {
            Array.Copy(frame, ((request.Y + row) * frameWidth) + request.X, part, row * request.Width, request.Width);
        }
        return part;
    }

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
