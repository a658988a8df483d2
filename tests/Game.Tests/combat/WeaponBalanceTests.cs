using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Content.Characters.Monsters;
using Brightmoor.Engine;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>
/// The real heroes' weapons against the real monsters, each monster put into play one level above the hero as the
/// spawner does: at every level up to a stage's top, on each difficulty, every unbuffed blow must hurt and a monster
/// must fall within a number of blows a player will sit through. A monster's defence grows faster with the level than
/// a hero's attack, so these are the figures that say how far each weapon carries the party.
/// </summary>
public sealed class WeaponBalanceTests : MonsterTestBase
{
    private const int Easy = 0, Normal = 1, Hard = 2, VeryHard = 3;

    private static readonly string[] Fighters = { "PlayerWarrior", "PlayerArcher", "PlayerAxemen" };

    private static ItemsId Plain(string hero) => hero switch
    {
        "PlayerWarrior" => ItemsId.SWORD,
        "PlayerArcher" => ItemsId.BOW,
        _ => ItemsId.AXE,
    };

    private static ItemsId Dragon(string hero) => hero switch
    {
        "PlayerWarrior" => ItemsId.DRAGONSWORD,
        "PlayerArcher" => ItemsId.DRAGONBOW,
        _ => ItemsId.DRAGONAXE,
    };

    // stage (plain weapon, dragon weapon, dragon weapon against King Snow), difficulty, highest level it must carry, most blows
    public static TheoryData<string, int, int, int> Stages => new()
    {
        { "plain", Easy, 25, 20 },
        { "plain", Normal, 15, 45 },
        { "plain", Hard, 8, 45 },
        { "dragon", Easy, 25, 10 },
        { "dragon", Normal, 25, 10 },
        { "dragon", Hard, 25, 20 },
        { "dragon", VeryHard, 15, 20 },
        { "boss", Easy, 25, 80 },
        { "boss", Normal, 25, 150 },
        { "boss", Hard, 20, 320 },
        { "boss", VeryHard, 12, 400 },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_unbuffed_blow_hurts_and_the_foe_falls_in_time(string stage, int difficulty, int topLevel, int mostBlows)
    {
        Ground();
        var selector = new GameObject("Selector").AddComponent<MyCharacterSelector>();
        Step();
        selector.difficultyIndex = difficulty;
        var foes = stage == "boss"
            ? new[] { MonsterPrefabBuilder.Build(MonsterPrefabBuilder.KingSnow, boss: true) }
            : MonsterPrefabBuilder.Templates.Select(t => MonsterPrefabBuilder.Build(t)).ToArray();
        var heroes = Fighters.Select(name => HeroPrefabBuilder.Build(HeroPrefabBuilder.Heroes.Single(h => h.PrefabName == name))).ToArray();
        for (var i = 0; i < heroes.Length; i++)
        {
            heroes[i].Transform.Position = new Vector3(i * 4f, 0f, -10f);
        }
        Hub.player = heroes[0];
        Step();

        var faults = new List<string>();
        foreach (var hero in heroes.Select(h => h.GetComponent<MyCharacterController>()!))
        {
            hero.SwitchWeapon((int)(stage == "plain" ? Plain(hero.GameObject.Name) : Dragon(hero.GameObject.Name)));
            for (var level = 1; level <= topLevel; level++)
            {
                while (hero.level < level)
                {
                    hero.LevelUp();
                }
                foreach (var monster in foes.Select(f => f.GetComponent<MyMonsterNavMeshAgent>()!))
                {
                    // The table is built once per row for the difficulty chosen; this run chose its own.
                    monsterStats[monster.monsterIndex] = Array.Empty<MonsterStats>();
                    monster.ResetStats(level, Vector3.Zero, null);
                    var blows = 0;
                    while (monster.hp > 0 && blows <= mostBlows)
                    {
                        if (!monster.TakesDamage(hero.GetAttackPoint(false)))
                        {
                            blows = int.MaxValue;
                            break;
                        }
                        blows++;
                    }
                    if (blows > mostBlows)
                    {
                        faults.Add($"{hero.displayName} ({hero.myWeapons!.weaponDisplayName}, attack {hero.GetAttackPoint(false)}) at level {level} " +
                            $"against {monster.GameObject.Name} (level {monster.level}, defence {monster.defensePoint}, hp {monster.GetMaxHP()}): " +
                            (blows == int.MaxValue ? "no blow hurts" : $"more than {mostBlows} blows"));
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(12)));
    }
}
