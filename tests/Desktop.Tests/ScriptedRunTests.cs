using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Brightmoor.Testing;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Brightmoor.Desktop.Tests;

/// <summary>
/// Whole runs of the real program, headless from a fresh data folder: the start-up, the loopback asset
/// server and the title's menus, played by an input script kept in the repository. Each run names the log
/// lines that must come, in order, so a failure says how far the player got.
/// </summary>
public sealed class ScriptedRunTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(3);

    // The whole story is some fifty-five minutes of game time, played four times faster than the clock at most.
    private static readonly TimeSpan StoryBound = TimeSpan.FromMinutes(40);

    // The seeds the whole story is played at: the second only should the first run fall short.
    private static readonly int[] StorySeeds = [5, 6];

    // The lines every arena run passes on its way in and on its way back out.
    private static readonly string[] IntoTheArena =
        ["Loaded: Assets/scenes/TitleScene.scene", "Loaded: Assets/scenes/SurvivorScene.scene", "The scene is built at frame"];

    private static readonly string[] BackToTheTitleAndOut =
        ["Loaded: Assets/scenes/TitleScene.scene", "The title menu is ready.", "Quit requested.", "Brightmoor stopped."];

    private readonly string dataFolder = Directory.CreateTempSubdirectory("brightmoor-run-").FullName;
    private readonly ITestOutputHelper output;

    public ScriptedRunTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => Directory.Delete(dataFolder, recursive: true);

    [Fact]
    public void Survival_pause_menu_spends_a_potion_and_its_quit_box_goes_back_to_the_title()
    {
        var lines = Play("survival-pause-menu.txt", 15000, "random.seed=2");

        AssertInOrder(lines, [
            .. IntoTheArena,
            "Successfully synchronised in-memory keys and values.",
            .. BackToTheTitleAndOut]);
    }

    [Fact]
    public void Survival_to_defeat_declines_the_revive_shows_the_time_posts_the_scores_and_goes_back_to_the_title()
    {
        using var portal = new LoopbackPortal();

        var lines = Play("survival-defeat.txt", 18000, "random.seed=1", "portal.baseUrl=" + portal.BaseUrl, "portal.userName=runner");

        AssertInOrder(lines, [
            .. IntoTheArena,
            "the retry screen offers a revive",
            "Your Time is ",
            "Reported best survival time",
            .. BackToTheTitleAndOut]);
        Assert.Contains(lines, line => line.Contains("Score Add best survival timeSuccessful.", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("Score Add kill countSuccessful.", StringComparison.Ordinal));
        // Easy's best-time table is the first of the four; the time posted is the one shown.
        var posted = Assert.Single(portal.Table(1001));
        Assert.Equal("runner", posted.User);
        var shown = lines.Single(line => line.Contains("Your Time is ", StringComparison.Ordinal));
        Assert.Contains("Your Time is " + posted.Text + ".", shown, StringComparison.Ordinal);
        Assert.Single(portal.Table(1013));
    }

    [Fact]
    public void Title_controller_set_up_binds_and_keeps_the_first_attacks_new_button_and_glyph()
    {
        var lines = Play("title-controller-setup.txt", 6000);

        AssertInOrder(lines, [
            "Loaded: Assets/scenes/TitleScene.scene",
            "Switch to inputType:GAMECONTROLLER",
            "Switch to Controller Profile: CUSTOM",
            "Assign New Button For ATTACK1BUTTON",
            "Button3 Pressed",
            "Image Index: 20",
            "Quit requested.",
            "Brightmoor stopped."]);
        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(dataFolder, "preferences.json")))!;
        string Stored(string key) => saved[key]!["string"]!.GetValue<string>();
        Assert.Equal("Button3", JsonNode.Parse(Stored("CustomControllerProfile"))!["items"]![0]!.GetValue<string>());
        Assert.Equal(20, JsonNode.Parse(Stored("CustomImageIndex"))!["items"]![0]!.GetValue<int>());
    }

    [Fact]
    public void Menu_run_opens_every_menu_and_window_once_and_keeps_its_binding_settings_and_purchases()
    {
        var lines = Play("menus.txt", 15000, "random.seed=3");

        AssertInOrder(lines, [
            "Loaded: Assets/scenes/TitleScene.scene",
            "Video PrepareCompleted",
            "Achievements view dismissed.",
            // Display tab: the bloom button.
            "Bloom On",
            // Controls tab: its profile buttons are made when it is first shown; the remap.
            "create controller Buttons",
            "Switch to inputType:GAMECONTROLLER",
            "Switch to Controller Profile: CUSTOM",
            "Assign New Button For ATTACK1BUTTON",
            "Button3 Pressed",
            "Image Index: 20",
            // Sound tab: its volume rows start when it is first shown.
            "Musicvolume Playerpref: ",
            "Switch to inputType:KEYBOARDANDMOUSE",
            "Leaderboard Object ID: StoryModeMostKillsNormal",
            "Leaderboard Object ID: StoryModeMostKillsHard",
            .. IntoTheArena.Skip(1),
            "BuyProductId:com.corvanta.gem50",
            "ProcessPurchase: PASS. Product: 'com.corvanta.gem50'",
            "Pause menu tab: Status",
            "Pause menu tab: Weapons",
            "Pause menu tab: Items",
            "Pause menu tab: Quit",
            .. BackToTheTitleAndOut]);

        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(dataFolder, "preferences.json")))!;
        string Preference(string key) => saved[key]!.AsObject().Single().Value!.ToString();
        Assert.Equal("Button3", JsonNode.Parse(Preference("CustomControllerProfile"))!["items"]![0]!.GetValue<string>());
        Assert.Equal("20", JsonNode.Parse(Preference("CustomImageIndex"))!["items"]![0]!.ToString());
        // The custom profile stays chosen while the keyboard and mouse are back in use.
        Assert.Equal(("2", "0"), (Preference("CurrentControllerProfile"), Preference("CurrentInputType")));
        Assert.Equal(("1", "0.5"), (Preference("UserDefineBloomEnable"), Preference("musicVolume")));

        // The first sign-in's 5 gems on the starting 100, less the 5 the potion cost, plus the pack's 50;
        // three potions and the bought one.
        using var profile = new SqliteConnection($"Data Source={Path.Combine(dataFolder, "services.db")};Mode=ReadOnly;Pooling=False");
        profile.Open();
        string Stored(string key, string column)
        {
            using var read = profile.CreateCommand();
            read.CommandText = $"SELECT {column} FROM key_values WHERE key = $key";
            read.Parameters.AddWithValue("$key", key);
            return Convert.ToString(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        Assert.Equal("150", Stored("GemAmount", "int_value"));
        var potion = JsonNode.Parse(Stored("PlayerInventory", "text_value"))!["items"]![0]!;
        Assert.Equal(("Potion", 4), (potion["displayName"]!.GetValue<string>(), potion["amount"]!.GetValue<int>()));
    }

    [Fact]
    public void Story_as_Thunder_by_playthrough_plays_the_whole_story_from_the_title_to_the_credits_and_the_title_again()
    {
        // The script fights the game's own monsters, and a run's timing follows the machine's (its downloads and
        // loads), so now and then the party falls for good where a player would start again: so does the test, once,
        // at another seed. A run that hangs, errs or leaves its folder behind is not tried again.
        string[] lines = [];
        foreach (var seed in StorySeeds)
        {
            lines = PlayTheWholeStory(seed);
            if (lines[^1].StartsWith("Playthrough story-thunder-whole: passed; ", StringComparison.Ordinal))
            {
                break;
            }
            output.WriteLine($"The whole story at seed {seed} fell short:\n{lines[^1]}\n{Tail(lines)}");
        }
        // The verdict names the checkpoint missed; the log's end says what the run was doing then.
        Assert.True(lines[^1].StartsWith("Playthrough story-thunder-whole: passed; ", StringComparison.Ordinal), $"{lines[^1]}\n{Tail(lines)}");
        AssertInOrder(lines, [
            "Loaded: Assets/scenes/TitleScene.scene",
            "The title menu is ready.",
            "Loaded: Assets/scenes/DemoSceneSubtractiveLightMode.scene",
            "The scene is built at frame",
            "The intro begins at frame",
            "King Snow: Take them back to my castle!",
            "Thunder: Ok. Let’s find these weapons.",
            "The story is handed to the player at frame",
            "Bram's quest is taken: retrieve 40 Werewolf Claw.",
            "PlayerAxemen reaches level 2.",
            "Quest progress: retrieved 40 of 40 Werewolf Claw.",
            "Found item: You obtained an ultimate weapon; Dragon Bow.",
            "Bram's quest is taken: kill 50 Bandit.",
            "Quest progress: killed 50 of 50 Bandit.",
            "Bram's quest is taken: retrieve 1 Dragon Steak.",
            "The party lands at the arena.",
            "The tournament begins.",
            "Found item: You obtained an item Dragon Steak",
            "The party lands in the town.",
            "Bram: Wow! You did it! Here is your 10 x Potion.",
            "Bram's quest is taken: kill 30 Assassin and 50 Bandit.",
            "Bought Revive Potion for 15 gems.",
            "Quest progress: killed 30 of 30 Assassin and 50 of 50 Bandit.",
            "Found item: You obtained an ultimate weapon; Dragon Axe.",
            "Bram: Wow! You did it! Here is your 20 x Potion.",
            "Bram's quest is taken: kill 60 Dark Knight and 5 Succubus.",
            "The tournament begins.",
            "Quest progress: killed 60 of 60 Dark Knight and 5 of 5 Succubus.",
            "Found item: You obtained an ultimate weapon; Dragon Sword.",
            "Thunder takes up the Dragon Axe.",
            "The final boss is let out.",
            "King Snow is beaten: the ending begins.",
            "Unknown: End of Chapter 1",
            "The report card reads: Time to Completion",
            "The credits are shown.",
            "The title menu is ready.",
            "Quit requested.",
            "Brightmoor stopped."]);
        // The ten minutes' prize, won before or after the last quest's count is in.
        Assert.Contains(lines, line => line.Contains("Found item: You obtained an ultimate weapon; Dragon Staff.", StringComparison.Ordinal));
    }

    /// <summary>One whole-story run at <paramref name="seed"/>: it must end by itself, in its own folder, removed after.</summary>
    private static string[] PlayTheWholeStory(int seed)
    {
        using var game = new GameProcess(["--playthrough", "story-thunder-whole", "--set", $"random.seed={seed}"]);
        Assert.True(game.WaitForExit(StoryBound), $"the story run did not end within {StoryBound.TotalMinutes} minutes:\n{Tail(game.Lines)}");
        var lines = game.Lines.ToArray();
        var folder = lines.Select(line => Regex.Match(line, @"user data in (.+)\.$")).First(match => match.Success).Groups[1].Value;
        Assert.False(Directory.Exists(folder), $"the run's data folder {folder} was left behind");
        var passed = lines[^1].StartsWith("Playthrough story-thunder-whole: passed; ", StringComparison.Ordinal);
        Assert.True(game.ExitCode == (passed ? 0 : 1), $"the story run ended with exit code {game.ExitCode}:\n{Tail(lines)}");
        // Short of passing, only a step that ran out, and nothing else logged as an error, may be tried again.
        Assert.True(passed || (lines[^1].StartsWith("Playthrough story-thunder-whole: FAILED (checkpoint missed or step failed: ", StringComparison.Ordinal) &&
                               lines[^1].EndsWith(", 0 exceptions, 1 error lines.", StringComparison.Ordinal)),
            $"the story run failed otherwise than at a step:\n{Tail(lines)}");
        return lines;
    }

    /// <summary>Plays <paramref name="script"/> for at most <paramref name="frames"/> frames; the run must end by itself, cleanly.</summary>
    private string[] Play(string script, int frames, params string[] settings)
    {
        var arguments = new List<string>
        {
            "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataFolder,
            "--input-script", Path.Combine(AppContext.BaseDirectory, "Playthrough", script),
        };
        foreach (var setting in settings)
        {
            arguments.Add("--set");
            arguments.Add(setting);
        }
        using var game = new GameProcess(arguments);
        Assert.True(game.WaitForExit(Bound), $"{script} did not end within {Bound.TotalMinutes} minutes:\n{Tail(game.Lines)}");
        var lines = game.Lines.ToArray();
        Assert.True(game.ExitCode == 0, $"{script} ended with exit code {game.ExitCode}:\n{Tail(lines)}");
        var faults = lines.Where(line => line.Contains(" ERROR ", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal)).ToArray();
        Assert.True(faults.Length == 0, $"{script} logged errors:\n{string.Join('\n', faults)}");
        return lines;
    }

    /// <summary>Each checkpoint must appear in a line after the previous one's; the first missed one is named.</summary>
    private static void AssertInOrder(string[] lines, string[] checkpoints)
    {
        var at = 0;
        for (var i = 0; i < checkpoints.Length; i++)
        {
            var found = Array.FindIndex(lines, at, line => line.Contains(checkpoints[i], StringComparison.Ordinal));
            Assert.True(found >= 0, $"checkpoint {i + 1} of {checkpoints.Length} missed: \"{checkpoints[i]}\" after line {at}:\n{Tail(lines)}");
            at = found + 1;
        }
    }

    private static string Tail(IReadOnlyList<string> lines) => string.Join('\n', lines.Skip(Math.Max(0, lines.Count - 40)));
}
