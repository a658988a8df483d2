/*
 * Checks the canvas by reading its pixels back, with no reference images. Shapes are drawn in
 * white on an empty canvas, and CoveredArea adds up their alpha for comparison with the area from
 * geometry. Blending, gradients and text are checked at single pixels chosen so that the right
 * value is known beforehand.
 */
using System.Numerics;
using Brightmoor.Engine.Drawing;

namespace Brightmoor.Engine.Tests.Drawing;

public sealed class PixelCanvasTests
{
    /// <summary>
    /// Alpha is summed, not pixels counted, so an edge pixel that is half covered adds 0.5.
    /// </summary>
    private static float CoveredArea(PixelCanvas canvas)
    {
        var sum = 0f;
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                sum += canvas[x, y].A;
            }
        }
        return sum;
    }

    /// <summary>
    /// The formulas fix what the sizes mean. A ring's thickness goes inward (20 to 16), rounded
    /// corners take (4 - π) × r² off the square, about 86 of 1600, and a line has round caps that
    /// add a full circle of radius 2 to its 160.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "circle r20", MathF.PI * 20f * 20f },
        { "ring r20 t4", MathF.PI * ((20f * 20f) - (16f * 16f)) },
        { "rect 30x10", 300f },
        { "rounded 40x40 r10", (40f * 40f) - ((4f - MathF.PI) * 10f * 10f) },
        { "line 40 t4", (40f * 4f) + (MathF.PI * 2f * 2f) },
        { "triangle", 0.5f * 40f * 30f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_cover_their_geometric_area(string shape, float area)
    {
        var canvas = new PixelCanvas(64, 64);
        switch (shape)
        {
            case "circle r20":
                canvas.FillCircle(32f, 32f, 20f, Color.White);
                break;
            case "ring r20 t4":
                canvas.Ring(32f, 32f, 20f, 4f, Color.White);
                break;
            case "rect 30x10":
                canvas.FillRect(5f, 5f, 30f, 10f, Color.White);
                break;
            case "rounded 40x40 r10":
                canvas.FillRect(10f, 10f, 40f, 40f, Color.White, 10f);
                break;
            case "line 40 t4":
                canvas.Line(10f, 30f, 50f, 30f, 4f, Color.White);
                break;
            // Only the triangle should land here: a new name in Shapes needs its own case, or it
            // is drawn as this triangle.
            default:
                canvas.FillPolygon(new[] { new Vector2(10f, 10f), new Vector2(50f, 10f), new Vector2(10f, 40f) }, Color.White);
                break;
        }

        // The tolerance is 2% of the area, so 6 pixels for the 300 of the rectangle.
        Assert.Equal(area, CoveredArea(canvas), area * 0.02f);
    }

    [Fact]
    public void Half_transparent_paint_blends_over_what_is_there()
    {
        var canvas = new PixelCanvas(4, 4);
        canvas.Clear(Color.White);
        canvas.FillRect(0f, 0f, 4f, 4f, new Color(0f, 0f, 1f, 0.5f));
        var gradient = new PixelCanvas(4, 10);
        gradient.LinearGradient(0f, 0f, 4f, 10f, Color.Black, Color.White);

        // Half blue over white gives 0.5 × 0 + 0.5 × 1 = 0.5 in red and green, while blue and
        // alpha stay at 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 1f), canvas[1, 1]);
        Assert.True(gradient[1, 0].R < 0.1f && gradient[1, 9].R > 0.9f);
        Assert.Equal(1f, gradient[1, 5].A);
    }

    [Fact]
    public void Letters_come_from_our_pixel_font_at_whole_scales()
    {
        var canvas = new PixelCanvas(40, 20);

        var width = canvas.DrawText("A1", 0, 0, 2, Color.White);

        Assert.Equal(PixelFont.Measure("A1", 2), width);
        Assert.Equal(0f, canvas[0, 0].A); // the A's top corners are empty
        // At scale 2 a font pixel covers 2 × 2 canvas pixels, so x = 2 is the second font column
        // and y = 13 falls in the seventh font row.
        Assert.Equal(1f, canvas[2, 0].A);
        Assert.Equal(1f, canvas[0, 13].A); // its legs reach the bottom row
    }
}
