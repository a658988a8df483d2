using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>What the play scenes' canvas holds besides the hub's own objects, for the scene's other components to point at.</summary>
public sealed class PlaySceneCanvas
{
    public required GameObject Root { get; init; }

    /// <summary>The party panel group (its panel manager), which the set-ups show once the party stands.</summary>
    public required GameObject HealthBarPanel { get; init; }

    /// <summary>The waking-up overlay, opened and closed by its vertical scale.</summary>
    public required GameObject LightOverlay { get; init; }

    public required GameObject BossBar { get; init; }

    public required MyKillCountDisplay KillCounter { get; init; }

    /// <summary>The arena clock's display, hidden until an arena is entered.</summary>
    public required GameObject ArenaTimer { get; init; }

    public required Text ArenaTimerText { get; init; }

    public required MyRevivePanel ReviveOffer { get; init; }

    /// <summary>The credits the ending shows after the report card.</summary>
    public required GameObject CreditScreen { get; init; }
}
