/*
 * Checks when plain and skinned mesh renderers swap shared materials for copies of their own.
 * Reading Material or Materials makes the copies and puts them in the renderer's slots, so
 * SharedMaterials then returns them too; assigning SharedMaterials starts over. The tests begin
 * with TwoSharing, where two renderers hold the same two material objects in separate arrays.
 */
namespace Brightmoor.Engine.Tests.Rendering;

public sealed class RendererMaterialTests : EngineTestBase
{
    public static TheoryData<Type> RendererTypes => new() { typeof(MeshRenderer), typeof(SkinnedMeshRenderer) };

    private static (Renderer First, Renderer Second, Material Body, Material Trim) TwoSharing(Type type)
    {
        var body = new Material(name: "Body") { Color = Color.White };
        var trim = new Material(name: "Trim") { Color = new Color(1f, 0.8f, 0f) };
        var first = (Renderer)new GameObject("First").AddComponent(type);
        var second = (Renderer)new GameObject("Second").AddComponent(type);
        first.SharedMaterials = new[] { body, trim };
        second.SharedMaterials = new[] { body, trim };
        return (first, second, body, trim);
    }

    [Theory]
    [MemberData(nameof(RendererTypes))]
    public void Materials_are_own_copies_made_once_so_a_fade_touches_one_renderer(Type type)
    {
        var (first, second, body, trim) = TwoSharing(type);

        var own = first.Materials;
        own[1].Color = own[1].Color with { A = 0.25f };

        Assert.NotSame(body, own[0]);
        Assert.NotSame(trim, own[1]);
        Assert.Equal(("Body", "Trim"), (own[0].Name, own[1].Name));
        Assert.Same(own, first.Materials);
        Assert.Same(own, first.SharedMaterials);
        Assert.Same(own[0], first.Material);
        Assert.Equal(1f, trim.Color.A);
        // The second renderer still holds the very objects it was given, since copying filled only
        // the first one's slots.
        Assert.Equal(new[] { body, trim }, second.SharedMaterials);
    }

    [Theory]
    [MemberData(nameof(RendererTypes))]
    public void A_first_material_copied_alone_is_kept_when_all_are_copied(Type type)
    {
        var (first, _, body, trim) = TwoSharing(type);

        var single = first.Material;
        // Reading Material copies slot 0 alone; slot 1 keeps the shared trim until Materials is
        // read.
        Assert.Same(trim, first.SharedMaterials[1]);
        var all = first.Materials;

        Assert.NotSame(body, single);
        Assert.Same(single, all[0]);
        Assert.NotSame(trim, all[1]);
    }

    [Theory]
    [MemberData(nameof(RendererTypes))]
    public void New_shared_materials_are_copied_again_before_being_changed(Type type)
    {
        var (first, _, _, _) = TwoSharing(type);
        // Makes copies first, so the assignment below has something to discard.
        _ = first.Materials;
        var banner = new Material(name: "Banner");

        first.SharedMaterials = new[] { banner };

        first.Material.Color = Color.Black;

        Assert.Equal("Banner", first.Material.Name);
        // Banner was given no colour, so white is what it started with; black here would mean the
        // shared material itself had been changed.
        Assert.Equal(Color.White, banner.Color);
    }
}
