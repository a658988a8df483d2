/*
 * Bakes the content into a temporary folder and checks the files by reading them back the way a
 * loader would. The BakedFolder field bakes before a test's body runs, and the baker uses an
 * engine of its own, so tests that load scenes start theirs only afterwards. Some tests bake
 * again, over the same folder or into a second one, to compare bytes and the lists of written and
 * unchanged files. Others decode the bundles and manifest, or load the build scenes through the
 * scene manager.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.Bundles;

namespace Brightmoor.Content.Tests;

public sealed class BakerTests : IDisposable
{
    private readonly BakedFolder baked = new();

    /// <summary>
    /// Removing the folder also clears the log sinks, including one a test added. The engine that
    /// is current at the end goes last, so the next test does not inherit it.
    /// </summary>
    public void Dispose()
    {
        baked.Dispose();
        GameEngine.Current.Dispose();
    }

    [Fact]
    public void Baking_again_rewrites_nothing_and_a_fresh_bake_gives_the_same_bytes()
    {
        Assert.True(baked.BundleResult.Succeeded);
        // The five bundles, the yard's, the monster showcase's and the manifest.
        Assert.Equal(8, baked.BundleResult.Written.Count);
        // Holds the bytes themselves, keyed by path relative to the root. That keeps it a snapshot
        // when the folder is baked again and lets it be compared with a folder elsewhere.
        var first = baked.Files();

        var again = Baker.Run(baked.Bundles);
        var scenesAgain = Baker.WriteBuildScenes(baked.Scenes);
        // A second root with another random name: equal bytes show that neither the path nor a
        // repeated bake in this process leaks into the files.
        using var elsewhere = new BakedFolder();

        Assert.Empty(again.Written);
        Assert.Empty(scenesAgain.Written);
        Assert.Equal(8, again.Unchanged.Count);
        Assert.Equal(first, baked.Files());
        Assert.Equal(first, elsewhere.Files());
    }

    [Fact]
    public void Baking_wakes_nothing_so_no_manager_claims_its_static_slot()
    {
        // Comes before the bake, so that a slot filled earlier cannot be mistaken for one claimed
        // by this bake.
        StaticState.Reset();

        // Build scene 0 holds the input service and the touch controls.
        using var elsewhere = new BakedFolder();

        Assert.True(elsewhere.BundleResult.Succeeded);
        Assert.Null(Brightmoor.MyGamePadMapping.MyGamePadMappingInstance);
        Assert.Null(Brightmoor.MyMobileTouchScreenController.instance);
    }

    [Fact]
    public void A_bundle_spoilt_on_disk_is_written_again_and_only_it()
    {
        // The bake result is compared with this very path, so the folder name here must be the one
        // the baker writes to.
        var path = Path.Combine(baked.Bundles, "Android", BundleNames.TitleScene);
        var good = File.ReadAllBytes(path);
        // Keeps the first 100 bytes, so the file still exists but its content is cut short;
        // finding it by name alone is not enough to count as unchanged.
        File.WriteAllBytes(path, good[..100]);

        var again = Baker.Run(baked.Bundles);

        // A single entry means that the other bundles and the manifest were left alone.
        Assert.Equal(new[] { path }, again.Written);
        Assert.Equal(good, File.ReadAllBytes(path));
        // No temporary file may stay behind under the root after the rewrite.
        Assert.Empty(Directory.EnumerateFiles(baked.Root, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_manifest_lists_each_bundle_with_the_size_and_hash_of_its_file()
    {
        var folder = Path.Combine(baked.Bundles, AssetBundleManager.PlatformFolder);
        var manifest = AssetBundleManifest.Parse(File.ReadAllText(Path.Combine(folder, AssetBundleManager.ManifestFileName)), "baked", out var error);

        Assert.Null(error);
        // Compared as a sequence, so the order of the manifest's entries counts as well as their
        // names.
        Assert.Equal(
            new[] { BundleNames.TitleScene, BundleNames.DemoScene, BundleNames.SurvivorScene, BundleNames.MainCharacters, BundleNames.MonstersAndParticles, BundleNames.TrainingYard, BundleNames.MonsterShowcase },
            manifest!.Bundles.Select(b => b.Name));
        foreach (var entry in manifest.Bundles)
        {
            // Verify answers null when the bytes match the entry, and otherwise what is wrong.
            Assert.Null(AssetBundleFile.Verify(File.ReadAllBytes(Path.Combine(folder, entry.Name)), entry));
        }
    }

    /// <summary>
    /// Each row gives a bundle, its scene paths and its prefab names. Both lists are compared in
    /// order, so a prefab that is moved in the bundle must be moved here too.
    /// </summary>
    public static TheoryData<string, string[], string[]> BundleContents => new()
    {
        { BundleNames.TitleScene, new[] { ContentScenes.TitleScene }, Array.Empty<string>() },
        { BundleNames.DemoScene, new[] { ContentScenes.DemoScene }, Array.Empty<string>() },
        { BundleNames.SurvivorScene, new[] { ContentScenes.SurvivorScene }, Array.Empty<string>() },
        {
            BundleNames.MainCharacters, Array.Empty<string>(), new[]
            {
                "PlayerWarrior", "PlayerArcher", "PlayerAxemen", "PlayerMage", "WarriorCompanion", "ArcherCompanion",
                "MageCompanion", "AxemenCompanion", "demonBoss", "demonBossCutScene",
            }
        },
        { BundleNames.MonstersAndParticles, Array.Empty<string>(), new[] { "MyObjectPool" } },
    };

    [Fact]
    public void The_titles_menu_sounds_keep_their_clips_in_the_bundle()
    {
        var bytes = File.ReadAllBytes(Path.Combine(baked.Bundles, AssetBundleManager.PlatformFolder, BundleNames.TitleScene));
        // Written without indentation because the search below expects no space after the colons.
        var json = AssetBundleFile.Decode(bytes, BundleNames.TitleScene, out var error)!.ToJson(indented: false);

        Assert.Null(error);
        foreach (var source in new[] { "UiSound", "UiSelectionSound", "CancelSound", "SlidingSound", "CharacterSelectSound" })
        {
            var at = json.IndexOf($"\"name\":\"{source}\"", StringComparison.Ordinal);
            Assert.True(at >= 0, source);
            // Takes the first clip property after the source's name, so it relies on the name
            // being written ahead of the component's data. Should none follow, the index is -1 and
            // AsSpan throws, which fails the test as well.
            var clip = json.IndexOf("\"Clip\":", at, StringComparison.Ordinal);
            Assert.False(json.AsSpan(clip).StartsWith("\"Clip\":null"), $"{source} lost its clip");
        }
    }

    [Theory]
    [MemberData(nameof(BundleContents))]
    public void Each_bundle_holds_the_scenes_and_prefabs_the_game_looks_up(string bundle, string[] scenes, string[] prefabs)
    {
        var bytes = File.ReadAllBytes(Path.Combine(baked.Bundles, AssetBundleManager.PlatformFolder, bundle));

        var document = AssetBundleFile.Decode(bytes, bundle, out var error);

        Assert.Null(error);
        Assert.Equal(scenes, document!.ScenePaths);
        Assert.Equal(prefabs, document.PrefabNames);
    }

    [Theory]
    // The camera, the graphics start-up and the audio manager; the other managers of scene 0 keep themselves across loads.
    [InlineData(0, "ChangeResolution", 3)]
    [InlineData(1, "LoadingScene", 0)]
    public void The_build_scenes_load_from_their_baked_documents_in_build_order(int buildIndex, string name, int roots)
    {
        using var engine = new GameEngine();
        var sources = BuildSceneList.Load(baked.Scenes);
        // Makes sure the baked files are what gets loaded; a source of another kind could give the
        // same scene without reading them.
        Assert.All(sources, source => Assert.IsType<DocumentSceneSource>(source));
        engine.Scenes.SetBuildScenes(sources);

        SceneManager.LoadScene(buildIndex);
        // The active scene is looked at only after a step, which gives the requested load a frame
        // to take place.
        engine.Step(1f / 60f);

        var scene = SceneManager.GetActiveScene();
        Assert.Equal(name, scene.Name);
        Assert.Equal($"Assets/scenes/{name}.scene", scene.Path);
        Assert.Equal(buildIndex, scene.BuildIndex);
        Assert.Equal(roots, scene.Roots.Count);
    }

    [Fact]
    public void A_missing_build_scene_file_is_logged_and_the_scene_is_made_from_its_builder()
    {
        var lines = new Brightmoor.Engine.Diagnostics.MemoryLogSink();
        // Added before the build scenes are registered, so that the message about the missing file
        // is caught.
        Brightmoor.Engine.Diagnostics.Log.AddSink(lines);
        File.Delete(Path.Combine(baked.Scenes, "ChangeResolution.scene"));
        using var engine = new GameEngine();

        BuildSceneList.Register(baked.Scenes);
        SceneManager.LoadScene(0);
        engine.Step(1f / 60f);

        Assert.True(lines.Contains("Build scene 'ChangeResolution' was not found"));
        Assert.Equal("ChangeResolution", SceneManager.GetActiveScene().Name);
        // A scene with the right name could still be empty; the camera shows that the builder
        // filled it.
        Assert.NotNull(Camera.Main);
    }
}
