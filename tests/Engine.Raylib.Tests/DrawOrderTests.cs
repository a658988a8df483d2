/*
 * Checks the order in which DrawItem.Compare puts the things a camera draws. Each row of the table
 * gives items as plain tuples in a scrambled order and the names in the order expected after
 * sorting. The test turns the tuples into DrawItems, sorts them and compares the material names,
 * so a name is what identifies an item all the way through.
 */
namespace Brightmoor.Engine.Raylib.Tests;

public class DrawOrderTests
{
    private static (string, int, float, int) Item(string name, int queue, float distance, int sequence) => (name, queue, distance, sequence);

    /// <summary>
    /// Distance counts only within one queue: the overlay at 50 in queue 4000 still follows the
    /// glass at 1 in queue 3000. Sequence decides when queue and distance are both equal.
    /// </summary>
    public static TheoryData<string, (string Name, int Queue, float Distance, int Sequence)[], string[]> Cases => new()
    {
        {
            "opaque before transparent, whatever the list order",
            new[] { Item("glass", 3000, 1f, 0), Item("rock", 2000, 50f, 1) },
            new[] { "rock", "glass" }
        },
        {
            "opaque queues in order",
            new[] { Item("cutout", 2450, 1f, 0), Item("sky", 1000, 1f, 1), Item("rock", 2000, 1f, 2) },
            new[] { "sky", "rock", "cutout" }
        },
        {
            "opaque front to back",
            new[] { Item("far", 2000, 30f, 0), Item("near", 2000, 2f, 1), Item("middle", 2000, 9f, 2) },
            new[] { "near", "middle", "far" }
        },
        {
            "transparent back to front",
            new[] { Item("near", 3000, 2f, 0), Item("far", 3000, 30f, 1), Item("middle", 3000, 9f, 2) },
            new[] { "far", "middle", "near" }
        },
        {
            "a later transparent queue draws after a nearer earlier one",
            new[] { Item("overlay", 4000, 50f, 0), Item("glass", 3000, 1f, 1) },
            new[] { "glass", "overlay" }
        },
        {
            "equal items keep the renderer order",
            new[] { Item("b", 2000, 5f, 2), Item("a", 2000, 5f, 1), Item("c", 2000, 5f, 3) },
            new[] { "a", "b", "c" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SortsWhatACameraDraws(string what, (string Name, int Queue, float Distance, int Sequence)[] items, string[] expected)
    {
        // The render state comes from a second material whose shader follows the queue, so a
        // transparent queue is paired with a transparent state; the first material only carries
        // the name.
        var list = items.Select(i => new DrawItem
        {
            Material = new Material(name: i.Name),
            Queue = i.Queue,
            State = MaterialRenderState.Of(new Material(Shader.Find(i.Queue >= RenderQueues.Transparent ? "Unlit/Transparent" : "Standard"))),
            Distance = i.Distance,
            Sequence = i.Sequence,
        }).ToList();
        // List.Sort is not stable, so equal items keep their order only because the comparison
        // itself falls back on Sequence.
        list.Sort(DrawItem.Compare);

        Assert.True(expected.SequenceEqual(list.Select(i => i.Material.Name)), $"{what}: got {string.Join(", ", list.Select(i => i.Material.Name))}");
    }
}
