/*
 * Checks the quest records on their own and the chain of five that the quest manager builds from
 * the hub's item and weapon caches. QuestHub makes a hub holding the names the quests refer to and
 * the text objects they write progress to. A test then adds a manager to that hub and steps a
 * frame before it reads the chain. Progress goes in through UpdateQuest, and it comes back as
 * counts, completion flags and the wording of GetQuestConditions. The villager tests use QuestHub
 * as well, to fill a hub they already have.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Game.Tests.World;

/// <summary>The quest records and the chain the manager builds: counting, texts, equality, the order of the chain.</summary>
public sealed class QuestTests : GameTestBase
{
    private readonly MyStaticGameObjects hub;

    /// <summary>
    /// Runs before each test, so the tests do not share a hub. The manager is left to the tests
    /// that need the chain.
    /// </summary>
    public QuestTests()
    {
        hub = QuestHub.Make();
        Step();
    }

    public static IEnumerable<object[]> ConditionTexts()
    {
        // Writes the current count straight into the bounty, so a text can be checked at a given
        // progress without going through UpdateQuest.
        MyBountyQuest Bounty(params (float target, float current, MonsterType type)[] bounties) =>
            new("B", new Item(), new List<string>(), bounties.Select(b => new MyBounty(b.target, b.type) { currentkillCount = b.current }).ToArray());
        MyRetrieveItemQuest Retrieve(params (float target, float current, ItemsId id)[] items) =>
            new("R", new Item(), new List<string>(), items.Select(i => new MyQuestItem(i.target, i.id) { currentNumberOfObtainedItem = i.current }).ToArray());

        var one = Bounty((50f, 3f, MonsterType.Bandit));
        var two = Bounty((60f, 12f, MonsterType.DarkKnight), (5f, 0f, MonsterType.Succubus));
        var claws = Retrieve((40f, 7f, ItemsId.WEREWOLFCLAW));
        var pair = Retrieve((40f, 40f, ItemsId.WEREWOLFCLAW), (1f, 0f, ItemsId.DRAGONSTEAK));
        // A retrieve quest with no items covers the empty case, whose text is the bare opening
        // "retrieve item " with its trailing space.
        var none = Retrieve();
        yield return new object[] { one, 1, "killed 3 of 50 Bandit" };
        yield return new object[] { one, 0, "kill 50 Bandit" };
        yield return new object[] { two, 1, "killed 12 of 60 Dark Knight and 0 of 5 Succubus" };
        // Mode 7 gives the same kind of wording as mode 0, while mode 1 gives the progress
        // wording.
        yield return new object[] { two, 7, "kill 60 Dark Knight and 5 Succubus" };
        // The display name need not resemble the enum name: Demon is shown as "King Snow", whereas
        // DarkKnight merely gains a space.
        yield return new object[] { Bounty((1f, 0f, MonsterType.Demon)), 0, "kill 1 King Snow" };
        yield return new object[] { claws, 1, "retrieved 7 of 40 Werewolf Claw" };
        yield return new object[] { claws, 0, "retrieve 40 Werewolf Claw" };
        yield return new object[] { pair, 1, "retrieved 40 of 40 Werewolf Claw and 0 of 1 Dragon Steak" };
        yield return new object[] { pair, 0, "retrieve 40 Werewolf Claw and 1 Dragon Steak" };
        yield return new object[] { none, 1, "retrieve item " };
        // The base quest has no goals to describe, so its condition text falls back to the
        // identifier even in progress mode.
        yield return new object[] { new MyQuest("PLAIN", new Item(), new List<string>()), 1, "PLAIN" };
    }

    [Theory]
    [MemberData(nameof(ConditionTexts))]
    public void Condition_texts_name_counts_without_decimals_and_display_names(MyQuest quest, int mode, string expected)
    {
        Assert.Equal(expected, quest.GetQuestConditions(mode));
    }

    [Fact]
    public void A_bounty_of_three_kinds_keeps_its_last_text()
    {
        // The wording covers one or two kinds of monster. With three, GetQuestConditions leaves
        // detail alone and returns what it held, so "earlier" comes back.
        var quest = new MyBountyQuest("B", new Item(), new List<string>(),
            new MyBounty(1f, MonsterType.Bandit), new MyBounty(1f, MonsterType.Assassin), new MyBounty(1f, MonsterType.Succubus)) { detail = "earlier" };

        Assert.Equal("earlier", quest.GetQuestConditions(1));
    }

    [Fact]
    public void The_chain_is_five_quests_in_order_with_their_goals_and_rewards()
    {
        var manager = QuestHub.Manager(hub);
        Step();

        var quests = manager.myQuests;
        // The order matters because questIndex walks this list and other tests pick quests by
        // position, such as 2 for the steak and 4 for the dark knights.
        Assert.Equal(new[] { "WEREWOLFCLAWQUEST", "DANGEROUSROAD", "DRAGONSTEAK", "BANDITCAMP", "DARKKNIGHT" }, quests.Select(q => q.questID));
        Assert.Equal(new[] { typeof(MyRetrieveItemQuest), typeof(MyBountyQuest), typeof(MyRetrieveItemQuest), typeof(MyBountyQuest), typeof(MyBountyQuest) },
            quests.Select(q => q.GetType()));
        Assert.Equal(
            new[] { "retrieve 40 Werewolf Claw", "kill 50 Bandit", "retrieve 1 Dragon Steak", "kill 30 Assassin and 50 Bandit", "kill 60 Dark Knight and 5 Succubus" },
            quests.Select(q => q.GetQuestConditions(0)));
        Assert.Equal(new[] { "10 x Potion", "10 x Potion", "10 x Potion", "20 x Potion", "1 x Dragon Sword" }, quests.Select(q => q.rewardItem.ToString()));
        // Quests 0 and 2 hold the very same reward object, so changing its amount through one of
        // them would change the other's reward too.
        Assert.Same(quests[0].rewardItem, quests[2].rewardItem);
        Assert.Equal(ItemsId.DRAGONSWORD, quests[4].rewardItem.itemId);
        Assert.All(quests, q => Assert.False(q.started || q.isCompleted));
    }

    [Fact]
    public void The_next_quest_stays_at_the_last_one()
    {
        var manager = QuestHub.Manager(hub);
        Step();

        // GetNextQuest advances before it returns, so the first call gives the second quest. From
        // index 0 the six calls land on 1, 2, 3, 4, 4 and 4, and the index does not run past the
        // end of the list.
        var seen = Enumerable.Range(0, 6).Select(_ => manager.GetNextQuest().questID).ToArray();

        Assert.Equal(new[] { "DANGEROUSROAD", "DRAGONSTEAK", "BANDITCAMP", "DARKKNIGHT", "DARKKNIGHT", "DARKKNIGHT" }, seen);
        Assert.Equal(4, manager.questIndex);
    }

    [Fact]
    public void Counts_stop_at_their_targets_and_the_progress_shows_on_the_quest_text()
    {
        var manager = QuestHub.Manager(hub);
        Step();
        var claws = (MyRetrieveItemQuest)manager.myQuests[0];
        var camp = (MyBountyQuest)manager.myQuests[3];

        // Makes 45 updates against a target of 40, so the last five must change nothing.
        for (var i = 0; i < 45; i++)
        {
            claws.UpdateQuest(ItemsId.WEREWOLFCLAW);
            // At i equal to 38 the 39th claw has just been counted, the last moment at which the
            // quest must still be open.
            if (i == 38)
            {
                Assert.False(claws.IsQuestCompleted());
            }
        }
        Assert.Equal(40f, claws.myQuestItems[0].currentNumberOfObtainedItem);
        Assert.True(claws.IsQuestCompleted());
        // UpdateQuest also refreshes the hub's quest text, so the label can be read without asking
        // the quest for its wording.
        Assert.Equal("retrieved 40 of 40 Werewolf Claw", hub.subQuestText!.GetComponent<Text>()!.Content);

        // Overshoots the first bounty by five. The surplus must neither pass 30 nor spill into the
        // Bandit count.
        for (var i = 0; i < 35; i++)
        {
            camp.UpdateQuest(MonsterType.Assassin);
        }
        // A Werewolf is in neither bounty, so this kill must leave both counts as they are.
        camp.UpdateQuest(MonsterType.Werewolf);
        Assert.Equal(new[] { 30f, 0f }, camp.myBounties.Select(b => b.currentkillCount));
        // One full bounty out of two is not enough; the quest completes once the Bandit count
        // reaches 50 as well.
        Assert.False(camp.IsQuestCompleted());
        Assert.Equal("killed 30 of 30 Assassin and 0 of 50 Bandit", hub.subQuestText.GetComponent<Text>()!.Content);
        for (var i = 0; i < 50; i++)
        {
            camp.UpdateQuest(MonsterType.Bandit);
        }
        Assert.True(camp.IsQuestCompleted());
    }

    [Fact]
    public void An_item_the_quest_does_not_ask_for_leaves_a_finished_quest_finished()
    {
        var manager = QuestHub.Manager(hub);
        Step();
        var steak = (MyRetrieveItemQuest)manager.myQuests[2];

        steak.UpdateQuest(ItemsId.DRAGONSTEAK);
        // An unrelated item arrives after the quest is done. The completed goal must not be
        // counted a second time, so the tally stays at 1, and the flag must stay set.
        steak.UpdateQuest(ItemsId.WEREWOLFCLAW);

        Assert.True(steak.isCompleted);
        Assert.Equal(1, steak.numberOfCompletedBounties);
    }

    [Fact]
    public void Quests_are_equal_by_identifier_alone()
    {
        // The quests differ in type, reward and dialog but share an identifier, so equality can
        // rest on nothing else.
        var a = new MyBountyQuest("DARKKNIGHT", new Item(), new List<string> { "one" });
        var b = new MyRetrieveItemQuest("DARKKNIGHT", new Item { amount = 3 }, new List<string>());
        var c = new MyQuest("darkknight", new Item(), new List<string>());

        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The comparison is case sensitive: "darkknight" is a different quest from "DARKKNIGHT".
        Assert.False(a.Equals(c));
        Assert.False(a.Equals((MyQuest?)null));
        Assert.False(a.Equals("DARKKNIGHT"));
        Assert.Equal("DARKKNIGHT", a.ToString());
        // Equal quests with equal hash codes collapse into one entry of a set.
        Assert.Single(new HashSet<MyQuest> { a, b });
    }
}

/// <summary>A scene hub with the item names and the Dragon Sword the quests name, and the quest texts.</summary>
internal static class QuestHub
{
    public static MyStaticGameObjects Make() => Fill(new GameObject("Hub").AddComponent<MyStaticGameObjects>());

    /// <summary>
    /// Kept apart from Make so that a hub built elsewhere can be filled in place. It returns the
    /// same hub to allow chaining.
    /// </summary>
    public static MyStaticGameObjects Fill(MyStaticGameObjects hub)
    {
        hub.itemsCache.Add(new Item(ItemsId.POTION, ItemType.CONSUMABLE, 5, "Potion", "Heals.", 0));
        hub.itemsCache.Add(new Item(ItemsId.REVIVEPOTION, ItemType.CONSUMABLE, 10, "Revive Potion", "Revives.", 1));
        hub.itemsCache.Add(new Item(ItemsId.WEREWOLFCLAW, ItemType.QUESTITEM, 0, "Werewolf Claw", "A claw.", 11));
        hub.itemsCache.Add(new Item(ItemsId.DRAGONSTEAK, ItemType.QUESTITEM, 0, "Dragon Steak", "A steak.", 13));
        // The dragon weapons take their display names from weapon components and not from the item
        // cache, so each needs an object with an id and a name. "1 x Dragon Sword" depends on this
        // entry.
        foreach (var (id, name) in new[] { (ItemsId.DRAGONSWORD, "Dragon Sword"), (ItemsId.DRAGONSTAFF, "Dragon Staff") })
        {
            var weapon = new GameObject(name).AddComponent<MyWeapons>();
            weapon.weaponId = id;
            weapon.weaponDisplayName = name;
            hub.weaponCache.Add(weapon);
        }
        hub.subQuestHeadingText = new GameObject("SubQuestHeading");
        hub.subQuestHeadingText.AddComponent<Text>();
        // The heading starts hidden, so a test can see that taking a quest switches it on.
        hub.subQuestHeadingText.SetActive(false);
        hub.subQuestText = new GameObject("SubQuest");
        hub.subQuestText.AddComponent<Text>();
        hub.mainQuestText = new GameObject("MainQuest");
        hub.mainQuestText.AddComponent<Text>();
        return hub;
    }

    /// <summary>
    /// Needs a hub that is already filled, since the chain names its items and weapons. Callers
    /// step a frame before reading the quests.
    /// </summary>
    public static MyQuestManager Manager(MyStaticGameObjects hub)
    {
        var manager = new GameObject("Quests").AddComponent<MyQuestManager>();
        hub.myQuestManager = manager;
        return manager;
    }
}
