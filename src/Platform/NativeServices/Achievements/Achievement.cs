namespace Brightmoor.Platform.NativeServices.Achievements;

/// <summary>An achievement of the signed-in user: its definition, the best progress reported, and whether it is done.</summary>
public sealed class Achievement
{
    internal Achievement(AchievementDefinition? definition, string id, double percent, bool completed)
    {
        Definition = definition;
        Id = id;
        PercentCompleted = percent;
        Completed = completed;
    }

    /// <summary>Null for an object made for an identifier the catalogue does not hold.</summary>
    public AchievementDefinition? Definition { get; }

    public string Id { get; }

    /// <summary>0 to 100: the best progress reported so far.</summary>
    public double PercentCompleted { get; internal set; }

    public bool Completed { get; internal set; }

    public override string ToString() => $"Achievement({Id}, {PercentCompleted:0.##}%{(Completed ? ", completed" : "")})";
}
