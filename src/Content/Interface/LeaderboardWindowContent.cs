/*
 * Builds the leaderboard window on its own canvas under the given parent. Create puts a
 * MyLeaderBoard on the root and fills its fields with the texts, pictures, row template, paging
 * buttons and overlays as it lays them out. RowTemplate, Button, Filters and DifficultyPicture
 * make the repeated parts, and clicks reach the component by method name. The message, loading
 * overlay, row template, paging buttons and the friends "On" mark start hidden, while the root
 * itself is returned active.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;
using Brightmoor.MyLeaderboard;

namespace Brightmoor.Content;

/// <summary>
/// The leaderboard window, one builder for the title and the game-over screen: title, three column headings,
/// five rows from a template, the busy overlay and message line, four difficulty pictures, paging buttons,
/// the friends toggle, share and close, and the two filter groups ("AllTimeBtn", "WeekBtn", "TodayBtn";
/// "EveryoneBtn", "FriendsBtn").
/// </summary>
public static class LeaderboardWindowContent
{
    public const string ObjectName = "LeaderboardWindow";

    private static readonly Color Slate = new(0.1f, 0.12f, 0.17f, 0.97f);

    /// <summary>The game-over screen's window centres on the player; the title's shows the top and answers the title's swipes.</summary>
    public static GameObject Create(Transform parent, bool centerMyScore, MyTitleScreen? titleScreen)
    {
        var canvas = UiParts.Canvas(ObjectName, 70, parent);
        var root = canvas.GameObject;
        var window = root.AddComponent<MyLeaderBoard>();
        window.centerMyScore = centerMyScore;
        // May be null, in which case the window simply holds no title screen.
        window.myTitleScreen = titleScreen;

        var panel = UiParts.Rect(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500f, 960f));
        UiParts.Image(panel, Slate, raycastTarget: true);
        StoreWindowsContent.Edges(panel, UiParts.Gold, 2f);

        var badge = UiParts.Rect(panel, "PlayerBadge", new Vector2(1f, 1f), new Vector2(-190f, -65f), new Vector2(320f, 90f));
        UiParts.Image(UiParts.Rect(badge, "Image", new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(80f, 80f)), Color.White);
        UiParts.Text(UiParts.Rect(badge, "GamerTagText", new Vector2(0.6f, 0.5f), Vector2.Zero, new Vector2(220f, 80f)), "", 32, UiParts.Parchment, TextAnchor.MiddleLeft);
        // The component gets the badge as a whole, without separate references to its picture and
        // text, so check MyLeaderBoard before renaming the children "Image" and "GamerTagText".
        window.playerBadge = badge.GameObject;
        window.leaderboardTitleText = UiParts.Text(UiParts.Rect(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(860f, 80f)), "Leaderboard", 56, UiParts.Gold);
        var difficulty = UiParts.Rect(panel, "Difficulty", new Vector2(0f, 1f), new Vector2(170f, -65f), new Vector2(260f, 110f));
        window.difficultyImage = UiParts.Image(UiParts.Rect(difficulty, "Picture", new Vector2(0.2f, 0.5f), Vector2.Zero, new Vector2(90f, 90f)), Color.White);
        window.difficultyText = UiParts.Text(UiParts.Rect(difficulty, "Text", new Vector2(0.68f, 0.5f), Vector2.Zero, new Vector2(170f, 110f)), "Difficulty:\nNormal", 28, UiParts.Parchment);
        window.easyImage = DifficultyPicture("Easy", 1, new Color(0.35f, 0.75f, 0.4f));
        window.normalImage = DifficultyPicture("Normal", 2, new Color(0.35f, 0.55f, 0.9f));
        window.hardImage = DifficultyPicture("Hard", 3, new Color(0.9f, 0.55f, 0.2f));
        window.impossibleImage = DifficultyPicture("Impossible", 4, new Color(0.85f, 0.2f, 0.25f));
        // Must follow the assignment of normalImage. It agrees with the "Normal" in the text
        // above, so picture and label match before any data arrives.
        window.difficultyImage.Sprite = window.normalImage;

        var rows = UiParts.Rect(panel, "Rows", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1200f, 520f));
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12f;
        // With expanding and height control both off, the children keep their own heights, 70 for
        // the header and 80 for a row, instead of being stretched to fill the 520.
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        var header = UiParts.Rect(rows, "Header", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1200f, 70f));
        // The three headings use the anchors 0.1, 0.45 and 0.85 and the widths 200, 600 and 300,
        // the same as the texts in RowTemplate. Change both places together or the columns no
        // longer line up.
        window.leaderboardHeadingTextLeft = UiParts.Text(UiParts.Rect(header, "Rank", new Vector2(0.1f, 0.5f), Vector2.Zero, new Vector2(200f, 70f)), "Rank", 38, UiParts.Gold);
        window.leaderboardHeadingTextCenter = UiParts.Text(UiParts.Rect(header, "Name", new Vector2(0.45f, 0.5f), Vector2.Zero, new Vector2(600f, 70f)), "Name", 38, UiParts.Gold);
        window.leaderboardHeadingTextRight = UiParts.Text(UiParts.Rect(header, "Value", new Vector2(0.85f, 0.5f), Vector2.Zero, new Vector2(300f, 70f)), "Time", 38, UiParts.Gold);
        window.leaderboard = rows.GameObject;
        // The template is a child of the panel rather than of the rows, so the layout group sets
        // no place aside for it.
        window.leaderBoardItemPrefab = RowTemplate(panel);

        window.errorTextGameObject = UiParts.Rect(panel, "Message", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 120f)).GameObject;
        UiParts.Text(RectTransform.Of(window.errorTextGameObject), "", 40, UiParts.Parchment);
        // The message lies across the middle of the rows, so it is hidden until there is something
        // to say.
        window.errorTextGameObject.SetActive(false);

        window.previousButton = Button(panel, "PreviousButton", "< Previous", new Vector2(0.12f, 0.1f), window, nameof(MyLeaderBoard.GetPreviousLeaderboardData));
        window.nextButon = Button(panel, "NextButton", "Next >", new Vector2(0.88f, 0.1f), window, nameof(MyLeaderBoard.GetNextLeadboardData));
        // Both paging buttons start hidden, so no page can be turned before the component shows
        // them.
        window.previousButton.SetActive(false);
        window.nextButon.SetActive(false);
        Button(panel, "ShareButton", "Share", new Vector2(0.62f, 0.1f), window, nameof(MyLeaderBoard.ShareYourScore));
        Button(panel, "CloseButton", "Close", new Vector2(0.38f, 0.1f), window, nameof(MyLeaderBoard.CloseWindow));
        var friends = Button(panel, "FriendsToggle", "Show friends", new Vector2(0.88f, 0.85f), window, nameof(MyLeaderBoard.FilterByFriends));
        // The "On" and "Off" marks share one spot on the button, so one must be hidden whenever
        // the other shows. Here "On" is switched off, which matches a list not yet filtered by
        // friends.
        window.friendFilterOn = UiParts.Image(UiParts.Rect(RectTransform.Of(friends), "On", new Vector2(0.08f, 0.5f), Vector2.Zero, new Vector2(24f, 24f)), UiParts.Gold);
        window.friendFilterOff = UiParts.Image(UiParts.Rect(RectTransform.Of(friends), "Off", new Vector2(0.08f, 0.5f), Vector2.Zero, new Vector2(24f, 24f)), new Color(0.4f, 0.4f, 0.45f));
        window.friendFilterOn.GameObject.SetActive(false);

        Filters(panel, "TimeFilters", MyLeaderboardFilter.FilterType.TIME, new[] { ("AllTimeBtn", "All Time"), ("WeekBtn", "Week"), ("TodayBtn", "Today") }, new Vector2(0.3f, 0.85f));
        Filters(panel, "UserFilters", MyLeaderboardFilter.FilterType.USER, new[] { ("EveryoneBtn", "Everyone"), ("FriendsBtn", "Friends") }, new Vector2(0.62f, 0.85f));

        // Added to the panel after the other controls so that it lies over them. While active it
        // takes raycasts, which blocks every button, Close included, until loading ends.
        var loading = UiParts.FullScreen(panel, "LoadingPanel");
        UiParts.Image(loading, new Color(0f, 0f, 0f, 0.45f), raycastTarget: true);
        UiParts.Text(UiParts.Rect(loading, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 80f)), "Loading...", 44, UiParts.Parchment);
        window.loadingPanel = loading.GameObject;
        loading.GameObject.SetActive(false);

        root.AddComponent<MyAdSpaceResize>();
        // The root is not deactivated here, so a caller that wants the window closed at first has
        // to hide it.
        return root;
    }

    /// <summary>
    /// Builds the row that serves as leaderBoardItemPrefab. Its MyLeaderBoardItem already refers to
    /// the row's own three texts, and the row is inactive, so a copy has to be activated to be
    /// seen.
    /// </summary>
    private static GameObject RowTemplate(RectTransform panel)
    {
        var row = UiParts.Rect(panel, "RowTemplate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 80f));
        UiParts.Image(row, new Color(0.16f, 0.19f, 0.26f, 0.95f));
        var item = row.GameObject.AddComponent<MyLeaderBoardItem>();
        item.rankText = UiParts.Text(UiParts.Rect(row, "Rank", new Vector2(0.1f, 0.5f), Vector2.Zero, new Vector2(200f, 70f)), "", 38, Color.White);
        item.nameText = UiParts.Text(UiParts.Rect(row, "Name", new Vector2(0.45f, 0.5f), Vector2.Zero, new Vector2(600f, 70f)), "", 38, Color.White);
        item.timeText = UiParts.Text(UiParts.Rect(row, "Value", new Vector2(0.85f, 0.5f), Vector2.Zero, new Vector2(300f, 70f)), "", 38, Color.White);
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>
    /// Makes a labelled button whose click calls the named method on the window without arguments.
    /// The name is a plain string that the compiler can't check here, so callers pass it with
    /// nameof.
    /// </summary>
    private static GameObject Button(RectTransform parent, string name, string label, Vector2 anchor, MyLeaderBoard window, string method)
    {
        var rect = UiParts.Rect(parent, name, anchor, Vector2.Zero, new Vector2(260f, 70f));
        UiParts.Image(rect, new Color(0.22f, 0.26f, 0.35f), raycastTarget: true);
        // Button means the UI component here, although this method has the same name: a type
        // argument is looked up as a type.
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.PersistentCalls.Add(new PersistentCall(window, method, PersistentCall.ArgumentMode.Void));
        UiParts.Text(UiParts.Rect(rect, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 70f)), label, 32, UiParts.Parchment);
        return rect.GameObject;
    }

    private static void Filters(RectTransform parent, string name, MyLeaderboardFilter.FilterType type, (string Name, string Label)[] entries, Vector2 anchor)
    {
        // Each entry gets a slot 170 wide, so three entries make a group of 510 and two make 340.
        var group = UiParts.Rect(parent, name, anchor, Vector2.Zero, new Vector2(entries.Length * 170f, 60f));
        var filter = group.GameObject.AddComponent<MyLeaderboardFilter>();
        filter.filterType = type;
        // Select is lazy and its lambda creates objects, so ToArray is what builds the buttons,
        // once per entry. The array keeps the order of the entries.
        filter.buttons = entries.Select((entry, i) =>
        {
            // Centres fall in the middle of the slots, at 85, 255 and 425 for three entries, and
            // the width of 160 leaves a gap of 10 between buttons.
            var rect = UiParts.Rect(group, entry.Name, new Vector2(0f, 0.5f), new Vector2(85f + i * 170f, 0f), new Vector2(160f, 56f));
            var image = UiParts.Image(rect, Color.White, raycastTarget: true);
            rect.GameObject.AddComponent<Button>();
            UiParts.Text(UiParts.Rect(rect, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 56f)), entry.Label, 28, new Color(0.2f, 0.2f, 0.2f));
            _ = image;
            return rect.GameObject;
        }).ToArray();
    }

    /// <summary>A shield with one to four skulls' worth of pips: the harder, the more and the redder.</summary>
    private static Sprite DifficultyPicture(string name, int pips, Color colour)
    {
        var canvas = new PixelCanvas(96, 96, "Difficulty " + name);
        canvas.FillPolygon(new Vector2[] { new(14, 10), new(82, 10), new(82, 50), new(48, 88), new(14, 50) }, colour);
        // The inner shape is inset and a quarter of the way to black, which leaves a brighter rim
        // of the full colour around the face.
        canvas.FillPolygon(new Vector2[] { new(20, 16), new(76, 16), new(76, 48), new(48, 80), new(20, 48) }, Color.Lerp(colour, Color.Black, 0.25f));
        for (var i = 0; i < pips; i++)
        {
            // Centres the pips on 48 whatever their number: one sits at 48, four at 25.5, 40.5,
            // 55.5 and 70.5. Dividing by 2f matters, as integer division would shift even counts
            // to one side. Four pips span 20 to 76, the full width of the inner face, so a fifth
            // would need closer spacing.
            canvas.FillCircle(48 + (i - (pips - 1) / 2f) * 15f, 40, 5.5f, new Color(1f, 0.95f, 0.8f));
        }
        return UiParts.Sprite(canvas, "Difficulty " + name);
    }
}
