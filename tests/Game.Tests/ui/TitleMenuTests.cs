/*
 * Plays the title's menus with scripted keys and frame steps, then checks the menu mode, the
 * selected entry, the panel positions and the log. Hold moves a selection and lets the axis
 * settle, so the next Hold counts as a new move, while Tap confirms or goes back. Tests of the
 * menus themselves begin at the main menu with the reward alert already closed. Those about the
 * start-up, the alert or a failed sign-in enter earlier, because that helper would step past what
 * they check.
 */
using System.Numerics;
using System.Text;
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.MyLeaderboard;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Platform.Settings;
using Brightmoor.Services.CloudServices;
using Brightmoor.UI.AlertPanel;

namespace Brightmoor.Game.Tests.ui;

public sealed class TitleMenuTests : TitleFixture
{
    [Fact]
    public void Survival_with_the_archer_on_easy_starts_the_survival_scene_with_that_hero_and_difficulty()
    {
        StartAtMainMenu();

        // One step down from entry 0 reaches the survival entry. In the selector that follows,
        // left and right change the hero, up and down the difficulty.
        Hold(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        Assert.Equal(MyTitleScreen.MenuMode.CharacterSelector, Title.menuMode);
        Assert.Equal(TitleSceneBuilder.ShowSpot, Selector.Transform.Position);
        Hold(KeyCode.RightArrow);
        Hold(KeyCode.RightArrow);
        Assert.Equal("Name: Acadia", Title.characterNameText!.Content);
        Hold(KeyCode.DownArrow);
        Assert.Equal("Difficulty: Easy", Title.difficultyText!.Content);
        // Steps a single frame instead of the usual two, so the checks below still see the load in
        // progress.
        Tap(KeyCode.Return, 1);

        Assert.True(Title.isLoadingScene);
        Assert.Equal(1, Scheduler.CountWithTag(MyLoadingScreen.LoadingTag));
        Assert.True(StepUntil(() => CountLines("Loaded: " + ContentScenes.SurvivorScene) > 0));
        // Read through the static instance after the scene has changed, so this also shows that
        // the choice outlives the title scene. Index 0 is Easy.
        Assert.Equal(("Acadia", 0), (MyCharacterSelector.instance!.selectedCharacter, MyCharacterSelector.instance.difficultyIndex));
    }

    [Fact]
    public void A_held_key_moves_the_highlight_one_entry_and_the_ends_hold()
    {
        StartAtMainMenu();

        // The key stays down for 90 frames yet the index goes only from 0 to 1; another step needs
        // a release first.
        Keys.Press(KeyCode.DownArrow);
        Step(90);
        Assert.Equal(1, Title.selectedIndex);
        Keys.Release(KeyCode.DownArrow);
        Step(30);
        // The first press goes from 1 to 0, and the second finds the top entry and stays there.
        Hold(KeyCode.UpArrow);
        Hold(KeyCode.UpArrow);
        Assert.Equal(0, Title.selectedIndex);
        // Six presses from 0 would reach 6 if nothing stopped them; the highlight halts at 4, the
        // last entry.
        for (var i = 0; i < 6; i++)
        {
            Hold(KeyCode.DownArrow);
        }
        Assert.Equal(4, Title.selectedIndex);
        Assert.Same(Title.menuTextHighlights[4], Title.currentSelectedText);
    }

    [Fact]
    public void Boards_open_at_normal_and_browse_up_to_impossible_without_wrapping()
    {
        StartAtMainMenu();
        for (var i = 0; i < 3; i++)
        {
            Hold(KeyCode.DownArrow);
        }
        Tap(KeyCode.Return);
        Assert.Equal(MyTitleScreen.MenuMode.LeaderBoardMenu, Title.menuMode);
        for (var i = 0; i < 4; i++)
        {
            Hold(KeyCode.DownArrow);
        }
        Tap(KeyCode.Return);
        var board = Title.leaderBoardWindow!.GetComponent<MyLeaderBoard>()!;
        Assert.Equal(MyTitleScreen.MenuMode.LeaderBoard, Title.menuMode);
        Assert.Equal(("Survival Mode - Best Time", "Time", "Difficulty:\nNormal"), (board.leaderboardTitleStr, board.leaderboardHeadingTextRight!.Content, board.difficultyText!.Content));
        // The table ids are indexed by difficulty, with Easy at 0, so Normal reads entry 1 and
        // Impossible entry 3.
        Assert.Equal(MyStaticGameObjects.xboxSurivorModeBestTime[1], board.androidiOSTableId);

        var seen = new List<string>();
        // Starting from Normal (1), the presses give 2, 3 and 3 again: the last one neither wraps
        // round to Easy nor runs past the end of the ids.
        for (var i = 0; i < 3; i++)
        {
            Hold(KeyCode.RightArrow);
            seen.Add(board.difficultyText.Content);
        }
        Assert.Equal(new[] { "Difficulty:\nHard", "Difficulty:\nImpossible", "Difficulty:\nImpossible" }, seen);
        Assert.Equal(MyStaticGameObjects.xboxSurivorModeBestTime[3], board.androidiOSTableId);

        // Back climbs one level for each press: from the board to the list of boards, then to the
        // main menu.
        Tap(KeyCode.Escape);
        Assert.Equal(MyTitleScreen.MenuMode.LeaderBoardMenu, Title.menuMode);
        Tap(KeyCode.Escape);
        Assert.Equal(MyTitleScreen.MenuMode.MainMenu, Title.menuMode);
    }

    [Fact]
    public void On_a_console_the_volume_rows_are_stepped_and_closing_unselects_the_row_reopening_selects_it_again()
    {
        StartAtMainMenu();
        // Set before the entry is confirmed, because the device decides which settings open: a
        // console gets the volume rows in Settings mode, where the same keys otherwise lead to the
        // SettingsEXT window.
        DeviceInfo.DeviceType = DeviceType.Console;
        Hold(KeyCode.DownArrow);
        Hold(KeyCode.DownArrow);

        Tap(KeyCode.Return);
        Assert.Equal(MyTitleScreen.MenuMode.Settings, Title.menuMode);
        Assert.True(Title.mySoundManagerUI[0].isSelected);
        Hold(KeyCode.DownArrow);
        Assert.Equal((false, true), (Title.mySoundManagerUI[0].isSelected, Title.mySoundManagerUI[1].isSelected));
        Assert.True(Title.mySoundManagerUI[1].GetComponent<Outline>()!.Enabled);
        Tap(KeyCode.Escape);
        Assert.Equal(MyTitleScreen.MenuMode.MainMenu, Title.menuMode);
        Assert.False(Title.mySoundManagerUI[1].isSelected);

        // No arrow key is needed, since the main menu's highlight is still on the settings entry.
        // Row 1 is selected again because the rows remember where the player left off.
        Tap(KeyCode.Return);
        Assert.True(Title.mySoundManagerUI[1].isSelected);
        Assert.Equal(MyTitleScreen.MenuMode.Settings, Title.menuMode);
    }

    [Fact]
    public void Panels_park_off_a_wide_screen_and_opposite_slides_end_where_they_started()
    {
        // Reported before the title starts, so the slide distance is worked out from this width.
        // The expected 2800 is 400 more than the 2400 pixel window, enough to carry a panel clear
        // of it.
        Screen.ReportWindow(2400, 1080, false);
        StartAtMainMenu();
        Assert.Equal(2800, Title.deltaAmount);

        var menu = RectTransform.Of(Title.menu!);
        var start = menu.Position;
        // The second slide begins five frames into the first, so the two overlap. They cancel out
        // (-2800 + 2800 = 0) only if the second counts from where the first was heading and not
        // from the panel's position at that moment.
        Title.StartRoutine(Title.Move(Title.menu, -Title.deltaAmount, 0));
        Step(5);
        Title.StartRoutine(Title.Move(Title.menu, Title.deltaAmount, 0));
        Step(80);
        AssertNear(start, menu.Position);

        Title.StartRoutine(Title.Move(Title.menu, 0, 300));
        Step(80);
        AssertNear(start + new Vector2(0f, 300f), menu.Position);
        // Parked panels wait a whole width to the side: the leaderboard menu sits at its layout place less d.
        Assert.True(Title.TryGetSlideTarget(Title.leaderboardMenu!, out var parked));
        AssertNear(parked, RectTransform.Of(Title.leaderboardMenu!).Position);
    }

    // Positions go through the canvas's matrices, so a slide lands within a thousandth of a pixel.
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.001f);
        Assert.Equal(expected.Y, actual.Y, 0.001f);
    }

    [Fact]
    public void Clicks_made_while_the_menus_are_frozen_or_in_another_state_are_dropped()
    {
        StartGame();
        // Waits only until the title object exists, not until it is ready, so that the click falls
        // inside the freeze.
        Assert.True(StepUntil(() => GameObject.Find(TitleScreenContent.ObjectName) is not null));
        // During the start-up's freeze a click is flagged, and must not act once the menus wake.
        Title.leftMouseClicked = true;
        Assert.True(StepUntil(TitleReady));
        if (AlertShowing)
        {
            Tap(KeyCode.Return);
        }
        Step(5);
        Assert.Equal(MyTitleScreen.MenuMode.MainMenu, Title.menuMode);

        // A right click in the main menu is not a back in the selector opened next.
        Title.RightMouseClicked();
        // This frame gives the main menu the chance to drop the right click before Return opens
        // the selector, where it would count as a back.
        Step();
        Tap(KeyCode.Return);
        Assert.Equal(MyTitleScreen.MenuMode.CharacterSelector, Title.menuMode);
    }

    [Fact]
    public void The_reward_alert_takes_the_confirm_that_closes_it_and_freezes_the_menus_while_it_shows()
    {
        // StartTitle is used here because StartAtMainMenu would already have closed the alert.
        StartTitle();
        Assert.True(AlertShowing);

        Hold(KeyCode.DownArrow);
        Assert.Equal(0, Title.selectedIndex);
        // The same Return must not also confirm the highlighted menu entry, so the mode has to
        // remain MainMenu.
        Tap(KeyCode.Return);
        Assert.False(AlertShowing);
        Assert.Equal(MyTitleScreen.MenuMode.MainMenu, Title.menuMode);

        // Two messages in a row leave only the second one's text in the panel: a new message
        // replaces the old instead of stacking.
        MyAlertPanel.Instance!.SetMessage("first", "One");
        MyAlertPanel.Instance.SetMessage("second", "Two");
        Step();
        Assert.Equal(new[] { "second" }, MyAlertPanel.instance!.contentPanel!.GetComponentsInChildren<Text>().Select(t => t.Content));
        Scheduler.Run(Loader.LoadScene(MyLoadingScreen.SceneIndex.SurviorScene));
        Assert.True(StepUntil(() => CountLines("Loaded: " + ContentScenes.SurvivorScene) > 0));
        Assert.False(AlertShowing);
    }

    [Fact]
    public void A_profile_that_never_loads_after_sign_in_gives_up_after_30_seconds_and_shows_the_sign_in_panel_again()
    {
        StartGame();
        Assert.True(StepUntil(() => MyCloudSaveServices.instance is not null));
        // The condition does work as well: on each poll it clears the loaded flag, so the profile
        // never looks ready and the title has to run into its own time limit. The 3000 must leave
        // room for that 30 second wait.
        Assert.True(StepUntil(() =>
        {
            MyCloudSaveServices.instance!.finishedLoadingData = false;
            return TitleReady();
        }, 3000));

        Assert.Contains(LogLines.Lines, line => line.Contains("did not load within 30 s", StringComparison.Ordinal));
        // Giving up must leave no sign-in stamp behind, so this failed attempt is not recorded as
        // a sign-in.
        Assert.False(Preferences.HasKey(MyTitleScreen.LastSignedInKey));
        Assert.Equal(100, MyCloudSaveServices.instance!.gemAmount);
        Assert.True(ErrorPanel.ActiveSelf);
    }
}
