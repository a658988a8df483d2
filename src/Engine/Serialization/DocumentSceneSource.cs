using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// A scene built from a scene of a <see cref="SerializedDocument"/>. Its objects are made while the scene
/// loads, a slice each frame, and wake together when it is activated, after every reference between them is
/// set. A source made with a reading function reads its document on a worker thread the first time it is
/// needed, so the frames go on meanwhile.
/// </summary>
public sealed class DocumentSceneSource : SceneSource
{
    private readonly Func<SerializedDocument?>? read;
    private SerializedDocument? document;
    private Task<SerializedDocument?>? reading;

    public DocumentSceneSource(SerializedDocument document, string path)
        : base(path) => this.document = document;

    /// <param name="path">The scene's path in the document.</param>
    /// <param name="read">Reads the document; runs on a worker thread, so it must touch no engine state.</param>
    /// <param name="fallback">Makes the scene when the document cannot be read or lacks it; null leaves it empty.</param>
    public DocumentSceneSource(string path, Func<SerializedDocument?> read, SceneSource? fallback = null)
        : base(path)
    {
        ArgumentNullException.ThrowIfNull(read);
        this.read = read;
        Fallback = fallback;
    }

    /// <summary>The document, once it has been read; null before, or when it could not be read.</summary>
    public SerializedDocument? Document => document ?? (reading is { IsCompletedSuccessfully: true } ? reading.Result : null);

    public SceneSource? Fallback { get; }

    /// <summary>A scene of a document file, read off the main thread when the scene is first loaded.</summary>
    public static DocumentSceneSource FromFile(string file, string path, SceneSource? fallback = null) =>
        new(path, () => SerializedDocument.Load(file), fallback);

    /// <summary>Starts reading the document now, if it has not been read; the task ends when it is in.</summary>
    public Task Preload()
    {
        if (document is not null)
        {
            return Task.CompletedTask;
        }
        return reading ??= Task.Run(read!);
    }

    /// <summary>Makes the whole scene at once, waiting for the document if need be.</summary>
    public override void Populate(Scene scene)
    {
        var build = BeginBuild(scene);
        var slice = new LoadSlice();
        slice.Begin(double.PositiveInfinity, int.MaxValue);
        build.Advance(slice);
    }

    internal override SceneBuild BeginBuild(Scene scene)
    {
        Preload();
        return new DocumentSceneBuild(this, scene);
    }

    /// <summary>
    /// The document once reading has ended: false while it goes on; true with the document, or with null
    /// (logged) when it could not be read.
    /// </summary>
    internal bool TryTakeDocument(bool wait, out SerializedDocument? taken)
    {
        taken = document;
        if (taken is not null)
        {
            return true;
        }
        var task = reading ?? (Task<SerializedDocument?>)Preload();
        if (!task.IsCompleted && !wait)
        {
            return false;
        }
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // Said below, with the scene's name.
        }
        if (task.IsCompletedSuccessfully)
        {
            document = taken = task.Result;
            return true;
        }
        Log.Error($"Reading the document of scene '{Path}' failed ({task.Exception?.GetBaseException().Message ?? "cancelled"}).");
        reading = null;
        return true;
    }
}
