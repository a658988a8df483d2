/*
 * Maps clip names to functions that build clips, so a sound can be looked up before its samples
 * exist. BuildMakers fills the table once during static initialization; Create then runs one entry
 * and gives a new clip per call, leaving any sharing to the resource registry. Music entries pass
 * through Loop and effects go straight to Deferred, which fixes the sample count up front and
 * hands the clip a callback that renders on demand.
 */
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Audio.Synthesis;

namespace Brightmoor.Content.Audio;

/// <summary>
/// Every clip of the game by name, each made when it is first played (or loaded), not at start-up, and
/// made again if its data was unloaded. All are mono at <see cref="SampleRate"/> Hz, which is plenty for
/// these sounds and keeps them small.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    /// <summary>
    /// These clips have no field on the music player, so they are reached as resources under these
    /// names.
    /// </summary>
    public const string TitleTick = "titleTickFx";
    public const string TitleStart = "titleStartFx";
    public const string TitleBack = "titleBackFx";
    public const string TitleSlide = "titleSlideFx";
    public const string HeroChange = "heroChangeFx";

    /// <summary>
    /// A name's position is the variant number its sound is drawn with, so reordering an array
    /// changes which sound a name plays. An added name is registered and reaches the music player
    /// without further edits.
    /// </summary>
    public static readonly string[] FootSteps = { "footStep1", "footStep2", "footStep3", "footStep4" };
    public static readonly string[] OnHit = { "onHit1", "onHit2", "onHit3" };
    public static readonly string[] WeaponSound = { "bladeHit1", "bladeHit2", "bladeHit3" };
    public static readonly string[] SpellOnHitSound = { "spellHit1", "spellHit2" };
    public static readonly string[] BossWeaponSound = { "bossBladeHit1", "bossBladeHit2" };
    public const string FireBallSound = "fireBallCrackle";
    public const string CartRumble = "cartRumble";

    /// <summary>
    /// Must stay below the name arrays: static fields are initialized in textual order, and
    /// BuildMakers reads those arrays, which would still be null if this ran first.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Makers = BuildMakers();

    /// <summary>Every clip name, the music player's named clips first.</summary>
    public static IReadOnlyCollection<string> Names => Makers.Keys;

    /// <summary>A new clip of that name, its data not yet made; null (logged by the caller) for an unknown name.</summary>
    public static AudioClip? Create(string name) => Makers.TryGetValue(name, out var make) ? make() : null;

    private static Dictionary<string, Func<AudioClip>> BuildMakers()
    {
        // Ordinal comparison makes names case-sensitive, so "headShotFX" and "highLightFx" must be
        // spelled exactly as the music player asks for them.
        var makers = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal);
        // Assigning through the indexer means a repeated name silently replaces the earlier entry
        // instead of throwing.
        void Music(string name, Func<Sequence> song) => makers[name] = () => Loop(name, song);
        // The seconds passed here should be the same constant the render method gives its
        // SoundSketch, or Deferred will cut or pad the result.
        void Effect(string name, float seconds, Func<float[]> render) => makers[name] = () => Deferred(name, seconds, render);

        Music("loadingMusic", GameMusic.Loading);
        Music("titleMusic", GameMusic.Title);
        Music("townBackgroundMusic", GameMusic.Town);
        Music("forestRoadMusic", GameMusic.ForestRoad);
        Music("caveMusic", GameMusic.Cave);
        Music("banditCampMusic", GameMusic.BanditCamp);
        Music("mountainTrailMusic", GameMusic.MountainTrail);
        Music("snowCastleMusic", GameMusic.SnowCastle);
        Music("cutScene1Music", GameMusic.CutScene);
        Music("cutScene1BattleMusic", GameMusic.CutSceneBattle);
        // The plain battle name is the arena song; the story fight has its own entry above.
        Music("battleMusic", GameMusic.Arena);
        Effect("cutScene1HitSoundFX", GameSoundEffects.HeavyHitSeconds, GameSoundEffects.HeavyHit);
        Effect("headShotFX", GameSoundEffects.HeadShotSeconds, GameSoundEffects.HeadShot);
        Effect("dialogOpenFx", GameSoundEffects.DialogSeconds, () => GameSoundEffects.Dialog(open: true));
        Effect("dialogCloseFx", GameSoundEffects.DialogSeconds, () => GameSoundEffects.Dialog(open: false));
        Effect("storyModeFx", GameSoundEffects.ModeSeconds, () => GameSoundEffects.Mode(story: true));
        Effect("survivialModeFx", GameSoundEffects.ModeSeconds, () => GameSoundEffects.Mode(story: false));
        Effect("receivedQuestFx", GameSoundEffects.QuestReceivedSeconds, GameSoundEffects.QuestReceived);
        Effect("compeleQuestFx", GameSoundEffects.QuestCompletedSeconds, GameSoundEffects.QuestCompleted);
        Effect("levelUpFx", GameSoundEffects.LevelUpSeconds, GameSoundEffects.LevelUp);
        Effect("easyFx", GameSoundEffects.CueSeconds, () => GameSoundEffects.Difficulty(0));
        Effect("normalFx", GameSoundEffects.CueSeconds, () => GameSoundEffects.Difficulty(1));
        Effect("hardFx", GameSoundEffects.CueSeconds, () => GameSoundEffects.Difficulty(2));
        // Level 3 has no case of its own in Difficulty and takes the default branch.
        Effect("impossibleFx", GameSoundEffects.CueSeconds, () => GameSoundEffects.Difficulty(3));
        Effect("gameOverFx", GameSoundEffects.GameOverSeconds, GameSoundEffects.GameOver);
        Effect("openChestFx", GameSoundEffects.ChestSeconds, GameSoundEffects.OpenChest);
        Effect("selectFx", GameSoundEffects.SelectSeconds, GameSoundEffects.Select);
        Effect("highLightFx", GameSoundEffects.HighlightSeconds, GameSoundEffects.Highlight);
        Effect("itemFx", GameSoundEffects.ItemSeconds, GameSoundEffects.Item);
        Effect(TitleTick, GameSoundEffects.TitleTickSeconds, GameSoundEffects.TitleTick);
        Effect(TitleStart, GameSoundEffects.TitleStartSeconds, GameSoundEffects.TitleStart);
        Effect(TitleBack, GameSoundEffects.TitleBackSeconds, GameSoundEffects.TitleBack);
        Effect(TitleSlide, GameSoundEffects.TitleSlideSeconds, GameSoundEffects.TitleSlide);
        Effect(HeroChange, GameSoundEffects.HeroChangeSeconds, GameSoundEffects.HeroChange);
        for (var i = 0; i < FootSteps.Length; i++)
        {
            // A for loop shares one i among its lambdas, which run long after the loop ends;
            // without this copy all four steps would use 4. With it, "footStep3" keeps variant 2
            // and a noise cutoff of 350 + 2 x 90 = 530.
            var variant = i;
            Effect(FootSteps[i], GameSoundEffects.StepSeconds, () => GameSoundEffects.FootStep(variant));
        }
        for (var i = 0; i < OnHit.Length; i++)
        {
            var variant = i;
            Effect(OnHit[i], GameSoundEffects.HitSeconds, () => GameSoundEffects.Hit(variant));
        }
        for (var i = 0; i < WeaponSound.Length; i++)
        {
            var variant = i;
            Effect(WeaponSound[i], GameSoundEffects.BladeSeconds, () => GameSoundEffects.Blade(variant));
        }
        for (var i = 0; i < SpellOnHitSound.Length; i++)
        {
            // Spell starts at 1400 - 300 x variant, so these two begin at 1400 and 1100; a sixth
            // name would take the frequency below zero.
            var variant = i;
            Effect(SpellOnHitSound[i], GameSoundEffects.SpellSeconds, () => GameSoundEffects.Spell(variant));
        }
        for (var i = 0; i < BossWeaponSound.Length; i++)
        {
            var variant = i;
            Effect(BossWeaponSound[i], GameSoundEffects.BossBladeSeconds, () => GameSoundEffects.BossBlade(variant));
        }
        Effect(FireBallSound, GameSoundEffects.CrackleSeconds, GameSoundEffects.Crackle);
        Effect(CartRumble, GameSoundEffects.RumbleSeconds, GameSoundEffects.Rumble);
        return makers;
    }

    private static AudioClip Loop(string name, Func<Sequence> write)
    {
        // Writing the notes is cheap; only the render is put off.
        var song = write();
        // The length comes from the notes, so it is known without rendering. The callback keeps
        // the song, and a later reload renders the same notes again.
        return Deferred(name, song.LengthSeconds, () => song.Render(loop: true, SampleRate).Samples);
    }

    private static AudioClip Deferred(string name, float seconds, Func<float[]> render)
    {
        // Rounds up so a fraction of a sample is not lost: 0.09 s x 22050 = 1984.5 gives 1985. A
        // negative length counts as zero.
        var samples = (int)MathF.Ceiling(MathF.Max(0f, seconds) * SampleRate);
        // With one channel, the sample count is also the array length the callback must return;
        // loadNow: false puts the rendering off.
        return AudioClip.Create(name, samples, 1, SampleRate, () =>
        {
            var data = render();
            // The clip has already announced its length, so the data is made to fit: a longer
            // render loses its tail, a shorter one ends in zeros, which are silence.
            if (data.Length != samples)
            {
                Array.Resize(ref data, samples);
            }
            return data;
        }, loadNow: false);
    }
}
