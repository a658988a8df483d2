using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.Raylib;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Desktop;

internal static class Program
{
    [STAThread]
    private static int Main(string[] args)
    {
        if (!CommandLineOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"brightmoor: {error}");
            Console.Error.WriteLine("Run 'brightmoor --help' to see the switches.");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLineOptions.Usage);
            return 0;
        }

        if (options.Bench)
        {
            // Figures only; the engine's log would interleave with them.
            Console.Out.WriteLine("Characters with capsule bodies and animators chasing a target across a navigation mesh:");
            NavigationBenchmark.RunAll(Console.Out);
            return 0;
        }

        Log.AddSink(new ConsoleLogSink());
        if (options.BakeFolder is { } bakeFolder)
        {
            try
            {
                return ContentStartup.Bake(bakeFolder);
            }
            finally
            {
                Log.ClearSinks();
            }
        }
        try
        {
            return options.CheckScreenshotPath is { } picture ? CheckScreenshot(picture) : Play(options);
        }
        finally
        {
            Log.ClearSinks();
        }
    }

    private static int Play(CommandLineOptions options)
    {
        var dataFolder = PrepareDataFolder(options.DataDirectory);
        var defaultLog = dataFolder is null ? null : Path.Combine(dataFolder, "brightmoor.log");
        if (dataFolder is not null)
        {
            Application.PersistentDataPath = dataFolder;
            AddFileLog(defaultLog!);
        }
        // The same file opened twice would have two writers overwriting each other.
        if (options.LogPath is { } logPath && !SamePath(logPath, defaultLog))
        {
            AddFileLog(logPath);
        }
        Log.Info($"{Application.ProductName} {Application.Version} starting; user data in {dataFolder ?? "memory only"}.");
        // Defaults, then settings.json beside the program, then the user's, then --set.
        var settings = AppSettings.Load(options.Settings);

        using var engine = new GameEngine(new EngineOptions
        {
            PreferencesPath = dataFolder is null ? null : Path.Combine(dataFolder, "preferences.json"),
            RealTime = options.Headless ? RealTimeSource.Stepped : RealTimeSource.WallClock,
        });
        // The bundles are served from the program's folder unless the settings name other asset servers.
        ContentStartup.StartAssetServer(ContentStartup.DefaultBundleFolder, settings);
        ContentStartup.RegisterBuildScenes(ContentStartup.DefaultSceneFolder);
        ContentStartup.ChooseStartScene(options.Scene, options.Hero);
        // Build scene 0 holds the scene loader, which finds the asset server and brings up the title.
        engine.Scenes.LoadAsync(0, LoadSceneMode.Single);

        if (options.InputScriptPath is { } scriptPath)
        {
            // A missing or unreadable script is logged by the loader; the run goes on with no scripted input.
            engine.InputSource = new InputScriptPlayer(InputScript.Load(scriptPath));
        }

        Console.CancelKeyPress += (_, e) =>
        {
            // Finish the frame and quit properly, so preferences are written.
            e.Cancel = true;
            Application.Quit();
        };

        var exitCode = options.Headless
            ? HeadlessRunner.Run(engine, options.Frames, options.ScreenshotPath)
            : new RaylibHost(engine, new HostOptions
            {
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
            }).Run();
        ContentStartup.StopServing();
        Log.Info($"{Application.ProductName} stopped.");
        return exitCode;
    }

    /// <summary>The user data folder, made if needed; a temporary one when it cannot be, or null when neither can.</summary>
    private static string? PrepareDataFolder(string? requested)
    {
        var folder = requested ?? Application.DefaultDataPath();
        try
        {
            return Directory.CreateDirectory(Path.GetFullPath(folder)).FullName;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var fallback = Path.Combine(Path.GetTempPath(), "brightmoor-user");
            Log.Error($"The data folder {folder} cannot be used ({exception.Message}); using {fallback} instead.");
            try
            {
                return Directory.CreateDirectory(fallback).FullName;
            }
            catch (Exception second) when (second is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The fallback data folder {fallback} cannot be used either ({second.Message}); preferences stay in memory.");
                return null;
            }
        }
    }

    private static bool SamePath(string path, string? other)
    {
        try
        {
            return other is not null && string.Equals(Path.GetFullPath(path), Path.GetFullPath(other),
                OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static void AddFileLog(string path)
    {
        try
        {
            Log.AddSink(new FileLogSink(path));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The log file {path} cannot be written ({exception.Message}); logging to standard output only.");
        }
    }

    private static int CheckScreenshot(string path)
    {
        var result = ImageCheck.Measure(path, out var problem);
        if (result is null)
        {
            Log.Error($"Screenshot check failed: {problem}.");
            return 1;
        }
        var summary = $"{path}: {result.Width} x {result.Height}, {result.DistinctColors} colours, the most common covers {result.DominantShare:P1}";
        if (result.IsBlank)
        {
            Log.Error($"Screenshot check failed: {summary}; the picture is blank.");
            return 1;
        }
        Log.Info($"Screenshot check passed: {summary}.");
        return 0;
    }
}
