using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor.MyLeaderboard;

/// <summary>One row of the leaderboard window: rank, name and value.</summary>
public class MyLeaderBoardItem : Behaviour
{
    public Text? rankText;
    public Text? nameText;
    public Text? timeText;
    public Color defaultColor = Color.White;
    public Color highLightColor = Color.FromBytes(255, 212, 95, 255);
}
