/*
 * Runs the spawner's game-over watch against the play canvas and checks when a party counts as
 * beaten and what each answer to the revive offer leads to. Tests start the watch, set hit points
 * to zero through Down, and let game time pass until the watch reacts by itself. Pad A accepts the
 * revive and pad B declines it. Declining ends the run, with different results in the story and in
 * survival, while a defeat in the story's tournament never reaches the offer.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Game.Tests.Combat;
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Game.Tests.World;

/// <summary>The game-over watch on the play scenes' real retry screen: the defeat rule, the revive offer's answers, both ends of a run.</summary>
public sealed class GameOverWatchTests : ArenaTestBase
{
    private readonly Brightmoor.Content.PlaySceneCanvas canvas;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets a canvas of its own.
    /// </summary>
    public GameOverWatchTests()
    {
        canvas = MakeCanvas();
    }

    private GameObject Screen => Hub.gameOverOverlay!;

    private GameObject Offer => canvas.ReviveOffer.GameObject;

    /// <summary>
    /// Three signs must agree: the spawner's flag, frozen game time and the hub's pause state. A
    /// screen that opened without stopping the game would not count.
    /// </summary>
    private bool RetryScreenUp => Spawner.retryScreenOpen && Time.TimeScale == 0f && Hub.isGamePaused;

    /// <summary>
    /// Sets hit points and nothing else, so the defeat has to be noticed by the running watch.
    /// </summary>
    private void Down(params int[] members)
    {
        foreach (var i in members)
        {
            Party[i].hp = 0;
        }
    }

    /// <summary>
    /// Defeat needs the player down and no healer left to raise them. With 0 and 1 down, the party
    /// is beaten although two fighters stand; with 0, 2 and 3 down, it is not, because the healer
    /// companion can still act. A healer player who falls is beaten alone.
    /// </summary>
    public static TheoryData<string, bool, int[], bool> Defeats => new()
    {
        // what, the player is the healer, members down (0 is the player, 1 the healer companion unless the player heals), defeat
        { "player down, healer companion up, the other two down", false, new[] { 0, 2, 3 }, false },
        { "player down, all three companions down", false, new[] { 0, 1, 2, 3 }, true },
        { "player down, healer companion down", false, new[] { 0, 1 }, true },
        { "player down, a fighter companion down", false, new[] { 0, 3 }, false },
        { "all three companions down, player standing", false, new[] { 1, 2, 3 }, false },
        { "the healer player down, companions standing", true, new[] { 0 }, true },
    };

    [Theory]
    [MemberData(nameof(Defeats))]
    public void ThePartyIsBeatenOnlyWhenNobodyCanBringThePlayerBack(string what, bool playerHeals, int[] down, bool defeat)
    {
        // Gives the party exactly one healer among the first two members, before the watch starts.
        Party[0].isHealer = playerHeals;
        Party[1].isHealer = !playerHeals;
        Spawner.StartGameCondidion();
        Down(down);

        Seconds(6f);

        Assert.True(defeat == Screen.ActiveSelf, what);
        Assert.Equal(defeat, RetryScreenUp);
        Assert.Equal(defeat ? 0f : 1f, Time.TimeScale);
    }

    [Fact]
    public void ARevivedPartyPlaysOnAndASecondDefeatBringsTheOfferBack()
    {
        // The revive is paid from the wallet.
        var profile = MakeProfile(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        // The revive costs 20, so 40 gems leave 20 after the first one.
        profile.gemAmount = 40;
        Brightmoor.Content.StoreWindowsContent.CreateWalletOnly();
        Step();
        Spawner.StartGameCondidion();
        Down(0, 1, 2, 3);
        StepUntil(() => RetryScreenUp, what: "the retry screen");
        Assert.True(Offer.ActiveInHierarchy);
        Assert.False(Hub.darkOverlay!.ActiveSelf);

        Tap(PadA);

        Assert.Equal(20, profile.gemAmount);
        Assert.All(Party, member => Assert.Equal(member.GetMaxHP(), member.hp));
        Assert.False(Screen.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Hub.isGamePaused);
        // Twelve seconds of play let the revived state run out, and the watch must neither end the
        // run nor stay in that state.
        Seconds(12f);
        Assert.False(Spawner.revivedCharacters);
        Assert.False(Spawner.hasGameEnded);

        // The same watch is still in use here, with no second start, so this shows that a revive
        // does not use it up.
        Down(0, 1, 2, 3);
        StepUntil(() => RetryScreenUp, what: "the second retry screen");
        Assert.True(Offer.ActiveInHierarchy);
    }

    [Fact]
    public void DecliningInTheStoryEndsTheRunUnderTheGameOverCaption()
    {
        Spawner.StartGameCondidion();
        // Keeps the handle from before the defeat, so its validity can be checked after the run
        // has ended.
        var watch = Spawner.gameConditionCoroutine!;
        Down(0, 1, 2, 3);
        StepUntil(() => RetryScreenUp, what: "the retry screen");

        Tap(PadB);
        Seconds(1.1f);

        Assert.True(Spawner.hasGameEnded);
        Assert.False(watch.IsValid);
        Assert.True(Screen.ActiveSelf);
        // The offer disappears while the screen around it stays up and shows the caption and its
        // button hint instead.
        Assert.False(Offer.ActiveInHierarchy);
        Assert.True(canvas.ReviveOffer.gameOverText!.ActiveInHierarchy);
        Assert.True(canvas.ReviveOffer.gameOverButtonHint!.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
        // The survival board and time belong to the arena only.
        Assert.False(Hub.leaderboardWindow!.ActiveSelf);
    }

    [Fact]
    public void DecliningInSurvivalStopsTheClockAndShowsTheTimeOfTheDefeat()
    {
        var profile = MakeProfile(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        new GameObject("Selector").AddComponent<MyCharacterSelector>();
        Step();
        MyCharacterSelector.instance!.difficultyIndex = 2;
        Villager.isSurviorMode = true;
        MyVillagerController.playerIsInArena = true;
        // Places the start 724.5 seconds in the past, so the clock stands at 12:04.5 now. The
        // expected caption is 00:12:05, the time when the defeat was noticed; the two seconds and
        // more stepped after declining must not be added.
        Villager.arenaStartTime = Time.Now - (12 * 60 + 4.5f);
        var clock = Brightmoor.Platform.Scheduling.Scheduler.Run(Villager.ArenaWinningCondition());
        Spawner.StartGameCondidion();
        Down(0, 1, 2, 3);
        // Changed in memory just before the retry screen opens. The stored file must hold 77 while
        // the offer is still unanswered, so the save cannot wait for the answer.
        profile.gemAmount = 77;

        StepUntil(() => RetryScreenUp, what: "the retry screen");
        Assert.True(Hub.revivePanel!.ActiveSelf);
        var rows = StoredProfile.Read(Path.Combine(DataFolder, ServicesDatabase.FileName));
        Assert.Equal(77L, rows[MyCloudSaveServices.c_saveGemAmount]);

        Tap(PadB);
        Seconds(1.1f);

        Assert.True(Spawner.hasGameEnded);
        Assert.True(MySurvivorModeManager.endTimer);
        // The end flag is already set, and this extra second gives the clock's routine time to
        // finish before its handle is checked.
        Seconds(1f);
        Assert.False(clock.IsValid);
        Assert.True(Hub.leaderboardWindow!.ActiveInHierarchy);
        Assert.Equal("Your Time is 00:12:05", Hub.gameOverTimerText!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void ADefeatInTheStoryTournamentOnlyEndsTheTournament()
    {
        // The arena flag is set without survivor mode, which marks the story's tournament. The
        // defeat then asks to leave the arena, with the watch still running and time not stopped.
        MyVillagerController.playerIsInArena = true;
        Spawner.StartGameCondidion();
        var watch = Spawner.gameConditionCoroutine!;
        Down(0, 1, 2, 3);

        Seconds(3f);

        Assert.True(Villager.exitArena);
        Assert.False(Screen.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(watch.IsValid);
    }

    [Fact]
    public void TheOfferIgnoresPressesOutsideTheRetryScreen()
    {
        // Shows the screen directly, without a defeat or a running watch, so the offer is visible
        // but no retry is open. Neither button may then have an effect.
        Screen.SetActive(true);
        Step();

        Tap(PadA);
        Tap(PadB);

        Assert.True(Screen.ActiveSelf);
        Assert.True(Offer.ActiveInHierarchy);
        Assert.False(Spawner.revivedCharacters);
    }
}
