/*
 * Builds the contents of the play scenes' modal panels in code, on objects the caller hands over.
 * Fill is the way in: it moves the hub's panels onto one new canvas, runs the matching builder for
 * each panel that exists, and returns the newly made credits. A builder sizes its panel, frames
 * it, finds or adds the panel's component, creates the children and stores them in that
 * component's fields. Size must be set before framing, because Frame cuts the edges to the current
 * size. Buttons reach their targets through a stored method name, and BindContinue can rewire a
 * finished panel's continue button by looking it up by name.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>
/// The play scenes' modal panels: the dialog box, the found-item pop-up, the revive offer inside the retry
/// screen, the report card and the credits. Each fills an object the scene already placed, so the scene's
/// canvas decides where it sorts; all start hidden.
/// </summary>
public static class PlayOverlaysContent
{
    /// <summary>
    /// Serves both as button text and as the child name BindContinue searches for. ReportCard and
    /// CreditScreen name that child with the literal "Continue", so the constant and those names
    /// must stay equal or the lookup finds nothing.
    /// </summary>
    public const string ContinueLabel = "Continue";

    /// <summary>
    /// Background for panels that arrive without an Image; Frame leaves an existing one in its own
    /// colour.
    /// </summary>
    private static readonly Color Slate = new(0.1f, 0.12f, 0.17f, 0.94f);
    private static readonly Color ButtonFace = new(0.22f, 0.26f, 0.35f);

    /// <summary>
    /// Fills whichever of the hub's panels exist and gathers them, with the credits, on a canvas of their own
    /// under <paramref name="root"/>: over the fades, so lines read over black, and under the loading screen.
    /// </summary>
    public static GameObject Fill(MyStaticGameObjects hub, Transform root, MyRevivePanel? offer)
    {
        var canvas = UiParts.Canvas("DialogCanvas", SortOrder, root);
        // Missing panels stay in the array as null and are skipped below. The report card is held
        // as a component, so its object is only read after a null check. The revive offer is left
        // out on purpose: it stays under its own parent and is shown and hidden with it.
        foreach (var panel in new[] { hub.dialogWindow, hub.foundItemOverlay, hub.myReportCard != null ? hub.myReportCard.GameObject : null })
        {
            panel?.Transform.SetParent(canvas.Transform, false);
        }
        if (hub.dialogWindow != null)
        {
            DialogWindow(hub.dialogWindow);
        }
        if (hub.foundItemOverlay != null)
        {
            FoundItem(hub.foundItemOverlay);
        }
        // The offer is completed where it stands, so a scene without one passes null and still
        // gets the other panels.
        if (offer != null)
        {
            ReviveOffer(offer);
        }
        if (hub.myReportCard != null)
        {
            ReportCard(hub.myReportCard.GameObject);
        }
        // The credits are made even when the hub has none of the panels. They are not stored on
        // the hub, so the caller has to keep the returned object.
        return CreditScreen(canvas);
    }

    /// <summary>Over the fades (90), under the loading screen (100).</summary>
    public const int SortOrder = 95;

    /// <summary>The dialog box along the bottom: portrait, name, the wrapped line and the hints of the three input kinds.</summary>
    public static MyDialogWindowManager DialogWindow(GameObject target)
    {
        // Overrides the size and position the scene gave the box, for example 1100 by 240 becomes
        // 1560 by 320. This has to come before Frame, which reads the new size.
        var rect = Place(target, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(1560f, 320f));
        Frame(rect);
        // Reuses a manager already on the object, so references the scene holds to it stay valid;
        // one is added only when none is found.
        var manager = target.GetComponent<MyDialogWindowManager>() ?? target.AddComponent<MyDialogWindowManager>();
        // The gold square is 244 wide and the portrait inside it 236, both centred, which leaves a
        // border of 4 on each side.
        var portraitFrame = UiParts.Rect(rect, "Portrait Frame", new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(244f, 244f));
        UiParts.Image(portraitFrame, UiParts.Gold);
        manager.dialogImage = UiParts.Image(UiParts.Rect(portraitFrame, "Portrait", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(236f, 236f)), Color.White);
        manager.nameText = UiParts.Text(UiParts.Rect(rect, "Name", new Vector2(0f, 1f), new Vector2(620f, -48f), new Vector2(600f, 56f)), "", 40, UiParts.Gold, TextAnchor.MiddleLeft);
        manager.dialogText = UiParts.Text(UiParts.Rect(rect, "Line", new Vector2(0f, 0.5f), new Vector2(860f, -8f), new Vector2(1080f, 170f)), "", 34, UiParts.Parchment, TextAnchor.UpperLeft);

        (manager.yesKeyboard, manager.noKeyboard, manager.continuekeyboard) = HintSet(rect, "Keyboard", manager, "Enter  Yes", "Esc  No", "Enter  " + ContinueLabel, buttons: false, glyphs: false);
        (manager.yesImage, manager.noImage, manager.continueImage) = HintSet(rect, "Controller", manager, "Yes", "No", ContinueLabel, buttons: false, glyphs: true);
        (manager.yesTouchscreen, manager.noTouchscreen, manager.continueTouchscreen) = HintSet(rect, "Touch", manager, "Yes", "No", ContinueLabel, buttons: true, glyphs: false);
        // HintSet has already switched off each of the nine hints, so switching the box on later
        // shows its frame and texts but no hint until one is switched on too.
        target.SetActive(false);
        return manager;
    }

    /// <summary>The found-item pop-up in the middle: the item's picture, its text and a close button.</summary>
    public static MyFoundItemPanel FoundItem(GameObject target)
    {
        var rect = Place(target, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 420f));
        Frame(rect);
        var panel = target.GetComponent<MyFoundItemPanel>() ?? target.AddComponent<MyFoundItemPanel>();
        var heading = UiParts.Rect(rect, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(900f, 60f));
        UiParts.Text(heading, "Found!", 46, UiParts.Gold);
        var picture = UiParts.Rect(rect, "Picture Frame", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(200f, 200f));
        UiParts.Image(picture, new Color(0.16f, 0.19f, 0.26f));
        panel.itemImage = UiParts.Image(UiParts.Rect(picture, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f)), Color.White);
        panel.dialogText = UiParts.Text(UiParts.Rect(rect, "Text", new Vector2(0f, 0.5f), new Vector2(650f, 10f), new Vector2(780f, 220f)), "", 32, UiParts.Parchment, TextAnchor.MiddleLeft);
        var close = ButtonWithLabel(rect, "Close", "Close  (Esc)", new Vector2(0.5f, 0f), new Vector2(0f, 54f), new Vector2(320f, 70f));
        // The call is stored as a method name; nameof makes a rename of CloseWindow show up at
        // compile time or follow along.
        Bind(close, panel, nameof(MyFoundItemPanel.CloseWindow));
        target.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Completes the revive offer: its price with a pile of gems, revive and give-up buttons, and the
    /// not-enough-gems panel that leads to the gem store.
    /// </summary>
    public static MyRevivePanel ReviveOffer(MyRevivePanel offer)
    {
        var rect = RectTransform.Of(offer.GameObject);
        // Takes the larger value per axis, so the panel only ever grows: 820 by 340 becomes 900 by
        // 440, while a wider panel keeps its width. Place is not used here, so the anchor and
        // offset stay as the scene set them.
        rect.SizeDelta = Vector2.Max(rect.SizeDelta, new Vector2(900f, 440f));
        Frame(rect);
        var question = offer.Transform.Find("Question")?.GameObject.GetComponent<Text>();
        // The cost is read while building, here and for the gem picture and the revive button.
        // Changing offer.cost afterwards does not update any of the three, so it must be set
        // before this call.
        var line = $"Your party has fallen. Spend {offer.cost} gems to revive everyone and fight on?";
        if (question != null)
        {
            // An existing question keeps its position, size and font; only its words change, so
            // that they name the price.
            question.Content = line;
        }
        else
        {
            UiParts.Text(UiParts.Rect(rect, "Question", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(800f, 110f)), line, 30, UiParts.Parchment);
        }
        // The buttons made below carry the Enter and Esc keys in their own labels, so the plain
        // hint line would repeat them.
        offer.Transform.Find("Hint")?.GameObject.SetActive(false);
        var gem = UiParts.Rect(rect, "Gems", new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(88f, 88f));
        UiParts.Image(gem, Color.White, StoreWindowsContent.GemPile(offer.cost, "Revive Offer"));
        Bind(ButtonWithLabel(rect, "Revive", $"Enter  Revive ({offer.cost} gems)", new Vector2(0.5f, 0f), new Vector2(-220f, 60f), new Vector2(400f, 76f)), offer, nameof(MyRevivePanel.TryReviveCharacters));
        Bind(ButtonWithLabel(rect, "Give Up", "Esc  Give up", new Vector2(0.5f, 0f), new Vector2(220f, 60f), new Vector2(400f, 76f)), offer, nameof(MyRevivePanel.CloseRevivePanel));

        // A child of the offer with its own frame and buttons. At 860 by 360 it fits inside the
        // offer's minimum of 900 by 440.
        var notEnough = UiParts.Rect(rect, "Not Enough Gems", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 360f));
        Frame(notEnough);
        UiParts.Text(UiParts.Rect(notEnough, "Text", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(780f, 150f)), "Not enough gems. Visit the gem store for more?", 34, UiParts.Parchment);
        Bind(ButtonWithLabel(notEnough, "Store", "Enter  Gem store", new Vector2(0.5f, 0f), new Vector2(-200f, 60f), new Vector2(360f, 76f)), offer, nameof(MyRevivePanel.ShowGemStore));
        Bind(ButtonWithLabel(notEnough, "Back", "Esc  Back", new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(360f, 76f)), offer, nameof(MyRevivePanel.HideNotEnoughGemPanel));
        // Only this inner panel is switched off. The offer's own active state is left alone,
        // unlike in the other builders, so whether it shows depends on the screen around it.
        notEnough.GameObject.SetActive(false);
        offer.notEnoughGemPanel = notEnough.GameObject;
        return offer;
    }

    /// <summary>The report card: four headings and values a side, a large grade, and a continue button for the ending.</summary>
    public static MyReportCard ReportCard(GameObject target, Behaviour? continueTarget = null, string continueMethod = "")
    {
        var rect = Place(target, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500f, 760f));
        Frame(rect);
        // The hub may already point at a MyReportCard on this object. Filling that one, rather
        // than adding a second, keeps the hub's reference on the card that has the texts.
        var card = target.GetComponent<MyReportCard>() ?? target.AddComponent<MyReportCard>();
        UiParts.Text(UiParts.Rect(rect, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1200f, 80f)), "Report Card", 62, UiParts.Gold);
        // Both arrays hold the four headings at 0 to 3 and their values at 4 to 7, so row r uses r
        // and r + 4. Row 1, for example, puts HeadingL2 at 1 and L2 at 5. The tuple assignments
        // after the loop rely on this order.
        var left = new Text?[8];
        var right = new Text?[8];
        for (var row = 0; row < 4; row++)
        {
            // Gives 180, 70, -40 and -150 from top to bottom. The heading sits 22 above and the
            // value 22 below, so the first pair lies at 202 and 158 and the next heading at 92.
            var y = 180f - row * 110f;
            left[row] = UiParts.Text(UiParts.Rect(rect, $"HeadingL{row + 1}", new Vector2(0.5f, 0.5f), new Vector2(-460f, y + 22f), new Vector2(440f, 40f)), "", 28, UiParts.Gold, TextAnchor.MiddleLeft);
            left[row + 4] = UiParts.Text(UiParts.Rect(rect, $"L{row + 1}", new Vector2(0.5f, 0.5f), new Vector2(-460f, y - 22f), new Vector2(440f, 48f)), "", 38, UiParts.Parchment, TextAnchor.MiddleLeft);
            // The right column starts 500 further along than the left one; with texts 440 wide,
            // that leaves a gap of 60 between them.
            right[row] = UiParts.Text(UiParts.Rect(rect, $"HeadingR{row + 1}", new Vector2(0.5f, 0.5f), new Vector2(40f, y + 22f), new Vector2(440f, 40f)), "", 28, UiParts.Gold, TextAnchor.MiddleLeft);
            right[row + 4] = UiParts.Text(UiParts.Rect(rect, $"R{row + 1}", new Vector2(0.5f, 0.5f), new Vector2(40f, y - 22f), new Vector2(440f, 48f)), "", 38, UiParts.Parchment, TextAnchor.MiddleLeft);
        }
        (card.headingL1, card.headingL2, card.headingL3, card.headingL4, card.L1, card.L2, card.L3, card.L4) = (left[0], left[1], left[2], left[3], left[4], left[5], left[6], left[7]);
        (card.headingR1, card.headingR2, card.headingR3, card.headingR4, card.R1, card.R2, card.R3, card.R4) = (right[0], right[1], right[2], right[3], right[4], right[5], right[6], right[7]);
        var gradeFrame = UiParts.Rect(rect, "Grade Frame", new Vector2(1f, 0.5f), new Vector2(-200f, 20f), new Vector2(260f, 300f));
        UiParts.Image(gradeFrame, new Color(0.16f, 0.19f, 0.26f));
        UiParts.Text(UiParts.Rect(gradeFrame, "Grade Heading", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(240f, 40f)), "Grade", 30, UiParts.Gold);
        card.grade = UiParts.Text(UiParts.Rect(gradeFrame, "Grade", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(240f, 220f)), "", 180, UiParts.Gold);
        var next = ButtonWithLabel(rect, "Continue", "Esc  " + ContinueLabel, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(360f, 76f));
        // Fill passes no target, so the button then has no call until BindContinue gives it one. A
        // caller that does pass a target must pass the method name with it.
        if (continueTarget != null)
        {
            Bind(next, continueTarget, continueMethod);
        }
        target.SetActive(false);
        return card;
    }

    /// <summary>The credits: the cast, the places and a thanks, with a continue button bound later by the ending.</summary>
    public static GameObject CreditScreen(Canvas canvas)
    {
        var screen = UiParts.FullScreen(canvas, "Credit Screen");
        // Full alpha hides the scene behind the credits, and the raycast target makes the backdrop
        // take pointer hits across the whole screen.
        UiParts.Image(screen, new Color(0.04f, 0.05f, 0.1f, 1f), raycastTarget: true);
        UiParts.Text(UiParts.Rect(screen, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1400f, 110f)), "Brightmoor", 96, UiParts.Gold);
        var cast = "The Heroes\nKnowing, the sword fighter  -  Peace, the healer\nAcadia, the archer  -  Thunder, the axe fighter\n\n" +
                   "King Snow, of the ice castle\n\nThe villagers\nGarrow  -  Quillan  -  Hobbin  -  ID  -  Orla Venn\n\n" +
                   "The places\nthe town of Brightmoor, the forest road, the bandit camp, the cave,\nthe king's trail, the snow castle and the arena island";
        UiParts.Text(UiParts.Rect(screen, "Cast", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1500f, 620f)), cast, 34, UiParts.Parchment);
        UiParts.Text(UiParts.Rect(screen, "Thanks", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1400f, 80f)), "Thank you for playing", 56, UiParts.Gold);
        // The returned button is dropped without a call. BindContinue finds it again by its name,
        // which is why it sits directly under the screen.
        ButtonWithLabel(screen, "Continue", "Esc  " + ContinueLabel, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(360f, 76f));
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>Points the continue button of a panel built here at <paramref name="method"/> of <paramref name="target"/>.</summary>
    public static void BindContinue(GameObject panel, Behaviour target, string method)
    {
        // If the child or its Button is missing, the result is null and the method returns without
        // binding or reporting anything.
        var button = panel.Transform.Find(ContinueLabel)?.GameObject.GetComponent<Button>();
        if (button != null)
        {
            // Bind only appends, so the old calls go first. Binding the same panel twice then
            // leaves one call, the latest, instead of running both on a click.
            button.OnClick.PersistentCalls.Clear();
            Bind(button, target, method);
        }
    }

    /// <summary>
    /// Makes one row of yes, no and continue hints for one input kind, all switched off.
    /// DialogWindow calls it three times and unpacks the result by position, so the order of the
    /// tuple matters. The action argument of Hint is used only with glyphs, and the method only
    /// with buttons.
    /// </summary>
    private static (GameObject Yes, GameObject No, GameObject Next) HintSet(RectTransform box, string name, MyDialogWindowManager manager, string yes, string no, string next, bool buttons, bool glyphs)
    {
        var row = UiParts.Rect(box, name + " Hints", new Vector2(1f, 0f), new Vector2(-330f, 56f), new Vector2(620f, 80f));
        GameObject Hint(string label, float x, MyGamePadMapping.ButtonMap action, string method)
        {
            var rect = UiParts.Rect(row, label, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(280f, 70f));
            // Only the touch row is clickable; the keyboard and controller rows just show which
            // key or button to press.
            if (buttons)
            {
                UiParts.Image(rect, ButtonFace, raycastTarget: true);
                Bind(rect.GameObject.AddComponent<Button>(), manager, method);
            }
            // A glyph takes up the left end of the hint, so the label moves 40 to the right to
            // make room; without one it stays centred.
            var textX = 0f;
            if (glyphs)
            {
                var glyph = UiParts.Rect(rect, "Glyph", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(60f, 60f));
                UiParts.Image(glyph, Color.White);
                var picture = glyph.GameObject.AddComponent<MyGamePadButtonImage>();
                picture.button = action;
                // Matches the 60 by 60 rectangle made for the glyph above; change the two
                // together.
                picture.widthAndHeight = new Vector2(60f, 60f);
                textX = 40f;
            }
            UiParts.Text(UiParts.Rect(rect, "Label", new Vector2(0.5f, 0.5f), new Vector2(textX, 0f), new Vector2(260f, 70f)), label, 32, UiParts.Parchment);
            return rect.GameObject;
        }
        // Yes sits at -150 and no at 150. Continue below also uses 150, so no and continue overlap
        // if both are shown at once.
        var yesHint = Hint(yes, -150f, MyGamePadMapping.ButtonMap.CONFIRMBUTTON, nameof(MyDialogWindowManager.Confirm));
        var noHint = Hint(no, 150f, MyGamePadMapping.ButtonMap.CANCELBUTTON, nameof(MyDialogWindowManager.Cancel));
        // A touch "continue" acts as the mouse release the statement waits for, so it needs no call of its own.
        var nextHint = Hint(next, 150f, MyGamePadMapping.ButtonMap.CONFIRMBUTTON, nameof(MyDialogWindowManager.Confirm));
        if (buttons)
        {
            // Hint binds Confirm to each button it makes, so the call has to be taken off again
            // here. With buttons true the Button was just added, so the lookup finds it.
            nextHint.GetComponent<Button>()!.OnClick.PersistentCalls.Clear();
        }
        yesHint.SetActive(false);
        noHint.SetActive(false);
        nextHint.SetActive(false);
        return (yesHint, noHint, nextHint);
    }

    private static RectTransform Place(GameObject target, Vector2 anchor, Vector2 offset, Vector2 size) =>
        UiParts.Place(RectTransform.Of(target), anchor, offset, size);

    // A panel the scene's canvas already framed keeps its frame.
    private static void Frame(RectTransform rect)
    {
        // Image and edges are checked separately, so a panel with a background but no edges still
        // gets edges, and the other way round.
        if (rect.GameObject.GetComponent<Image>() == null)
        {
            UiParts.Image(rect, Slate, raycastTarget: true);
        }
        // The child named "Top" stands for the whole set of edges. Without it, new edges are cut
        // to the current size and there is nothing to stretch.
        if (rect.Transform.Find("Top") == null)
        {
            StoreWindowsContent.Edges(rect, UiParts.Gold, 2f);
            return;
        }
        // The frame's edges were cut for the panel's old size.
        foreach (var (edge, along) in new[] { ("Top", true), ("Bottom", true), ("Left", false), ("Right", false) })
        {
            // A side that is absent is skipped, so a partial frame is resized but not completed.
            if (rect.Transform.Find(edge) is { } side)
            {
                var sideRect = RectTransform.Of(side.GameObject);
                // Top and bottom take the panel's width and keep their thickness; left and right
                // take its height. When a panel grows from 640 by 420 to 1100 by 420, the top edge
                // goes from 640 to 1100 wide and the left edge stays 420 high.
                sideRect.SizeDelta = along ? new Vector2(rect.SizeDelta.X, sideRect.SizeDelta.Y) : new Vector2(sideRect.SizeDelta.X, rect.SizeDelta.Y);
            }
        }
    }

    /// <summary>
    /// The label's rectangle is as large as the button, so its text is laid out over the whole
    /// face. The button comes back with no call, and the caller binds it; the name is what later
    /// lookups by name rely on.
    /// </summary>
    private static Button ButtonWithLabel(RectTransform parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rect = UiParts.Rect(parent, name, anchor, offset, size);
        UiParts.Image(rect, ButtonFace, raycastTarget: true);
        UiParts.Text(UiParts.Rect(rect, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size), label, 32, UiParts.Parchment);
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Appends a call without removing earlier ones. Void mode passes no argument, so the named
    /// method has to be callable without any.
    /// </summary>
    private static void Bind(Button button, Behaviour target, string method) =>
        button.OnClick.PersistentCalls.Add(new PersistentCall(target, method, PersistentCall.ArgumentMode.Void));
}
