using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;

namespace Brightmoor.Engine;

/// <summary>Settings for a new engine.</summary>
public sealed class EngineOptions
{
    /// <summary>The preferences file, or null to keep preferences in memory (tests).</summary>
    public string? PreferencesPath { get; init; }

    public RealTimeSource RealTime { get; init; } = RealTimeSource.Stepped;

    public IInputSource? Input { get; init; }
}

/// <summary>Draws a frame; the backend implements it. Absent in headless runs and tests.</summary>
public interface IFrameRenderer
{
    void Render(GameEngine engine);
}

/// <summary>
/// The running engine: scenes, clocks, behaviours, routines, systems and the frame loop. There is one
/// current engine; the static helpers (<see cref="Time"/>, <see cref="SceneManager"/> and the others) speak
/// to it. A host calls <see cref="Step"/> once per frame.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? current;
    private readonly List<EngineSystem> systems = new();
    private EngineSystem[] systemBuffer = Array.Empty<EngineSystem>();
    private bool systemsChanged;
    private bool quitNotified;
    private bool disposed;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        StaticState.Reset();
        current = this;
        Clock = new FrameClock(options.RealTime);
        Lifecycle = new Lifecycle();
        RoutineRunner = new RoutineRunner();
        Destroyer = new Destroyer(Clock);
        Scenes = new SceneSystem(this, options.RealTime == RealTimeSource.WallClock);
        RenderWorld = new RenderWorld();
        Preferences = new PreferenceStore(options.PreferencesPath);
        InputSource = options.Input;
    }

    /// <summary>The engine the static helpers use; made on first use when no host made one.</summary>
    public static GameEngine Current => current ??= new GameEngine();

    public FrameClock Clock { get; }

    public SceneSystem Scenes { get; }

    public RenderWorld RenderWorld { get; }

    public PreferenceStore Preferences { get; }

    public InputState InputState { get; } = new();

    public IInputSource? InputSource { get; set; }

    public IFrameRenderer? Renderer { get; set; }

    public bool QuitRequested { get; internal set; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineRunner RoutineRunner { get; }

    internal Destroyer Destroyer { get; }

    internal bool InEndOfFramePass { get; private set; }

    /// <summary>
    /// The behaviours that handle collision notices, over every object of this engine: while there are none, a
    /// crowd's contacts are passed over without a look at either side's object.
    /// </summary>
    internal int CollisionListeners { get; set; }

    /// <summary>Behaviours with a per-frame update that are live now.</summary>
    public int LiveUpdateCount => Lifecycle.LiveUpdateCount;

    public int RunningRoutineCount => RoutineRunner.Count;

    public void AddSystem(EngineSystem system)
    {
        systems.Add(system);
        systemsChanged = true;
    }

    public void RemoveSystem(EngineSystem system)
    {
        systems.Remove(system);
        systemsChanged = true;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        // Called on hot paths (a sound starting), so no LINQ.
        foreach (var system in systems)
        {
            if (system is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>The engine's system of this kind, made and added on first use (physics, animation and the like).</summary>
    public T GetOrAddSystem<T>() where T : EngineSystem, new()
    {
        var system = GetSystem<T>();
        if (system is null)
        {
            system = new T();
            AddSystem(system);
        }
        return system;
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds. The order is fixed:
    /// <list type="number">
    /// <item>input is sampled into <see cref="InputState"/>, which the whole frame reads;</item>
    /// <item>queued scene loads and unloads advance;</item>
    /// <item>zero or more fixed steps of 0.02 s game time: starts due, behaviours' fixed updates, the systems'
    /// fixed step (physics), the systems' after-fixed-step (contacts, then the scheduler's fixed-update waits),
    /// then the behaviours' routines waiting for the fixed update;</item>
    /// <item>starts due, then each behaviour's update;</item>
    /// <item>the systems' frame work (the routine scheduler);</item>
    /// <item>the behaviours' own routines;</item>
    /// <item>the systems' after-routines work (animation, navigation);</item>
    /// <item>starts due, then each behaviour's late update;</item>
    /// <item>the systems' before-draw work (UI), then drawing by the backend;</item>
    /// <item>routines waiting for the end of the frame, then the systems' end-of-frame work;</item>
    /// <item>deferred destruction, and the preferences are written if they changed.</item>
    /// </list>
    /// </summary>
    public void Step(double unscaledDelta)
    {
        current = this;
        var fixedSteps = Clock.BeginFrame(unscaledDelta);
        if (systemsChanged)
        {
            systemBuffer = systems.OrderBy(s => s.Order).ToArray();
            systemsChanged = false;
        }

        InputState.BeginFrame();
        if (InputSource is not null)
        {
            try
            {
                InputSource.Sample(InputState);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Input sampling");
            }
        }
        try
        {
            InputState.CompleteSample(Clock.UnscaledDeltaTime);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Input");
        }

        Scenes.ProcessQueue();

        for (var i = 0; i < fixedSteps; i++)
        {
            Clock.AdvanceFixedTime();
            Clock.InFixedStep = true;
            Lifecycle.RunPendingStarts();
            Lifecycle.RunFixedUpdates();
            foreach (var system in systemBuffer)
            {
                Guard(system, static s => s.FixedStep());
            }
            foreach (var system in systemBuffer)
            {
                Guard(system, static s => s.AfterFixedStep());
            }
            RoutineRunner.Run(Clock, RoutineWait.Pass.FixedStep);
            Clock.InFixedStep = false;
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        foreach (var system in systemBuffer)
        {
            Guard(system, static s => s.Frame());
        }
        RoutineRunner.Run(Clock, RoutineWait.Pass.Frame);
        foreach (var system in systemBuffer)
        {
            Guard(system, static s => s.AfterRoutines());
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunLateUpdates();
        foreach (var system in systemBuffer)
        {
            Guard(system, static s => s.BeforeDraw());
        }
        if (Renderer is not null)
        {
            try
            {
                Renderer.Render(this);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Drawing");
            }
        }

        InEndOfFramePass = true;
        RoutineRunner.Run(Clock, RoutineWait.Pass.EndOfFrame);
        InEndOfFramePass = false;
        foreach (var system in systemBuffer)
        {
            Guard(system, static s => s.EndOfFrame());
        }

        Destroyer.RunEndOfFrame();
        Preferences.SaveIfDue(Clock.FrameCount);
    }

    /// <summary>Tells behaviours the application went to the background (true) or came back (false).</summary>
    public void NotifyApplicationPause(bool paused)
    {
        current = this;
        Application.IsFocused = !paused;
        if (paused)
        {
            InputState.ReleaseAll();
        }
        Lifecycle.NotifyApplicationPause(paused);
    }

    /// <summary>Tells behaviours and listeners the application is closing, and writes the preferences.</summary>
    public void NotifyQuit()
    {
        if (quitNotified)
        {
            return;
        }
        quitNotified = true;
        current = this;
        Lifecycle.NotifyApplicationQuit();
        Application.RaiseQuitting();
        Preferences.Save();
    }

    /// <summary>
    /// Ends this engine: its systems let go of threads and devices, its objects read as destroyed, and the
    /// process-wide statics are reset (<see cref="StaticState"/>). The next use of the static helpers starts a
    /// fresh engine.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var system in systems.ToArray())
        {
            Guard(system, static s => s.Shutdown());
        }
        Preferences.Save();
        (InputSource as IDisposable)?.Dispose();
        Scenes.MarkEverythingDestroyed();
        if (ReferenceEquals(current, this))
        {
            current = null;
            StaticState.Reset();
        }
    }

    private static void Guard(EngineSystem system, Action<EngineSystem> call)
    {
        try
        {
            call(system);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Engine system {system.GetType().Name}");
        }
    }
}
