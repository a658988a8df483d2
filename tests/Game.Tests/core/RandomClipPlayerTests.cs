/*
 * Checks that MyAudioSource stays silent when its pick repeats the clip it last played. PickIndex
 * is static and replaced in each test, by a queue of known picks or by a function that throws, so
 * no result depends on chance. Each player shares a game object with the AudioSource it drives,
 * and the checks compare the player's indices with the state of that source.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;

namespace Brightmoor.Game.Tests;

public class RandomClipPlayerTests : AudioFixture
{
    // Each row: clips on the player, the picks the random source gives, and the clip each call leaves
    // playing (-1: the call was silent because it repeated the last pick).
    public static TheoryData<int, int[], int[]> Calls => new()
    {
        { 1, new[] { 0, 0, 0 }, new[] { 0, -1, -1 } },
        { 2, new[] { 0, 0, 1 }, new[] { 0, -1, 1 } },
        { 3, new[] { 2, 1, 1, 2 }, new[] { 2, 1, -1, 2 } },
    };

    /// <summary>
    /// In the last row 2 plays, 1 plays, the second 1 is silent, and 2 plays again because only the
    /// latest clip counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void A_pick_that_repeats_the_last_played_clip_plays_nothing(int clipCount, int[] picks, int[] played)
    {
        var picker = new Queue<int>(picks);
        // The queue holds one pick per call, so a Play that drew again to avoid a repeat would
        // upset the order or run it empty.
        MyAudioSource.PickIndex = _ => picker.Dequeue();
        var voice = new GameObject("Monster");
        var source = voice.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var player = voice.AddComponent<MyAudioSource>();
        for (var i = 0; i < clipCount; i++)
        {
            player.audioClips.Add(Tone($"grunt{i}", 2f));
        }
        Step();

        for (var call = 0; call < picks.Length; call++)
        {
            // Silences the previous call's clip, so IsPlaying afterwards speaks for this call
            // alone.
            source.Stop();
            // Only the first call loops, so a later clip that plays must also clear the flag.
            player.Play(loop: call == 0);
            // The index records the pick even when the call is silent.
            Assert.Equal(picks[call], player.index);
            if (played[call] < 0)
            {
                Assert.False(source.IsPlaying);
            }
            else
            {
                Assert.True(source.IsPlaying);
                Assert.Same(player.audioClips[played[call]], source.Clip);
                Assert.Equal(call == 0, source.Loop);
                Assert.Equal(played[call], player.lastIndex);
            }
        }
    }

    [Fact]
    public void No_clips_means_no_pick_and_stop_stops_the_source()
    {
        MyAudioSource.PickIndex = _ => throw new InvalidOperationException("no pick expected");
        var voice = new GameObject("Quiet");
        var source = voice.AddComponent<AudioSource>();
        source.Clip = Tone("hum");
        var player = voice.AddComponent<MyAudioSource>();
        Step();
        // Started by hand, so the test can see that Play without clips leaves a running source
        // alone and that Stop then ends it.
        source.Play();

        player.Play(loop: false);
        Assert.Equal(-1, player.lastIndex);
        Assert.True(source.IsPlaying);
        player.Stop();
        Assert.False(source.IsPlaying);
    }
}
