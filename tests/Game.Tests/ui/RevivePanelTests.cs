/*
 * Checks the offer to revive a defeated party for gems: paying, having too few, declining, and
 * staying quiet when no retry screen is open. Defeat must run first in each test; it builds the
 * scene, sets the gems and leaves the party down with the game paused. Confirm and Back then act
 * on the offer, whose current panel is the static mode. The outcome is read from the profile, the
 * spawner's flags, the hub's pause state and the members' hit points.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Content;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Services.CloudServices;
using static Brightmoor.MyRevivePanel;

namespace Brightmoor.Game.Tests.UI;

/// <summary>The revive offer on the retry screen, as the content builds it, with the real store and a party of baked companions.</summary>
public sealed class RevivePanelTests : PartyInterfaceFixture
{
    private MyRevivePanel Offer = null!;
    private MyMonsterSpawner Spawner = null!;
    private MyIAPManager Store = null!;
    /// <summary>
    /// Inside this class the name means this field, the game-over overlay, and not the engine's
    /// Screen type.
    /// </summary>
    private GameObject Screen = null!;

    /// <summary>
    /// Read from the hub at each use, because Defeat swaps the fixture's plain companions for baked
    /// ones; Party would still give the old three.
    /// </summary>
    private MyCharacterStats[] Members => new MyCharacterStats[]
    {
        Hero, Hub.companion1!.GetComponent<MyCompanionNavMeshAgent>()!, Hub.companion2!.GetComponent<MyCompanionNavMeshAgent>()!, Hub.companion3!.GetComponent<MyCompanionNavMeshAgent>()!,
    };

    /// <summary>The party down and the retry screen up, paused, as the game-over watch leaves it.</summary>
    private void Defeat(int gems, bool directlyInTheScreen = false)
    {
        Start();
        Store = StoreWindowsContent.Create(ItemTableContent.Build()).GetComponent<MyIAPManager>()!;
        for (var i = 0; i < 3; i++)
        {
            // The conditional ref below picks the hub field to overwrite: 0 sets companion1, 1
            // sets companion2 and 2 sets companion3.
            var companion = BakedCompanion(HeroPrefabBuilder.CompanionNames[i]);
            (i == 0 ? ref Hub.companion1 : ref i == 1 ? ref Hub.companion2 : ref Hub.companion3) = companion;
        }
        Spawner = new GameObject("Spawner").AddComponent<MyMonsterSpawner>();
        Offer = PlaySceneCanvasContent.Build(Hub).ReviveOffer;
        Screen = Hub.gameOverOverlay!;
        // The offer is built inside a tagged background. The other layout hangs it straight under
        // the screen, and closing has to work from both.
        if (!directlyInTheScreen)
        {
            Assert.True(Offer.Transform.Parent!.GameObject.CompareTag(BackgroundTag));
        }
        else
        {
            Offer.Transform.SetParent(Screen.Transform, false);
        }
        // The screen is shown and hidden once while the party still stands, so the offer is
        // already built and active when the defeat below shows it again.
        Screen.SetActive(true);
        Hub.revivePanel!.SetActive(true);
        Screen.SetActive(false);
        Step(2);
        Profile.gemAmount = gems;

        foreach (var member in Members)
        {
            member.hp = 0;
        }
        // From here on the state is the one the offer needs: hit points at zero, the screen up,
        // the game paused and the spawner's retry flag set. The last step lets the offer see it.
        Screen.SetActive(true);
        Hub.PauseGame(true);
        Spawner.revivedCharacters = false;
        Spawner.retryScreenOpen = true;
        Step();
    }

    /// <summary>
    /// Fails if a step took gems, resumed the game, closed the retry question or revived someone.
    /// </summary>
    private void AssertStillAsking(int gems)
    {
        Assert.Equal(gems, Profile.gemAmount);
        Assert.True(Spawner.retryScreenOpen);
        Assert.Equal((0f, true), (Time.TimeScale, Hub.isGamePaused));
        Assert.All(Members, m => Assert.Equal(0, m.hp));
    }

    /// <summary>
    /// The price is 20 gems for the whole party: 20 leaves 0 and 35 leaves 15. The layout flag
    /// changes where the offer hangs but not the result.
    /// </summary>
    [Theory]
    [InlineData(20, false, 0)]
    [InlineData(20, true, 0)]
    [InlineData(35, false, 15)]
    public void EnoughGemsPayForTheWholePartyAndTakeTheWholeRetryScreenAway(int gems, bool directlyInTheScreen, int left)
    {
        Defeat(gems, directlyInTheScreen);

        Confirm();

        Assert.Equal(left, Profile.gemAmount);
        // The cloud store has to hold the same balance as the profile, so the payment was saved
        // and not just deducted in memory.
        Assert.Equal(left, PlatformServices.CloudStore.GetLong(MyCloudSaveServices.c_saveGemAmount));
        Assert.All(Members, m => Assert.Equal((m.GetMaxHP(), true), (m.hp, m.revevived)));
        Assert.Equal((1f, false), (Time.TimeScale, Hub.isGamePaused));
        Assert.Equal((false, false, true), (Spawner.hasGameEnded, Spawner.retryScreenOpen, Spawner.revivedCharacters));
        Assert.False(Screen.ActiveSelf);
        Assert.True(MyStaticGameObjects.cursorLocked);
    }

    [Fact]
    public void TooFewGemsLeadThroughTheNotEnoughPanelToTheStoreAndBackToTheOffer()
    {
        // One gem short of the price, the closest case that must be refused.
        Defeat(19);

        Confirm();
        Assert.Equal(PanelMode.NotEnoughGem, mode);
        Assert.True(Offer.notEnoughGemPanel!.ActiveSelf);
        AssertStillAsking(19);

        Back();
        Assert.Equal(PanelMode.Revive, mode);
        Assert.False(Offer.notEnoughGemPanel.ActiveSelf);

        // The first confirm brings the panel back after the cancel above, and the second accepts
        // its way to the gem store.
        Confirm();
        Confirm();
        Assert.Equal(PanelMode.GemStore, mode);
        Assert.False(Offer.notEnoughGemPanel.ActiveSelf);
        Assert.True(Store.gemStoreWindowPanel!.ActiveSelf);

        // The store takes the cancel and, closing over the retry screen, hands the question back to the offer.
        Back();
        Assert.False(Store.gemStoreWindowPanel.ActiveSelf);
        Assert.Equal(PanelMode.Revive, mode);
        AssertStillAsking(19);
        Assert.True(Offer.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void DecliningLeavesTheGameOverCaptionAndHintAndTheNextOfferHidesThem()
    {
        Defeat(50);

        // Declining costs nothing although 50 gems would have been enough, and the game runs on
        // behind the caption.
        Back();

        Assert.True(Offer.gameOverText!.ActiveSelf && Offer.gameOverButtonHint!.ActiveSelf);
        Assert.True(Screen.ActiveSelf);
        Assert.False(Offer.GameObject.ActiveInHierarchy);
        Assert.Equal((false, false, false), (Spawner.retryScreenOpen, Spawner.revivedCharacters, Spawner.hasGameEnded));
        Assert.Equal((1f, false), (Time.TimeScale, Hub.isGamePaused));
        Assert.Equal(50, Profile.gemAmount);

        // A restarted survival run brings the offer back on the same screen.
        Hub.revivePanel!.SetActive(true);
        // The offer hides the caption and hint once it is active again and a frame has passed.
        Step();
        Assert.False(Offer.gameOverText.ActiveSelf || Offer.gameOverButtonHint.ActiveSelf);
    }

    [Fact]
    public void WhileTheWatchHoldsNoRetryScreenOpenTheOfferIgnoresEveryPress()
    {
        Defeat(50);
        // Only this flag differs from a normal defeat, and the 50 gems would cover the price, so
        // nothing else can explain why both presses are ignored.
        Spawner.retryScreenOpen = false;

        Confirm();
        Back();

        Assert.Equal(50, Profile.gemAmount);
        Assert.Equal(PanelMode.Revive, mode);
        Assert.True(Offer.GameObject.ActiveInHierarchy);
        Assert.False(Offer.gameOverText!.ActiveSelf);
        Assert.All(Members, m => Assert.Equal(0, m.hp));
    }
}
