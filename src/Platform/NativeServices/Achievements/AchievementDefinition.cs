using Brightmoor.Engine.UI;

namespace Brightmoor.Platform.NativeServices.Achievements;

/// <summary>One achievement as content defines it: its identifier, what the view shows and the steps that complete it.</summary>
public sealed record AchievementDefinition(string Id, string Title, string Description, int Steps, Func<Sprite?>? Icon = null);
