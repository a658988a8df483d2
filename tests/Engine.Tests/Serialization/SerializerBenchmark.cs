/*
 * Times the writing, reading and cloning of one large prefab and prints the figures to the test
 * output. BuildTree makes the tree, the test method quiets the log for the duration, and Measure
 * runs the three stages in two rounds. The only check is that the clone has as many objects as the
 * tree.
 */
using System.Diagnostics;
using System.Numerics;
using Brightmoor.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Brightmoor.Engine.Tests.Serialization;

/// <summary>Prints how long a tree of about a thousand objects takes to write, read back and clone. Nothing is asserted on time.</summary>
public sealed class SerializerBenchmark : EngineTestBase
{
    private readonly ITestOutputHelper output;

    public SerializerBenchmark(ITestOutputHelper output) => this.output = output;

    private static GameObject BuildTree(int branches, int leaves)
    {
        // One material and one mesh serve every leaf, so they are written and cloned as shared
        // references.
        var material = new Material(name: "Shared");
        var mesh = Primitives.SharedMesh(PrimitiveType.Cube);
        var root = new GameObject("Forest");
        for (var b = 0; b < branches; b++)
        {
            var branch = new GameObject($"Branch{b}");
            branch.Transform.SetParent(root.Transform, false);
            for (var l = 0; l < leaves; l++)
            {
                var leaf = new GameObject($"Leaf{l}");
                leaf.Transform.SetParent(branch.Transform, false);
                leaf.Transform.LocalPosition = new Vector3(b, l, 0.5f);
                leaf.AddComponent<MeshFilter>().Mesh = mesh;
                leaf.AddComponent<MeshRenderer>().SharedMaterials = new[] { material };
                var fighter = leaf.AddComponent<Fighter>();
                fighter.level = l;
                // Points at the leaf's parent, inside the tree, so a clone has to remap it for
                // every leaf.
                fighter.weaponSlot = branch.Transform;
                fighter.stats.inventory.items = new List<Item> { new() { name = "twig", count = l } };
            }
        }
        return root;
    }

    [BenchmarkFact]
    public void Writing_reading_and_cloning_a_thousand_objects()
    {
        // One root, 40 branches and 40 * 24 = 960 leaves make 1001 objects.
        var root = BuildTree(branches: 40, leaves: 24);
        // Every object has one Transform, so counting those counts the objects.
        var objects = root.GetComponentsInChildren<Transform>(includeInactive: true).Length;
        // Keeps lines below Warning from adding to the measured time; the level is static, so the
        // finally block sets it to Info even when an assertion fails.
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            Measure(root, objects);
        }
        finally
        {
            Log.MinimumLevel = LogLevel.Info;
        }
    }

    private void Measure(GameObject root, int objects)
    {
        for (var round = 0; round < 2; round++)
        {
            // The first round warms up reflection caches and the JIT; the second is the figure.
            var clock = Stopwatch.StartNew();
            var json = new DocumentBuilder().AddPrefab("Forest", root).ToJson();
            var written = clock.Elapsed;

            // The reading time covers both parsing the text and building the template from it.
            clock.Restart();
            var document = SerializedDocument.Parse(json, "forest")!;
            var template = document.GetPrefab("Forest")!;
            var read = clock.Elapsed;

            clock.Restart();
            var clone = Prefabs.Instantiate(template)!;
            var cloned = clock.Elapsed;

            // Runs after the last clock reading, so the count is not part of any figure.
            Assert.Equal(objects, clone.GetComponentsInChildren<Transform>(includeInactive: true).Length);
            if (round == 1)
            {
                output.WriteLine($"{objects} objects, {json.Length / 1024} KiB of text: write {written.TotalMilliseconds:F1} ms, " +
                                 $"parse and build {read.TotalMilliseconds:F1} ms, clone {cloned.TotalMilliseconds:F1} ms");
            }
            // Clears away what the round made, so the second round starts with only the source
            // tree, as the first did.
            EngineObject.DestroyImmediate(clone);
            EngineObject.DestroyImmediate(template);
        }
    }
}
