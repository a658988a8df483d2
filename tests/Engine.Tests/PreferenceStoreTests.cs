/*
 * Checks how PreferenceStore keeps values on disk and how GameEngine writes the static Preferences
 * to the path in its options. Each test works in a temporary folder of its own, which Dispose
 * deletes. Values are read back through a new store on the same path, so they must come from the
 * file and not from memory. Other tests first put something unusable at the path, such as broken
 * text, a folder or a link, and check the log, what is left on disk and the next write.
 */
using System.Text.Json;

namespace Brightmoor.Engine.Tests;

public sealed class PreferenceStoreTests : EngineTestBase
{
    private readonly string folder = Directory.CreateTempSubdirectory("brightmoor-prefs-").FullName;

    private string PreferencesPath => Path.Combine(folder, "preferences.json");

    public override void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void Values_survive_a_save_and_a_new_store_and_keep_their_kind()
    {
        var store = new PreferenceStore(PreferencesPath);
        store.SetInt("UserDefineQualityLevel", 3);
        store.SetFloat("musicVolume", 0.25f);
        store.SetString("CustomImageIndex", "{\"items\":[1,2]}");
        store.Save();

        var reloaded = new PreferenceStore(PreferencesPath);
        Assert.Equal(3, reloaded.GetInt("UserDefineQualityLevel"));
        Assert.Equal(0.25f, reloaded.GetFloat("musicVolume"));
        Assert.Equal("{\"items\":[1,2]}", reloaded.GetString("CustomImageIndex"));
        Assert.Equal(7, reloaded.GetInt("missing", 7));
        // The key exists but holds a float, so asking for a string gives the fallback and not a
        // converted number.
        Assert.Equal("fallback", reloaded.GetString("musicVolume", "fallback"));
        // No temporary file may stay beside the preferences once a save is done.
        Assert.False(File.Exists(PreferencesPath + ".tmp"));
    }

    /// <summary>
    /// The second case is well-formed JSON with an array at its root; it has to be rejected just
    /// like broken text and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_is_read_as_empty_kept_aside_and_the_next_save_writes_a_valid_file(string content)
    {
        File.WriteAllText(PreferencesPath, content);
        var store = new PreferenceStore(PreferencesPath);

        Assert.False(store.HasKey("anything"));
        Assert.True(LogLines.Contains("could not be read"));
        // The unreadable content is kept word for word beside the file, so the save that follows
        // does not destroy it.
        Assert.Equal(content, File.ReadAllText(PreferencesPath + ".corrupt"));

        store.SetInt("isFirstTimeStart", 1);
        store.Save();
        // The parse is itself the check, since it throws when the saved text is not valid JSON.
        using var document = JsonDocument.Parse(File.ReadAllText(PreferencesPath));
        Assert.Equal(1, new PreferenceStore(PreferencesPath).GetInt("isFirstTimeStart"));
    }

