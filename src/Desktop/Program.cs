using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.Raylib;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.WebPortal;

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
            if (options.BenchName == "render")
            {
                return RenderBenchmark.Run(Console.Out, options.ScreenshotPath, options.Frames ?? RenderBenchmark.MeasuredFrames);
            }
            bool Runs(string name) => options.BenchName is null || options.BenchName == name;
            if (Runs("navigation"))
            {
                Console.Out.WriteLine("Characters with capsule bodies and animators chasing a target across a navigation mesh:");
                NavigationBenchmark.RunAll(Console.Out);
            }
            if (Runs("physics"))
            {
                Console.Out.WriteLine("Physics of a world of static colliders (a ground, boxes and mesh walls) with capsule bodies walking through it:");
                PhysicsWorldBenchmark.RunAll(Console.Out);
            }
            if (Runs("world"))
            {
                Console.Out.WriteLine("The world's simulation: ground, static colliders, a bridge, 8 point lights and characters chasing targets over its baked navigation mesh:");
                WorldBenchmark.RunAll(Console.Out);
            }
            if (Runs("sound"))
            {
                Console.Out.WriteLine("Sound:");
                Brightmoor.Engine.Audio.AudioBenchmark.RunAll(Console.Out);
            }
            if (Runs("loading"))
            {
                Console.Out.WriteLine("Loading a scene document from a file while the frame loop, a routine and looping music run:");
                SceneLoadBenchmark.RunAll(Console.Out);
            }
            if (Runs("skinning"))
            {
                Console.Out.WriteLine("Skinned figures (the main thread's share of posing them):");
                Brightmoor.Content.Figures.FigureBenchmark.RunAll(Console.Out);
            }
            if (Runs("video"))
            {
                Console.Out.WriteLine("The help video (what a shown frame costs the main thread):");
                Brightmoor.Content.VideoBenchmark.RunAll(Console.Out);
            }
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
        if (options.Playthrough is { } playthrough)
        {
            return Playthrough(options, playthrough);
        }
        try
        {
            return options.CheckScreenshotPath is { } picture ? CheckScreenshot(picture) : Play(options, options.DataDirectory, options.InputScriptPath, null);
        }
        finally
        {
            Log.ClearSinks();
        }
    }

    /// <summary>
    /// Removes a scripted run's data folder. A download still in flight when the run stopped may write into it as it
    /// goes, so a folder that will not go at once is tried again for a moment before it is reported left behind.
    /// </summary>
    private static void RemoveRunFolder(string folder)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
                return;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                if (!Directory.Exists(folder))
                {
                    return;
                }
                if (attempt == 10)
                {
                    Console.Error.WriteLine($"brightmoor: the run's temporary folder {folder} could not be removed ({exception.Message}).");
                    return;
                }
                Thread.Sleep(200);
            }
        }
    }

    /// <summary>Where the scripted runs shipped with the program live.</summary>
    internal static string PlaythroughFolder => Path.Combine(AppContext.BaseDirectory, "Playthrough");

    private static int Playthrough(CommandLineOptions options, string name)
    {
        var script = Path.Combine(PlaythroughFolder, name + ".txt");
        if (!File.Exists(script))
        {
            var known = Directory.Exists(PlaythroughFolder)
                ? string.Join(", ", Directory.GetFiles(PlaythroughFolder, "*.txt").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal))
                : "none";
            Log.ClearSinks();
            Console.Out.WriteLine($"Playthrough {name}: FAILED (there is no script {script}; the scripted runs are: {known}).");
            return 1;
        }
        // A fresh data folder of its own, so nothing of an earlier run or of the player's own game leaks in.
        var temporary = options.DataDirectory is null ? Directory.CreateTempSubdirectory("brightmoor-playthrough-").FullName : null;
        var verdict = new PlaythroughVerdict(name);
        Log.AddSink(verdict);
        int exitCode;
        try
        {
            exitCode = Play(options, options.DataDirectory ?? temporary, script, verdict);
        }
        finally
        {
            Log.ClearSinks();
            if (temporary is not null)
            {
                RemoveRunFolder(temporary);
            }
        }
        return exitCode;
    }

    private static int Play(CommandLineOptions options, string? requestedDataFolder, string? scriptPath, PlaythroughVerdict? verdict)
    {
        var dataFolder = PrepareDataFolder(requestedDataFolder);
        var defaultLog = dataFolder is null ? null : Path.Combine(dataFolder, "brightmoor.log");
        if (dataFolder is not null)
        {
            Application.PersistentDataPath = dataFolder;
            AddFileLog(defaultLog!, () => FileLogSink.StartNew(defaultLog!, Path.Combine(dataFolder, "brightmoor.previous.log")));
        }
        // The same file opened twice would have two writers overwriting each other.
        if (options.LogPath is { } logPath && !SamePath(logPath, defaultLog))
        {
            AddFileLog(logPath, () => new FileLogSink(logPath));
        }
        Log.Info($"{Application.ProductName} {Application.Version} starting; user data in {dataFolder ?? "memory only"}.");
        // Defaults, then settings.json beside the program, then the user's, then --set.
        var settings = AppSettings.Load(options.Settings);

        using var engine = new GameEngine(new EngineOptions
        {
            PreferencesPath = dataFolder is null ? null : Path.Combine(dataFolder, "preferences.json"),
            RealTime = options.Headless ? RealTimeSource.Stepped : RealTimeSource.WallClock,
        });
        RandomSeedSetting.Apply(engine.Scenes, settings);
        // The bundles and the game services are served from the program's folder unless the settings name other servers.
        ContentStartup.StartAssetServer(ContentStartup.DefaultBundleFolder, settings, ContentStartup.DefaultServicesFolder);
        ContentStartup.RegisterBuildScenes(ContentStartup.DefaultSceneFolder);
        // The pointer reaches the interface's buttons and tiles through the event system.
        _ = EventSystem.Current;
        // The web portal signs in once; while none is set, nobody is signed in there.
        PortalClient.Current.SignIn();
        if (options.Look is { } lookOut)
        {
            // With a story run the look-out sets the party down there once the intro hands over.
            if (options.Play == "story")
            {
                StoryLookOut.Begin(lookOut);
            }
            else
            {
                WorldLookOut.Begin(lookOut);
            }
        }
        if (options.Scene is { } sceneName && ContentTestScenes.Find(sceneName) is { } look)
        {
            engine.Scenes.Register(look);
            engine.Scenes.LoadAsync(look.Path, LoadSceneMode.Single);
        }
        else
        {
            ContentStartup.ChooseStartScene(options.Scene, options.Hero);
            if (options.Play is { } mode)
            {
                PlayStarter.Begin(mode == "survival", options.Hero, options.Difficulty);
            }
            // Build scene 0 holds the scene loader, which finds the asset server and brings up the title.
            engine.Scenes.LoadAsync(0, LoadSceneMode.Single);
        }

        InputScriptPlayer? player = null;
        if (scriptPath is not null)
        {
            // A missing or unreadable script is logged by the loader; the run goes on with no scripted input.
            player = new InputScriptPlayer(InputScript.Load(scriptPath)) { Steering = new ScriptSteering() };
            engine.InputSource = player;
        }

        // Finish the frame and quit properly, so preferences and the profile are written.
        using var signals = new QuitSignals();

        // A scripted run that has played every line and not quit ends a few seconds later; one that failed, at once.
        var finishedAt = -1;
        bool ScriptOver()
        {
            if (player is null || !player.IsFinished)
            {
                return false;
            }
            finishedAt = finishedAt < 0 ? player.Frame : finishedAt;
            return player.Failure is not null || player.Frame - finishedAt >= ScriptGraceFrames;
        }
        HeadlessRunFigures? figures = null;
        var exitCode = 0;
        if (options.Headless)
        {
            figures = HeadlessRunner.Run(engine, options.Frames, options.ScreenshotPath, verdict is null ? null : ScriptOver);
        }
        else
        {
            exitCode = new RaylibHost(engine, new HostOptions
            {
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
            }).Run();
        }
        ContentStartup.StopServing();
        Log.Info($"{Application.ProductName} stopped.");
        if (verdict is not null && figures is { } measured)
        {
            var (passed, line) = verdict.Verdict(measured, player?.Failure, player?.IsFinished ?? false);
            Console.Out.WriteLine(line);
            return passed ? 0 : 1;
        }
        return exitCode;
    }

    /// <summary>How long a scripted run goes on after its last line when the script does not quit.</summary>
    private const int ScriptGraceFrames = 600;

    /// <summary>
    /// The user data folder, made if needed. When it cannot be used, a private folder of this user's under
    /// the temporary folder; when that cannot be had either, null, and the run keeps its data in memory.
    /// </summary>
    internal static string? PrepareDataFolder(string? requested, string? fallback = null)
    {
        var folder = requested ?? Application.StandardDataPath();
        string? problem = "the system names no folder for application data";
        if (folder is not null)
        {
            try
            {
                return Directory.CreateDirectory(Path.GetFullPath(folder)).FullName;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = exception.Message;
            }
        }
        fallback ??= PrivateFolder.FallbackPath();
        var prepared = PrivateFolder.Prepare(fallback, out var fallbackProblem);
        if (prepared is not null)
        {
            Log.Error($"The data folder {folder ?? "(none)"} cannot be used ({problem}); using the private folder {prepared} instead.");
            return prepared;
        }
        Log.Error($"The data folder {folder ?? "(none)"} cannot be used ({problem}), nor can the private fallback {fallback} ({fallbackProblem}); " +
            "preferences and the profile stay in memory and are lost when the game closes.");
        Application.KeepDataInMemory();
        return null;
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

    private static void AddFileLog(string path, Func<FileLogSink> open)
    {
        try
        {
            Log.AddSink(open());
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
