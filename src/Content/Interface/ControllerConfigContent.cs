/*
 * Builds the hidden panel on which the player remaps controller actions. Create puts a
 * MyButtonConfigPanel on the root, adds one Row for each entry of Rows, then builds the waiting
 * overlay and the glyph picker and stores both in that component. The closing and cancel buttons
 * call component methods through persistent calls, so each component must exist before its button
 * is wired. The root and both overlays start inactive.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.Content;

/// <summary>
/// The controller configuration panel: a row for each action the player may remap (label, change button,
/// custom glyph, current binding), the overlay that waits for an input, and the glyph picker.
/// </summary>
public static class ControllerConfigContent
{
    public const string PanelName = "myCustomGameControllerProfile";

    /// <summary>The remappable actions, in the order of the rows; the sticks and the pad need an axis.</summary>
    public static readonly (ButtonMap Action, bool Axis)[] Rows =
    {
        (ButtonMap.ATTACK1BUTTON, false), (ButtonMap.ATTACK2BUTTON, false), (ButtonMap.ATTACK3BUTTON, false), (ButtonMap.JUMPBUTTON, false),
        (ButtonMap.XAXIS, true), (ButtonMap.YAXIS, true), (ButtonMap.XAXIS2, true), (ButtonMap.YAXIS2, true),
        (ButtonMap.LEFTTRIGGER, false), (ButtonMap.RIGHTTRIGGER, false), (ButtonMap.DPADXAXIS, true),
        (ButtonMap.PAUSEBUTTON, false), (ButtonMap.ESCAPEBUTTON, false), (ButtonMap.MENUBUTTON, false), (ButtonMap.LEFTB, false),
    };

    public static GameObject Create(Transform canvas)
    {
        var root = UiParts.FullScreen(canvas, PanelName);
        var overlay = UiParts.FullScreen(root, "BackgroundOverlay");
        UiParts.Image(overlay, new Color(0f, 0f, 0f, 0.55f), raycastTarget: true);
        // Sits on the root, because the close button below and the cancel button in Waiting both
        // need it as the target of their calls.
        var panel = root.GameObject.AddComponent<MyButtonConfigPanel>();
        panel.backgroundOverlayPanel = overlay.GameObject;

        var window = UiParts.Rect(root, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1640f, 960f));
        SettingsWindowContent.Framed(window);
        UiParts.Text(UiParts.Rect(window, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(900f, 60f)), "Custom Controller", 46, SettingsWindowContent.Amber);
        // The index decides where a row goes, so reordering Rows reorders the screen.
        for (var i = 0; i < Rows.Length; i++)
        {
            Row(window, Rows[i].Action, Rows[i].Axis, i);
        }
        var close = UiParts.Rect(window, "CloseButton", new Vector2(1f, 1f), new Vector2(-60f, -46f), new Vector2(64f, 64f));
        SettingsWindowContent.Plate(close, "X", 34).OnClick.PersistentCalls.Add(
            new PersistentCall(panel, nameof(MyButtonConfigPanel.CloseGameControllerConfigPanel), PersistentCall.ArgumentMode.Void));

        // Both overlays are added after the window and so lie over it. Waiting needs the panel for
        // its cancel call; Picker brings its own component and needs just the root.
        panel.waitForButtonPanel = Waiting(root, panel);
        panel.myButtonImageSelectorPanel = Picker(root);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// Builds one row and hands its MyButtonConfigItem the action and whether an axis is needed.
    /// The item gets no references to the texts, glyph or button, so check how it finds them before
    /// renaming those children.
    /// </summary>
    private static void Row(RectTransform window, ButtonMap action, bool axis, int index)
    {
        // Two columns of rows, so fifteen fit at 1280 x 720 with readable captions.
        var column = index < 8 ? 0 : 1;
        var line = index < 8 ? index : index - 8;
        var rect = UiParts.Rect(window, action.ToString(), new Vector2(0.5f, 1f), new Vector2(-400f + (column * 800f), -130f - (line * 100f)), new Vector2(760f, 86f));
        UiParts.Image(rect, new Color(0.16f, 0.18f, 0.24f, 0.9f));
        UiParts.Text(UiParts.Rect(rect, "NameText", new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(380f, 60f)), string.Empty, 24, SettingsWindowContent.Cream, TextAnchor.MiddleLeft);
        // Label, glyph, binding and change button side by side, none over the next.
        var glyph = UiParts.Rect(rect, "ButtonImage", new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(64f, 64f));
        // Made a raycast target so that the pointer can hit the glyph itself and not just the
        // change button.
        UiParts.Image(glyph, Color.White, raycastTarget: true).PreserveAspect = true;
        UiParts.Text(UiParts.Rect(rect, "CurrentButton", new Vector2(0.5f, 0.5f), new Vector2(150f, 0f), new Vector2(150f, 60f)), string.Empty, 24, SettingsWindowContent.Amber);
        var change = UiParts.Rect(rect, "ChangeButton", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(120f, 56f));
        SettingsWindowContent.Plate(change, "Change", 24);
        var item = rect.GameObject.AddComponent<MyButtonConfigItem>();
        item.button = action;
        // Carries over the flag from Rows, which is true for the stick and pad actions.
        item.axisRequired = axis;
    }

    private static GameObject Waiting(RectTransform root, MyButtonConfigPanel panel)
    {
        var shade = UiParts.FullScreen(root, "WaitForButtonPanel");
        // Covers the whole panel and takes raycasts, so the rows beneath can't be clicked while an
        // input is awaited. The cancel button is a later child and stays reachable.
        UiParts.Image(shade, new Color(0f, 0f, 0f, 0.6f), raycastTarget: true);
        var box = UiParts.Rect(shade, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 320f));
        SettingsWindowContent.Framed(box);
        UiParts.Text(UiParts.Rect(box, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(940f, 110f)), "Press a controller button or move a stick", 34, SettingsWindowContent.Cream);
        var cancel = UiParts.Rect(box, "CancelButton", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(240f, 64f));
        SettingsWindowContent.Plate(cancel, "Cancel").OnClick.PersistentCalls.Add(
            new PersistentCall(panel, nameof(MyButtonConfigPanel.CancelAssignNewButton), PersistentCall.ArgumentMode.Void));
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    /// <summary>
    /// Builds the glyph picker with an empty grid; the MyButtonImageSelector receives the grid's
    /// object, the heading and the overlay to work with.
    /// </summary>
    private static GameObject Picker(RectTransform root)
    {
        var picker = UiParts.FullScreen(root, "ButtonImageSelector");
        var overlay = UiParts.FullScreen(picker, "Overlay");
        UiParts.Image(overlay, new Color(0f, 0f, 0f, 0.6f), raycastTarget: true);
        var box = UiParts.Rect(picker, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 700f));
        SettingsWindowContent.Framed(box);
        var divider = UiParts.Rect(box, "Divider", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(900f, 60f));
        UiParts.Text(divider, string.Empty, 38, SettingsWindowContent.Amber);
        var view = UiParts.Rect(box, "Viewport", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(1100f, 540f));
        // Clips the grid to the viewport, since content taller than 540 would otherwise spill over
        // the box when scrolled.
        view.GameObject.AddComponent<RectMask>();
        var content = UiParts.Rect(view, "contentPanel", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1100f, 540f));
        // With the pivot on the top edge the content hangs down from the top of the viewport and
        // grows downwards. A centred pivot would push half of it, 270, above the visible area.
        content.Pivot = new Vector2(0.5f, 1f);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        // With the spacing of 20, eight cells take 1020 of the 1100 width and a ninth would need
        // 1150. Four lines take 500 of the 540 height; further ones are reached by scrolling.
        grid.CellSize = new Vector2(110f, 110f);
        grid.Spacing = new Vector2(20f, 20f);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var close = UiParts.Rect(box, "CloseButton", new Vector2(1f, 1f), new Vector2(-56f, -50f), new Vector2(64f, 64f));
        var selector = picker.GameObject.AddComponent<MyButtonImageSelector>();
        selector.backgroundOverlayPanel = overlay.GameObject;
        selector.contentPanel = content.GameObject;
        selector.divierTextObject = divider.GameObject;
        // Wired last, because the call's target is the selector created just above.
        SettingsWindowContent.Plate(close, "X", 34).OnClick.PersistentCalls.Add(
            new PersistentCall(selector, nameof(MyButtonImageSelector.CloseGameControllerConfigPanel), PersistentCall.ArgumentMode.Void));
        picker.GameObject.SetActive(false);
        return picker.GameObject;
    }
}
