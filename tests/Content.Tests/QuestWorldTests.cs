/*
 * Builds the story scene afresh for a test case and compares its content with the quest data,
 * without playing the quests through. Built loads the scene through PlaySceneRun, places a hero
 * selector and runs CreateScene to its end; the tests then read quests, spawn groups, chests and
 * party from the hub and the static instances. The fixture's documents are shared, but a run owns
 * its engine and must be disposed, because its Dispose resets static state that the next run would
 * otherwise inherit.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;

namespace Brightmoor.Content.Tests;

/// <summary>
/// Every quest of Bram's chain can be finished in the built story world (each bounty's monsters stand, group
/// after group, where its words send the party, and each item asked for can be had there), and the story
/// look-outs set the party down where those moments are played.
/// </summary>
public sealed class QuestWorldTests : IClassFixture<PlaySceneFixture>
{
    /// <summary>
    /// A cap and not an expected length: 3000 frames are 50 seconds of game time, and RunToEnd
    /// returns as soon as the build ends.
    /// </summary>
    private const int BuildFrames = 3000;

    private readonly PlaySceneFixture fixture;

    public QuestWorldTests(PlaySceneFixture fixture) => this.fixture = fixture;

    /// <summary>
    /// The selector has to exist before CreateScene runs, because the build takes the chosen hero
    /// from it. The caller owns the returned run and disposes it.
    /// </summary>
    private PlaySceneRun Built(string hero = "Knowing")
    {
        var run = new PlaySceneRun(fixture, ContentScenes.DemoScene, BundleNames.DemoScene, BundleNames.MainCharacters, BundleNames.MonstersAndParticles);
        new GameObject("MyCharacterSelector").AddComponent<MyCharacterSelector>().selectedCharacter = hero;
        Assert.True(run.RunToEnd(run.Hub.CreateScene(false), BuildFrames), "the build never ended");
        run.Step();
        Assert.NotNull(MyQuestManager.instance);
        return run;
    }

    /// <summary>
    /// Single fails on a missing id and on a doubled one, so a test cannot pick the wrong one of
    /// two quests.
    /// </summary>
    private static MyQuest Quest(string id) => Assert.Single(MyQuestManager.instance!.myQuests, q => q.questID == id);

    private static MySpawnPointProperties[] Group(MyStaticGameObjects hub, string name) =>
        hub.spawn!.Transform.Find(name)!.Children.Select(p => p.GetComponent<MySpawnPointProperties>()!).ToArray();

    /// <summary>The monsters one round of the group brings out (the fifth slot too, on a desktop), by kind.</summary>
    private static Dictionary<MonsterType, int> OneRound(IEnumerable<MySpawnPointProperties> points) =>
        points.SelectMany(p => p.myMonsterNavMeshAgent.Take(5)).Where(m => m != null).GroupBy(m => m!.monsterType).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>
    /// Lines are joined with a space so that a phrase may run over a line break: "up the" followed
    /// by "mountain" still matches "up the mountain".
    /// </summary>
    private static string Words(MyQuest quest) => string.Join(" ", quest.dialog);

    /// <summary>Where each quest's words send the party: a phrase of them, the spawn group there and a test of the place.</summary>
    public static TheoryData<string, string, string, string> Places => new()
    {
        { MyQuestManager.WEREWOLF_CLAW_QUEST_ID, "Cave behind the church", "wolfieCaveSpawnPoint", "cave" },
        { MyQuestManager.DANGEROUS_ROAD_QUEST_ID, "Forest Road", "ForestRoadSpawnPoint", "forest road" },
        { MyQuestManager.BANDIT_CAMP_QUEST_ID, "bandit camp across the river", "banditCampSpawnPoint", "bandit camp" },
        { MyQuestManager.DARK_KNIGHT_QUEST_ID, "up the mountain", "moutainRoadSpawnPoint", "trail" },
    };

    /// <summary>
    /// Places are judged on X and Z alone, so height plays no part. An unknown place throws instead
    /// of returning false, so that a mistyped row is not mistaken for a misplaced spawn point.
    /// </summary>
    private static bool IsIn(string place, Vector3 at) => place switch
    {
        "cave" => StoryGeography.CaveRoomDistance(at.X, at.Z) < 6f,
        // West of the town, east of the river, on the road itself.
        "forest road" => at.X < -20f && at.X > StoryGeography.RiverX(at.Z) && StoryGeography.RoadDistance(at.X, at.Z) < 8f,
        "bandit camp" => Vector2.Distance(new Vector2(at.X, at.Z), StoryGeography.BanditCamp) < 25f,
        "trail" => StoryGeography.TrailDistance(at.X, at.Z, out _) < 8f,
        _ => throw new ArgumentOutOfRangeException(nameof(place), place, null),
    };

    /// <summary>
    /// Checks three links in turn: the quest's words name the place, the group's points stand
    /// there, and one round of the group holds the kinds the quest asks for. The round is read from
    /// the slots the build filled; no monster is actually sent out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void Each_quest_s_monsters_come_round_after_round_where_its_words_send_the_party(string questId, string phrase, string group, string place)
    {
        using var run = Built();
        var quest = Quest(questId);
        var points = Group(run.Hub, group);
        Assert.Contains(phrase, Words(quest), StringComparison.Ordinal);
        Assert.NotEmpty(points);
        Assert.All(points, p => Assert.True(IsIn(place, p.Transform.Position), $"{p.Name} at {p.Transform.Position} is not in the {place}"));

        // Each point comes back: an automatic one by itself, a trigger one whenever the party walks in again.
        var player = Layers.NameToLayer("Player");
        Assert.All(points, p =>
        {
            // An automatic point needs no collider, so the trigger checks below apply only to the
            // others.
            if (p.autoSpawn)
            {
                return;
            }
            // The pattern also fails on null, so a point without a collider gets the message and
            // not a null reference. An enabled trigger is still not enough: the party is noticed
            // only if the two layers are allowed to meet.
            var reach = p.GetComponent<Collider>();
            Assert.True(reach is { IsTrigger: true, Enabled: true }, $"{p.Name} has no trigger for the party");
            Assert.False(Physics.GetIgnoreLayerCollision(p.GameObject.Layer, player), $"{p.Name}'s trigger does not meet the party");
            Assert.InRange(p.spawnFrequecyInSeconds, 1f, 120f);
        });

        var round = OneRound(points);
        var asked = quest switch
        {
            MyBountyQuest bounty => bounty.myBounties.Select(b => b.monsterType).ToArray(),
            // The claws come off werewolves, in bags the party walks over.
            MyRetrieveItemQuest => new[] { MonsterType.Werewolf },
            _ => throw new InvalidOperationException($"{questId} is neither kind of quest"),
        };
        // One monster of a kind is enough whatever number the bounty asks for, since the group
        // comes back. A kind that is absent counts as 0, and the message lists what the round does
        // hold.
        Assert.All(asked, kind => Assert.True(round.GetValueOrDefault(kind) > 0, $"{group} brings no {kind}: it brings {string.Join(", ", round.Select(r => $"{r.Value} {r.Key}"))}"));
    }

    [Fact]
    public void The_cave_s_werewolves_carry_the_claws_the_first_quest_counts_and_the_bags_to_drop_them_in()
    {
        using var run = Built();
        var quest = (MyRetrieveItemQuest)Quest(MyQuestManager.WEREWOLF_CLAW_QUEST_ID);
        var claws = Assert.Single(quest.myQuestItems);
        Assert.Equal(MyStorageItems.ItemsId.WEREWOLFCLAW, claws.itemsId);

        // The pattern drops empty slots along with other kinds. Unlike OneRound, this looks at all
        // the slots of a point and not just the first five.
        var wolves = Group(run.Hub, "wolfieCaveSpawnPoint").SelectMany(p => p.myMonsterNavMeshAgent).Where(m => m is { monsterType: MonsterType.Werewolf }).ToList();
        Assert.NotEmpty(wolves);
        Assert.All(wolves, wolf =>
        {
            Assert.NotEmpty(wolf!.monsterItems);
            // The claw must be the only thing a wolf carries, so whichever of its items is dropped
            // counts for the quest.
            Assert.All(wolf.monsterItems, item => Assert.Equal(MyStorageItems.ItemsId.WEREWOLFCLAW, item.itemId));
        });
        var bag = MyObjectPools.instance!.bagParticlePool!.GetNextObject();
        Assert.NotNull(bag);
        Assert.NotNull(bag!.GetComponent<MyBagItems>());
    }

    [Theory]
    [InlineData("Knowing")]
    [InlineData("Peace")]
    [InlineData("Acadia")]
    [InlineData("Thunder")]
    public void Whichever_hero_is_played_the_arena_gives_the_steak_and_the_staff_and_the_last_quest_the_sword(string hero)
    {
        using var run = Built(hero);
        var steak = (MyRetrieveItemQuest)Quest(MyQuestManager.DRAGON_STEAK_QUEST_ID);
        Assert.Equal(MyStorageItems.ItemsId.DRAGONSTEAK, Assert.Single(steak.myQuestItems).itemsId);
        Assert.Contains("Arena", Words(steak), StringComparison.Ordinal);

        // The survivor's prize is the one the steak quest waits for; first place is the staff.
        Assert.Equal(MyStorageItems.ItemsId.DRAGONSTEAK, MyVillagerController.Prize(run.Hub, TimeSpan.FromSeconds(200)).prize!.itemId);
        // The time survived picks the prize. The two samples, 200 and 600 seconds, show that both
        // prizes can be won, but do not pin down where one gives way to the other.
        Assert.Equal(MyStorageItems.ItemsId.DRAGONSTAFF, MyVillagerController.Prize(run.Hub, TimeSpan.FromSeconds(600)).prize!.itemId);
        Assert.Equal(MyStorageItems.ItemsId.DRAGONSWORD, Quest(MyQuestManager.DARK_KNIGHT_QUEST_ID).rewardItem.itemId);
        // Asked last, so that lines logged by the Prize calls above count as well as those of the
        // build.
        Assert.DoesNotContain(run.Lines.Lines, line => line.Contains("weapon cache", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null villager means that nobody may be in reach at that look-out; the comparison at the
    /// end then expects no current villager at all.
    /// </summary>
    [Theory]
    [InlineData("Look Bram", "Bram")]
    [InlineData("Look Ferry", "Mr. Fenwick")]
    [InlineData("Look Arena", "Arena Master")]
    [InlineData("Look Cave", null)]
    [InlineData("Look Debug Boss", null)]
    [InlineData("Look Axe Chest", null)]
    [InlineData(StoryLookOut.CastleGate, null)]
    public void A_story_look_out_sets_the_party_down_on_the_mesh_in_reach_of_its_villager_once_the_game_is_handed_over(string lookOut, string? villager)
    {
        using var run = Built();
        // Begin only notes the request. The party must not be moved until hasGameStarted is set,
        // so the start position is taken after Begin and compared once the flag has had a few
        // frames to work.
        StoryLookOut.Begin(lookOut);
        run.Hub.npc!.SetActive(true);
        run.Step(3);
        var start = run.Hub.player!.Transform.Position;
        Assert.Null(MyVillagerController.nextTothisNPC);

        run.Hub.hasGameStarted = true;
        run.Step(5);

        var members = new[] { run.Hub.player, run.Hub.companion1, run.Hub.companion2, run.Hub.companion3 };
        Assert.NotEqual(start, run.Hub.player.Transform.Position);
        // The whole party is checked and not just the player, since companions set down beside the
        // hero could miss the mesh. Up to 0.6 units from it is accepted.
        Assert.All(members, m => Assert.True(NavMesh.SamplePosition(m!.Transform.Position, out _, 0.6f, NavMesh.AllAreas), $"{m.Name} at {m.Transform.Position} is off the mesh"));
        Assert.Equal(villager, MyVillagerController.nextTothisNPC?.GameObject.Name);
        Assert.Contains(run.Lines.Lines, line => line.Contains($"The party is set down at '{lookOut}'.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_castle_gate_look_out_hands_over_the_four_weapons_the_gate_asks_for()
    {
        using var run = Built("Thunder");
        var gate = Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<MyMainQuestEndingTrigger>(true)));
        // The gate must refuse first; otherwise its consent at the end would not show that the
        // handed-over weapons made the difference.
        Assert.False(gate.CheckQuestCondidition());
        StoryLookOut.Begin(StoryLookOut.CastleGate);
        run.Step(3);
        var hero = run.Hub.player!.GetComponent<MyCharacterController>()!;
        // After Begin and three frames the hero must still hold none of the weapons, as they come
        // only with the hand-over.
        Assert.DoesNotContain(hero.myItemsInventory, item => StoryLookOut.DragonWeapons.Contains(item.itemId));

        run.Hub.hasGameStarted = true;
        run.Step(5);

        // Both sides are sorted, so the order of the inventory does not matter, but a missing
        // weapon or a second copy of one fails.
        Assert.Equal(StoryLookOut.DragonWeapons.Order(), hero.myItemsInventory.Where(i => StoryLookOut.DragonWeapons.Contains(i.itemId)).Select(i => i.itemId).Order());
        Assert.True(gate.CheckQuestCondidition());
        // Each member fights the boss with the dragon weapon of its own kind, as the pause menu would equip it.
        var members = new[] { run.Hub.player, run.Hub.companion1, run.Hub.companion2, run.Hub.companion3 }.Select(m => m!.GetComponent<MyCharacterStats>()!);
        Assert.All(members, m => Assert.True(m.myWeapons != null && StoryLookOut.DragonWeapons.Contains(m.myWeapons.weaponId), $"{m.displayName} holds {m.myWeapons?.weaponDisplayName}"));
        // Standing before the gate: a few steps north-west take the party into it.
        var toGate = gate.Transform.Position - hero.Transform.Position;
        // The distance is flat, leaving out height. Nearer than 5 units would count as too close
        // to the gate, farther than 20 as out of a short walk.
        Assert.InRange(new Vector2(toGate.X, toGate.Z).Length(), 5f, 20f);
    }

    /// <summary>
    /// A row gives the area's root object, the name of the chest's parent and the weapon expected
    /// inside.
    /// </summary>
    public static TheoryData<string, string, MyStorageItems.ItemsId> DragonChests => new()
    {
        { StoryWorldNames.CaveArea, "Dragon Bow Chest", MyStorageItems.ItemsId.DRAGONBOW },
        { StoryWorldNames.BanditCampArea, "Dragon Axe Chest", MyStorageItems.ItemsId.DRAGONAXE },
    };

    [Theory]
    [MemberData(nameof(DragonChests))]
    public void The_bow_and_the_axe_the_castle_gate_asks_for_lie_in_chests_the_hero_can_walk_up_to(string area, string mark, MyStorageItems.ItemsId weapon)
    {
        using var run = Built();
        var root = Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects(), r => r.Name == area);
        // The area is switched on by hand because only the build has run here, not the director's
        // set-up that switches areas on.
        root.SetActive(true);
        var chest = Assert.Single(root.GetComponentsInChildren<MyStorageController>(true), c => c.Transform.Parent!.GameObject.Name == mark);
        Assert.Equal(new[] { (weapon, 1) }, chest.items.Select(i => (i.itemId, i.amount)));
        // The chest itself may stand off the mesh; what counts is a walkable point within 2.5
        // units, which is then used as the hero's standing place.
        Assert.True(NavMesh.SamplePosition(chest.Transform.Position, out var floor, 2.5f, NavMesh.AllAreas), $"{mark} at {chest.Transform.Position} is out of the party's reach");

        var hero = run.Hub.player!;
        // Agent and transform are moved together so that they agree on where the hero stands
        // before the frames in which the chest can notice him.
        hero.GetComponent<NavMeshAgent>()!.Warp(floor.Position);
        hero.Transform.Position = floor.Position;
        run.Step(5);

        Assert.Same(chest.GameObject, MyStorageController.currentStorage);
    }
}
