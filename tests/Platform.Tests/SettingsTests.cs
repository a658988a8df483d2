/*
 * Checks how settings are layered, read by type and taken from the command line, and how the
 * random seed setting acts on the shared random source. Files are written to a temporary folder of
 * the test's own and loaded through SettingsStore. Wrong input is expected to be skipped with a
 * log line and not to throw, so many tests read both the value and the log. The seed tests compare
 * draws from the shared source with those of a separate source given the same seed.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.Tests;

public sealed class SettingsTests : EngineTestBase
{
    /// <summary>
    /// Made anew for each test, since xUnit creates a new instance per test, and deleted in
    /// Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("brightmoor-settings-").FullName;

    public override void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        base.Dispose();
    }

    private string Write(string name, string json)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Only the program file sets the timeout, so 20 shows that it was applied and 30 is the
    /// built-in default.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "https://assets.brightmoor.example/AssetsBundles", 30)]
    [InlineData("program", null, null, "http://program/AssetsBundles", 20)]
    [InlineData("program", "user", null, "http://user/AssetsBundles", 20)]
    [InlineData("program", "user", "override", "http://127.0.0.1:5000/AssetsBundles", 20)]
    [InlineData(null, "user", "override", "http://127.0.0.1:5000/AssetsBundles", 30)]
    [InlineData("program", "corrupt", null, "http://program/AssetsBundles", 20)] // a corrupt user file is skipped whole
    [InlineData("corrupt", "user", null, "http://user/AssetsBundles", 30)]
    public void Later_layers_win_and_a_corrupt_file_is_skipped(string? program, string? user, string? overrides, string primary, int timeout)
    {
        // The program file nests its key and ends with a comma, the user file uses a dotted key
        // and a comment; both must load. The corrupt text breaks off after a complete address,
        // which must not be taken over either.
        string? FileFor(string? kind, string name) => kind switch
        {
            "program" => Write(name, """{ "assetServer": { "primary": "http://program/AssetsBundles" }, "http.timeoutSeconds": 20, }"""),
            "user" => Write(name, """{ "assetServer.primary": "http://user/AssetsBundles" } // the user's own server"""),
            "corrupt" => Write(name, """{ "assetServer.primary": "http://corrupt/", "http.timeoutSeconds": """),
            _ => null,
        };
        var set = overrides is null
            ? null
            : SettingsStore.ParseCommandLine(new[] { "--headless", "--set", "assetServer.primary=http://127.0.0.1:5000/AssetsBundles" });

        var store = SettingsStore.Load(FileFor(program, "program.json"), FileFor(user, "user.json"), set);

        Assert.Equal(primary, store.GetString(SettingsKeys.AssetServerPrimaryBase, "fallback"));
        Assert.Equal(timeout, store.GetInt(SettingsKeys.HttpTimeoutSeconds, -1));
        // No layer sets this key, so its default must come through whatever happened to the files.
        Assert.Equal("http://backup.brightmoor.example/corvanta/AssetsBundles", store.GetString(SettingsKeys.AssetServerBackupBase, "fallback"));
        Assert.Equal(program == "corrupt" || user == "corrupt", LogLines.Contains("is not valid JSON"));
        Assert.DoesNotContain(LogLines.Lines, line => line.Contains("is not set"));
    }

    /// <summary>
    /// The fallbacks are -1, -1.0 and false. A whole number also reads as a double, but 0.25 does
    /// not read as an int.
    /// </summary>
    [Theory]
    [InlineData("Number", "42", 42, 42.0, false)]
    [InlineData("Fraction", "0.25", -1, 0.25, false)]
    [InlineData("Flag", "true", -1, -1.0, true)]
    [InlineData("Text", "\"abc\"", -1, -1.0, false)]
    [InlineData("Missing", null, -1, -1.0, false)]
    public void Typed_getters_read_their_kind_and_give_the_fallback_with_one_log_line_otherwise(
        string key, string? json, int asInt, double asDouble, bool asBool)
    {
        // Without the built-in defaults only the key under test can be found, and "Missing" is
        // truly absent.
        var store = new SettingsStore(defaults: null);
        if (json is not null)
        {
            Assert.True(store.ApplyJson($"{{\"{key}\": {json}}}", "test"));
        }

        Assert.Equal(asInt, store.GetInt(key, -1));
        Assert.Equal(asDouble, store.GetDouble(key, -1.0));
        Assert.Equal(asBool, store.GetBool(key, false));
        Assert.Equal(asInt, store.GetInt(key, -1));

        // Every case misreads at least once; the complaint is made once per key, not at every read.
        Assert.Single(LogLines.Lines, line => line.Contains($"'{key}'"));
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"just text\"")]
    [InlineData("")]
    public void A_file_that_is_not_an_object_of_settings_is_skipped(string json)
    {
        var store = new SettingsStore();

        Assert.False(store.ApplyJson(json, "odd.json"));
        // The refused text left the store as it was, so the default of 30 is still read.
        Assert.Equal(30, store.GetDouble(SettingsKeys.HttpTimeoutSeconds, -1));
        Assert.True(LogLines.Contains("odd.json"));
    }

    [Fact]
    public void A_command_line_gives_only_well_formed_set_pairs()
    {
        // A value is split at its first equals sign, so B becomes "x=y". The pair without a sign
        // and the last --set without a value are left out with a log line each.
        var overrides = SettingsStore.ParseCommandLine(new[] { "--set", "A=1", "--set", "broken", "--frames", "10", "--set", "B=x=y", "--set" });

        Assert.Equal(new Dictionary<string, string> { ["A"] = "1", ["B"] = "x=y" }, overrides);
        Assert.Equal(2, LogLines.Lines.Count(line => line.Contains("--set")));
    }

    private static int[] Draws() => Enumerable.Range(0, 5).Select(_ => RandomSource.Shared.Range(0, 1_000_000)).ToArray();

    /// <summary>
    /// Draws from a source of its own, so working out the expected numbers does not move the shared
    /// one.
    /// </summary>
    private static int[] DrawsFrom(int seed)
    {
        var source = new RandomSource(seed);
        return Enumerable.Range(0, 5).Select(_ => source.Range(0, 1_000_000)).ToArray();
    }

    [Fact]
    public void A_random_seed_restarts_the_games_random_numbers_as_each_scene_opens_on_its_own()
    {
        var store = new SettingsStore();
        store.Set(SettingsKeys.RandomSeed, "42");
        Engine.Scenes.Register(new DelegateSceneSource("Assets/scenes/Arena.scene", _ => { }));
        Engine.Scenes.Register(new DelegateSceneSource("Assets/scenes/Overlay.scene", _ => { }));

        Assert.Equal(42, RandomSeedSetting.Apply(Engine.Scenes, store));
        Assert.Equal(DrawsFrom(42), Draws());
        // However many draws the frames before it took, the scene opens on the same numbers.
        Draws();
        Engine.Scenes.LoadAsync("Assets/scenes/Arena.scene", LoadSceneMode.Single);
        Step(3);
        var arena = Engine.Scenes.ActiveScene;
        // The scene's seed is derived from the setting and the scene's build index, not from how
        // many numbers were drawn before it opened.
        var expected = DrawsFrom(RandomSeedSetting.ForScene(42, arena.BuildIndex));
        Assert.Equal(expected, Draws());
        // A scene added on top does not restart them.
        Engine.Scenes.LoadAsync("Assets/scenes/Overlay.scene", LoadSceneMode.Additive);
        Step(3);
        // The shared source has moved on by five draws; a restart on the arena's seed would give
        // the same five again.
        Assert.NotEqual(expected, Draws());
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("seven", "is 'seven', not a whole number; the game's random numbers are not seeded.")]
    public void Without_a_whole_number_seed_the_random_numbers_are_left_alone(string value, string? warning)
    {
        var store = new SettingsStore();
        store.Set(SettingsKeys.RandomSeed, value);
        // Puts the shared source in a known state first, so the draws below show whether Apply
        // touched it.
        RandomSource.SeedShared(5);

        Assert.Null(RandomSeedSetting.Apply(Engine.Scenes, store));
        Assert.Equal(DrawsFrom(5), Draws());
        // Without an expected warning the search is for the setting's name, which no log line may
        // then contain.
        Assert.Equal(warning is not null, LogLines.Lines.Any(line => line.Contains(warning ?? "random.seed", StringComparison.Ordinal)));
    }
}
