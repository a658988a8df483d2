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
        Assert.Equal("fallback", reloaded.GetString("musicVolume", "fallback"));
        Assert.False(File.Exists(PreferencesPath + ".tmp"));
    }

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
        Assert.Equal(content, File.ReadAllText(PreferencesPath + ".corrupt"));

        store.SetInt("isFirstTimeStart", 1);
        store.Save();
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
        Assert.False(File.Exists(PreferencesPath));
        engine.Step(Frame);
        Assert.Equal(1, new PreferenceStore(PreferencesPath).GetInt("masterVolume"));
    }
}
