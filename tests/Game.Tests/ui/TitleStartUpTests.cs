/*
 * Starts the title scene under controlled saved stamps, settings and clock, then reads back what
 * the sign-in left behind: gems, stamps, the achievement list, the error panel and log lines. Each
 * test puts its starting state in place before the start, because the sign-in happens while the
 * title comes up and cannot be prepared for afterwards. The failure tests then drive the keyboard
 * to see whether the menus respond behind the panel. The last test loads the title a second time
 * within one game, where the hero selector and the signed-in state carry over from the first.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Platform.Settings;
using Brightmoor.Services.AchievementServices;
using Brightmoor.Services.CloudServices;
using Brightmoor.UI.AlertPanel;

namespace Brightmoor.Game.Tests.ui;

public sealed class TitleStartUpTests : TitleFixture
{
    /// <summary>Hours since the last recorded sign-in and since the last reward (null: no stamp), and whether 5 gems come.</summary>
    public static TheoryData<double?, double?, bool> RewardCases => new()
    {
        { null, null, true },
        { 30, 30, true },
        { 50, 30, false },
        { 10, 30, false },
        { 24, 30, false },
        { 48, 30, false },
        { 30, 20, false },
        { 30, null, false },
    };

    /// <summary>
    /// A reward needs a sign-in gap strictly between 24 and 48 hours: 30 pays, while the edge rows
    /// 24 and 48 do not. The reward stamp is judged as well, so 30 hours since sign-in with a
    /// reward 20 hours ago pays nothing. With neither stamp stored, the first sign-in pays.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardCases))]
    public void A_sign_in_rewards_a_login_a_day_after_the_last_one_and_always_moves_the_stamp(double? signedInHoursAgo, double? rewardedHoursAgo, bool rewarded)
    {
        // One reading serves both the stored stamps and the expected ones, so the hour gaps are
        // exact, which the 24 and 48 hour rows depend on.
        var now = LocalNow;
        if (signedInHoursAgo is { } signedIn)
        {
            Preferences.SetString(MyTitleScreen.LastSignedInKey, Stamp(now.AddHours(-signedIn)));
        }
        if (rewardedHoursAgo is { } reward)
        {
            Preferences.SetString(MyTitleScreen.LastRewardedTimeKey, Stamp(now.AddHours(-reward)));
        }
        // Read before the start, so that the rows without a reward can show that the value is
        // unchanged, including the rows where no stamp was stored.
        var rewardStamp = Preferences.GetString(MyTitleScreen.LastRewardedTimeKey);

        StartTitle();

        var profile = MyCloudSaveServices.instance!;
        // The balance starts at 100, so a reward of 5 gives 105; the alert has to appear in
        // exactly the same cases.
        Assert.Equal(rewarded ? 105 : 100, profile.gemAmount);
        Assert.Equal(rewarded, AlertShowing);
        Assert.Equal(Stamp(now), Preferences.GetString(MyTitleScreen.LastSignedInKey));
        Assert.Equal(rewarded ? Stamp(now) : rewardStamp, Preferences.GetString(MyTitleScreen.LastRewardedTimeKey));
        // The new balance must also have reached the cloud store, not just the profile in memory.
        if (rewarded)
        {
            Assert.Equal(105, PlatformServices.CloudStore.GetLong(MyCloudSaveServices.c_saveGemAmount));
            Assert.Equal(MyTitleScreen.RewardTitle, MyAlertPanel.instance!.titleText!.Content);
            Assert.Contains(MyAlertPanel.instance.contentPanel!.GetComponentsInChildren<Engine.UI.Text>(), t => t.Content == MyTitleScreen.RewardMessage);
        }
        // Only the row with 30 hours and no reward stamp comes here. With both stamps missing the
        // reward is paid, and no warning is demanded.
        if (signedInHoursAgo is not null && rewardedHoursAgo is null)
        {
            // The missing stamp's parse error is logged, not thrown.
            Assert.Contains(LogLines.Lines, line => line.Contains("WARN", StringComparison.Ordinal) && line.Contains("not recognized as a valid DateTime", StringComparison.Ordinal));
        }
        // The achievement list is filled in every row, whether or not a reward was paid.
        Assert.Equal(MyStaticGameObjects.achievementsGlobalID.Length, MyAchievementServices.instance!.achievementList.Count);
    }

    [Fact]
    public void A_sign_in_that_never_answers_lets_the_title_go_on_after_30_seconds_behind_the_sign_in_panel()
    {
        // The start is done in two stages so the service's system can be taken out after the title
        // has loaded but before it has answered.
        StartGame();
        Assert.True(StepUntil(TitleLoaded));
        // Without its frame, the game service never answers the sign-in.
        Engine.RemoveSystem(PlatformServices.System);

        // 2000 frames at 60 a second are about 33 s, just enough to outlast the 30 second wait.
        Assert.True(StepUntil(() => Title.uiReady, 2000));

        Assert.True(Time.Now > 30f);
        Assert.Equal(0, CountLines("Sign-In Successfully"));
        Assert.Equal(MyStaticGameObjects.achievementsGlobalID.Length, MyAchievementServices.instance!.achievementList.Count);
        Assert.True(ErrorPanel.ActiveSelf);
        // Giving up on the wait does not count as a sign-in: no stamp is written, so a later
        // reward is not affected.
        Assert.False(Preferences.HasKey(MyTitleScreen.LastSignedInKey));
        Assert.True(Title.MenusBlocked);
    }

    [Fact]
    public void Unavailable_services_leave_the_panel_up_and_the_menus_frozen()
    {
        StartTitle((SettingsKeys.ServicesAvailable, "false"));

        Assert.Equal(1, CountLines("Game Service is not Avalible."));
        Assert.True(ErrorPanel.ActiveSelf);
        // The key would move the selection off entry 0 if the menu were still listening.
        Hold(KeyCode.DownArrow);
        Assert.Equal(0, Title.selectedIndex);
        Assert.Empty(MyAchievementServices.instance!.achievementList);
    }

    [Fact]
    public void A_failed_sign_in_keeps_the_panel_which_retries_once_for_two_presses_and_quits_on_escape()
    {
        StartTitle((SettingsKeys.ServicesSignInFails, "true"));
        Assert.True(ErrorPanel.ActiveSelf);
        // Taken as a baseline because the start has already logged failures of its own; only the
        // increase belongs to the retry.
        var failures = CountLines("Sign-In Failed");

        // The second press arrives one frame after the first, while the retry is still under way,
        // and must not start another.
        Tap(KeyCode.Return, 1);
        Tap(KeyCode.Return, 1);
        Assert.True(StepUntil(() => CountLines("Sign-In Failed") > failures, 600));
        // A further second gives a wrongly started second retry time to log its failure before the
        // count is compared.
        Step(60);
        Assert.Equal(failures + 1, CountLines("Sign-In Failed"));
        Assert.True(ErrorPanel.ActiveSelf);
        // The presses went to the panel alone and did not open a menu behind it.
        Assert.Equal(MyTitleScreen.MenuMode.MainMenu, Title.menuMode);

        // The busy overlay holds off the quit until it hides, at the latest 30 s after the retry.
        Step(60 * 31);
        Tap(KeyCode.Escape);
        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void Back_at_the_title_after_a_run_keeps_the_hero_signs_in_no_more_and_resets_the_difficulty()
    {
        StartAtMainMenu();
        Selector.SelectNext();
        Selector.SelectNext();
        // Moves the difficulty from 1 to 2, so that the later return to 1 is a visible reset.
        Selector.SelectNextDifficulty();
        Assert.Equal(("Acadia", 2), (Selector.selectedCharacter, Selector.difficultyIndex));
        var stamp = Preferences.GetString(MyTitleScreen.LastSignedInKey);
        // A gap of 30 hours would move the stamp if a second sign-in ran, so an unchanged stamp
        // shows that none did.
        Clock.UtcNow = Clock.UtcNow.AddHours(30);

        Scheduler.Run(Loader.LoadScene(MyLoadingScreen.SceneIndex.TitleScene));
        // The first start logged this line once already, so the second load is the one that brings
        // the count to 2.
        Assert.True(StepUntil(() => CountLines("Loaded: " + Content.ContentScenes.TitleScene) == 2));
        Assert.True(StepUntil(TitleReady));

        Assert.Equal("Acadia", Selector.selectedCharacter);
        Assert.Equal(1, Selector.difficultyIndex);
        Assert.Equal(Selector.startLocation, Selector.Transform.Position);
        Assert.Equal(1, CountLines("Sign-In Successfully"));
        Assert.Equal(stamp, Preferences.GetString(MyTitleScreen.LastSignedInKey));
        // The kept selector shows its difficulty on the new title's label.
        Assert.Same(Title.difficultyText, Selector.difficultyText);
        Assert.Equal("Difficulty: Normal", Selector.difficultyText!.Content);
        // Signed in already: the sign-in panel was hidden at once (a hidden object is not found by its tag).
        Assert.Null(GameObject.FindWithTag(MyCloudSaveServices.ErrorMessagePanelTag));
    }
}
