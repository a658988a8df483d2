/*
 * Checks hover bookkeeping across a destroy: a journal on the panel records enter and exit while
 * the pointer rests on a child icon that is then destroyed. UiTestBase supplies the canvas, the
 * mouse and the frame steps.
 */
using Brightmoor.Engine.UI;

namespace Brightmoor.Engine.Tests.UI;

public sealed class HoverTeardownTests : UiTestBase
{
    private sealed class HoverJournal : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Journal = new();

        public void OnPointerEnter(PointerEventData eventData) => Journal.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Journal.Add("exit");
    }

    public enum Afterwards
    {
        PointerStaysStill,
        PointerMovesOffEverything,
    }

    [Theory]
    [InlineData(Afterwards.PointerStaysStill)]
    [InlineData(Afterwards.PointerMovesOffEverything)]
    public void When_the_hovered_graphic_is_destroyed_its_live_parent_is_told_the_pointer_left(Afterwards then)
    {
        var canvas = MakeCanvas();
        var panel = MakeRect(canvas, "Panel", 0f, 0f, 1920f, 1080f);
        var journal = Add<HoverJournal>(panel);
        var tooltipTarget = MakeRect(panel, "Icon", 100f, 100f, 100f, 100f);
        Add<Image>(tooltipTarget);

        MoveTo(At(150f, 150f));
        Assert.Equal(new[] { "enter" }, journal.Journal);

        EngineObject.Destroy(tooltipTarget.GameObject);
        Step();
        // The panel has no graphic of its own, so once the icon is gone (150, 150) hits nothing;
        // both cases therefore expect the same exit.
        MoveTo(then == Afterwards.PointerStaysStill ? At(150f, 150f) : At(1500f, 900f));
        Step();

        // Exact equality also rules out a second exit from the later steps.
        Assert.Equal(new[] { "enter", "exit" }, journal.Journal);
        Assert.False(EventSystem.Current.IsPointerOverGameObject());
    }
}
