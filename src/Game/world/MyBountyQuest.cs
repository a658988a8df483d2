using Brightmoor.CharacterStats;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor;

/// <summary>A quest that counts kills of the monster kinds it lists, by anyone in the party.</summary>
public class MyBountyQuest : MyQuest
{
    public string detail = string.Empty;
    public MyBounty[] myBounties = Array.Empty<MyBounty>();

    public MyBountyQuest()
    {
    }

    public MyBountyQuest(string questID, Item rewardItem, List<string> dialog, params MyBounty[] bounties)
        : base(questID, rewardItem, dialog)
    {
        myBounties = bounties ?? Array.Empty<MyBounty>();
    }

    public override void UpdateQuest(MyMonsterNavMeshAgent.MonsterType monsterType)
    {
        foreach (var bounty in myBounties)
        {
            if (bounty is not null && bounty.monsterType == monsterType && bounty.currentkillCount < bounty.targetKillCount)
            {
                bounty.currentkillCount += 1f;
                SetProgressText(GetQuestConditions(1));
            }
        }
        isCompleted = myBounties.All(bounty => bounty is null || bounty.currentkillCount == bounty.targetKillCount);
    }

    public override string GetQuestConditions(int currentKillCount)
    {
        var targets = myBounties.Where(b => b is not null).Select(b => (b.currentkillCount, b.targetKillCount, Name(b))).ToList();
        detail = targets.Count == myBounties.Length ? ConditionText(currentKillCount == 1, "killed", "kill", targets) ?? detail : detail;
        return detail;
    }

    private static string Name(MyBounty bounty) => MyMonsterNavMeshAgent.MonsterTypeToString(bounty.monsterType);

    internal static void SetProgressText(string text)
    {
        if (MyQuestManager.instance is { } manager && manager.subQuesttext != null && manager.subQuesttext.Content != text)
        {
            manager.subQuesttext.Content = text;
            // What the player reads on the HUD, in the log too, so a run can tell how far a quest has come.
            Log.Info($"Quest progress: {text}.");
        }
    }
}
