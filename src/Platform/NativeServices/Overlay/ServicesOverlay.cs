/*
 * Builds the overlay's panels out of plain UI objects on one canvas and closes them again by
 * watching the state behind them. Make creates the root and its canvas and must run before any
 * Show method, since those parent their panels to that canvas. Each Show method destroys its
 * previous panel and builds a new one, with button clicks wired straight to the methods of the
 * sheet or view. Update then polls: it hides a panel once its sheet or view is no longer open,
 * turns key releases into the same calls the buttons make, and removes the notice when its time is
 * over. Layout goes through the small static helpers at the end.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices.Achievements;
using Brightmoor.Platform.NativeServices.Store;

namespace Brightmoor.Platform.NativeServices.Overlay;

/// <summary>
/// What the embedded services draw themselves, over every canvas of the game: the purchase sheet (which takes
/// every pointer while it is up; Enter buys, Escape cancels, each on its release), the achievements view (Escape or Close shuts
/// it) and the share notice. Made on first use and kept across scene loads.
/// </summary>
public sealed class ServicesOverlay : Behaviour
{
    public const int SortOrder = 1000;

    private static readonly Color Slate = new(0.1f, 0.12f, 0.17f, 0.96f);
    private static readonly Color Cream = new(0.96f, 0.91f, 0.78f);
    private static readonly Color Amber = new(0.93f, 0.74f, 0.32f);
    private static readonly Color ButtonFace = new(0.22f, 0.26f, 0.35f);

    private Canvas? canvas;
    private GameObject? sheetPanel;
    /// <summary>
    /// Stays set after the panel is hidden, so a non-null value does not mean a sheet is on screen;
    /// the panel's active state decides that. The view field works the same way.
    /// </summary>
    private PurchaseSheet? sheet;
    private GameObject? viewPanel;
    private AchievementsView? view;
    private GameObject? noticePanel;
    /// <summary>
    /// Compared with Time.RealtimeSinceStartup, so callers must give a moment on that clock, not a
    /// duration.
    /// </summary>
    private double noticeUntil;
    /// <summary>
    /// The one key whose press was seen while a panel was up and whose release is still awaited. A
    /// later press of another watched key replaces it, so Enter held while Escape goes down no
    /// longer buys when released.
    /// </summary>
    private KeyCode armedKey = KeyCode.None;

    /// <summary>The sheet on screen, or null.</summary>
    public PurchaseSheet? ShownSheet => sheetPanel != null && sheetPanel.ActiveSelf ? sheet : null;

    /// <summary>The view on screen, or null.</summary>
    public AchievementsView? ShownView => viewPanel != null && viewPanel.ActiveSelf ? view : null;

    internal static ServicesOverlay Make()
    {
        var root = new GameObject("ServicesOverlay");
        DontDestroyOnLoad(root);
        var overlay = root.AddComponent<ServicesOverlay>();
        overlay.canvas = root.AddComponent<Canvas>();
        overlay.canvas.SortOrder = SortOrder;
        overlay.canvas.OverrideSorting = true;
        RectTransform.Of(root).Stretch();
        return overlay;
    }

    /// <summary>
    /// The texts are copied from the product here, once. Neither button hides the panel itself;
    /// Update does that when it finds the sheet closed.
    /// </summary>
    internal void ShowSheet(PurchaseSheet shown)
    {
        sheet = shown;
        if (sheetPanel != null)
        {
            Destroy(sheetPanel);
        }
        sheetPanel = Blocker("PurchaseSheet");
        var box = Box(sheetPanel, new Vector2(980f, 520f));
        Label(box, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 70f), "Confirm your purchase", 48, Amber);
        Label(box, "Notice", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(900f, 50f), PurchaseSheet.Notice, 30, Cream);
        Label(box, "Product", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900f, 80f), shown.Product.Title, 56, Cream);
        Label(box, "Price", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(900f, 60f), shown.Product.PriceText, 44, Amber);
        MakeButton(box, "BuyButton", new Vector2(-200f, 80f), "Buy", shown.Buy);
        MakeButton(box, "CancelButton", new Vector2(200f, 80f), "Cancel", shown.Cancel);
    }

    /// <summary>
    /// Draws a snapshot: progress made while the view is up appears only after another call.
    /// </summary>
    internal void ShowView(AchievementsView shown)
    {
        view = shown;
        if (viewPanel != null)
        {
            Destroy(viewPanel);
        }
        viewPanel = Blocker("AchievementsView");
        var box = Box(viewPanel, new Vector2(1760f, 1000f));
        Label(box, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1000f, 70f), "Achievements", 52, Amber);
        const int columns = 3;
        // Rounds up so that three columns hold every row: 40 achievements give (40 + 2) / 3 = 14
        // per column. With no achievements this is 0, which is harmless below because the loop
        // that divides by it does not run.
        var rowsPerColumn = (shown.Rows.Count + columns - 1) / columns;
        // Rows share 780 units of height and are capped at 64: 12 rows would get 65 and are held
        // to 64, while 14 rows shrink to about 55.7. Max keeps an empty list from dividing by
        // zero.
        var cellHeight = Math.Min(64f, 780f / Math.Max(1, rowsPerColumn));
        for (var i = 0; i < shown.Rows.Count; i++)
        {
            var achievement = shown.Rows[i];
            // Fills downwards first: with 14 rows per column, index 15 lands in column 1, row 1.
            var column = i / rowsPerColumn;
            var row = i % rowsPerColumn;
            // Offsets point to the cell's centre, hence the added halves: 275 is half the 550
            // width and cellHeight / 2 half the height. The column step of 570 leaves a gap of 20,
            // and the 4 taken off the height separates the rows.
            var cell = Rect(box, "Row " + achievement.Id, new Vector2(0f, 1f), new Vector2(30f + 275f + column * 570f, -110f - cellHeight / 2f - row * cellHeight), new Vector2(550f, cellHeight - 4f));
            Image(cell, new Color(0.16f, 0.19f, 0.26f, achievement.Completed ? 1f : 0.75f));
            var icon = Rect(cell, "Icon", new Vector2(0f, 0.5f), new Vector2(cellHeight / 2f, 0f), new Vector2(cellHeight - 10f, cellHeight - 10f));
            Image(icon, achievement.Completed ? Color.White : new Color(0.55f, 0.55f, 0.6f), achievement.Definition?.Icon?.Invoke());
            Label(cell, "Title", new Vector2(0f, 0.5f), new Vector2(cellHeight + 150f, cellHeight * 0.2f), new Vector2(290f, cellHeight * 0.45f),
                achievement.Definition?.Title ?? achievement.Id, 22, achievement.Completed ? Amber : Cream, TextAnchor.MiddleLeft);
            Label(cell, "Description", new Vector2(0f, 0.5f), new Vector2(cellHeight + 150f, -cellHeight * 0.2f), new Vector2(290f, cellHeight * 0.4f),
                achievement.Definition?.Description ?? "", 16, Cream, TextAnchor.MiddleLeft);
            var bar = Rect(cell, "Bar", new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(130f, 14f));
            Image(bar, new Color(0.05f, 0.06f, 0.09f));
            var fill = Image(Rect(bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 14f)), Amber);
            // The type is written out from Engine.UI because in an expression here the bare name
            // Image means the helper method below.
            fill.Type = Engine.UI.Image.ImageType.Filled;
            fill.Method = Engine.UI.Image.FillMethod.Horizontal;
            fill.FillOrigin = Engine.UI.Image.Origin.Left;
            fill.FillAmount = (float)(achievement.PercentCompleted / 100.0);
            Label(cell, "Percent", new Vector2(1f, 0.5f), new Vector2(-190f, 0f), new Vector2(80f, cellHeight * 0.5f), AchievementsView.PercentText(achievement), 20, Cream);
        }
        MakeButton(box, "CloseButton", new Vector2(0f, 55f), "Close", shown.Close);
    }

    /// <summary>
    /// A newer notice replaces the old one together with its deadline, so two never overlap.
    /// </summary>
    internal void ShowNotice(string text, double untilRealTime)
    {
        if (noticePanel != null)
        {
            Destroy(noticePanel);
        }
        var rect = Rect(canvas!, "ShareNotice", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1500f, 80f));
        Image(rect, Slate);
        Label(rect, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1460f, 70f), text, 28, Cream);
        noticePanel = rect.GameObject;
        noticeUntil = untilRealTime;
    }

    protected override void Update()
    {
        // Both states are read before any key is handled. With both panels up the sheet is asked
        // first, and the Escape release it takes is disarmed, so the view stays open until another
        // press.
        var sheetUp = sheet is not null && sheetPanel != null && sheetPanel.ActiveSelf;
        var viewUp = view is not null && viewPanel != null && viewPanel.ActiveSelf;
        if (sheetUp)
        {
            if (!sheet!.IsOpen)
            {
                sheetPanel!.SetActive(false);
            }
            else if (TakeKey(KeyCode.Return) || TakeKey(KeyCode.KeypadEnter))
            {
                sheet.Buy();
            }
            else if (TakeKey(KeyCode.Escape))
            {
                sheet.Cancel();
            }
        }
        if (viewUp)
        {
            if (!view!.IsOpen)
            {
                viewPanel!.SetActive(false);
            }
            else if (TakeKey(KeyCode.Escape))
            {
                view.Close();
            }
        }
        // Forgets a press whose panel was closed some other way, such as by a click, so that its
        // later release cannot answer the next panel.
        if (!sheetUp && !viewUp)
        {
            armedKey = KeyCode.None;
        }
        if (noticePanel != null && Time.RealtimeSinceStartup > noticeUntil)
        {
            Destroy(noticePanel);
            noticePanel = null;
        }
    }

    /// <summary>
    /// True when <paramref name="key"/>, pressed while a panel of the overlay was up, is released. The game
    /// answers on releases, so the panel does too and then lets nothing else read that release: a key that
    /// bought on the sheet must not also buy again, or close a store, under it. A key already held when the
    /// panel came up is not taken.
    /// </summary>
    private bool TakeKey(KeyCode key)
    {
        if (Input.GetKeyDown(key))
        {
            // Arming comes before the release test, so a key pressed and released within one frame
            // still counts.
            armedKey = key;
        }
        if (armedKey != key || !Input.GetKeyUp(key))
        {
            return false;
        }
        armedKey = KeyCode.None;
        Input.ResetInputAxes();
        return true;
    }

    private GameObject Blocker(string name)
    {
        var rect = Rect(canvas!, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rect.Stretch();
        // Takes every pointer: nothing under the sheet can be clicked while it is up.
        Image(rect, new Color(0f, 0f, 0f, 0.6f)).RaycastTarget = true;
        return rect.GameObject;
    }

    /// <summary>
    /// The border is the outer Cream image showing 2 units on each side of the smaller Slate one.
    /// Callers get the inner rectangle, so their anchors and offsets are measured from inside the
    /// border.
    /// </summary>
    private static RectTransform Box(GameObject parent, Vector2 size)
    {
        var box = Rect(RectTransform.Of(parent), "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Image(box, Cream);
        var inner = Rect(box, "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(4f, 4f));
        Image(inner, Slate);
        return inner;
    }

    private static void MakeButton(RectTransform parent, string name, Vector2 offset, string label, Action click)
    {
        var rect = Rect(parent, name, new Vector2(0.5f, 0f), offset, new Vector2(300f, 90f));
        Image(rect, ButtonFace).RaycastTarget = true;
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(click);
        Label(rect, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f), label, 40, Cream);
    }

    /// <summary>
    /// Both anchors are the same point and the pivot is central, so offset runs from that point of
    /// the parent to the child's centre. The Buy button, at (-200, 80) from the bottom centre and
    /// 300 wide, spans -350 to -50.
    /// </summary>
    private static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        var rect = RectTransform.Of(child);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    private static Image Image(RectTransform rect, Color color, Sprite? sprite = null)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Labels ignore pointers because one can cover its whole button, as in MakeButton, and must
    /// not catch the click meant for it.
    /// </summary>
    private static void Label(RectTransform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string content, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Rect(parent, name, anchor, offset, size).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
    }
}
