using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Draws <see cref="RenderBenchmarkScene"/> in a 1280 by 720 window with the frame rate uncapped, at each
/// quality level, and prints per level the median and 99th-percentile frame time, the draw calls, the
/// triangles, the CPU time of the draw and the bytes allocated per frame, beside a plain clear of the
/// window measured in the same run. Frames step the engine by a fixed 1/60 s.
/// </summary>
public static class RenderBenchmark
{
    public const int WarmUpFrames = 90;
    public const int MeasuredFrames = 300;

    /// <summary>Runs it; 1 (and a line saying why) when there is no display to open the window on.</summary>
    public static int Run(TextWriter output, string? screenshotPath = null, int frames = MeasuredFrames)
    {
        if (!DisplayCheck.HasDisplay())
        {
            output.WriteLine("The render benchmark needs a display: run it under xvfb-run (no display found).");
            return 1;
        }
        frames = Math.Max(10, frames);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(0);
        RL.InitWindow(1280, 720, "Brightmoor render benchmark");
        if (!RL.IsWindowReady())
        {
            output.WriteLine("The render benchmark could not open its window.");
            return 1;
        }
        RL.SetTargetFPS(0);
        var previousLevel = QualitySettings.GetQualityLevel();
        var previousAntiAliasing = QualitySettings.Levels.Select(level => level.AntiAliasing).ToArray();
        try
        {
            Screen.ReportWindow(RL.GetScreenWidth(), RL.GetScreenHeight(), false);
            // Measured as the game draws on this machine: a software renderer starts without supersampling.
            DeviceInfo.GraphicsDeviceName = GraphicsLimits.Renderer() ?? "OpenGL";
            RaylibHost.TurnOffSupersamplingOnSoftwareRenderer();
            var software = RaylibHost.IsSoftwareRenderer(DeviceInfo.GraphicsDeviceName) ? ", software renderer: no supersampling, as the game starts there" : string.Empty;
            output.WriteLine($"Render benchmark at {RL.GetScreenWidth()} x {RL.GetScreenHeight()} on {DeviceInfo.GraphicsDeviceName}{software}, " +
                             $"{frames} frames per row after {WarmUpFrames} to warm up:");
            output.WriteLine($"{"",-22} {"median ms",10} {"p99 ms",8} {"draws",7} {"triangles",10} {"draw CPU ms",12} {"bytes/frame",12} {"of the draw",12} {"CPU ms, all",12}");
            var clear = Measure(frames, () =>
            {
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(40, 60, 90, 255));
                RL.EndDrawing();
            }, null);
            Print(output, "plain clear", clear, 0, 0);
            MeasureBareTriangles(output, frames);

            using var engine = new GameEngine();
            var timed = new TimedRenderer(new RaylibRenderer(engine));
            engine.Renderer = timed;
            var scene = RenderBenchmarkScene.Build();
            scene.ShowView(0);
            for (var level = 0; level < QualitySettings.Levels.Count; level++)
            {
                QualitySettings.SetQualityLevel(level);
                var last = level == QualitySettings.Levels.Count - 1;
                var figures = Measure(frames, () => Frame(engine, scene), timed);
                Print(output, $"{level} {QualitySettings.Levels[level].Name}", figures, timed.Inner.LastDrawCalls, timed.Inner.LastTriangles);
                if (screenshotPath is not null)
                {
                    Shoot(engine, scene, ShotPath(screenshotPath, $"level{level}"));
                    if (last)
                    {
                        scene.ShowView(1);
                        Shoot(engine, scene, ShotPath(screenshotPath, "slope"));
                        scene.ShowView(2);
                        Shoot(engine, scene, ShotPath(screenshotPath, "sea"));
                        scene.ShowView(0);
                    }
                }
            }
            output.WriteLine($"Scene: {scene.FigureCount} skinned figures, {timed.Inner.StaticChunkCount} static chunks.");
            engine.Renderer = null;
            timed.Inner.Dispose();
        }
        finally
        {
            for (var i = 0; i < previousAntiAliasing.Length && i < QualitySettings.Levels.Count; i++)
            {
                QualitySettings.Levels[i].AntiAliasing = previousAntiAliasing[i];
            }
            QualitySettings.SetQualityLevel(previousLevel);
            RL.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// The floor under the scene's figures: a screen-filling grid of plain triangles in raylib's own shader,
    /// drawn once and four times a frame, so the cost of triangles alone on this machine shows beside the scene.
    /// </summary>
    private static void MeasureBareTriangles(TextWriter output, int frames)
    {
        // 180 by 180 cells: as many as one mesh with 16-bit indices holds.
        var grid = RL.GenMeshPlane(200f, 200f, 180, 180);
        var material = RL.LoadMaterialDefault();
        var camera = new Camera3D(new System.Numerics.Vector3(0f, 60f, -40f), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 70f,
            CameraProjection.Perspective);
        var triangles = grid.TriangleCount;
        try
        {
            foreach (var copies in new[] { 1, 4 })
            {
                var figures = Measure(frames, () =>
                {
                    RL.BeginDrawing();
                    RL.ClearBackground(new Raylib_cs.Color(40, 60, 90, 255));
                    RL.BeginMode3D(camera);
                    for (var i = 0; i < copies; i++)
                    {
                        RL.DrawMesh(grid, material, System.Numerics.Matrix4x4.CreateTranslation(0f, i * 0.01f, 0f));
                    }
                    RL.EndMode3D();
                    RL.EndDrawing();
                }, null);
                Print(output, $"bare triangles x{copies}", figures, copies, (long)triangles * copies);
            }
        }
        finally
        {
            RL.UnloadMesh(grid);
            unsafe
            {
                RL.MemFree(material.Maps);
            }
        }
    }

    private static void Frame(GameEngine engine, RenderBenchmarkScene scene)
    {
        scene.Update(1f / 60f);
        RL.BeginDrawing();
        engine.Step(1f / 60f);
        RL.EndDrawing();
    }

    private static void Shoot(GameEngine engine, RenderBenchmarkScene scene, string path)
    {
        // Two frames: the first settles the view, the second is saved.
        Frame(engine, scene);
        ScreenCapture.CaptureScreenshot(path);
        Frame(engine, scene);
    }

    private static string ShotPath(string path, string suffix)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        return Path.Combine(folder, $"{stem}-{suffix}{(extension.Length > 0 ? extension : ".png")}");
    }

