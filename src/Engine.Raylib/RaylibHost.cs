using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Runs the engine in a raylib window. Each frame it first applies what the game asked of the window
/// (size, full screen, vertical sync, frame rate, cursor), reports the window and display back, tells the
/// engine when the window is minimised or loses focus, then steps the engine by the last frame's wall time
/// between BeginDrawing and EndDrawing; the renderer draws from inside the step.
/// <para>
/// raylib itself saves "screenshotNNN.png" into the working folder when F12 is pressed (and records a GIF
/// on Ctrl+F12). That is compiled into the native library that Raylib-cs 7.0.2 ships, checked inside
/// EndDrawing after input is polled, and the library keeps GLFW's functions to itself, so its key handling
/// cannot be wrapped; only a rebuilt library stops it. The game still sees F12 as an ordinary key.
/// </para>
/// <para>
/// Sound goes out through one raylib audio stream fed by the engine's mixer; a machine without a sound
/// device logs a line and plays on in silence.
/// </para>
/// </summary>
public sealed class RaylibHost
{
    private const double MaxFrameDelta = 0.25;
    private double lastFrameStart = -1;

    private static readonly Resolution[] CommonModes =
    {
        new(800, 600), new(1024, 768), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080),
        new(2560, 1440), new(3840, 2160),
    };

    private readonly GameEngine engine;
    private readonly HostOptions options;
    private int appliedVSync;
    private int appliedFrameRate;
    private RaylibRenderer? renderer;
    private bool borderless;
    private (int Width, int Height)? frameSize;
    private (int Width, int Height)? windowedSize;
    private CursorLockMode appliedLock = CursorLockMode.None;
    private bool appliedCursorVisible = true;
    private bool warnedAboutConfinedCursor;
    private int reportedMonitor = -1;
    private bool paused;
    private bool hadFocus;

    public RaylibHost(GameEngine engine, HostOptions? options = null)
    {
        this.engine = engine;
        this.options = options ?? new HostOptions();
    }

    /// <summary>Where the frame sits on the window while full screen at a chosen resolution; null when they are one.</summary>
    public FrameLayout? Layout { get; private set; }

    /// <summary>Frames stepped by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Opens the window and runs until it is closed, the game quits or the frame limit is reached; 0 on success.</summary>
    public int Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Log.Error("No display found: run with --headless or under xvfb-run.");
            return 1;
        }

        RaylibLog.Install();
        // No multisampled window: under a software renderer it costs more than the whole scene. The 3D pass
        // draws into a target of its own, which supersampling can enlarge instead.
        var flags = ConfigFlags.ResizableWindow;
        appliedVSync = QualitySettings.VSyncCount;
        if (appliedVSync > 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (see the raylib lines above).");
            return 1;
        }
        // Escape belongs to the game (menus, pause), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 200);
        FitToMonitor();
        appliedFrameRate = FrameRateCap(appliedVSync, Application.TargetFrameRate);
        RL.SetTargetFPS(Math.Max(0, appliedFrameRate));

        DeviceInfo.GraphicsDeviceName = RaylibLog.GraphicsRenderer ?? "OpenGL";
        DeviceInfo.GraphicsDeviceVendor = RaylibLog.GraphicsVendor ?? "OpenGL";
        // Unknown graphics memory keeps the default, which counts as plenty.
        if (GraphicsLimits.GraphicsMemoryMegabytes() is { } memory)
        {
            DeviceInfo.GraphicsMemorySize = memory;
        }
        TurnOffSupersamplingOnSoftwareRenderer();
        Log.Info($"Window open: {RL.GetScreenWidth()} x {RL.GetScreenHeight()}, {DeviceInfo.GraphicsDeviceName} " +
                 $"({DeviceInfo.GraphicsDeviceVendor}, OpenGL {RaylibLog.GraphicsVersion ?? "version unknown"}).");

        var renderer = new RaylibRenderer(engine);
        this.renderer = renderer;
        var previousRenderer = engine.Renderer;
        var previousInput = engine.InputSource;
        engine.Renderer = renderer;
        engine.InputSource ??= new RaylibInput();
        var audio = engine.GetOrAddSystem<AudioSystem>();
        audio.Output = new RaylibAudioOutput();
        var exitCode = 0;
        try
        {
            exitCode = Loop(renderer);
        }
        finally
        {
            engine.NotifyQuit();
            engine.Renderer = previousRenderer;
            engine.InputSource = previousInput;
            renderer.Dispose();
            // Stops the stream and closes the sound device before the window goes.
            audio.Output = null;
            RL.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Seconds since the last frame began, in double precision (the backend's own frame time is a float).</summary>
    private double FrameSeconds()
    {
        var now = RL.GetTime();
        var elapsed = lastFrameStart < 0 ? RL.GetFrameTime() : now - lastFrameStart;
        lastFrameStart = now;
        return elapsed;
    }

    private int Loop(RaylibRenderer renderer)
    {
        FramesRun = 0;
        lastFrameStart = -1;
        var captured = false;
        while (!RL.WindowShouldClose() && !engine.QuitRequested)
        {
            ApplyRequests();
            ReportWindow();
            TrackPause();

            var last = options.MaxFrames is { } max && FramesRun + 1 >= max;
            if (last && options.ScreenshotPath is not null)
            {
                ScreenCapture.CaptureScreenshot(options.ScreenshotPath);
                captured = true;
            }

            RL.BeginDrawing();
            try
            {
                engine.Step(Math.Min(FrameSeconds(), MaxFrameDelta));
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Frame");
                RL.EndDrawing();
                return 1;
            }
            RL.EndDrawing();
            FramesRun++;
            if (last)
            {
                break;
            }
        }

        if (options.ScreenshotPath is not null && !captured)
        {
            // The game ended before the frame limit: draw its final state once more for the picture.
            ScreenCapture.CaptureScreenshot(options.ScreenshotPath);
            RL.BeginDrawing();
            renderer.Render(engine);
            RL.EndDrawing();
        }
        Log.Info($"Window closed after {FramesRun} frames.");
        return 0;
    }

    /// <summary>A window larger than the screen would show only part of the game; start it no larger than the monitor.</summary>
    private static void FitToMonitor()
    {
        var monitor = RL.GetCurrentMonitor();
        var monitorWidth = RL.GetMonitorWidth(monitor);
        var monitorHeight = RL.GetMonitorHeight(monitor);
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        if (monitorWidth > 0 && monitorHeight > 0 && (width > monitorWidth || height > monitorHeight))
        {
            var scale = MathF.Min((float)monitorWidth / width, (float)monitorHeight / height);
            RL.SetWindowSize(Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
            RL.SetWindowPosition(0, 0);
            Log.Info($"The screen is {monitorWidth} x {monitorHeight}; the window starts at {RL.GetScreenWidth()} x {RL.GetScreenHeight()}.");
        }
    }

    private void ApplyRequests()
    {
        var (size, fullScreen) = Screen.TakeRequests();
        var wantFullScreen = fullScreen ?? borderless;
        if (wantFullScreen && !borderless)
        {
            EnterBorderless(size);
        }
        else if (!wantFullScreen && borderless)
        {
            LeaveBorderless(size);
        }
        else if (size is { } requested)
        {
            if (borderless)
            {
                frameSize = (requested.Width, requested.Height);
                Log.Info($"Full screen at {requested.Width} x {requested.Height}, scaled onto the display.");
            }
            else
            {
                RL.SetWindowSize(requested.Width, requested.Height);
            }
        }
        if (renderer is not null)
        {
            renderer.FrameSize = borderless ? frameSize : null;
        }

        var vsync = QualitySettings.VSyncCount;
        var frameRate = FrameRateCap(vsync, Application.TargetFrameRate);
        if (vsync != appliedVSync)
        {
            appliedVSync = vsync;
            if (vsync > 0)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        if (frameRate != appliedFrameRate)
        {
            appliedFrameRate = frameRate;
            RL.SetTargetFPS(Math.Max(0, appliedFrameRate));
        }

        ApplyCursor();
    }

    /// <summary>
    /// The frame-rate cap for a vsync count: every second blank is a cap of 30, since the driver's swap
    /// interval cannot be set above 1 here; otherwise the game's target.
    /// </summary>
    public static int FrameRateCap(int vsyncCount, int targetFrameRate) =>
        vsyncCount >= 2 ? (targetFrameRate <= 0 ? 30 : Math.Min(30, targetFrameRate)) : targetFrameRate;

    /// <summary>
    /// Full screen is a borderless window over the whole display, not a change of the display's mode; the
    /// frame keeps the chosen size and is scaled onto it.
    /// </summary>
    private void EnterBorderless((int Width, int Height)? size)
    {
        var monitor = RL.GetCurrentMonitor();
        var monitorWidth = RL.GetMonitorWidth(monitor);
        var monitorHeight = RL.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            Log.Warning("The display's size is unknown; the game stays in a window.");
            if (size is { } windowed)
            {
                RL.SetWindowSize(windowed.Width, windowed.Height);
            }
            return;
        }
        windowedSize = (RL.GetScreenWidth(), RL.GetScreenHeight());
        frameSize = size ?? frameSize ?? (monitorWidth, monitorHeight);
        var position = RL.GetMonitorPosition(monitor);
        RL.SetWindowState(ConfigFlags.UndecoratedWindow);
        RL.SetWindowPosition((int)position.X, (int)position.Y);
        RL.SetWindowSize(monitorWidth, monitorHeight);
        borderless = true;
        Log.Info($"Full screen at {frameSize.Value.Width} x {frameSize.Value.Height} on a {monitorWidth} x {monitorHeight} display.");
    }

    private void LeaveBorderless((int Width, int Height)? size)
    {
        RL.ClearWindowState(ConfigFlags.UndecoratedWindow);
        var (width, height) = size ?? frameSize ?? windowedSize ?? (options.Width, options.Height);
        RL.SetWindowSize(width, height);
        borderless = false;
        frameSize = null;
        FitToMonitor();
        Log.Info($"Windowed at {RL.GetScreenWidth()} x {RL.GetScreenHeight()}.");
    }

    /// <summary>On a software renderer supersampling costs more than the whole scene: it starts off there, and a saved choice still applies.</summary>
    internal static void TurnOffSupersamplingOnSoftwareRenderer()
    {
        var name = DeviceInfo.GraphicsDeviceName;
        if (!IsSoftwareRenderer(name))
        {
            return;
        }
        var level = QualitySettings.GetQualityLevel();
        for (var i = 0; i < QualitySettings.Levels.Count; i++)
        {
            QualitySettings.Levels[i].AntiAliasing = 0;
        }
        QualitySettings.SetQualityLevel(level);
        Log.Info($"{name} draws in software: anti-aliasing starts off.");
    }

    public static bool IsSoftwareRenderer(string? rendererName) =>
        rendererName is not null && (rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                                     || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                                     || rendererName.Contains("swrast", StringComparison.OrdinalIgnoreCase)
                                     || rendererName.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    private void ApplyCursor()
    {
        var lockState = Cursor.LockState;
        var visible = Cursor.Visible;
        if (lockState == appliedLock && visible == appliedCursorVisible)
        {
            return;
        }
        if (lockState == CursorLockMode.Confined && !warnedAboutConfinedCursor)
        {
            warnedAboutConfinedCursor = true;
            Log.Warning("Keeping the cursor inside the window is not supported here; it moves freely.");
        }
        if (lockState == CursorLockMode.Locked)
        {
            // Hidden and held in place, with raw movement still reported as the mouse delta.
            RL.DisableCursor();
        }
        else
        {
            if (appliedLock == CursorLockMode.Locked)
            {
                RL.EnableCursor();
            }
            if (visible)
            {
                RL.ShowCursor();
            }
            else
            {
                RL.HideCursor();
            }
        }
        appliedLock = lockState;
        appliedCursorVisible = visible;
    }

    private void ReportWindow()
    {
        var windowWidth = RL.GetScreenWidth();
        var windowHeight = RL.GetScreenHeight();
        if (borderless && frameSize is { } frame)
        {
            Screen.ReportWindow(frame.Width, frame.Height, true);
            Layout = new FrameLayout(frame.Width, frame.Height, windowWidth, windowHeight);
        }
        else
        {
            Screen.ReportWindow(windowWidth, windowHeight, false);
            Layout = null;
        }
        if (engine.InputSource is RaylibInput input)
        {
            input.Layout = Layout;
        }
        var monitor = RL.GetCurrentMonitor();
        if (monitor == reportedMonitor)
        {
            return;
        }
        reportedMonitor = monitor;
        var width = RL.GetMonitorWidth(monitor);
        var height = RL.GetMonitorHeight(monitor);
        if (width <= 0 || height <= 0)
        {
            return;
        }
        var refresh = RL.GetMonitorRefreshRate(monitor);
        var current = new Resolution(width, height, refresh > 0 ? refresh : 60);
        Screen.ReportDisplay(current, SupportedModes(current));
    }

    /// <summary>
    /// raylib does not list a monitor's modes; offer the usual sizes that fit, and the monitor's own. Its own
    /// method: the lambdas' captures would otherwise be allocated on every call of the per-frame caller.
    /// </summary>
    private static Resolution[] SupportedModes(Resolution current) => CommonModes
        .Where(mode => mode.Width <= current.Width && mode.Height <= current.Height)
        .Select(mode => mode with { RefreshRate = current.RefreshRate })
        .Append(current)
        .Distinct()
        .OrderBy(mode => mode.Width)
        .ThenBy(mode => mode.Height)
        .ToArray();

    /// <summary>
    /// Minimised or unfocused counts as paused. Focus only counts once the window has had it: under a
    /// virtual screen without a window manager it never gets focus, and that is no reason to pause.
    /// </summary>
    private void TrackPause()
    {
        var focused = RL.IsWindowFocused();
        hadFocus |= focused;
        var shouldPause = RL.IsWindowMinimized() || (hadFocus && !focused);
        if (shouldPause == paused)
        {
            return;
        }
        paused = shouldPause;
        Log.Info(paused ? "Window minimised or in the background: the game is told it is paused." : "Window back in front: the game resumes.");
        engine.NotifyApplicationPause(paused);
    }
}
