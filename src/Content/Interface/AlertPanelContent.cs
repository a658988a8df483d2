/*
 * Builds the alert window and registers that builder with Resources under
 * MyAlertPanel.ResourceName. Create puts a MyAlertPanel on the root, lays out shade, window,
 * title, message area and close button, and stores the parts the component needs in its fields.
 * The root is returned inactive, so it has to be activated before the alert can be seen.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.UI.AlertPanel;

namespace Brightmoor.Content;

/// <summary>The resource "AlertPanel": a titled window over every scene's canvas, with a text template for messages and a close button.</summary>
public static class AlertPanelContent
{
    public static void Register() => Resources.Register(MyAlertPanel.ResourceName, () => Create());

    public static GameObject Create()
    {
        var root = new GameObject(MyAlertPanel.ResourceName);
        var alert = root.AddComponent<MyAlertPanel>();
        var canvas = UiParts.Canvas("AlertCanvas", 80, root.Transform);
        // The half-black shade covers the canvas and takes raycasts, which keeps clicks from
        // reaching what lies beneath.
        UiParts.Image(UiParts.FullScreen(canvas, "Shade"), new Color(0f, 0f, 0f, 0.5f), raycastTarget: true);
        var window = UiParts.Rect(canvas, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 560f));
        var frame = UiParts.Image(window, Color.White, UiParts.Sprite(LoadingScreenContent.WindowPicture(), "Alert Window"), raycastTarget: true);
        frame.Type = Image.ImageType.Simple;
        alert.titleText = UiParts.Text(UiParts.Rect(window, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1080f, 80f)), "", 60, UiParts.Gold);
        // The area spans 130 above to 130 below the window's centre, clear of the title (from 160
        // up) and the button (from 155 down).
        var content = UiParts.Rect(window, "Content", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(1080f, 260f));
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        alert.contentPanel = content.GameObject;
        var template = UiParts.Rect(window, "TextContent", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 240f));
        UiParts.Text(template, "", 44, UiParts.Parchment);
        // The template hangs on the window, outside the layout group, and is hidden so that its
        // empty text takes no space among the messages.
        template.GameObject.SetActive(false);
        alert.defaultTextContent = template.GameObject;
        var close = UiParts.Rect(window, "CloseButton", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(360f, 90f));
        UiParts.Image(close, new Color(0.2f, 0.16f, 0.1f, 0.95f), raycastTarget: true);
        UiParts.Text(UiParts.FullScreen(close, "Caption"), "OK", 48, UiParts.Gold);
        close.GameObject.AddComponent<Button>().OnClick.PersistentCalls.Add(new PersistentCall(alert, nameof(MyAlertPanel.CloseWindow), PersistentCall.ArgumentMode.Void));
        root.SetActive(false);
        return root;
    }
}
