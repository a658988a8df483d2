/*
 * Checks the audio system by playing clips that hold one constant value, stepping the engine and
 * reading the mix back out of the ring buffer, so that a gain shows directly as a sample value.
 * The constructor sets up the mixer groups and a listener for each test case, Source and Level
 * make the sounds, and NextFrameLeft runs a frame and returns its left channel. Frame counts rest
 * on 44100 samples a second over 60 frames a second, which is 735 samples a frame. The last two
 * tests attach a FakeOutput that pulls from the same ring buffer, first with frames doing the
 * mixing, then with the mixer thread.
 */
using Brightmoor.Engine.Audio;

namespace Brightmoor.Engine.Tests;

public sealed class AudioTests : EngineTestBase
{
    private readonly AudioMixer mixer = new("MasterAudioMixer");
    private readonly AudioMixerGroup music;
    private readonly AudioMixerGroup sfx;

    /// <summary>
    /// The base constructor has already run here, so the engine exists when the Camera object is
    /// made. Without its listener the mix would be silent, and one test looks the object up by that
    /// name to remove it. VoiceFX needs no field, since only the group search refers to it.
    /// </summary>
    public AudioTests()
    {
        mixer.ExposeVolume(mixer.Master, "masterVolume");
        music = mixer.AddGroup("Music", exposedVolumeName: "musicVolume");
        sfx = mixer.AddGroup("SFX", exposedVolumeName: "sfxVolume");
        mixer.AddGroup("VoiceFX", exposedVolumeName: "voicefxVolume");
        new GameObject("Camera").AddComponent<AudioListener>();
    }

    private AudioSystem Audio => Engine.GetOrAddSystem<AudioSystem>();

    /// <summary>A clip holding one value throughout, so the mix's level is its gain.</summary>
    private static AudioClip Level(float value, float seconds = 1f, string name = "level")
    {
        var samples = new float[(int)(seconds * AudioSystem.SampleRate)];
        Array.Fill(samples, value);
        return AudioClip.Create(name, samples, 1, AudioSystem.SampleRate);
    }

