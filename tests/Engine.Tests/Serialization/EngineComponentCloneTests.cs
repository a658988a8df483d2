/*
 * Clones objects with Prefabs.Instantiate and checks that engine components arrive with their
 * settings. The first test covers lights, cameras, renderers and colliders. The others concern the
 * user interface, where adding a Canvas also brings a RectTransform: a copy has to fill that
 * rectangle rather than gain a second one, whichever component was added first. They therefore
 * check the number of rectangles as well as their values.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests;

/// <summary>Engine components keep their data through a clone, so prefabs and scene documents can carry them.</summary>
public sealed class EngineComponentCloneTests : EngineTestBase
{
    [Fact]
    public void Lights_cameras_renderers_and_colliders_keep_their_settings_in_a_clone()
    {
        var original = new GameObject("Props");
        var light = original.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.5f, 0.25f);
        light.Intensity = 2f;
        var camera = original.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        // A mask with the single bit 3 set, which is 8.
        camera.CullingMask = 1 << 3;
        var filter = original.AddComponent<MeshFilter>();
        filter.Mesh = Primitives.SharedMesh(PrimitiveType.Cube);
        var renderer = original.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Unlit/Color"), "Glow") { Color = Color.Red };
        var box = original.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 3, 4);
        box.IsTrigger = true;
        // Only cell [1, 2] is raised and its mirror [2, 1] stays 0, so a copy with rows and
        // columns swapped would be caught.
        var heights = new float[3, 3];
        heights[1, 2] = 0.75f;
        var ground = original.AddComponent<TerrainCollider>();
        ground.SetHeights(heights, new Vector3(8, 2, 8));

        var clone = Prefabs.Instantiate(original)!;

        var clonedLight = clone.GetComponent<Light>()!;
        Assert.Equal(LightType.Directional, clonedLight.Type);
        Assert.Equal(new Color(1f, 0.5f, 0.25f), clonedLight.Color);
        Assert.Equal(2f, clonedLight.Intensity);
        Assert.Equal(45f, clone.GetComponent<Camera>()!.FieldOfView);
        Assert.Equal(1 << 3, clone.GetComponent<Camera>()!.CullingMask);
        // The mesh is shared, not duplicated, by the clone. For the material below, only shader
        // and colour are compared, so the test leaves open whether it is the same instance.
        Assert.Same(filter.Mesh, clone.GetComponent<MeshFilter>()!.Mesh);
        var material = clone.GetComponent<MeshRenderer>()!.SharedMaterial;
        Assert.Equal("Unlit/Color", material.Shader.Name);
        Assert.Equal(Color.Red, material.Color);
        var clonedBox = clone.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2, 3, 4), clonedBox.Size);
        Assert.True(clonedBox.IsTrigger);
        var clonedGround = clone.GetComponent<TerrainCollider>()!;
        Assert.Equal(new Vector3(8, 2, 8), clonedGround.Size);
        Assert.Equal(0.75f, clonedGround.Heights[1, 2]);
    }

    [Fact]
    public void A_canvas_inside_another_keeps_its_rectangle_in_a_clone()
    {
        // The canvas brings its rectangle when it is added, so the rectangle comes after it in the object's list.
        var root = new GameObject("Root");
        root.AddComponent<Brightmoor.Engine.UI.Canvas>();
        var inner = new GameObject("Screen");
        inner.Transform.SetParent(root.Transform, false);
        inner.AddComponent<Brightmoor.Engine.UI.Canvas>().SortOrder = 60;
        // Of gives the rectangle belonging to the object, here the one the canvas brought.
        var rect = Brightmoor.Engine.UI.RectTransform.Of(inner);
        rect.Stretch();
        // Set after Stretch, so the expected values combine both: anchors from 0 to 1 and no extra
        // size from Stretch, and this pivot.
        rect.Pivot = new Vector2(0.25f, 1f);

        var clone = Prefabs.Instantiate(root)!.Transform.GetChild(0).GameObject;

        var rectangles = clone.Components.OfType<Brightmoor.Engine.UI.RectTransform>().ToList();
        // Single fails on two rectangles as well as on none; a duplicate could otherwise hide
        // behind a lookup that returns the first match.
        var copied = Assert.Single(rectangles);
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0.25f, 1f)), (copied.AnchorMin, copied.AnchorMax, copied.SizeDelta, copied.Pivot));
        Assert.Equal(60, clone.GetComponent<Brightmoor.Engine.UI.Canvas>()!.SortOrder);
    }

    [Fact]
    public void A_raw_images_shown_part_of_its_texture_survives_a_clone()
    {
        var original = new GameObject("Screen");
        original.AddComponent<Brightmoor.Engine.UI.Canvas>();
        var raw = original.AddComponent<Brightmoor.Engine.UI.RawImage>();
        // Cloned before UvRect is changed, so this copy records the default, the full 0, 0, 1, 1
        // rectangle. The two clones together show that the later value comes from the source and
        // not from a constant.
        var whole = Prefabs.Instantiate(original)!.GetComponent<Brightmoor.Engine.UI.RawImage>()!;
        raw.UvRect = new Brightmoor.Engine.UI.Rect(0.25f, 0.5f, 0.5f, 0.25f);

        var part = Prefabs.Instantiate(original)!.GetComponent<Brightmoor.Engine.UI.RawImage>()!;

        Assert.Equal(new Brightmoor.Engine.UI.Rect(0f, 0f, 1f, 1f), whole.UvRect);
        Assert.Equal(raw.UvRect, part.UvRect);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rectangle_keeps_its_placement_whether_it_or_a_ui_component_came_first(bool canvasFirst)
    {
        // A canvas added first brings its own rectangle; the one the document carries must fill it, not sit beside it.
        var root = new GameObject("Root");
        root.AddComponent<Brightmoor.Engine.UI.Canvas>();
        var nested = new GameObject("Popup Canvas");
        nested.Transform.SetParent(root.Transform, false);
        // Canvas first means the rectangle already exists when Of is called; otherwise Of runs
        // before there is a canvas. The two orders give different component lists to copy from.
        if (canvasFirst)
        {
            nested.AddComponent<Brightmoor.Engine.UI.Canvas>();
        }
        // The reference is kept across the later canvas add, so the values assigned below reach
        // the clone only if that canvas adopts this rectangle.
        var rect = Brightmoor.Engine.UI.RectTransform.Of(nested);
        if (!canvasFirst)
        {
            nested.AddComponent<Brightmoor.Engine.UI.Canvas>();
        }
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition) = (Vector2.Zero, Vector2.One, new Vector2(-20f, 10f), new Vector2(3f, 4f));

        var clone = Prefabs.Instantiate(root)!.Transform.Find("Popup Canvas")!.GameObject;

        var rectangles = clone.GetComponents<Brightmoor.Engine.UI.RectTransform>();
        var copied = Assert.Single(rectangles);
        // Offsets and sizes are all different, and one is negative, so mixing up size and position
        // or their axes would not pass.
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(-20f, 10f), new Vector2(3f, 4f)), (copied.AnchorMin, copied.AnchorMax, copied.SizeDelta, copied.AnchoredPosition));
    }
}
