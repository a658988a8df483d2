using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Testing;

/// <summary>A fresh engine per test, a log capture, and frame stepping at a fixed 60 frames a second.</summary>
public abstract class EngineTestBase : IDisposable
{
    public const float Frame = 1f / 60f;

    protected EngineTestBase()
    {
        Log.ClearSinks();
        Log.AddSink(LogLines);
        Engine = new GameEngine();
    }

    protected GameEngine Engine { get; }

    protected MemoryLogSink LogLines { get; } = new();

    protected void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(delta);
        }
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        StaticState.Reset();
        Log.ClearSinks();
        GC.SuppressFinalize(this);
    }
}
