/*
 * Checks a volume row of the settings screen against the audio manager, the mixer and the stored
 * preferences. MakeRow wires a row by hand, the next Step lets it start, and the tests then read
 * its label, slider and fill. A slider change travels through OnValueChanged to SetVolume, and
 * from there to the preference, the mixer level and the label.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.UI;

namespace Brightmoor.Game.Tests;

public class SoundManagerUITests : AudioFixture
{
    [Fact]
    public void A_row_shows_the_stored_volume_and_stores_what_the_slider_sets()
    {
        Preferences.SetFloat("musicVolume", 0.4f);
        StartManager();
        var row = MakeRow("Music", "musicVolume");
        Step();

        Assert.True(row.isInitized);
        Assert.Equal("Music", row.nameText!.Content);
        Assert.Equal("40", row.volumeText!.Content);
        Assert.Equal(0.4f, row.volumeSliderUI!.Value, 5);
        Assert.Equal(0.4f, row.volumeSlider!.FillAmount, 5);
        Assert.Equal(1, CountLines("Musicvolume Playerpref: 0.4"));

        // This one assignment raises OnValueChanged, so the stored value, the mixer level and the
        // label must follow without another Step.
        row.volumeSliderUI.Value = 0.75f;

        Assert.Equal(0.75f, Preferences.GetFloat("musicVolume", -1f));
        Assert.Equal(MyAudioManager.VolumeToDecibels(0.75f), Level("musicVolume"), 4);
        Assert.Equal("75", row.volumeText.Content);
        Restart();
        Assert.Equal(0.75f, Preferences.GetFloat("musicVolume", -1f));
    }

    [Fact]
    public void Without_a_stored_volume_the_row_shows_the_mixer_level_and_leaves_it_alone()
    {
        StartManager();
        // The key goes after the manager has started and the level is set on the mixer directly,
        // which leaves the mixer as the one source for the 50 shown.
        Preferences.DeleteKey("sfxVolume");
        Mixer.SetFloat("sfxVolume", MyAudioManager.VolumeToDecibels(0.5f));
        var row = MakeRow("Effects", "sfxVolume");
        Step();

        Assert.Equal("50", row.volumeText!.Content);
        Assert.Equal(0.5f, row.volumeSliderUI!.Value, 4);
        // The level is 20 times the natural logarithm of the volume: 20 * ln(0.5) = -13.862944. A
        // base ten logarithm would give about -6.02.
        Assert.Equal(-13.862944f, Level("sfxVolume"), 4);
        Assert.False(Preferences.HasKey("sfxVolume"));
    }

    [Fact]
    public void A_slider_at_zero_silences_the_group_instead_of_asking_for_an_endless_level()
    {
        StartManager();
        var row = MakeRow("Voice", "voicefxVolume");
        Step();

        // The logarithm of zero is minus infinity, so zero needs its own finite level, and the
        // group's gain must be exactly 0.
        row.volumeSliderUI!.Value = 0f;

        Assert.Equal(AudioMixer.SilenceDecibels, Level("voicefxVolume"));
        Assert.Equal(0f, MyAudioManager.instance!.voicefxVolume!.EffectiveGain);
        Assert.Equal("0", row.volumeText!.Content);
    }

    /// <summary>
    /// The pair 2.5 and 3.5 tells the rounding apart: halves to even give 2 and 4, while halves
    /// upwards would give 3 and 4. The row for 1 shows 0 although plain rounding would keep it at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1f, "0")]
    [InlineData(0.4f, "0")]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(57.4f, "57")]
    [InlineData(100f, "100")]
    public void The_percentage_is_rounded_halves_to_even_and_one_percent_or_less_shows_zero(float percent, string shown)
    {
        var row = MakeRow("Master", "masterVolume");
        row.UpdateText(percent);
        Assert.Equal(shown, row.volumeText!.Content);
    }

    private static MySoundManagerUI MakeRow(string name, string key)
    {
        var canvas = new GameObject("Settings");
        canvas.AddComponent<Canvas>();
        var row = new GameObject(name + " row");
        row.Transform.SetParent(canvas.Transform);
        var ui = row.AddComponent<MySoundManagerUI>();
        ui.silderName = name;
        ui.mixerParam = key;
        ui.nameText = Child<Text>(row, "Name");
        ui.volumeText = Child<Text>(row, "Percent");
        ui.volumeSlider = Child<Image>(row, "Fill");
        ui.volumeSliderUI = Child<Slider>(row, "Slider");
        ui.volumeSliderUI.MinValue = 0f;
        ui.volumeSliderUI.MaxValue = 1f;
        // The listener is attached after the range is set, so setting the range cannot reach
        // SetVolume and store a volume.
        ui.volumeSliderUI.OnValueChanged.AddListener(ui.SetVolume);
        return ui;
    }

    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child.AddComponent<T>();
    }
}
