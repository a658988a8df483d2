using System.Numerics;

namespace Brightmoor.Content;

/// <summary>
/// The story world's spawn points by group: where each stands, whether it spawns on its own or when the party
/// walks in, and the five monsters (by pool) it sends. The monster pools hold at least as many of each kind as
/// all the points together name, so no two points ever share a monster.
/// </summary>
public static class StorySpawnTable
{
    public sealed record Point(Vector2 At, string[] Monsters);

    public sealed record Group(string Name, bool Auto, bool SearchAndDestroy, string Area, int Level, float Delay, Point[] Points);

    private const string SwordGirl = "SwordGirlObjectPool";
    private const string SwordGirlLead = "SwordGirlLeadObjectPool";
    private const string DaggerGuy = "DaggerGuyObjectPool";
    private const string DaggerGuyLead = "DaggerGuyLeadObjectPool";
    private const string Succubus = "SuccubusObjectPool";
    private const string DarkKnight = "DarkKnightObjectPool";
    private const string DarkKnightLead = "DarkKnightLeadObjectPool";
    private const string Werewolf = "WerewolfObjectPool";
    private const string WerewolfGrey = "WerewolfGreyObjectPool";

    private static readonly string[] ArenaMix = { SwordGirl, DaggerGuy, Succubus, DarkKnight, Werewolf };

    public static readonly Group[] Groups =
    {
        new("ForestRoadSpawnPoint", Auto: true, SearchAndDestroy: false, "Walkable", Level: 1, Delay: 8f, new[]
        {
            new Point(new Vector2(-40f, 8f), new[] { SwordGirl, SwordGirl, SwordGirl, SwordGirlLead, SwordGirl }),
            new Point(new Vector2(-80f, -6f), new[] { SwordGirl, SwordGirl, SwordGirlLead, SwordGirl, SwordGirl }),
        }),
        new("banditCampSpawnPoint", Auto: false, SearchAndDestroy: false, "Walkable", Level: 3, Delay: 0f, new[]
        {
            new Point(StoryGeography.BanditCamp + new Vector2(6f, 8f), new[] { DaggerGuy, SwordGirl, DaggerGuyLead, SwordGirl, DaggerGuy }),
            new Point(StoryGeography.BanditCamp + new Vector2(4f, -12f), new[] { SwordGirl, DaggerGuy, DaggerGuyLead, DaggerGuy, SwordGirl }),
        }),
        new("wolfieCaveSpawnPoint", Auto: false, SearchAndDestroy: false, "Walkable", Level: 5, Delay: 0f, new[]
        {
            new Point(new Vector2(-20f, 100f), new[] { Werewolf, Werewolf, WerewolfGrey, Werewolf, Werewolf }),
            new Point(new Vector2(14f, 103f), new[] { Werewolf, Werewolf, Werewolf, WerewolfGrey, Werewolf }),
        }),
        new("moutainRoadSpawnPoint", Auto: false, SearchAndDestroy: false, "Walkable", Level: 8, Delay: 0f, new[]
        {
            new Point(new Vector2(-195f, 27f), new[] { DarkKnight, Succubus, DarkKnightLead, Succubus, DarkKnight }),
            new Point(new Vector2(-185f, 40f), new[] { Succubus, DarkKnight, DarkKnightLead, DarkKnight, Succubus }),
        }),
        // The arena's points wait switched off until a tournament or the survival run turns them on.
        new("arenaSpawnPoint", Auto: true, SearchAndDestroy: true, "Arena", Level: 10, Delay: 3f, new[]
        {
            new Point(new Vector2(80f, -330f), ArenaMix),
            new Point(new Vector2(130f, -330f), ArenaMix),
            new Point(new Vector2(80f, -365f), ArenaMix),
        }),
    };

    /// <summary>How many monsters of the pool all the points name together.</summary>
    public static int SlotsOf(string pool) => Groups.SelectMany(g => g.Points).SelectMany(p => p.Monsters).Count(m => m == pool);
}
