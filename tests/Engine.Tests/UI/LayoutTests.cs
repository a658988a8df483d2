/*
 * Checks the rectangles that UI layout produces, from anchors and canvas scale through rotation,
 * layout groups and size fitting, to what is drawn and hit after objects are destroyed. Each test
 * builds a small tree with the UiTestBase helpers, runs a frame with Step, and compares screen
 * bounds. Inputs are in canvas units measured from the bottom-left, while ScreenBounds is in
 * window pixels measured from the top-left, so many expected values flip the vertical axis.
 * GridRebuilder is the exception to the frame-then-assert pattern: it inspects the UI from inside
 * its own Update and leaves the results in fields for the test to read.
 */
using System.Numerics;
using Brightmoor.Engine.UI;

namespace Brightmoor.Engine.Tests.UI;

public sealed class LayoutTests : UiTestBase
{
    /// <summary>
    /// The expected scale comes from a 1920 x 1080 reference: match 0 follows the width, 1 the
    /// height. At 2560 x 1080 that gives 2560 / 1920 = 4/3 or 1080 / 1080 = 1. The left edge lies
    /// 20 + 200 = 220 units in from the right, so at 4/3 it is 2560 - 293.33 = 2266.67.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float> CornerCases => new()
    {
        // window, match, then the expected window-pixel rectangle of a 200 x 100 box 20 in and 10 down from the top-right.
        { 1920, 1080, 0.5f, 1700f, 10f, 200f, 100f },
        { 1280, 720, 0.5f, 1280f - (220f * 2f / 3f), 10f * 2f / 3f, 200f * 2f / 3f, 100f * 2f / 3f },
        { 2560, 1080, 1f, 2560f - 220f, 10f, 200f, 100f },
        { 2560, 1080, 0f, 2560f - (220f * 4f / 3f), 10f * 4f / 3f, 200f * 4f / 3f, 100f * 4f / 3f },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void A_child_anchored_to_the_top_right_follows_the_window_and_the_scale(int width, int height, float match, float x, float y, float w, float h)
    {
        // The window size is reported before the frame runs, because the layout done in Step
        // depends on it.
        Screen.ReportWindow(width, height, false);
        var canvas = MakeCanvas();
        canvas.MatchWidthOrHeight = match;
        var box = RectTransform.Of(new GameObject("Box"));
        box.Transform.SetParent(canvas.Transform, false);
        // With the pivot also at the top-right, AnchoredPosition measures corner to corner, so
        // (-20, -10) means 20 in and 10 down whatever the box's size.
        box.AnchorMin = box.AnchorMax = box.Pivot = Vector2.One;
        box.SizeDelta = new Vector2(200f, 100f);
        box.AnchoredPosition = new Vector2(-20f, -10f);

        Step();

        var bounds = box.ScreenBounds;
        Assert.Equal(x, bounds.X, 2);
        Assert.Equal(y, bounds.Y, 2);
        Assert.Equal(w, bounds.Width, 2);
        Assert.Equal(h, bounds.Height, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void A_stretched_child_with_offsets_keeps_its_margins_in_canvas_units(int width, int height)
    {
        Screen.ReportWindow(width, height, false);
        var canvas = MakeCanvas();
        var panel = RectTransform.Of(new GameObject("Panel"));
        panel.Transform.SetParent(canvas.Transform, false);
        panel.Stretch();
        panel.OffsetMin = new Vector2(30f, 60f);
        // The upper offsets are negative because they run inward from the parent's top-right
        // corner; positive ones would push the panel outside it.
        panel.OffsetMax = new Vector2(-30f, -60f);

        Step();

        // At 1280 wide the scale is 2/3, so the margins of 30 and 60 become 20 and 40 pixels and
        // the panel measures 1240 x 640. Both window sizes are 16:9, so the width alone gives the
        // scale.
        var scale = width / 1920f;
        var bounds = panel.ScreenBounds;
        Assert.Equal(30f * scale, bounds.X, 2);
        Assert.Equal(60f * scale, bounds.Y, 2);
        Assert.Equal(width - (60f * scale), bounds.Width, 2);
        Assert.Equal(height - (120f * scale), bounds.Height, 2);
    }

    [Fact]
    public void A_turned_parent_turns_its_children_about_its_pivot()
    {
        var canvas = MakeCanvas();
        var spinner = MakeRect(canvas, "Spinner", 900f, 500f, 100f, 100f);
        spinner.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre changes what AnchoredPosition refers to, so the position
        // is set again: the spinner's centre is now at (960, 540).
        spinner.AnchoredPosition = new Vector2(960f, 540f);
        spinner.RotationZ = 90f;
        var arm = MakeRect(spinner, "Arm", 0f, 0f, 10f, 10f);
        arm.AnchorMin = arm.AnchorMax = new Vector2(1f, 0.5f); // the middle of the right edge

        Step();

        // A quarter turn counter-clockwise puts the right edge's middle above the pivot.
        var corner = Vector2.Transform(Vector2.Zero, arm.LocalToScreen);
        // The arm's own pivot is its bottom-left corner, so local zero lands on the anchor, 50
        // units right of the spinner's centre before the turn. After it the point is straight
        // above: x stays 960 and y is 1080 - 540 - 50 = 490.
        Assert.Equal(960f, corner.X, 2);
        Assert.Equal(1080f - 540f - 50f, corner.Y, 2);
    }

    [Fact]
    public void A_vertical_group_stacks_generated_children_from_the_top_with_spacing_and_padding()
    {
        var canvas = MakeCanvas();
        var list = MakeRect(canvas, "List", 100f, 100f, 400f, 600f);
        var group = Add<VerticalLayoutGroup>(list);
        group.Spacing = 10f;
        group.Padding = new RectOffset(20f, 20f, 30f, 0f);
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        var items = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            // The heights differ (40, 50, 60) so that stacking by a fixed step would fail.
            items.Add(MakeRect(list, $"Item {i}", 0f, 0f, 50f, 40f + (i * 10f)));
        }

        Step();

        // The list's top edge is at 700 canvas units, 380 window pixels from the top.
        var tops = items.Select(r => r.ScreenBounds.Y).ToArray();
        // The top padding of 30 puts the first item at 380 + 30 = 410. The next follow at 410 + 40
        // + 10 = 460 and 460 + 50 + 10 = 520.
        Assert.Equal(new[] { 410f, 460f, 520f }, tops);
        // Left padding moves the items to 100 + 20 = 120, and the items, made 50 wide, are widened
        // to 400 - 20 - 20 = 360.
        Assert.All(items, r => Assert.Equal(120f, r.ScreenBounds.X, 2));
        Assert.All(items, r => Assert.Equal(360f, r.ScreenBounds.Width, 2));
    }

    [Fact]
    public void A_horizontal_group_centres_its_row_when_asked()
    {
        var canvas = MakeCanvas();
        var row = MakeRect(canvas, "Row", 0f, 0f, 1000f, 100f);
        var group = Add<HorizontalLayoutGroup>(row);
        group.Spacing = 20f;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var a = MakeRect(row, "A", 0f, 0f, 100f, 50f);
        var b = MakeRect(row, "B", 0f, 0f, 200f, 50f);

        Step();

        // 320 units of row in 1000: 340 units of space on each side.
        Assert.Equal(340f, a.ScreenBounds.X, 2);
        // B starts after A and one gap: 340 + 100 + 20 = 460.
        Assert.Equal(460f, b.ScreenBounds.X, 2);
        // The row spans 0 to 100 units, so a centred box 50 high has its top at 75.
        Assert.Equal(1080f - 75f, a.ScreenBounds.Y, 2);
    }

    /// <summary>
    /// Seven cells in two fixed rows need 7 / 2 rounded up, or 4 columns. The flexible grid also
    /// gets 4: they take 4 x 100 + 3 x 10 = 430 of the 500 units, while a fifth would need 540.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.ConstraintKind.FixedColumnCount, 3, 3)]
    [InlineData(GridLayoutGroup.ConstraintKind.FixedRowCount, 2, 4)]
    [InlineData(GridLayoutGroup.ConstraintKind.Flexible, 0, 4)]
    public void A_grid_fills_rows_of_cells_with_the_columns_its_constraint_gives(GridLayoutGroup.ConstraintKind constraint, int count, int columns)
    {
        var canvas = MakeCanvas();
        var grid = MakeRect(canvas, "Grid", 0f, 0f, 500f, 1080f);
        var layout = Add<GridLayoutGroup>(grid);
        layout.CellSize = new Vector2(100f, 80f);
        layout.Spacing = new Vector2(10f, 5f);
        layout.Constraint = constraint;
        layout.ConstraintCount = count;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 7; i++)
        {
            cells.Add(MakeRect(grid, $"Cell {i}", 0f, 0f, 1f, 1f));
        }

        Step();

        for (var i = 0; i < cells.Count; i++)
        {
            var bounds = cells[i].ScreenBounds;
            // The pitch is cell plus spacing: 110 across and 85 down. With 3 columns, cell 6 is in
            // column 0 of row 2, at (0, 170). The grid is as tall as the window, so its first row
            // starts at pixel 0.
            Assert.Equal((i % columns) * 110f, bounds.X, 2);
            Assert.Equal((i / columns) * 85f, bounds.Y, 2);
            Assert.Equal(100f, bounds.Width, 2);
        }
    }

    /// <summary>Destroys every cell of its grid and makes new ones in one frame, then looks at the UI before the frame ends.</summary>
    private sealed class GridRebuilder : Behaviour
    {
        public RectTransform? Grid;
        public int NewCount;
        public readonly List<Image> Made = new();
        public Graphic? HitAtFirstCell;
        public bool OldCellsDrawn;

        protected override void Update()
        {
            // Stays idle until the test sets NewCount, so the old cells can first go through an
            // ordinary frame.
            if (Grid is null || NewCount == 0)
            {
                return;
            }
            // The array fixes the set of old cells. A lazy query would run again at the
            // OldCellsDrawn check, when the new cells are children too.
            var old = Grid.Transform.Children.Select(c => c.GameObject).ToArray();
            foreach (var cell in old)
            {
                Destroy(cell);
            }
            for (var i = 0; i < NewCount; i++)
            {
                Made.Add(Add<Image>(MakeRect(Grid, $"New {i}", 0f, 0f, 1f, 1f)));
            }
            // Clearing the request makes the rebuild happen once rather than in every later
            // Update.
            NewCount = 0;
            var ui = GameEngine.Current.GetOrAddSystem<UiSystem>();
            // Layout has to come before the draw list and the raycast, as both are meant to be
            // judged on the new cells' rectangles.
            ui.LayOut();
            ui.BuildDrawList();
            OldCellsDrawn = old.Any(o => ui.DrawList.Contains(o.GetComponent<Image>()!));
            // Cells are 100 x 80 and the grid begins at the window's top-left, so (50, 40) is the
            // middle of the first cell.
            HitAtFirstCell = ui.Raycast(new Vector2(50f, 40f));
        }
    }

    [Fact]
    public void A_grid_rebuilt_in_one_frame_lays_out_draws_and_hits_only_its_new_cells()
    {
        var canvas = MakeCanvas();
        var grid = MakeRect(canvas, "Grid", 0f, 0f, 500f, 1080f);
        var layout = Add<GridLayoutGroup>(grid);
        layout.CellSize = new Vector2(100f, 80f);
        layout.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        layout.ConstraintCount = 3;
        for (var i = 0; i < 4; i++)
        {
            Add<Image>(MakeRect(grid, $"Old {i}", 0f, 0f, 1f, 1f));
        }
        var rebuilder = new GameObject("Rebuilder").AddComponent<GridRebuilder>();
        rebuilder.Grid = grid;
        Step();

        rebuilder.NewCount = 2;
        Step();

        Assert.False(rebuilder.OldCellsDrawn);
        Assert.Same(rebuilder.Made[0], rebuilder.HitAtFirstCell);
        // The new cells take the first places, not the ones after the cells on their way out.
        Assert.Equal(0f, rebuilder.Made[0].RectTransform.ScreenBounds.X, 2);
        // Spacing is left unset here, so the second cell begins right at 100.
        Assert.Equal(100f, rebuilder.Made[1].RectTransform.ScreenBounds.X, 2);
        Assert.Equal(0f, rebuilder.Made[1].RectTransform.ScreenBounds.Y, 2);
    }

    [Fact]
    public void A_canvas_asked_to_be_destroyed_is_neither_drawn_nor_hit()
    {
        var canvas = MakeCanvas();
        var image = Add<Image>(MakeRect(canvas, "Panel", 0f, 0f, 400f, 400f));
        Step();
        // Proves the panel can be hit at this point, so the later null result is due to the
        // destroy.
        Assert.Same(image, Ui.Raycast(At(100f, 100f)));

        EngineObject.Destroy(canvas.GameObject);
        // Runs layout and the draw list directly instead of calling Step, so the canvas is
        // examined before another frame has passed.
        Ui.LayOut();
        Ui.BuildDrawList();

        Assert.False(Ui.DrawList.Contains(image));
        Assert.Null(Ui.Raycast(At(100f, 100f)));
    }

    [Fact]
    public void A_size_fitter_grows_a_list_with_its_generated_children()
    {
        var canvas = MakeCanvas();
        var content = MakeRect(canvas, "Content", 0f, 0f, 300f, 10f);
        var group = Add<VerticalLayoutGroup>(content);
        group.Spacing = 4f;
        Add<ContentSizeFitter>(content).VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 5; i++)
        {
            MakeRect(content, $"Row {i}", 0f, 0f, 300f, 20f);
        }

        Step();

        // Five rows of 20 with four gaps of 4 make 116, against the starting height of 10.
        Assert.Equal(5 * 20f + 4 * 4f, content.ScreenBounds.Height, 2);
    }
}
