/*
 * Checks the object model: how destroyed objects compare, and how components, objects and layers
 * are looked up. Each test builds a small scene in the fresh engine from the base class and
 * queries it, stepping a frame only where destruction has to take effect. Layer names are static
 * state, so the test that defines them also resets them.
 */
namespace Brightmoor.Engine.Tests;

public sealed class EngineObjectTests : EngineTestBase
{
    /// <summary>
    /// Static, so the reference outlives the object's destruction and the comparisons below meet a
    /// real but destroyed instance.
    /// </summary>
    private static GameObject? staticSlot;

    [Fact]
    public void A_destroyed_object_compares_equal_to_null_and_converts_to_false()
    {
        var gameObject = new GameObject("Slot");
        staticSlot = gameObject;
        Assert.True(staticSlot != null);
        Assert.True(staticSlot);

        EngineObject.Destroy(gameObject);
        Assert.True(staticSlot != null); // still here until the frame ends
        Step();

        Assert.True(staticSlot == null);
        Assert.True(null == staticSlot);
        Assert.False(staticSlot);
        // The reference itself is not null, so instance members can still be called on a destroyed
        // object.
        Assert.True(staticSlot!.Equals(null));
        Assert.True(staticSlot!.IsDestroyed);
        // Two destroyed objects count as equally missing.
        var other = new GameObject("Other");
        EngineObject.DestroyImmediate(other);
        Assert.True(staticSlot == other);
    }

    [Fact]
    public void Components_are_found_by_their_own_type_a_base_type_or_an_interface_and_in_children_or_parents()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var renderer = child.AddComponent<MeshRenderer>();
        var filter = root.AddComponent<MeshFilter>();

        Assert.Same(renderer, child.GetComponent<Renderer>());
        Assert.Same(renderer, child.GetComponent<Behaviour>());
        Assert.Same(renderer, root.GetComponentInChildren<MeshRenderer>());
        Assert.Same(filter, child.GetComponentInParent<MeshFilter>());
        // The search starts at the object itself: one Transform is the root's own and the other
        // the child's.
        Assert.Equal(2, root.GetComponentsInChildren<Transform>().Length);

        child.SetActive(false);
        // Inactive objects are passed over unless includeInactive asks for them.
        Assert.Null(root.GetComponentInChildren<MeshRenderer>());
        Assert.Same(renderer, root.GetComponentInChildren<MeshRenderer>(includeInactive: true));
    }

    [Fact]
    public void Lookups_by_tag_and_by_name_see_active_objects_only()
    {
        var player = new GameObject("Hero") { Tag = "Player" };
        var town = new GameObject("World");
        var well = new GameObject("Well");
        well.Transform.SetParent(town.Transform);

        Assert.Same(player, GameObject.FindWithTag("Player"));
        Assert.Same(well, GameObject.Find("Well"));
        // A bare name also finds an object below the roots, a slash walks down from parent to
        // child, and Transform.Find starts from the given transform.
        Assert.Same(well, GameObject.Find("World/Well"));
        Assert.Same(well.Transform, town.Transform.Find("Well"));

        player.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Player"));
        // With no match the single lookup gives null, but the plural one an empty array.
        Assert.Empty(GameObject.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void Layers_are_named_and_masks_are_built_from_names()
    {
        // Clears definitions left by earlier tests, which the closing Reset cannot do if an
        // assertion fails first.
        Layers.Reset();
        Layers.Define(8, "Monster");
        Layers.Define(9, "Player");
        Assert.Equal(8, Layers.NameToLayer("Monster"));
        Assert.Equal(-1, Layers.NameToLayer("Nobody"));
        // Bits 8 and 9 make 256 + 512 = 768. The unknown name must be skipped and not shifted,
        // since 1 << -1 sets bit 31 in C#.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Monster", "Player", "Nobody"));
        Assert.True(new LayerMask(LayerMask.GetMask("Player")).Includes(9));
        Assert.True(LogLines.Contains("Layer 'Nobody' is not defined"));
        Layers.Reset();
    }
}
