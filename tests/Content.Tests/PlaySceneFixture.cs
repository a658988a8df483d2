using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Bundles;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Content.Tests;

/// <summary>The play scenes and the two model bundles, baked and read once for the tests that build a scene.</summary>
public sealed class PlaySceneFixture : IDisposable
{
    private readonly BakedFolder baked = new();

    public PlaySceneFixture()
    {
        Documents = new[] { BundleNames.DemoScene, BundleNames.SurvivorScene, BundleNames.MainCharacters, BundleNames.MonstersAndParticles }
            .ToDictionary(name => name, name =>
            {
                var bytes = File.ReadAllBytes(Path.Combine(baked.Bundles, AssetBundleManager.PlatformFolder, name));
                return AssetBundleFile.Decode(bytes, name, out var error) ?? throw new InvalidOperationException(error);
            });
    }

    public IReadOnlyDictionary<string, SerializedDocument> Documents { get; }

    /// <summary>The character bundle as baked but without one asset, made in an engine of its own.</summary>
    public static SerializedDocument CharactersWithout(string asset)
    {
        using var engine = new GameEngine();
        GameLayers.Apply();
        var json = engine.Scenes.BuildDormant(() =>
        {
            var builder = new DocumentBuilder();
            foreach (var (name, root) in CharacterPrefabBuilder.Build().Where(made => made.Name != asset))
            {
                builder.AddPrefab(name, root);
            }
            return builder;
        }).ToJson(indented: false);
        StaticState.Reset();
        return SerializedDocument.Parse(json, BundleNames.MainCharacters)!;
    }

    public void Dispose() => baked.Dispose();
}

/// <summary>
/// One play scene in a fresh engine, as the loader leaves it: the game's layers and resources, the music
/// player, a loader whose bundle manager holds the chosen bundles (one left out is a failed download), and
/// the scene loaded and active.
/// </summary>
public sealed class PlaySceneRun : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly GameEngine engine;

    public PlaySceneRun(PlaySceneFixture fixture, string scenePath, string sceneBundle, params string[] bundles)
        : this(fixture, scenePath, sceneBundle, bundles.ToDictionary(name => name, name => fixture.Documents[name]), null)
    {
    }

    /// <summary>As above, with the bundles' documents given and <paramref name="beforeLoad"/> run (and a frame stepped) in the scene before.</summary>
    public PlaySceneRun(PlaySceneFixture fixture, string scenePath, string sceneBundle, IReadOnlyDictionary<string, SerializedDocument> bundles, Action? beforeLoad)
    {
        Log.ClearSinks();
        Log.AddSink(Lines);
        // The loader writes each progress change the player sees as a debug line.
        Log.MinimumLevel = LogLevel.Debug;
        engine = new GameEngine();
        engine.InputSource = Devices;
        GameLayers.Apply();
        Audio.AudioContent.Register();
        ImageBankContent.Register();
        BlobShadowContent.Register();

        var first = new List<GameObject>(Audio.AudioContent.SceneObjects()) { LoadingScreenContent.Create() };
        Loader = first.Single(o => o.Name == LoadingScreenContent.ObjectName).GetComponent<MyLoadingScreen>()!;
        // The loader's own start-up would look for an asset server; here its manager is handed over ready.
        Loader.Enabled = false;
        Loader.assetBundleManager = new AssetBundleManager();
        foreach (var (name, document) in bundles)
        {
            Loader.assetBundleManager.AddBundle(name, document);
        }
        Loader.isBundleManagerInitialized = true;
        Loader.loadingScreenPanel!.SetActive(true);
        foreach (var kept in first)
        {
            GameObject.DontDestroyOnLoad(kept);
        }

        if (beforeLoad is not null)
        {
            beforeLoad();
            engine.Step(Frame);
        }
        engine.Scenes.SetBuildScenes(new SceneSource[] { new DocumentSceneSource(fixture.Documents[sceneBundle], scenePath) });
        SceneManager.LoadScene(0);
        Step();
        Hub = MyStaticGameObjects.instance!;
    }

    public MemoryLogSink Lines { get; } = new();

    /// <summary>The run's mouse, keys and controllers, all at rest until a test moves them.</summary>
    public ScriptedInput Devices { get; } = new();

    /// <summary>Steps until <paramref name="done"/>, clicking every half second as a player reads through the cut scenes' lines.</summary>
    public void StepReadingLines(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            if (i % 30 == 0)
            {
                Devices.Press(MouseButton.Left);
            }
            else if (i % 30 == 1)
            {
                Devices.Release(MouseButton.Left);
            }
            Step();
        }
    }

    public MyLoadingScreen Loader { get; }

    public MyStaticGameObjects Hub { get; }

    /// <summary>Every change of the loading screen's progress the player saw, as caption and percentage, in order.</summary>
    public List<string> Progress =>
        Lines.Lines.Where(line => line.Contains("Progress: ", StringComparison.Ordinal))
            .Select(line => line[(line.IndexOf("Progress: ", StringComparison.Ordinal) + 10)..]).ToList();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.Step(Frame);
        }
    }

    /// <summary>Runs a routine on the scheduler and steps until it ends; false when it was still running after <paramref name="maxFrames"/>.</summary>
    public bool RunToEnd(System.Collections.IEnumerator routine, int maxFrames)
    {
        var handle = Scheduler.Run(routine);
        for (var i = 0; i < maxFrames && handle.IsValid; i++)
        {
            Step();
        }
        return !handle.IsValid;
    }

    public void Dispose()
    {
        engine.Dispose();
        StaticState.Reset();
        Log.ClearSinks();
        Log.MinimumLevel = LogLevel.Info;
    }
}
