/*
 * Checks how the audio manager carries stored volumes to the mixer, finds the mixer's groups and
 * routes sound sources to them. The fixture registers a mixer before each test, and StartManager
 * adds a manager and steps once, so preferences or a different mixer must be in place before that
 * call. Levels are then read from the mixer, and stored values from Preferences.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;

namespace Brightmoor.Game.Tests;

public class AudioManagerTests : AudioFixture
{
    /// <summary>
    /// A level is 20 times the natural log of the volume: 0.5 gives 20 × -0.693 = -13.86. Stored
    /// values under 0.01 are raised to 0.01 before the conversion and written back so, which makes
    /// 0.005 and 0 end at the same -92.1.
    /// </summary>
    public static TheoryData<float?, float, float> StoredVolumes => new()
    {
        // stored (null: never stored), level on the mixer, value stored back
        { null, 0f, 1f },
        { 1f, 0f, 1f },
        { 0.5f, -13.862944f, 0.5f },
        { 0.02f, -78.24046f, 0.02f },
        { 0.01f, -92.10341f, 0.01f },
        { 0.005f, -92.10341f, 0.01f },
        { 0f, -92.10341f, 0.01f },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void Saved_volumes_reach_the_mixer_at_start(float? stored, float decibels, float storedBack)
    {
        foreach (var key in new[] { "masterVolume", "musicVolume", "sfxVolume", "voicefxVolume" })
        {
            // A null row leaves all four keys unset, so the manager has to fall back to full
            // volume.
            if (stored is { } value)
            {
                Preferences.SetFloat(key, value);
            }
        }

        StartManager();

        foreach (var key in new[] { "masterVolume", "musicVolume", "sfxVolume", "voicefxVolume" })
        {
            Assert.Equal(decibels, Level(key), 3);
            // The fallback of -1 is no valid volume, so a key the manager failed to write would
            // show up here.
            Assert.Equal(storedBack, Preferences.GetFloat(key, -1f), 5);
        }
        // One line is logged for each stored key, and none for keys that had to be defaulted.
        Assert.Equal(stored is null ? 0 : 4, CountLines("volumeID: "));
    }

    [Fact]
    public void The_stored_volumes_survive_to_the_next_start()
    {
        Preferences.SetFloat("musicVolume", 0.005f);
        StartManager();
        Restart();
        Resources.Register(MyAudioManager.MixerResourceName, Mixer);

        Assert.Equal(0.01f, Preferences.GetFloat("musicVolume", -1f), 5);
        // Never set by this test: the 1 is the default the first manager wrote back.
        Assert.Equal(1f, Preferences.GetFloat("sfxVolume", -1f));
    }

    [Fact]
    public void Groups_are_found_by_name_and_hand_out_by_type()
    {
        var manager = StartManager();

        Assert.Same(Mixer.Master, manager.masterVolume);
        Assert.Equal("musicVolume", manager.musicVolume?.Name);
        Assert.Equal("sfxVolume", manager.sfxVolume?.Name);
        Assert.Equal("voicefxVolume", manager.voicefxVolume?.Name);

        var speaker = new GameObject("Bow");
        var first = speaker.AddComponent<AudioSource>();
        var second = speaker.AddComponent<AudioSource>();
        // The type is set before the step that starts the component, and one component routes both
        // sources on its object.
        speaker.AddComponent<MyAudioMixerGroup>().groupType = MyAudioMixerGroup.MyAudioMixerGroupType.SOUNDFX;
        Step();
        Assert.Same(manager.sfxVolume, first.OutputAudioMixerGroup);
        Assert.Same(manager.sfxVolume, second.OutputAudioMixerGroup);
    }

    [Fact]
    public void A_routing_type_outside_the_four_changes_nothing()
    {
        var manager = StartManager();
        var speaker = new GameObject("Odd");
        var source = speaker.AddComponent<AudioSource>();
        // Starting from a real group makes a cleared output visible as well as a changed one.
        source.OutputAudioMixerGroup = manager.musicVolume;
        speaker.AddComponent<MyAudioMixerGroup>().groupType = (MyAudioMixerGroup.MyAudioMixerGroupType)7;
        Step();
        Assert.Same(manager.musicVolume, source.OutputAudioMixerGroup);
    }

    [Fact]
    public void A_missing_group_is_logged_and_the_groups_after_it_stay_empty()
    {
        // Takes the place of the fixture's full mixer under the same name, so it must come before
        // the manager starts.
        Resources.Register(MyAudioManager.MixerResourceName, MakeMixer(withVoice: false));
        var manager = StartManager();

        Assert.Equal(1, CountLines("Error loading mixer group"));
        Assert.NotNull(manager.sfxVolume);
        Assert.Null(manager.voicefxVolume);
    }

    [Fact]
    public void The_first_manager_stays_and_a_later_copy_goes()
    {
        var first = StartManager();
        var second = StartManager();
        // One more step lets the later copy's destruction take effect.
        Step();

        Assert.Same(first, MyAudioManager.instance);
        Assert.True(second.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Zero, negative and NaN volumes have no usable logarithm and give the silence level. Zero
    /// differs from the stored-volume case above, where it is raised to 0.01 first.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -13.862944f)]
    [InlineData(0.01f, -92.10341f)]
    [InlineData(0f, AudioMixer.SilenceDecibels)]
    [InlineData(-0.3f, AudioMixer.SilenceDecibels)]
    [InlineData(float.NaN, AudioMixer.SilenceDecibels)]
    public void Volumes_become_levels_on_the_natural_log_taper_with_silence_as_the_floor(float volume, float decibels)
    {
        Assert.Equal(decibels, MyAudioManager.VolumeToDecibels(volume), 4);
    }
}
