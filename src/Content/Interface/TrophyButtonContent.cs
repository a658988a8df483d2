/*
 * Builds the title screen's achievements corner: one canvas holding a trophy button, a "?" button
 * and a hidden help panel with a close button. A single MyTrophyButton component on the canvas
 * object receives the clicks of all three buttons through persistent calls that name its methods.
 * It therefore has to exist before the buttons are wired, and it gets the finished panel last,
 * through its helpPanel field.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>The title's trophy button, which opens the achievements view, and its help panel with a button of its own.</summary>
public static class TrophyButtonContent
{
    public const string HelpText =
        "Achievements are kept by this computer's game service for the player signed in. " +
        "Defeat monsters, revive your friends, win the arena and finish the story to earn them.";

    public static GameObject Create(Transform parent)
    {
        var canvas = UiParts.Canvas("TrophyCanvas", 20, parent);
        var trophy = canvas.GameObject.AddComponent<MyTrophyButton>();

        // Anchor (1, 0) is the parent's bottom right corner. The centre lies 110 in from both
        // edges and half the size is 70, which leaves a margin of 40. The help button spans 205 to
        // 295 from the right edge, 25 clear of this one's 180.
        var button = UiParts.Rect(canvas, "TrophyButton", new Vector2(1f, 0f), new Vector2(-110f, 110f), new Vector2(140f, 140f));
        // Image ignores raycasts unless told otherwise, so the flag is needed for the button to be
        // hit. The labels on the other buttons stay non-targets and leave the click to the picture
        // behind them.
        UiParts.Image(button, Color.White, UiParts.Sprite(TrophyPicture(), "Trophy"), raycastTarget: true);
        button.GameObject.AddComponent<Button>().OnClick.PersistentCalls.Add(new PersistentCall(trophy, nameof(MyTrophyButton.ShowAchievements), PersistentCall.ArgumentMode.Void));

        var help = UiParts.Rect(canvas, "HelpButton", new Vector2(1f, 0f), new Vector2(-250f, 110f), new Vector2(90f, 90f));
        UiParts.Image(help, new Color(0.1f, 0.12f, 0.17f, 0.92f), raycastTarget: true);
        UiParts.Text(UiParts.Rect(help, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f)), "?", 60, UiParts.Gold);
        help.GameObject.AddComponent<Button>().OnClick.PersistentCalls.Add(new PersistentCall(trophy, nameof(MyTrophyButton.ShowHelpPanel), PersistentCall.ArgumentMode.Void));

        var panel = UiParts.Rect(canvas, "HelpPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 420f));
        UiParts.Image(panel, new Color(0.1f, 0.12f, 0.17f, 0.94f), raycastTarget: true);
        UiParts.Text(UiParts.Rect(panel, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(900f, 70f)), "Achievements", 52, UiParts.Gold);
        // In the 420 high panel the text spans about 118 to 318 from the bottom, between the close
        // button's top at 95 and the heading's lower edge at 335. Longer help text has only that
        // room.
        var body = UiParts.Text(UiParts.Rect(panel, "Text", new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(900f, 200f)), HelpText, 32, UiParts.Parchment);
        body.Alignment = TextAnchor.UpperCenter;
        var close = UiParts.Rect(panel, "CloseButton", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(260f, 70f));
        UiParts.Image(close, new Color(0.22f, 0.26f, 0.35f), raycastTarget: true);
        UiParts.Text(UiParts.Rect(close, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 70f)), "Close", 34, UiParts.Parchment);
        close.GameObject.AddComponent<Button>().OnClick.PersistentCalls.Add(new PersistentCall(trophy, nameof(MyTrophyButton.CloseHelpPanel), PersistentCall.ArgumentMode.Void));
        // Only the panel is switched off. The MyTrophyButton sits on the canvas object above it
        // and so stays active to show the panel again.
        panel.GameObject.SetActive(false);
        trophy.helpPanel = panel.GameObject;
        return canvas.GameObject;
    }

    /// <summary>
    /// Shapes are painted in order, later ones on top. The stem starts at y 48, two rows inside the
    /// cup that ends at 50, so no gap shows between them.
    /// </summary>
    private static PixelCanvas TrophyPicture()
    {
        var canvas = new PixelCanvas(96, 96, "Trophy");
        canvas.FillCircle(48, 48, 46, new Color(0.1f, 0.12f, 0.17f, 0.92f));
        canvas.Ring(48, 48, 45, 2, UiParts.Gold);
        canvas.FillRect(30, 20, 36, 30, UiParts.Gold, 10);
        canvas.Ring(26, 32, 9, 3, UiParts.Gold);
        canvas.Ring(70, 32, 9, 3, UiParts.Gold);
        canvas.FillRect(44, 48, 8, 16, new Color(0.8f, 0.6f, 0.25f));
        canvas.FillRect(34, 64, 28, 8, UiParts.Gold, 2);
        canvas.FillCircle(42, 30, 4, new Color(1f, 0.95f, 0.75f));
        return canvas;
    }
}
