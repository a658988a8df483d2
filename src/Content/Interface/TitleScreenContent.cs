using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>
/// The title scene's "MyTitleScreen" object: until the title menus exist, the game's name over the meadow, the
/// trophy button with its help panel, and the leaderboard window the menus will open.
/// </summary>
public static class TitleScreenContent
{
    public const string ObjectName = "MyTitleScreen";
    public const string GameName = "Brightmoor";
    public const string Subtitle = "The menus of the title screen are on their way.";

    public static GameObject Create()
    {
        var root = new GameObject(ObjectName);
        var title = root.AddComponent<MyTitleScreen>();
        var canvas = UiParts.Canvas("TitleCanvas", 10, root.Transform);
        var name = UiParts.Rect(canvas, "GameTitle", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1600f, 300f));
        var banner = UiParts.FullScreen(name, "Banner");
        UiParts.Image(banner, new Color(0.04f, 0.05f, 0.09f, 0.6f));
        var text = UiParts.Rect(name, "Name", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1500f, 180f));
        UiParts.Text(text, GameName.ToUpperInvariant(), 150, UiParts.Gold);
        var line = UiParts.Rect(name, "Subtitle", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(1500f, 60f));
        UiParts.Text(line, Subtitle, 40, UiParts.Parchment);
        name.GameObject.SetActive(false);
        title.gameTitle = name.GameObject;
        TrophyButtonContent.Create(root.Transform);
        var leaderboard = LeaderboardWindowContent.Create(root.Transform, centerMyScore: false, title);
        leaderboard.SetActive(false);
        title.leaderboardWindow = leaderboard;
        return root;
    }
}
