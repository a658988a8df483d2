/*
 * Checks the game's sounds by their samples, from single clips to the finished mix. The engine
 * field is in place before the constructor registers the audio content, and Dispose ends that
 * engine with the test. The two mix tests add a listener, take the music player from its static
 * instance and start fades on the scheduler. MixFor then steps the engine and gathers what the
 * audio system put in its buffer, as interleaved stereo floats. RmsPerSecond turns that recording
 * into a loudness per second, which shows a gap that a single peak would hide.
 */
using System.Diagnostics;
using Brightmoor.Content.Audio;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Platform.Scheduling;
using Xunit.Abstractions;

namespace Brightmoor.Content.Tests;

public sealed class AudioContentTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly GameEngine engine = new(new EngineOptions());

    public AudioContentTests(ITestOutputHelper output)
    {
        this.output = output;
        AudioContent.Register();
    }

    public void Dispose()
    {
        engine.Dispose();
    }

    [Fact]
    public void Every_clip_renders_to_its_length_audible_and_unclipped()
    {
        var watch = Stopwatch.StartNew();
        long bytes = 0;
        foreach (var name in GameSounds.Names)
        {
            var clip = Resources.Load<AudioClip>(name)!;
            // A clip that has only been looked up must not be rendered yet; the samples exist once
            // LoadAudioData has run, so GetData comes after it.
            Assert.False(clip.IsLoaded);
            Assert.True(clip.LoadAudioData(), name);
            var data = new float[clip.Samples];
            Assert.True(clip.GetData(data, 0));
            var peak = data.Max(MathF.Abs);
            // Full scale is 1. The lower bound fails a silent or very faint clip, the upper one
            // leaves headroom for clips that sound together.
            Assert.InRange(peak, 0.3f, 0.9f);
            bytes += data.Length * sizeof(float);
            output.WriteLine($"{name,-22} {clip.Length,6:0.00} s  peak {peak:0.00}");
        }
        output.WriteLine($"{GameSounds.Names.Count} clips rendered in {watch.Elapsed.TotalMilliseconds:0} ms, {bytes / 1048576.0:0.0} MB of samples.");
    }

    [Fact]
    public void The_music_player_resource_carries_every_named_clip_and_the_five_arrays()
    {
        var player = Resources.Load<MyCrossFadeAudioMixer>(AudioContent.MusicPlayerName)!;
        // Reflection picks the public instance fields whose type is exactly AudioClip. The clip
        // arrays have another type and are checked by name below, and a clip field added to the
        // player changes the count of 29.
        var named = typeof(MyCrossFadeAudioMixer).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
            .Where(field => field.FieldType == typeof(AudioClip))
            .Select(field => (AudioClip?)field.GetValue(player))
            .ToList();

        Assert.Equal(29, named.Count);
        Assert.All(named, Assert.NotNull);
        // Same instance, not just an equal clip: the player and a lookup by name must share one
        // object.
        Assert.Same(Resources.Load<AudioClip>("loadingMusic"), player.loadingMusic);
        Assert.All(new[] { player.footSteps, player.onHit, player.weaponSound, player.spellOnHitSound, player.bossWeaponSound },
            clips => Assert.True(clips.Length >= 2));
        Assert.True(player.audioSource1!.Loop && player.audioSource2!.Loop);
        Assert.False(player.audioSource3!.Loop || player.audioSource4!.Loop);
    }

    /// <summary>
    /// What a player hears at the first switch: the loading music fading in, then a cross-fade to the title
    /// music. The mix is written to a WAV file for listening and measuring (sox stats).
    /// </summary>
    [Fact]
    public void The_loading_music_and_a_cross_fade_reach_the_mix()
    {
        foreach (var gameObject in AudioContent.SceneObjects())
        {
            Assert.NotNull(gameObject);
        }
        new GameObject("Ears").AddComponent<AudioListener>();
        engine.Step(1f / 60f);
        var player = MyCrossFadeAudioMixer.instance!;
        var system = engine.GetOrAddSystem<AudioSystem>();
        // Drops whatever the set-up step mixed, so that the recording begins with the first step
        // of MixFor.
        system.Buffer.Clear();

        var mix = new List<float>();
        void Run(float seconds) => MixFor(system, mix, seconds);

        Scheduler.Run(player.CrossFadeMusic(player.loadingMusic, 0.02f));
        Run(6f);
        Scheduler.Run(player.CrossFadeMusic(player.titleMusic, 0.1f));
        Run(6f);

        var samples = mix.ToArray();
        var path = Path.Combine(Path.GetTempPath(), "brightmoor-audio", "first-switch.wav");
        WaveFile.Write(path, samples, AudioSystem.SampleRate);
        // Two floats make one stereo frame, so the length is halved before it is divided by the
        // sample rate.
        output.WriteLine($"Wrote {path}: {samples.Length / 2 / (float)AudioSystem.SampleRate:0.00} s.");

        var secondRms = RmsPerSecond(samples);
        output.WriteLine("RMS per second: " + string.Join(" ", secondRms.Select(value => value.ToString("0.000"))));
        // The windows cover the cross-fade too, so a hole between the two pieces of music fails
        // here even though the peak stays high.
        Assert.All(secondRms, value => Assert.True(value > 0.02f, $"a second of the mix is near silent ({value:0.000})"));
        Assert.True(samples.Max(MathF.Abs) < 0.99f);
        Assert.Equal(player.titleMusic!.InstanceId, MyCrossFadeAudioMixer.currentAudioClipId);
        // After two switches the title music is on the first source. The second must have stopped,
        // not merely been turned down.
        Assert.True(player.audioSource1!.IsPlaying);
        Assert.False(player.audioSource2!.IsPlaying);
    }

    /// <summary>
    /// The title's first 10 s: its music fading in with the menu's five sounds (tick, start chord, back blip,
    /// slide, hero ring) played over it, as a player moving through the menus hears them; written to a WAV file.
    /// </summary>
    [Fact]
    public void The_title_music_and_its_menu_sounds_are_heard_without_clipping()
    {
        foreach (var gameObject in AudioContent.SceneObjects())
        {
            Assert.NotNull(gameObject);
        }
        new GameObject("Ears").AddComponent<AudioListener>();
        engine.Step(1f / 60f);
        var player = MyCrossFadeAudioMixer.instance!;
        var system = engine.GetOrAddSystem<AudioSystem>();
        system.Buffer.Clear();
        // ToArray makes the sources once. The sequence is walked again further down, and a lazy
        // one would create new game objects on each walk.
        var menu = new[] { GameSounds.TitleTick, GameSounds.TitleSlide, GameSounds.HeroChange, GameSounds.TitleBack, GameSounds.TitleStart }
            .Select(name =>
            {
                var source = new GameObject(name).AddComponent<AudioSource>();
                source.Clip = GameSounds.Create(name);
                source.Volume = 0.8f;
                return source;
            }).ToArray();

        var mix = new List<float>();
        Scheduler.Run(player.CrossFadeMusic(player.titleMusic, 0.02f));
        // Four seconds of music alone, then five sounds at 1.2 s each, give the 10 s of the
        // recording.
        MixFor(system, mix, 4f);
        foreach (var source in menu)
        {
            source.Play();
            MixFor(system, mix, 1.2f);
        }

        var samples = mix.ToArray();
        var path = Path.Combine(Path.GetTempPath(), "brightmoor-audio", "title-first-10s.wav");
        WaveFile.Write(path, samples, AudioSystem.SampleRate);
        var secondRms = RmsPerSecond(samples);
        output.WriteLine($"Wrote {path}; RMS per second: " + string.Join(" ", secondRms.Select(value => value.ToString("0.000"))));
        // The first second is left out because the music is still fading in there.
        Assert.All(secondRms.Skip(1), value => Assert.True(value > 0.02f, $"a second of the title is near silent ({value:0.000})"));
        Assert.True(samples.Max(MathF.Abs) < 0.99f, "the title's mix clips");
        Assert.All(menu, source => Assert.NotNull(source.Clip));
    }

    /// <summary>
    /// Steps the engine at 60 steps a second and appends the audio of each step to the mix. The
    /// step count is cut to a whole number: 1.2 s gives 72 steps.
    /// </summary>
    private void MixFor(AudioSystem system, List<float> mix, float seconds)
    {
        var block = new float[AudioSystem.SampleRate * 2];
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            engine.Step(1f / 60f);
            // Read counts stereo frames, not floats, so twice that many floats of the block are
            // valid; the rest is left from earlier reads or still zero.
            var read = system.Buffer.Read(block);
            mix.AddRange(block.AsSpan(0, read * 2).ToArray());
        }
    }

    /// <summary>
    /// Root mean square of each second, both channels together. A remainder gets a value of its
    /// own: 2.5 s of samples give three values, the last over half a second. No samples give an
    /// empty list.
    /// </summary>
    private static List<float> RmsPerSecond(float[] samples)
    {
        var secondRms = new List<float>();
        for (var second = 0; second * AudioSystem.SampleRate * 2 < samples.Length; second++)
        {
            var window = samples.AsSpan(second * AudioSystem.SampleRate * 2, Math.Min(AudioSystem.SampleRate * 2, samples.Length - second * AudioSystem.SampleRate * 2));
            var sum = 0.0;
            foreach (var sample in window)
            {
                // Squares and adds in double, as a float sum over a whole second of samples would
                // lose small values.
                sum += sample * (double)sample;
            }
            // Divides by the window's own length, so a short last window is not made to look
            // quieter than it is.
            secondRms.Add((float)Math.Sqrt(sum / window.Length));
        }
        return secondRms;
    }
}
