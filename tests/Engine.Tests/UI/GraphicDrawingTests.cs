/*
 * Checks what the interface hands to the renderer by stepping a frame and reading the draw list.
 * Commands are matched to the graphic they came from, and their vertices, textures and text runs
 * are compared with sizes worked out by hand. This covers filled and sliced images, render
 * textures, text layout, outlines and the order of canvases. The list belongs to the latest frame,
 * so what a test needs from one frame must be taken out before it steps the next.
 */
using System.Numerics;
using Brightmoor.Engine.UI;

namespace Brightmoor.Engine.Tests.UI;

public sealed class GraphicDrawingTests : UiTestBase
{
    /// <summary>
    /// Adds up the triangles drawn for one graphic. Pieces that overlap count twice, so a matching
    /// total also speaks against overlaps, and the absolute value makes the winding order
    /// irrelevant.
    /// </summary>
    private float AreaOf(Graphic graphic)
    {
        var area = 0f;
        foreach (var command in Ui.DrawList.Commands)
        {
            if (!ReferenceEquals(command.Source, graphic))
            {
                continue;
            }
            var v = Ui.DrawList.VerticesOf(command);
            for (var i = 0; i + 2 < v.Length; i += 3)
            {
                var a = v[i].Position;
                var b = v[i + 1].Position;
                var c = v[i + 2].Position;
                // The cross product of two edges is the area of a parallelogram, and half of it is
                // the triangle.
                area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
            }
        }
        return area;
    }

    /// <summary>
    /// Builds a filled image of 300 x 200 units, 60,000 in area, with its corner at (100, 100). The
    /// origin is a plain number whose meaning depends on the fill method, so the two must be chosen
    /// together. Each call makes its own canvas, which callers reach through the image.
    /// </summary>
    private Image MakeFilled(Image.FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var canvas = MakeCanvas();
        var image = Add<Image>(MakeRect(canvas, "Fill", 100f, 100f, 300f, 200f));
        image.Type = Image.ImageType.Filled;
        image.Method = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        return image;
    }

    [Theory]
    [InlineData(Image.FillMethod.Radial360, Image.Origin.RadialBottom, 0.5f, true)]
    [InlineData(Image.FillMethod.Radial360, Image.Origin.RadialTop, 0.5f, false)]
    [InlineData(Image.FillMethod.Radial360, Image.Origin.RadialRight, 0.5f, true)]
    [InlineData(Image.FillMethod.Radial360, Image.Origin.RadialLeft, 0.25f, true)]
    [InlineData(Image.FillMethod.Radial360, Image.Origin.RadialBottom, 0.875f, true)]
    [InlineData(Image.FillMethod.Horizontal, Image.Origin.Right, 0.3f, true)]
    [InlineData(Image.FillMethod.Vertical, Image.Origin.Bottom, 0.75f, true)]
    public void A_filled_image_covers_its_fill_amount_of_the_rectangle(Image.FillMethod method, int origin, float amount, bool clockwise)
    {
        var image = MakeFilled(method, origin, amount, clockwise);

        Step();

        // A sweep through the centre splits the rectangle evenly at a half, and at a quarter from a side's
        // middle it ends at the next side's middle.
        var expected = 300f * 200f * amount;
        // The other cases cover exactly their share of the rectangle. An angle maps evenly to area
        // only at such symmetric places, and 315 degrees is not one of them: 60,000 - 5,000 =
        // 55,000 instead of 52,500.
        if (method == Image.FillMethod.Radial360 && amount is 0.875f)
        {
            // Seven eighths from the bottom middle is 315 degrees: the missing 45-degree wedge ends 100 units
            // right of the bottom middle (the half-height), a triangle of 100 x 100 / 2.
            expected = (300f * 200f) - (100f * 100f * 0.5f);
        }
        Assert.Equal(expected, AreaOf(image), 0);
    }

