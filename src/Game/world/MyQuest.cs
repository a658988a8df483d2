using Brightmoor.CharacterStats;

namespace Brightmoor;

/// <summary>
/// One side quest of the chain: its identity, whether it was accepted and finished, its reward and the quest
/// giver's offer lines. Two quests are the same quest when their identifiers match.
/// </summary>
public class MyQuest
{
    public bool started;
    public string questID = string.Empty;
    public bool isCompleted;
    public Item rewardItem = new();
    public List<string> dialog = new();

    // For the serializer and for quests made up in place.
    public MyQuest()
    {
    }

    public MyQuest(string questID, Item rewardItem, List<string> dialog)
    {
        this.questID = questID ?? string.Empty;
        this.rewardItem = rewardItem ?? new Item();
        this.dialog = dialog ?? new List<string>();
    }

    public override bool Equals(object? obj) => obj is MyQuest other && Equals(other);

    public override string ToString() => questID;

    public virtual bool Equals(MyQuest? other) => other is not null && string.Equals(questID, other.questID, StringComparison.Ordinal);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(questID ?? string.Empty);

    public virtual bool IsQuestCompleted() => isCompleted;

    public virtual void UpdateQuest(MyMonsterNavMeshAgent.MonsterType monsterType)
    {
    }

    public virtual void UpdateQuest(MyStorageItems.ItemsId itemId)
    {
    }

    /// <summary>The quest's goal, or with <paramref name="currentKillCount"/> 1 its progress; the kinds word it.</summary>
    public virtual string GetQuestConditions(int currentKillCount) => questID;

    /// <summary>
    /// The progress ("killed 3 of 50 Bandit and ...") or goal ("kill 50 Bandit and ...") text of one or two
    /// targets; null for any other number of them. Counts only ever hold whole values and show none.
    /// </summary>
    protected static string? ConditionText(bool progress, string done, string todo, IReadOnlyList<(float Current, float Target, string Name)> targets)
    {
        if (targets.Count is < 1 or > 2)
        {
            return null;
        }
        var parts = targets.Select(t => progress ? Count(t.Current) + " of " + Count(t.Target) + " " + t.Name : Count(t.Target) + " " + t.Name);
        return (progress ? done : todo) + " " + string.Join(" and ", parts);
    }

    private static string Count(float value) => value.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}
