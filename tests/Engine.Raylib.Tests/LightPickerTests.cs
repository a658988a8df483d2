/*
 * Checks which point lights LightPicker chooses for a renderer's bounds and layer. Each case sets
 * lamps along the X axis; the picker writes the indices of its choice into the caller's buffer and
 * returns how many there are. The expected arrays are therefore positions in the lamp list,
 * nearest lamp first.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests;

public class LightPickerTests
{
    private static readonly Bounds UnitBox = new(Vector3.Zero, Vector3.One);

    // A lamp on the X axis: where, how far it reaches, which layers it lights.
    private static (float X, float Range, int Mask) Lamp(float x, float range = 5f, int mask = -1) => (x, range, mask);

    /// <summary>
    /// Distance counts from the box, not its centre: a lamp at 5.2 is 4.7 from the unit box, whose
    /// side is at 0.5, and so within range 5. In the case of ten, lamp i stands at x = 10 - i, so
    /// index 9 is nearest and indices 1 and 0 are left out.
    /// </summary>
    public static TheoryData<string, (float X, float Range, int Mask)[], Bounds, int, int[]> Cases => new()
    {
        { "in range", new[] { Lamp(3f) }, UnitBox, 0, new[] { 0 } },
        { "out of range", new[] { Lamp(10f) }, UnitBox, 0, Array.Empty<int>() },
        { "range reaches the box, not its centre", new[] { Lamp(5.2f) }, UnitBox, 0, new[] { 0 } },
        { "a wide ground is lit near its edge", new[] { Lamp(39f, 2f) }, new Bounds(Vector3.Zero, new Vector3(80f, 0f, 80f)), 0, new[] { 0 } },
        { "no range gives no light", new[] { Lamp(1f, 0f), Lamp(1f, float.NaN) }, UnitBox, 0, Array.Empty<int>() },
        { "the light leaves this layer out", new[] { Lamp(1f, mask: ~(1 << 3)), Lamp(2f) }, UnitBox, 3, new[] { 1 } },
        { "the light shines only on this layer", new[] { Lamp(1f, mask: 1 << 3) }, UnitBox, 3, new[] { 0 } },
        { "nearest first", new[] { Lamp(4f), Lamp(-2f), Lamp(3f) }, UnitBox, 0, new[] { 1, 2, 0 } },
        {
            "only the eight nearest of ten",
            Enumerable.Range(0, 10).Select(i => Lamp(10f - i, 20f)).ToArray(), UnitBox, 0,
            new[] { 9, 8, 7, 6, 5, 4, 3, 2 }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChoosesTheLightsThatReachTheRenderer(string what, (float X, float Range, int Mask)[] lamps, Bounds bounds, int layer, int[] expected)
    {
        var lights = lamps.Select(l => new PointLightData(new Vector3(l.X, 0f, 0f), Vector3.One, l.Range, Vector3.UnitZ, -2f, l.Mask)).ToArray();
        var chosen = new int[LightPicker.MaxPointLights];
        var count = LightPicker.PickPointLights(lights, bounds, layer, chosen);

        // Slots past count are cut off, since a 0 left there would read as lamp 0.
        Assert.True(expected.SequenceEqual(chosen[..count]), $"{what}: got [{string.Join(", ", chosen[..count])}]");
    }
}
