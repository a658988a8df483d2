using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using static Brightmoor.MyMenuPanel;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Game.Tests.UI;

/// <summary>The pause menu with the real interface content and a baked hero: its modes, grid moves, item use and the way out.</summary>
public sealed class PauseMenuTests : PartyInterfaceFixture
{
    [Fact]
    public void OpeningStartsOverOnTheFirstTabWithTheGamePausedAndTheCursorFree()
    {
        Start();
        OpenMenu();
        Push(1f, 0f);
        Confirm();
        Assert.Equal(MenuMode.WeaponStatus, currentMode);
        Push(1f, 0f);
        Back();
        Back();
        Assert.False(Hub.menuPanel!.ActiveSelf);

        OpenMenu();

        var menu = Menu;
        Assert.True(Hub.menuPanel.ActiveSelf);
        Assert.Equal(MenuMode.TopRow, currentMode);
        Assert.Equal(TopRowMenuItem.Status, currentSelectedTopRowItem);
        Assert.Equal((0, 0, 0, 0, 0), (menu.index, menu.weaponIndex, menu.weaponSelectionIndex, menu.itemSelectionIndex, menu.playerSelectionIndex));
        Assert.False(menu.weaponPanel!.ActiveSelf || menu.weaponSelectionPanel!.ActiveSelf || menu.itemSelectionPanel!.ActiveSelf ||
                     menu.playerSelectionPanelController!.ActiveSelf || menu.exitPanel!.ActiveSelf);
        Assert.Equal(new[] { true, false, false, false }, menu.topRows.Select(t => Lit(t.hightlight)));
        Assert.True(menu.topRows[0].triggerMenu!.ActiveSelf);
        Assert.Equal((0f, true), (Time.TimeScale, Hub.isGamePaused));
        Assert.False(MyStaticGameObjects.cursorLocked);
    }

    [Fact]
    public void BackOnTheTopRowClosesTheMenuResumesAndLocksTheCursor()
    {
        Start();
        OpenMenu();

        Back();

        Assert.False(Hub.menuPanel!.ActiveSelf);
        Assert.Equal((1f, false), (Time.TimeScale, Hub.isGamePaused));
        Assert.True(MyStaticGameObjects.cursorLocked);
        Assert.Equal("dialogCloseFx", Heard());
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, 0)]
    public void TheTopRowMovesOneTabAPushAndRefusesItsEdgesWithTheMoveSound(float x, int expected)
    {
        Start();
        OpenMenu();

        Push(x, 0f);

        Assert.Equal((TopRowMenuItem)expected, currentSelectedTopRowItem);
        Assert.Equal("highLightFx", Heard());
        Assert.Equal(expected, Menu.topRows.FindIndex(t => Lit(t.hightlight)));
    }

    [Fact]
    public void AHeldStickMovesOneStepAndTheNextNeedsItBackAtRest()
    {
        Start();
        OpenMenu();

        Stick(1f, 0f);
        Step(5);
        Assert.Equal(TopRowMenuItem.Weapon, currentSelectedTopRowItem);
        Stick(0f, 0f);
        Step();
        Stick(1f, 0f);
        Step();

        Assert.Equal(TopRowMenuItem.UseItem, currentSelectedTopRowItem);
    }
}
