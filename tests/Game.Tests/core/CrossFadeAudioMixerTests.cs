/*
 * Checks the music player's cross fades, its waiting requests and its one-shot effects.
 * Scheduler.Run starts a routine and carries it to its first wait at once; Step and StepFor then
 * advance the frames that move it on. Sources one and two take turns with the music, while three
 * and four play effects. The clip in charge is read from the static currentAudioClipId, compared
 * by InstanceId, and isFading tells whether a fade holds the player. Many waits are chosen to fall
 * just before or after the routines' polls at 1 s, so changing a poll interval means changing
 * these numbers too.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Game.Tests;

public class CrossFadeAudioMixerTests : AudioFixture
{
    [Fact]
    public void Start_routes_the_sources_and_makes_source_one_current()
    {
        var player = StartMusicPlayer();
        var manager = MyAudioManager.instance!;

        Assert.Same(player, MyCrossFadeAudioMixer.instance);
        Assert.True(player.isAudioSourceOnePlaying);
        Assert.Equal(1f, player.audioSource1!.Volume);
        Assert.Equal(0f, player.audioSource2!.Volume);
        Assert.Same(manager.musicVolume, player.audioSource1.OutputAudioMixerGroup);
        Assert.Same(manager.musicVolume, player.audioSource2.OutputAudioMixerGroup);
        Assert.Same(manager.sfxVolume, player.audioSource3!.OutputAudioMixerGroup);
        Assert.Same(manager.sfxVolume, player.audioSource4!.OutputAudioMixerGroup);
        // This scene outlives scene loads, so the music carries on from one scene to the next.
        Assert.Equal("DontDestroyOnLoad", player.GameObject.Scene?.Name);
    }

    /// <summary>
    /// Two step lengths show that the number of steps stays at ten and that the step sets the
    /// duration alone.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    public void A_cross_fade_takes_ten_steps_and_pauses_the_outgoing_source(float step)
    {
        var player = StartMusicPlayer();
        var loading = Tone("loadingMusic");
        Scheduler.Run(player.CrossFadeMusic(loading, step));

        Assert.True(player.isFading);
        Assert.False(player.isAudioSourceOnePlaying);
        Assert.Same(loading, player.audioSource2!.Clip);
        Assert.Equal(loading.InstanceId, MyCrossFadeAudioMixer.currentAudioClipId);
        // One step has already been made inside Run: the incoming source gains 0.1 and the
        // outgoing one loses 0.2, from 1 to 0.8. The outgoing source is thus silent after five
        // steps, while the incoming one needs ten.
        Assert.Equal(0.1f, player.audioSource2.Volume, 4);
        Assert.Equal(0.8f, player.audioSource1!.Volume, 4);

        // Frames as long as the step, so each frame makes one step: the tenth step is made at once and the
        // ninth frame makes the last; the tenth finds both limits reached.
        Step(9, step);
        // Full volume does not end the fade yet; the flag falls one frame later, when the routine
        // finds nothing left to change.
        Assert.True(player.isFading);
        Assert.Equal(1f, player.audioSource2.Volume);
        Step(1, step);
        Assert.False(player.isFading);
        Assert.Equal(1f, player.audioSource2.Volume);
        Assert.Equal(0f, player.audioSource1.Volume);
        Assert.True(player.audioSource2.IsPlaying);
        Assert.False(player.audioSource1.IsPlaying);
    }

    [Fact]
    public void A_second_request_waits_for_the_running_fade_and_then_runs()
    {
        var player = StartMusicPlayer();
        var town = Tone("townBackgroundMusic");
        var forest = Tone("forestRoadMusic");
        Scheduler.Run(player.CrossFadeMusic(town, 0.02f));
        Scheduler.Run(player.CrossFadeMusic(forest, 0.02f));

        // The second request has left the clip alone and is now waiting for isFading to fall.
        Assert.Equal(town.InstanceId, MyCrossFadeAudioMixer.currentAudioClipId);
        // The first fade is over well before the waiter's first poll at 1 s.
        StepFor(0.6f);
        Assert.False(player.isFading);
        Assert.Equal(town.InstanceId, MyCrossFadeAudioMixer.currentAudioClipId);
        // Now at 0.95 s: the player has long been free, but the waiter has not looked again.
        StepFor(0.35f);
        Assert.Equal(town.InstanceId, MyCrossFadeAudioMixer.currentAudioClipId);

        // At 1.05 s the poll has passed and the waiting fade has begun.
        StepFor(0.1f);
        Assert.True(player.isFading);
        Assert.Equal(forest.InstanceId, MyCrossFadeAudioMixer.currentAudioClipId);
        // The town music took source two, so the forest music goes back to source one.
        Assert.Same(forest, player.audioSource1!.Clip);
        Assert.True(player.isAudioSourceOnePlaying);

        StepFor(1.2f);
        Assert.False(player.isFading);
        Assert.True(player.audioSource1.IsPlaying);
        Assert.False(player.audioSource2!.IsPlaying);
    }

    /// <summary>
    /// Stopping the routine skips its ending, which leaves isFading set. Later requests then keep
    /// polling until ResetFading clears the flag.
    /// </summary>
    [Fact]
    public void A_fade_stopped_midway_blocks_the_next_until_reset()
    {
        var player = StartMusicPlayer();
        Scheduler.Run(player.CrossFadeMusic(Tone("caveMusic"), 0.1f));
        // A fade of ten steps of 0.1 s is still under way at this point.
        StepFor(0.3f);
        Scheduler.StopAll();

        var camp = Tone("banditCampMusic");
        Scheduler.Run(player.CrossFadeMusic(camp, 0.1f));
        // Long enough for the waiter to poll at least once and find the player still taken.
        StepFor(2f);
        Assert.NotEqual(camp.InstanceId, MyCrossFadeAudioMixer.currentAudioClipId);

        player.ResetFading();
        // One poll interval and a little more, so the waiter sees the cleared flag.
        StepFor(1.1f);
        Assert.Equal(camp.InstanceId, MyCrossFadeAudioMixer.currentAudioClipId);
    }

    [Fact]
    public void A_cross_fade_brings_back_clip_data_that_was_unloaded()
    {
        var player = StartMusicPlayer();
        // Created without its data, so the fade itself has to load the clip before playing it.
        var title = AudioClip.Create("titleMusic", 2205, 1, 22050, () => new float[2205], loadNow: false);
        Scheduler.Run(player.CrossFadeMusic(title, 0.02f));
        Assert.True(title.IsLoaded);

        title.UnloadAudioData();
        Scheduler.Run(player.CrossFadeMusic(Tone("townBackgroundMusic"), 0.02f));
        StepFor(0.3f);
        Scheduler.Run(player.CrossFadeMusic(title, 0.02f));
        StepFor(2.5f);
        Assert.Equal(title.InstanceId, MyCrossFadeAudioMixer.currentAudioClipId);
        Assert.True(title.IsLoaded);
        // The engine logs this text for a clip played without data; a count of zero shows that
        // loading came before playing.
        Assert.Equal(0, CountLines("has no audio data loaded"));
    }

    [Fact]
    public void A_one_shot_plays_on_the_first_effect_source_at_the_given_volume_and_pauses_when_done()
    {
        var player = StartMusicPlayer();
        var chest = Tone("openChestFx", 0.5f);
        // Set to a value other than the 0.7 asked for, so the later check proves that the routine
        // writes the volume.
        player.audioSource3!.Volume = 0.2f;
        Scheduler.Run(player.PlaySoundOnce(0.7f, chest));

        Assert.Same(chest, player.audioSource3.Clip);
        Assert.Equal(0.7f, player.audioSource3.Volume);
        Assert.False(player.audioSource3.Loop);
        Assert.True(player.audioSource3.IsPlaying);
        Assert.Null(player.audioSource4!.Clip);

        // The clip ends at 0.5 s; the routine notices at its poll at 1 s.
        StepFor(0.6f);
        Assert.False(player.audioSource3.IsPlaying);
        // The source has stopped, but its routine lives on until it polls; at 1.1 s it is gone.
        Assert.Equal(1, Scheduler.Count);
        StepFor(0.5f);
        Assert.Equal(0, Scheduler.Count);
    }

    /// <summary>
    /// The clips last 3 s, so the first effect is still playing when the third is asked for. Source
    /// four is then reused, and the highlight sound replaces the select sound.
    /// </summary>
    [Fact]
    public void One_shots_go_to_the_second_source_while_the_first_plays_and_cut_off_what_it_plays()
    {
        var player = StartMusicPlayer();
        var levelUp = Tone("levelUpFx", 3f);
        var select = Tone("selectFx", 3f);
        var highlight = Tone("highLightFx", 3f);
        Scheduler.Run(player.PlaySoundOnce(1f, levelUp));
        Scheduler.Run(player.PlaySoundOnce(1f, select));
        Step(30);
        Scheduler.Run(player.PlaySoundOnce(1f, highlight));

        Assert.Same(levelUp, player.audioSource3!.Clip);
        Assert.Same(highlight, player.audioSource4!.Clip);
        // The replaced clip had played for 30 frames; a time of 0 shows that the new one starts at
        // its beginning.
        Assert.Equal(0f, player.audioSource4.Time, 3);
    }

    /// <summary>
    /// The first player keeps the static instance, and the newcomer removes its whole object.
    /// </summary>
    [Fact]
    public void A_later_music_player_destroys_itself()
    {
        var first = StartMusicPlayer();
        var second = new GameObject("AudioSource (2)").AddComponent<MyCrossFadeAudioMixer>();
        Step(2);

        Assert.Same(first, MyCrossFadeAudioMixer.instance);
        Assert.True(second.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Rounds to whole frames, because a quotient such as 35.999 would lose a frame if it were
    /// simply cut off. The error stays within half a frame, which the margins around the 1 s polls
    /// allow for.
    /// </summary>
    private void StepFor(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        Step(frames);
    }
}
