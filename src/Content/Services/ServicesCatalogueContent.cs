/*
 * Holds the fixed catalogues of gem packs, achievements and leaderboards and hands them to the
 * platform services through Register. Leaderboard names are put together from two short lists,
 * while products and achievements are written out in full. An achievement's place in its list also
 * picks its badge colour, so the list and the ranges in Badge must change together. Badges are
 * drawn in code, through a callback given with each definition.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.Achievements;
using Brightmoor.Platform.NativeServices.Store;

namespace Brightmoor.Content.Services;

/// <summary>
/// What the game's own services sell and count, registered at start-up like the resources: the five gem
/// packs, the 38 achievements with their steps and badges, and the twenty leaderboards.
/// </summary>
public static class ServicesCatalogueContent
{
    /// <summary>
    /// Each prefix is joined to each difficulty name to make a board's identifier, so changing an
    /// entry in either list renames a whole group of boards.
    /// </summary>
    public static readonly string[] BoardPrefixes = { "LongestSurvivalTime", "SurvivalModeMostKills", "StoryModeMostKills", "MostHeadShot", "BowAccuracy" };
    public static readonly string[] DifficultyNames = { "Easy", "Normal", "Hard", "Impossible" };

    /// <summary>
    /// The first value is the identifier, the second the name and the third a price written as
    /// plain text, so no sum can be done with it as it stands.
    /// </summary>
    public static IReadOnlyList<StoreProduct> Products { get; } = new[]
    {
        new StoreProduct("com.corvanta.gem50", "50 Gems", "$0.99"),
        new StoreProduct("com.corvanta.gem125", "125 Gems", "$1.99"),
        new StoreProduct("com.corvanta.gem250", "250 Gems", "$3.99"),
        new StoreProduct("com.corvanta.gem500", "500 Gems", "$6.99"),
        new StoreProduct("com.corvanta.gem1000", "1000 Gems", "$12.99"),
    };

    /// <summary>(identifier, title, description, steps), in the hub's order.</summary>
    public static IReadOnlyList<(string Id, string Title, string Description, int Steps)> Achievements { get; } = new[]
    {
        ("FirstKill", "First Blood", "Defeat your first monster.", 1),
        ("50Kills", "Monster Slayer", "Defeat 50 monsters.", 50),
        ("300Kills", "Seasoned Slayer", "Defeat 300 monsters.", 300),
        ("500Kills", "Veteran Slayer", "Defeat 500 monsters.", 500),
        ("1000Kills", "Thousand Fallen", "Defeat 1000 monsters.", 1000),
        ("1500Kills", "Scourge of the Wild", "Defeat 1500 monsters.", 1500),
        ("3000Kills", "Legend of the Moor", "Defeat 3000 monsters.", 3000),
        ("6000Kills", "Unstoppable", "Defeat 6000 monsters.", 6000),
        ("EndOfChapterEasy", "Chapter's End: Easy", "Finish the story on Easy.", 1),
        ("EndOfChapterNormal", "Chapter's End: Normal", "Finish the story on Normal.", 1),
        ("EndOfChapterHard", "Chapter's End: Hard", "Finish the story on Hard.", 1),
        ("EndOfChapterImpossible", "Chapter's End: Impossible", "Finish the story on Impossible.", 1),
        ("SurvivorI", "Survivor I", "Survive 5 minutes in the arena.", 1),
        ("SurvivorII", "Survivor II", "Survive 20 minutes in the arena.", 1),
        ("SurvivorIII", "Survivor III", "Survive 30 minutes in the arena.", 1),
        ("SurvivorIV", "Survivor IV", "Survive 45 minutes in the arena.", 1),
        ("SurvivorV", "Survivor V", "Survive 60 minutes in the arena.", 1),
        ("FirstSave", "Second Chance", "Revive a fallen friend.", 1),
        ("100Saves", "Field Medic", "Revive fallen friends 100 times.", 100),
        ("200Saves", "Lifeline", "Revive fallen friends 200 times.", 200),
        ("500Saves", "Guardian Angel", "Revive fallen friends 500 times.", 500),
        ("ChampionI", "Champion I", "Win the arena tournament.", 1),
        ("ChampionII", "Champion II", "Win the arena tournament 5 times.", 5),
        ("ChampionIII", "Champion III", "Win the arena tournament 10 times.", 10),
        ("ChampionIV", "Champion IV", "Win the arena tournament 20 times.", 20),
        ("UltimateSword", "Dragon Sword", "Find the Dragon Sword.", 1),
        ("UltimateBow", "Dragon Bow", "Find the Dragon Bow.", 1),
        ("UltimateAce", "Dragon Axe", "Find the Dragon Axe.", 1),
        ("UltimateStaff", "Dragon Staff", "Win the Dragon Staff.", 1),
        ("GettingToKnowYou", "Getting To Know You", "21 kills in one run with a sword.", 1),
        ("ThunderWoahhThunder", "Thunder, Woah, Thunder", "21 kills in one run with an axe.", 1),
        ("WhereIsTheTarget", "Where Is The Target", "21 kills in one run with a bow.", 1),
        ("WhoNeedsAHealer", "Who Needs A Healer", "Revive friends 21 times in one run.", 1),
        ("WerewolfHunter", "Werewolf Hunter", "Bring the werewolf claws to the town.", 1),
        ("ThiefHunter", "Thief Hunter", "Clear the dangerous road.", 1),
        ("MonsterHunter", "Monster Hunter", "Bring back the dragon steak.", 1),
        ("AssassinHunter", "Assassin Hunter", "Clear the bandit camp.", 1),
        ("TrueHunter", "True Hunter", "Defeat the dark knights.", 1),
    };

    /// <summary>
    /// Goes through all difficulties of one prefix before the next, from LongestSurvivalTimeEasy to
    /// BowAccuracyImpossible: 5 prefixes times 4 names make 20 boards. The query is lazy and builds
    /// the names afresh each time it is enumerated.
    /// </summary>
    public static IEnumerable<string> Boards =>
        BoardPrefixes.SelectMany(prefix => DifficultyNames.Select(name => prefix + name));

    /// <summary>Registers the catalogues with the current engine's services.</summary>
    public static void Register()
    {
        PlatformServices.Store.DefineProducts(Products);
        // The index passed along is the entry's position in Achievements. The badge sits behind a
        // lambda, so it is drawn when that is called and not while the definition is being made.
        PlatformServices.Achievements.Define(Achievements.Select((entry, index) =>
            new AchievementDefinition(entry.Id, entry.Title, entry.Description, entry.Steps, () => Badge(entry.Id, index))));
        PlatformServices.Leaderboards.Define(Boards);
    }

    /// <summary>A round badge: its colour tells the family (kills, story, survival, revives, arena, weapons, heroes, quests).</summary>
    public static Sprite Badge(string id, int index)
    {
        // The cases are tried from the top, so each one covers what the previous ones left over.
        // Index 12, SurvivorI, fails the tests for 8 and 12 and takes the survival colour under
        // 17; 33 and above fall through to the quest colour. Inserting an achievement in the
        // middle of the list shifts all later entries, so the limits from that family onwards must
        // grow by one.
        var family = index switch
        {
            < 8 => new Color(0.78f, 0.2f, 0.18f),
            < 12 => new Color(0.3f, 0.45f, 0.85f),
            < 17 => new Color(0.85f, 0.6f, 0.2f),
            < 21 => new Color(0.3f, 0.75f, 0.8f),
            < 25 => new Color(0.93f, 0.74f, 0.32f),
            < 29 => new Color(0.6f, 0.25f, 0.7f),
            < 33 => new Color(0.25f, 0.6f, 0.35f),
            _ => new Color(0.45f, 0.32f, 0.2f),
        };
        var canvas = new PixelCanvas(64, 64, "Badge " + id);
        // The layers are painted from back to front: a dark disc, the family colour on top, the
        // gold ring, and last the star. The disc's radius of 30 on a canvas 64 wide leaves a
        // margin of 2 pixels.
        canvas.FillCircle(32, 32, 30, new Color(0.12f, 0.13f, 0.18f));
        canvas.RadialGradient(32, 30, 25, Color.Lerp(family, Color.White, 0.45f), family);
        canvas.Ring(32, 32, 28, 3, UiParts.Gold);
        // A five-pointed star on every badge.
        var star = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // The ten points go round in steps of 36 degrees, starting at -90. Even ones are tips
            // at radius 15 and odd ones are notches at 6.5, so point 0 is (32, 17) and point 1
            // about (35.8, 26.7). They must stay in this order, because the polygon joins them one
            // after another.
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var radius = i % 2 == 0 ? 15f : 6.5f;
            star[i] = new Vector2(32 + radius * MathF.Cos(angle), 32 + radius * MathF.Sin(angle));
        }
        canvas.FillPolygon(star, new Color(1f, 0.97f, 0.85f));
        return UiParts.Sprite(canvas, "Badge " + id);
    }
}