    private static Figures Measure(int frames, Action frame, TimedRenderer? timed)
    {
        for (var i = 0; i < WarmUpFrames; i++)
        {
            frame();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[frames];
        var watch = new Stopwatch();
        if (timed is not null)
        {
            timed.Total = TimeSpan.Zero;
            timed.Allocated = 0;
        }
        // The process's CPU time counts the rasteriser's threads too: the work of a frame, however many cores are free.
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        Array.Sort(times);
        return new Figures(times[frames / 2], times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)],
            timed is null ? 0 : timed.Total.TotalMilliseconds / frames, (double)allocated / frames, timed is null ? 0 : (double)timed.Allocated / frames, cpu);
    }

    private static void Print(TextWriter output, string name, Figures figures, int draws, long triangles) =>
        output.WriteLine($"{name,-22} {figures.Median,10:F2} {figures.P99,8:F2} {draws,7} {triangles,10} {figures.DrawCpu,12:F2} {figures.BytesPerFrame,12:F0} {figures.DrawBytesPerFrame,12:F0} {figures.AllThreadsCpu,12:F1}");

    private readonly record struct Figures(double Median, double P99, double DrawCpu, double BytesPerFrame, double DrawBytesPerFrame, double AllThreadsCpu);

    /// <summary>Times the renderer's part of each frame (the CPU work of the draw, up to the buffer swap) and what it allocates.</summary>
    private sealed class TimedRenderer : IFrameRenderer
    {
        private readonly Stopwatch watch = new();

        public TimedRenderer(RaylibRenderer inner) => Inner = inner;

        public RaylibRenderer Inner { get; }

        public TimeSpan Total { get; set; }

        public long Allocated { get; set; }

        public void Render(GameEngine engine)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            Inner.Render(engine);
            Total += watch.Elapsed;
            Allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
    }
}