    [Fact]
    public void Writing_one_key_keeps_the_others_and_deleting_removes_only_that_key()
    {
        var store = new PreferenceStore(PreferencesPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // This store never sets b; the key must be loaded from the file and written out again with
        // the changes, or it would be lost here.
        var second = new PreferenceStore(PreferencesPath);
        second.SetInt("c", 3);
        second.DeleteKey("a");
        second.Save();

        var third = new PreferenceStore(PreferencesPath);
        Assert.False(third.HasKey("a"));
        Assert.Equal(2, third.GetInt("b"));
        Assert.Equal(3, third.GetInt("c"));
    }

    [Fact]
    public void The_engine_writes_changed_preferences_at_the_end_of_the_frame()
    {
        using var engine = new GameEngine(new EngineOptions { PreferencesPath = PreferencesPath });
        Preferences.SetInt("masterVolume", 1);
        // Setting a value changes memory alone; the file appears with the step that follows,
        // without a call to Save.
        Assert.False(File.Exists(PreferencesPath));
        engine.Step(Frame);
        Assert.Equal(1, new PreferenceStore(PreferencesPath).GetInt("masterVolume"));
    }

    public static TheoryData<string> UnwritableCases => new() { "a folder in its place", "a file in place of its folder", "a read-only folder" };

    [Theory]
    [MemberData(nameof(UnwritableCases))]
    public void A_file_that_cannot_be_written_is_logged_once_retried_now_and_then_and_logged_again_when_it_lands(string unwritable)
    {
        var path = PreferencesPath;
        // Names whatever stands in the way, so that the code further down can clear it: the folder
        // at the path itself, the file where a folder is needed, or the read-only folder.
        var blocker = Path.Combine(folder, "blocked");
        switch (unwritable)
        {
            case "a folder in its place":
                Directory.CreateDirectory(path);
                blocker = path;
                break;
            case "a file in place of its folder":
                File.WriteAllText(blocker, "");
                path = Path.Combine(blocker, "preferences.json");
                break;
            default:
                if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
                {
                    return; // nothing is read-only to an administrator
                }
                // Read and execute without write allow the folder to be entered and listed, but no
                // file to be created in it.
                Directory.CreateDirectory(blocker, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                path = Path.Combine(blocker, "preferences.json");
                break;
        }
        using var engine = new GameEngine(new EngineOptions { PreferencesPath = path });
        Preferences.SetInt("masterVolume", 1);

        engine.Step(Frame);
        // Set after the first write has failed, so a retry has to carry the current values and not
        // those of the first attempt; both are expected in the file at the end.
        Preferences.SetInt("musicVolume", 2);
        // Three retry periods pass with the path still blocked, yet only one failure line may be
        // in the log.
        for (var i = 0; i < 3 * PreferenceStore.RetryFrames; i++)
        {
            engine.Step(Frame);
        }
        Assert.Single(LogLines.Lines, line => line.Contains("could not be written", StringComparison.Ordinal));

        if (unwritable == "a read-only folder")
        {
            File.SetUnixFileMode(blocker, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        else if (Directory.Exists(blocker))
        {
            // Deleting without the recursive option throws on a folder with content, so this also
            // shows that the failed writes left nothing inside.
            Directory.Delete(blocker);
        }
        else
        {
            File.Delete(blocker);
        }
        // The loop runs one frame more than a retry period, so a retry falls within it wherever
        // the last one happened.
        for (var i = 0; i <= PreferenceStore.RetryFrames; i++)
        {
            engine.Step(Frame);
        }

        var reread = new PreferenceStore(path);
        Assert.Equal((1, 2), (reread.GetInt("masterVolume"), reread.GetInt("musicVolume")));
        Assert.Single(LogLines.Lines, line => line.Contains("were written to", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_link_in_place_of_the_file_is_neither_read_nor_written_through()
    {
        var victim = Path.Combine(folder, "victim.json");
        const string precious = "{\"secret\": {\"string\": \"kept\"}}";
        File.WriteAllText(victim, precious);
        File.CreateSymbolicLink(PreferencesPath, victim);
        // The temporary path is a link as well, so a save that wrote through either name would
        // change the victim file.
        File.CreateSymbolicLink(PreferencesPath + ".tmp", victim);

        var store = new PreferenceStore(PreferencesPath);
        Assert.False(store.HasKey("secret"));
        Assert.True(LogLines.Contains("is a link"));
        store.SetInt("masterVolume", 1);
        // The save is expected to succeed by putting a real file where the link was, leaving the
        // link's target as it was.
        Assert.True(store.Save());

        Assert.Equal(precious, File.ReadAllText(victim));
        Assert.False(DataFile.IsLink(PreferencesPath));
        Assert.Equal(1, new PreferenceStore(PreferencesPath).GetInt("masterVolume"));
        Assert.False(File.Exists(PreferencesPath + ".tmp") || DataFile.IsLink(PreferencesPath + ".tmp"));
    }
}
