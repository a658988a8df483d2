/*
 * Makes a row of filter buttons act as a single choice. Start hooks each button to Clicked and
 * paints the first as chosen; Clicked repaints the row and passes a scope to MyLeaderBoard. The
 * scope is picked by filterType together with the button object's name, so renaming a button
 * object stops its filter while its highlight still moves.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices.Leaderboards;

namespace Brightmoor.MyLeaderboard;

/// <summary>One group of the leaderboard window's filter buttons: by whose scores, or by when they were posted.</summary>
public class MyLeaderboardFilter : Behaviour
{
    public enum FilterType
    {
        USER = 0,
        TIME = 1,
    }

    public static Color defaultColor = new(1f, 1f, 1f, 1f);
    public static Color highLightColor = new(1f, 0.83f, 0.37f, 1f);
    public static Color defaultTextColor = new(0.55f, 0.55f, 0.55f, 1f);
    public static Color highLightTextColor = new(0.196f, 0.196f, 0.196f, 1f);

    /// <summary>
    /// Repeats the initial values above; change both together, or the colours will differ after a
    /// reset.
    /// </summary>
    static MyLeaderboardFilter() => StaticState.OnReset(() =>
    {
        defaultColor = new(1f, 1f, 1f, 1f);
        highLightColor = new(1f, 0.83f, 0.37f, 1f);
        defaultTextColor = new(0.55f, 0.55f, 0.55f, 1f);
        highLightTextColor = new(0.196f, 0.196f, 0.196f, 1f);
    });

    public GameObject[] buttons = Array.Empty<GameObject>();
    public FilterType filterType;

    protected override void Start()
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button == null)
            {
                continue;
            }
            // The button variable is declared inside the loop, so each listener keeps its own
            // button rather than the last one.
            button.GetComponent<Button>()?.OnClick.AddListener(() => Clicked(button));
            // Only the look is set here: no scope reaches the board until a click.
            Paint(button, i == 0);
        }
    }

    /// <summary>What a click on <paramref name="clicked"/> does: highlight it alone, then set the scope its name stands for.</summary>
    public void Clicked(GameObject clicked)
    {
        foreach (var button in buttons)
        {
            if (button != null)
            {
                Paint(button, button == clicked);
            }
        }
        // Both parts must match. "WeekBtn" in a USER group is highlighted but changes no scope.
        switch (filterType, clicked.Name)
        {
            case (FilterType.TIME, "AllTimeBtn"):
                MyLeaderBoard.SetTimeFilter(TimeScope.ALL_TIME);
                break;
            case (FilterType.TIME, "WeekBtn"):
                MyLeaderBoard.SetTimeFilter(TimeScope.WEEK);
                break;
            case (FilterType.TIME, "TodayBtn"):
                MyLeaderBoard.SetTimeFilter(TimeScope.TODAY);
                break;
            case (FilterType.USER, "FriendsBtn"):
                MyLeaderBoard.SetUserFilter(UserScope.FRIENDS_ONLY);
                break;
            case (FilterType.USER, "EveryoneBtn"):
                MyLeaderBoard.SetUserFilter(UserScope.GLOBAL);
                break;
        }
    }

    private static void Paint(GameObject button, bool highlighted)
    {
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = highlighted ? highLightColor : defaultColor;
        }
        // The label is expected on the first child; the count check keeps GetChild(0) from being
        // asked of a childless button.
        if (button.Transform.ChildCount > 0 && button.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } text)
        {
            text.Color = highlighted ? highLightTextColor : defaultTextColor;
        }
    }
}
