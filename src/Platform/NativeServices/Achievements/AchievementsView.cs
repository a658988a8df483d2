namespace Brightmoor.Platform.NativeServices.Achievements;

/// <summary>
/// The achievements view while it is up: its rows (icon, title, description, progress) for whoever draws
/// it, and the one way out, <see cref="Close"/> (the cancel button), which answers the opener once.
/// </summary>
public sealed class AchievementsView
{
    private readonly Action<AchievementsView> closed;

    internal AchievementsView(IReadOnlyList<Achievement> rows, Action<AchievementsView> closed)
    {
        Rows = rows;
        this.closed = closed;
    }

    public IReadOnlyList<Achievement> Rows { get; }

    public bool IsOpen { get; private set; } = true;

    /// <summary>"37%" for 37.4 reported: the whole percent reached.</summary>
    public static string PercentText(Achievement achievement) => $"{Math.Floor(achievement.PercentCompleted):0}%";

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        closed(this);
    }
}