    [Fact]
    public void A_radial_half_fill_from_the_bottom_clockwise_covers_the_left_half()
    {
        var image = MakeFilled(Image.FillMethod.Radial360, Image.Origin.RadialBottom, 0.5f);

        Step();

        foreach (var command in Ui.DrawList.Commands)
        {
            foreach (var vertex in Ui.DrawList.VerticesOf(command))
            {
                // The middle of the rectangle is at 100 + 300 / 2 = 250, with a little room for
                // rounding. The area alone could not tell the left half from the right.
                Assert.InRange(vertex.Position.X, 100f, 250.01f);
            }
        }
        // With nothing drawn the loop above would have no vertex to check, so the image must be
        // shown to be in the list.
        Assert.True(Ui.DrawList.Contains(image));
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_sliced_sprite_keeps_its_corners()
    {
        var empty = MakeFilled(Image.FillMethod.Horizontal, 0, 0f);
        var texture = new Texture2D(32, 32);
        var sliced = Add<Image>(MakeRect(empty.Canvas!, "Panel", 500f, 500f, 400f, 100f));
        sliced.Sprite = Sprite.Create(texture, new Vector4(8f, 8f, 8f, 8f));
        sliced.Type = Image.ImageType.Sliced;

        Step();

        // A fill of zero must leave no command at all, not one with flat triangles.
        Assert.False(Ui.DrawList.Contains(empty));
        var command = Ui.DrawList.Commands.ToArray().Single(c => ReferenceEquals(c.Source, sliced));
        var vertices = Ui.DrawList.VerticesOf(command);
        // A border on four sides cuts the sprite into 3 x 3 pieces, each of two triangles with six
        // vertices, 54 in all.
        Assert.Equal(9 * 6, vertices.Length);
        // The bottom-left corner piece is 8 x 8 units and shows the sprite's 8 x 8 corner.
        var cornerPiece = vertices[..6].ToArray();
        Assert.Equal(8f, cornerPiece.Max(v => v.Position.X) - cornerPiece.Min(v => v.Position.X), 3);
        // The border of 8 out of 32 texture pixels ends at 8 / 32 = 0.25, so the corner is not
        // stretched although the image is 400 x 100.
        Assert.Equal(0.25f, cornerPiece.Max(v => v.Uv.X), 3);
        Assert.Same(texture, command.Texture);
    }

    [Fact]
    public void A_raw_image_shows_a_render_texture_by_its_colours_and_each_write_asks_for_an_upload()
    {
        // Only the canvas of this image is used here; the picture under test is the raw image
        // added to it.
        var host = MakeFilled(Image.FillMethod.Horizontal, 0, 1f);
        var target = new RenderTexture(4, 2, 32);
        var raw = Add<RawImage>(MakeRect(host.Canvas!, "Video", 500f, 500f, 400f, 200f));
        raw.Texture = target;
        var version = target.Version;
        // A write has to bring the whole picture, 4 x 2 = 8 colours. The seven given further down
        // are refused for that reason.
        target.Write(Enumerable.Repeat(new Color32(10, 20, 30), 8).ToArray());

        Step();

        var command = Ui.DrawList.Commands.ToArray().Single(c => ReferenceEquals(c.Source, raw));
        Assert.Same(target.ColorBuffer, command.Texture);
        // One write raises the version by exactly one, which is how a reader can tell that the
        // pixels have changed.
        Assert.Equal(version + 1, target.Version);
        Assert.Equal(new Color32(10, 20, 30), target.ColorBuffer.Pixels[7]);
        Assert.Throws<ArgumentException>(() => target.Write(new Color32[7]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(4, 2, 8));

        EngineObject.DestroyImmediate(target);
        Step();
        // The raw image still gives its one command after the texture is destroyed, but without a
        // texture, so the renderer is not handed a dead object.
        Assert.Null(Ui.DrawList.Commands.ToArray().Single(c => ReferenceEquals(c.Source, raw)).Texture);
    }

    /// <summary>
    /// Ten characters fit a line, so "aaaa bbbb" is 90 wide and "cc" goes below it. Centred, they
    /// start at (100 - 90) / 2 = 5 and (100 - 20) / 2 = 40. Two lines take 50 of the 100 units, so
    /// the first top is 980 + 25 + 2.5 = 1007.5. At the lower right, "aaa" starts at 100 - 30 = 70
    /// and the first top is 980 + 50 + 2.5 = 1032.5.
    /// </summary>
    public static TheoryData<TextAnchor, string, float[], float[]> TextCases => new()
    {
        // 20-unit text at fixed metrics: 10 wide a character, 25 a line (letters 2.5 below its top),
        // in a 100 x 100 box at (0, 0), whose top is 980 pixels down.
        { TextAnchor.UpperLeft, "aaaa bbbb cc", new[] { 0f, 0f }, new[] { 982.5f, 1007.5f } },
        { TextAnchor.MiddleCenter, "aaaa bbbb cc", new[] { 5f, 40f }, new[] { 1007.5f, 1032.5f } },
        { TextAnchor.LowerRight, "aaa\nb", new[] { 70f, 90f }, new[] { 1032.5f, 1057.5f } },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void Text_wraps_at_spaces_and_aligns_its_lines(TextAnchor alignment, string content, float[] lefts, float[] tops)
    {
        var canvas = MakeCanvas();
        var text = Add<Text>(MakeRect(canvas, "Text", 0f, 0f, 100f, 100f));
        text.FontSize = 20;
        text.Alignment = alignment;
        text.Content = content;

        Step();

        var runs = Ui.DrawList.Commands.ToArray().Where(c => c.Type == UiDrawCommand.Kind.Text).ToArray();
        Assert.Equal(lefts, runs.Select(r => r.Position.X).Take(lefts.Length));
        Assert.Equal(tops, runs.Select(r => r.Position.Y).Take(tops.Length));
        Assert.All(runs, r => Assert.Equal(20f, r.FontSize));
    }

    [Fact]
    public void Text_too_long_for_its_box_is_truncated_or_shrunk_by_best_fit()
    {
        var canvas = MakeCanvas();
        var truncated = Add<Text>(MakeRect(canvas, "Truncated", 0f, 0f, 100f, 60f));
        truncated.FontSize = 20;
        truncated.Content = "one two three four five six";
        var fitted = Add<Text>(MakeRect(canvas, "Fitted", 200f, 0f, 100f, 60f));
        fitted.FontSize = 20;
        fitted.Content = "one two three four five six";
        fitted.ResizeTextForBestFit = true;
        fitted.ResizeTextMaxSize = 20;

        Step();

        // At 25 a line the 60-unit box holds two lines, as a third would need 75. "three four"
        // fills its ten characters exactly, and "five six" is dropped.
        Assert.Equal(new[] { "one two", "three four" }, truncated.Lines.Select(l => truncated.Content.Substring(l.Start, l.Length)));
        Assert.True(fitted.DrawnPixelSize < 20f);
        // A line is 1.25 times the font size high, so this asks that the shrunken lines fit the
        // height of the box together.
        Assert.True(fitted.Lines.Count * fitted.DrawnPixelSize * 1.25f <= 60f);
        // Spaces at the line breaks belong to no line, so both sides are compared without spaces.
        // What remains shows that no word was lost.
        Assert.Equal("one two three four five six".Replace(" ", ""), string.Concat(fitted.Lines.Select(l => fitted.Content.Substring(l.Start, l.Length))).Replace(" ", ""));
    }

    [Fact]
    public void An_outline_draws_four_shifted_copies_under_the_graphic_until_it_is_switched_off()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas, "Row", 0f, 0f, 100f, 50f);
        var image = Add<Image>(rect);
        image.Color = Color.Red;
        var outline = Add<Outline>(rect);
        outline.EffectColor = Color.Black;
        outline.EffectDistance = new Vector2(2f, 2f);

        Step();
        // Commands, colours and positions are copied out here because the second Step builds the
        // list anew.
        var withOutline = Ui.DrawList.Commands.ToArray();
        var colors = withOutline.Select(c => Ui.DrawList.VerticesOf(c)[0].Color).ToArray();
        var offsets = withOutline.Select(c => Ui.DrawList.VerticesOf(c)[0].Position).ToArray();
        outline.Enabled = false;
        Step();

        // Later commands paint over earlier ones, so the four black copies must come before the
        // red image.
        Assert.Equal(new[] { Color.Black, Color.Black, Color.Black, Color.Black, Color.Red }, colors);
        Assert.Equal(4, offsets[..4].Select(p => p - offsets[4]).Distinct().Count());
        // A shift of 2 on both axes is 2 * sqrt(2), about 2.83 units long. Together with the four
        // distinct shifts above, that puts one copy at each corner.
        Assert.All(offsets[..4], p => Assert.Equal(2f * MathF.Sqrt(2f), Vector2.Distance(p, offsets[4]), 3));
        Assert.Equal(1, Ui.DrawList.Count);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_whatever_order_they_were_made_in()
    {
        // The canvas with the higher order is made first, so drawing in order of creation would
        // give the opposite result and fail.
        var top = MakeCanvas("Top", sortOrder: 10);
        var bottom = MakeCanvas("Bottom", sortOrder: -1);
        var topImage = Add<Image>(MakeRect(top, "A", 0f, 0f, 10f, 10f));
        var bottomImage = Add<Image>(MakeRect(bottom, "B", 0f, 0f, 10f, 10f));

        Step();

        Assert.Same(bottomImage, Ui.DrawList[0].Source);
        Assert.Same(topImage, Ui.DrawList[1].Source);
    }
}