    private AudioSource Source(AudioClip clip, AudioMixerGroup? group = null, bool loop = true, float volume = 1f)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        // With this off, the source stays quiet until the test calls Play itself.
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.OutputAudioMixerGroup = group;
        return source;
    }

    /// <summary>Runs one frame and returns the left channel of what it mixed.</summary>
    private float[] NextFrameLeft()
    {
        // Anything left by earlier steps would be read first and lengthen the result, so the
        // buffer is emptied to hold this frame alone.
        Audio.Buffer.Clear();
        Step();
        // Count is in stereo frames of two interleaved floats, so the left channel sits at the
        // even positions.
        var stereo = new float[Audio.Buffer.Count * 2];
        Audio.Buffer.Read(stereo);
        return Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[i * 2]).ToArray();
    }

    /// <summary>
    /// Decibels of the group and the master add up, and the gain is 10^(dB/20). In the last row
    /// 6.0206 - 12.0412 = -6.0206 dB, a factor of 0.5, which turns 0.5 into 0.25.
    /// </summary>
    [Theory]
    // music dB, master dB -> level of a 0.5 source in the music group
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(-6.0206f, 0f, 0.25f)]
    [InlineData(-6.0206f, -6.0206f, 0.125f)]
    [InlineData(-20f, 0f, 0.05f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(float.NegativeInfinity, 0f, 0f)]
    [InlineData(6.0206f, -12.0412f, 0.25f)]
    public void A_mixer_parameter_in_decibels_scales_the_sources_of_its_group(float musicDb, float masterDb, float expected)
    {
        Source(Level(0.5f), music).Play();
        Assert.True(mixer.SetFloat("musicVolume", musicDb));
        Assert.True(mixer.SetFloat("masterVolume", masterDb));
        // The first frame is mixed and dropped, so the level is checked only on the frame after
        // the parameters were set.
        NextFrameLeft();
        var mixed = NextFrameLeft();
        Assert.Equal(735, mixed.Length);
        Assert.All(mixed, sample => Assert.Equal(expected, sample, 4));
        Assert.True(mixer.GetFloat("musicVolume", out var read));
        Assert.Equal(musicDb, read);
    }

    [Fact]
    public void Clearing_a_parameter_returns_the_group_to_its_authored_volume_and_other_groups_are_untouched()
    {
        Source(Level(0.5f), music).Play();
        Source(Level(0.25f), sfx).Play();
        mixer.SetFloat("musicVolume", -80f);
        NextFrameLeft();
        // Music is down to nothing at -80 dB, which leaves the 0.25 of the SFX source. Once the
        // parameter is cleared, both are heard again: 0.5 + 0.25 = 0.75.
        Assert.All(NextFrameLeft(), sample => Assert.Equal(0.25f, sample, 4));

        Assert.True(mixer.ClearFloat("musicVolume"));
        NextFrameLeft();
        Assert.All(NextFrameLeft(), sample => Assert.Equal(0.75f, sample, 4));
        // A cleared parameter can still be read, and reports the authored 0 dB.
        Assert.True(mixer.GetFloat("musicVolume", out var db));
        Assert.Equal(0f, db);
    }

    [Fact]
    public void Unknown_parameters_are_refused_with_a_log_line()
    {
        Assert.False(mixer.SetFloat("nope", -3f));
        Assert.False(mixer.GetFloat("nope", out _));
        // The name is known here; it is the value that is refused, since NaN is no usable level.
        Assert.False(mixer.SetFloat("musicVolume", float.NaN));
        Assert.True(LogLines.Contains("no exposed parameter 'nope'"));
    }

    /// <summary>
    /// A match brings its whole subtree, so Master returns all four groups. The row master/sfx
    /// shows that paths ignore case, and an unknown name gives an empty result, not null.
    /// </summary>
    [Theory]
    [InlineData("Master", new[] { "Master", "Music", "SFX", "VoiceFX" })]
    [InlineData("Music", new[] { "Music" })]
    [InlineData("master/sfx", new[] { "SFX" })]
    [InlineData("Drums", new string[0])]
    public void Groups_are_found_by_name_or_path_with_the_groups_below_them(string path, string[] expected)
    {
        Assert.Equal(expected, mixer.FindMatchingGroups(path).Select(g => g.Name));
    }

    [Fact]
    public void Source_volume_is_kept_within_zero_and_one()
    {
        var source = Source(Level(0.5f));
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
    }

    /// <summary>
    /// The clip lasts 0.1 s, or six frames. It is still playing after the first, and the six
    /// further steps carry it past its end although it has no samples to mix.
    /// </summary>
    [Fact]
    public void An_unloaded_clip_plays_silent_with_a_log_line_and_still_ends_on_time()
    {
        var clip = Level(0.5f, 0.1f, "titleMusic");
        Assert.True(clip.UnloadAudioData());
        Assert.False(clip.IsLoaded);
        var source = Source(clip, loop: false);
        source.Play();

        Assert.All(NextFrameLeft(), sample => Assert.Equal(0f, sample));
        Assert.True(LogLines.Contains("'titleMusic' has no audio data loaded"));
        Assert.True(source.IsPlaying);
        Step(6);
        Assert.False(source.IsPlaying);
        // This clip was made from a plain array, so nothing can supply its samples again; a clip
        // made with a generator can be reloaded, as the next test shows.
        Assert.False(clip.LoadAudioData());
    }

    [Fact]
    public void A_clip_made_by_a_generator_loads_again_after_an_unload()
    {
        var clip = AudioClip.Create("gen", 100, 1, AudioSystem.SampleRate, () => Enumerable.Repeat(0.3f, 100).ToArray());
        clip.UnloadAudioData();
        Assert.True(clip.LoadAudioData());
        var data = new float[100];
        Assert.True(clip.GetData(data, 0));
        Assert.All(data, sample => Assert.Equal(0.3f, sample));
    }

    [Fact]
    public void A_one_shot_mixes_over_a_playing_clip_and_ends_on_its_own()
    {
        var source = Source(Level(0.25f), sfx);
        source.Play();
        // The scale of 2 is applied in full, unlike Volume, which stops at 1: the one-shot adds
        // 0.125 × 2 = 0.25.
        source.PlayOneShot(Level(0.125f, 0.01f), 2f);

        var first = NextFrameLeft();
        // 0.01 s (441 frames) of 0.25 + 0.125 × 2, then the clip alone.
        Assert.Equal(0.5f, first[0], 4);
        Assert.Equal(0.5f, first[440], 4);
        Assert.Equal(0.25f, first[441], 4);
        Assert.Equal(0.25f, first[^1], 4);
        Assert.All(NextFrameLeft(), sample => Assert.Equal(0.25f, sample, 4));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_stop_pause_and_time_follow_real_time_whatever_the_time_scale()
    {
        var source = Source(Level(0.5f, 2f), loop: false);
        Time.TimeScale = 0f;
        source.Play();
        // Thirty frames of 1/60 s make 0.5 s of playback, even with the time scale at zero.
        Step(30);
        Assert.Equal(0.5f, source.Time, 3);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.All(NextFrameLeft(), sample => Assert.Equal(0f, sample));
        // Two decimals are enough to catch a paused clip that moves: one frame more would read
        // 0.517 and round to 0.52.
        Assert.Equal(0.5f, source.Time, 2);
        source.UnPause();
        Step(30);
        Assert.Equal(1f, source.Time, 2);

        // Play on a source that is already playing starts it again from zero.
        source.Play();
        Assert.Equal(0f, source.Time);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.All(NextFrameLeft(), sample => Assert.Equal(0f, sample));
    }

    /// <summary>
    /// The 0.5 s clip lasts 0.5 / pitch seconds. At pitch 2 that is 0.25 s or 15 frames, so it must
    /// still play after 14 and have ended after 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Pitch_resamples_so_a_clip_ends_sooner_or_later(float pitch, float secondsToEnd)
    {
        var source = Source(Level(0.5f, 0.5f), loop: false);
        source.Pitch = pitch;
        source.Play();
        // Rounded because the float division may land just under a whole number, and a plain cast
        // would then lose a frame.
        var frames = (int)Math.Round(secondsToEnd / Frame);
        Step(frames - 1);
        Assert.True(source.IsPlaying);
        Step(1);
        Assert.False(source.IsPlaying, $"time {source.Time} samples {source.TimeSamples}");
    }

    [Fact]
    public void Without_a_listener_nothing_is_heard_and_a_warning_says_why()
    {
        // Removed at once, since an ordinary Destroy would leave the listener in place until the
        // frame ends.
        EngineObject.DestroyImmediate(Engine.Scenes.ActiveScene.GetRootGameObjects().First(g => g.Name == "Camera"));
        Source(Level(0.5f)).Play();
        Assert.All(NextFrameLeft(), sample => Assert.Equal(0f, sample));
        Assert.True(LogLines.Contains("no audio listener is switched on"));
    }

    [Fact]
    public void A_loud_mix_bends_below_one_instead_of_clipping()
    {
        Source(Level(0.9f)).Play();
        Source(Level(0.9f)).Play();
        var mixed = NextFrameLeft();
        Assert.All(mixed, sample => Assert.InRange(sample, 0.8f, 1f));
        // The two sources sum to 1.8, and 1.8 × 0.4 = 0.72 comes out unbent. So the listener
        // volume is applied before the mix is bent; applied afterwards, it could give no more than
        // 0.4.
        AudioListener.Volume = 0.4f;
        NextFrameLeft();
        Assert.All(NextFrameLeft(), sample => Assert.Equal(0.72f, sample, 3));
    }

    [Theory]
    // capacity, written, read -> read back, dropped, underrun
    [InlineData(100, 60, 50, 50, 0, 0)]
    [InlineData(100, 150, 100, 100, 50, 0)]
    [InlineData(100, 30, 50, 30, 0, 20)]
    public void The_ring_buffer_drops_the_oldest_and_reads_silence_when_empty(int capacity, int written, int read, int got, int dropped, int underrun)
    {
        var ring = new AudioRingBuffer(capacity);
        // Both channels of a frame hold the frame's index (0, 0, 1, 1, ...), so the first value
        // read tells which frame it was. With 150 written into 100, the oldest 50 are dropped and
        // reading starts at 50.
        var data = Enumerable.Range(0, written * 2).Select(i => (float)(i / 2)).ToArray();
        ring.Write(data);
        var into = new float[read * 2];
        Assert.Equal(got, ring.Read(into));
        Assert.Equal(dropped, ring.DroppedFrames);
        Assert.Equal(underrun, ring.UnderrunFrames);
        // The first frame read is the oldest kept.
        Assert.Equal(written - Math.Min(written, capacity), into[0]);
    }

    [Fact]
    public void Without_the_mixer_thread_an_output_is_kept_topped_up_to_its_latency_each_frame()
    {
        var device = new FakeOutput();
        // Set before Output, because attaching an output with the thread on fills the buffer
        // without waiting for a step.
        Audio.MixOnThread = false;
        Audio.TargetLatencySeconds = 0.05f;
        Audio.Output = device;
        Step();
        Assert.Equal((int)(0.05f * AudioSystem.SampleRate), Audio.Buffer.Count);
        // The target is 0.05 × 44100 = 2205 frames. Taking 1000 leaves 1205, and one step must put
        // back all 1000, more than the 735 that a frame lasts.
        device.Drain(1000);
        Step();
        Assert.Equal((int)(0.05f * AudioSystem.SampleRate), Audio.Buffer.Count);
        Assert.Equal(0, Audio.Underruns);
        device.Drain(AudioSystem.SampleRate);
        Step();
        // A full second is asked of a buffer holding 2205 frames. Underruns counts that as one
        // event, not as the number of frames missing.
        Assert.Equal(1, Audio.Underruns);
    }

    [Fact]
    public void The_mixer_thread_keeps_the_device_fed_and_hears_a_play_while_no_frame_runs()
    {
        var device = new FakeOutput();
        Audio.TargetLatencySeconds = 0.05f;
        Audio.Output = device;
        var target = (int)(0.05f * AudioSystem.SampleRate);
        // The stream is full before the device starts, and the mixer thread refills what the device takes.
        Assert.Equal(target, Audio.Buffer.Count);
        device.Drain(target / 2);
        // The refill runs on another thread, so the test polls with a ten-second limit, and
        // accepts a level within 256 frames of the target.
        Assert.True(SpinWait.SpinUntil(() => Audio.Buffer.Count >= target - 256, TimeSpan.FromSeconds(10)));

        var source = Source(Level(0.25f, 5f));
        source.Play();
        Assert.True(source.IsPlaying);
        var heard = false;
        var block = new float[256 * 2];
        // No frame is stepped: only the mixer thread can bring the sound to the device.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // Silence queued before Play comes out first, up to 2205 frames or about nine of these
            // blocks, so reading goes on until a sample passes 0.2, just below the clip's 0.25.
            device.Read(block);
            heard |= block.Any(sample => sample > 0.2f);
            return heard;
        }, TimeSpan.FromSeconds(10)));
        // Detaches the device before the source's position is read.
        Audio.Output = null;
        Assert.True(source.Time > 0f);
    }

    private sealed class FakeOutput : IAudioOutput
    {
        /// <summary>
        /// Held only between Start and Stop; Drain and Read need an attached output and throw
        /// without one.
        /// </summary>
        private AudioRingBuffer? source;

        public bool Start(AudioRingBuffer buffer)
        {
            source = buffer;
            return true;
        }

        public void Stop() => source = null;

        /// <summary>
        /// Plays the part of a device using up frames: they are read and thrown away, and asking
        /// for more than is held counts as an underrun.
        /// </summary>
        public void Drain(int frames) => source!.Read(new float[frames * 2]);

        public void Read(float[] into) => source!.Read(into);
    }
}
