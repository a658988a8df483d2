/*
 * Gives each test its own engine, a captured log and a way to run frames by hand, so that time
 * moves only when Step is called. Recorder is a behaviour that tests attach to see which
 * notifications arrive and in what order.
 */
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Tests;

/// <summary>A fresh engine per test, a log capture, and frame stepping at a fixed 60 frames a second.</summary>
public abstract class EngineTestBase : IDisposable
{
    public const float Frame = 1f / 60f;

    protected EngineTestBase()
    {
        // Sinks are static, so old ones go first. The capture is attached before the engine is
        // built and so also gets what its constructor logs.
        Log.ClearSinks();
        Log.AddSink(LogLines);
        Engine = new GameEngine();
    }

    protected GameEngine Engine { get; }

    protected MemoryLogSink LogLines { get; } = new();

    /// <summary>
    /// Each frame gets the whole delta, so Step(30) advances half a second.
    /// </summary>
    protected void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(delta);
        }
    }

    /// <summary>
    /// An override must call this one, or the engine and the log sink stay behind for the next
    /// test.
    /// </summary>
    public virtual void Dispose()
    {
        Engine.Dispose();
        Log.ClearSinks();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes each notification it gets into a shared journal as "name:Notification".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Several recorders can share one list to show their relative order; while it is null, notes
    /// are dropped.
    /// </summary>
    public List<string>? Journal;
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnUpdate;

    private void Note(string what) => Journal?.Add($"{Name}:{what}");

    protected override void Awake()
    {
        // Noted before the callback runs, so entries the callback causes come after this one.
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void OnDisable() => Note("OnDisable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");

    protected override void OnDestroy() => Note("OnDestroy");
}
