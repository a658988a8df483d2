namespace Brightmoor.Engine;

/// <summary>
/// A service that runs at fixed places in the frame: physics, animation, navigation, the UI, the
/// routine scheduler. Override only the places you need; systems of one place run by <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first among systems at the same place.</summary>
    public virtual int Order => 0;

    /// <summary>Each fixed step, after the behaviours' fixed updates (physics simulates here).</summary>
    public virtual void FixedStep()
    {
    }

    /// <summary>Each fixed step, after <see cref="FixedStep"/> (contacts are delivered here).</summary>
    public virtual void AfterFixedStep()
    {
    }

    /// <summary>Each frame, after the behaviours' updates (the routine scheduler runs here).</summary>
    public virtual void Frame()
    {
    }

    /// <summary>Each frame, after the per-component routines and before the late updates (animation, navigation).</summary>
    public virtual void AfterRoutines()
    {
    }

    /// <summary>Each frame, after the late updates and before drawing (UI layout and input routing).</summary>
    public virtual void BeforeDraw()
    {
    }

    /// <summary>Each frame, after drawing and the end-of-frame routines, before deferred destruction.</summary>
    public virtual void EndOfFrame()
    {
    }

    /// <summary>When the engine is disposed: let go of threads and devices.</summary>
    public virtual void Shutdown()
    {
    }
}
