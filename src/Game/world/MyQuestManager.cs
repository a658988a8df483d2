using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>
/// The story's chain of five side quests, built when the manager starts and kept only in memory: every run
/// starts again at the first quest. The quest giver moves it on, one hand-in at a time.
/// </summary>
public class MyQuestManager : Behaviour
{
    public static readonly string WEREWOLF_CLAW_QUEST_ID = "WEREWOLFCLAWQUEST";
    public static readonly string DANGEROUS_ROAD_QUEST_ID = "DANGEROUSROAD";
    public static readonly string DRAGON_STEAK_QUEST_ID = "DRAGONSTEAK";
    public static readonly string BANDIT_CAMP_QUEST_ID = "BANDITCAMP";
    public static readonly string DARK_KNIGHT_QUEST_ID = "DARKKNIGHT";

    public static MyQuestManager? instance;

    static MyQuestManager() => StaticState.OnReset(() => instance = null);

    public MyQuest[] myQuests = new MyQuest[5];
    public int questIndex;
    public Text? subQuesttext;
    public string tempStr = string.Empty;

    // A manager of an earlier scene that was destroyed counts as none; ??= would keep it and count into a dead chain.
    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        var hub = MyStaticGameObjects.instance;
        subQuesttext = hub != null && hub.subQuestText != null ? hub.subQuestText.GetComponent<Text>() : null;
        if (hub == null)
        {
            Log.Warning("The quest manager found no scene hub; its quests carry empty rewards.");
        }
        BuildQuests(hub);
    }

    public MyQuest GetCurrentQuest() => myQuests[questIndex];

    /// <summary>Moves on to the next quest; at the last one it stays, which is how the chain's end shows.</summary>
    public MyQuest GetNextQuest()
    {
        if (questIndex + 1 < myQuests.Length)
        {
            questIndex++;
        }
        return myQuests[questIndex];
    }

    private void BuildQuests(MyStaticGameObjects? hub)
    {
        // Quests 0 to 2 share one reward record; the inventory keeps copies, so it always gives 10.
        var potions = hub != null ? hub.GetItemByItemId(MyStorageItems.ItemsId.POTION, 10) : new Item();
        var morePotions = hub != null ? hub.GetItemByItemId(MyStorageItems.ItemsId.POTION, 20) : new Item();
        var sword = hub != null ? hub.GetWeaponInfoById(MyStorageItems.ItemsId.DRAGONSWORD) : null;
        if (hub != null && sword == null)
        {
            Log.Warning("The Dragon Sword is not in the weapon cache; the last quest's reward is empty.");
        }
        var swordItem = hub != null && sword != null ? hub.WeaponToItem(sword) : new Item();

        myQuests[0] = new MyRetrieveItemQuest(WEREWOLF_CLAW_QUEST_ID, potions, new List<string>
        {
            "Woah!! You scared me. I thought you were a werewolf. You better be careful. Werewolves have been roaming around at night here.",
            "They live in the Cave behind the church. A legendary archer use to lived there. I remember he always carries the Ultimate Bow with him. ",
            "I wonder what happened to the Bow after he passed. But now the cave is crawling with Werewolves.",
            "I wish someone would take care of them. I'll even give them [AMOUNT] x [REWARDITEM] as a reward.",
            "But don't say I didn't warn you. its a maze in there. Some folks went in there and never got out.",
        }, new MyQuestItem(40f, MyStorageItems.ItemsId.WEREWOLFCLAW));

        myQuests[1] = new MyBountyQuest(DANGEROUS_ROAD_QUEST_ID, potions, new List<string>
        {
            "Ever since King Snow took over the castle, it’s been too dangerous to travel. The Forest Road is full of bandits.",
            "If you can take care of the bandits on Forest Road, I'll give you [AMOUNT] x [REWARDITEM].",
        }, new MyBounty(50f, MyMonsterNavMeshAgent.MonsterType.Bandit));

        myQuests[2] = new MyRetrieveItemQuest(DRAGON_STEAK_QUEST_ID, potions, new List<string>
        {
            "Are you heading to the Arena? You can talk to Mr. Fenwick down at the dock. He can take you to the Arena.",
            "Can you bring me a Dragon Steak? They make the best dragon steak at the arena. I'll give you [AMOUNT] x [REWARDITEM].",
        }, new MyQuestItem(1f, MyStorageItems.ItemsId.DRAGONSTEAK));

        myQuests[3] = new MyBountyQuest(BANDIT_CAMP_QUEST_ID, morePotions, new List<string>
        {
            "Did you see the bandit camp across the river ? I bet that’s where all the bandits on Forest Road come from.",
            "If anyone can take care of the bandit camp across the river, I'll give them [AMOUNT] x [REWARDITEM].",
        }, new MyBounty(30f, MyMonsterNavMeshAgent.MonsterType.Assassin), new MyBounty(50f, MyMonsterNavMeshAgent.MonsterType.Bandit));

        myQuests[4] = new MyBountyQuest(DARK_KNIGHT_QUEST_ID, swordItem, new List<string>
        {
            "Where is King Snow’s castle? It is across the river and up the mountain. Be careful of the dark knight and succubus guarding the road.",
            "Come back here, when you have cleared the path to the castle. I have [AMOUNT] x [REWARDITEM] to give you.",
            "It belonged to my great grandfather. He was the greatest swordsman in the world.",
        }, new MyBounty(60f, MyMonsterNavMeshAgent.MonsterType.DarkKnight), new MyBounty(5f, MyMonsterNavMeshAgent.MonsterType.Succubus));
    }
}
