using Brightmoor.CharacterStats;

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
        var progress = currentKillCount == 1;
        if (myBounties.Length == 1 && myBounties[0] is { } one)
        {
            detail = progress
                ? "killed " + Count(one.currentkillCount) + " of " + Count(one.targetKillCount) + " " + Name(one)
                : "kill " + Count(one.targetKillCount) + " " + Name(one);
        }
        else if (myBounties.Length == 2 && myBounties[0] is { } first && myBounties[1] is { } second)
        {
            detail = progress
                ? "killed " + Count(first.currentkillCount) + " of " + Count(first.targetKillCount) + " " + Name(first) +
                  " and " + Count(second.currentkillCount) + " of " + Count(second.targetKillCount) + " " + Name(second)
                : "kill " + Count(first.targetKillCount) + " " + Name(first) + " and " + Count(second.targetKillCount) + " " + Name(second);
        }
        return detail;
    }

    private static string Name(MyBounty bounty) => MyMonsterNavMeshAgent.MonsterTypeToString(bounty.monsterType);

    internal static void SetProgressText(string text)
    {
        if (MyQuestManager.instance is { } manager && manager.subQuesttext != null)
        {
            manager.subQuesttext.Content = text;
        }
    }
}
