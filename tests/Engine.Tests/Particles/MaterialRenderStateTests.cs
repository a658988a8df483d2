/*
 * Checks the two directions of MaterialRenderState: Of reads a render mode, blend factors, depth
 * write, queue and cutoff from a material, and Apply writes a mode onto one. Some tests set the
 * raw properties and keywords by hand and read the state back; others apply modes, in sequence
 * where leftovers could matter, and check what is read afterwards. Materials without blend
 * settings, factors that mean nothing and a null material cover the fallbacks.
 */
namespace Brightmoor.Engine.Tests.Particles;

public sealed class MaterialRenderStateTests : EngineTestBase
{
    /// <summary>The game's four render-mode switches, as it writes them onto a material.</summary>
    public static TheoryData<string, int, int, int, bool, bool, bool, int, MaterialRenderMode, bool> Switches => new()
    {
        // name, _SrcBlend, _DstBlend, _ZWrite, alpha test, alpha blend, premultiply, queue, resolved mode, depth write
        { "opaque", 1, 0, 1, false, false, false, -1, MaterialRenderMode.Opaque, true },
        { "cutout", 1, 0, 1, true, false, false, 2450, MaterialRenderMode.Cutout, true },
        { "fade", 5, 10, 0, false, true, false, 3000, MaterialRenderMode.Fade, false },
        { "transparent", 1, 10, 0, false, false, true, 3000, MaterialRenderMode.Transparent, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_games_switch_settings_resolve_to_their_modes(
        string name, int source, int destination, int depthWrite, bool alphaTest, bool alphaBlend, bool premultiply, int queue,
        MaterialRenderMode expected, bool expectedDepthWrite)
    {
        var material = new Material(Shader.Default, name);
        material.SetInt("_SrcBlend", source);
        material.SetInt("_DstBlend", destination);
        material.SetInt("_ZWrite", depthWrite);
        Keyword(material, "_ALPHATEST_ON", alphaTest);
        Keyword(material, "_ALPHABLEND_ON", alphaBlend);
        Keyword(material, "_ALPHAPREMULTIPLY_ON", premultiply);
        material.RenderQueue = queue;

        var state = MaterialRenderState.Of(material);

        Assert.Equal(expected, state.Mode);
        Assert.Equal(expectedDepthWrite, state.DepthWrite);
        Assert.Equal(expected is MaterialRenderMode.Fade or MaterialRenderMode.Transparent, state.IsBlended);
        // The numbers stored on the material are BlendFactor's own values, so a plain cast gives
        // the expected factor.
        Assert.Equal((BlendFactor)source, state.SourceBlend);
        Assert.Equal((BlendFactor)destination, state.DestinationBlend);
        // A queue of -1 on the material stands for the shader's own, which for the default shader
        // resolves to Geometry.
        Assert.Equal(queue < 0 ? RenderQueues.Geometry : queue, state.RenderQueue);
        // No case sets _Cutoff, so 0.5 is the threshold expected in its absence, in the modes that
        // do not test alpha too.
        Assert.Equal(0.5f, state.AlphaCutoff);
    }

    /// <summary>
    /// Sets the keyword either way, so that a case states all three keywords outright and relies on
    /// none being off beforehand.
    /// </summary>
    private static void Keyword(Material material, string keyword, bool on)
    {
        if (on)
        {
            material.EnableKeyword(keyword);
        }
        else
        {
            material.DisableKeyword(keyword);
        }
    }

    [Theory]
    [InlineData(MaterialRenderMode.Opaque)]
    [InlineData(MaterialRenderMode.Cutout)]
    [InlineData(MaterialRenderMode.Fade)]
    [InlineData(MaterialRenderMode.Transparent)]
    [InlineData(MaterialRenderMode.Additive)]
    public void Each_mode_applied_reads_back_the_same_even_after_another(MaterialRenderMode mode)
    {
        var material = new Material(Shader.Default);
        // Fade and Cutout leave their own factors, keywords and queue behind. Apply has to
        // overwrite or clear them, or the mode read back would be a mixture of the old and the
        // new.
        MaterialRenderState.Apply(material, MaterialRenderMode.Fade);
        MaterialRenderState.Apply(material, MaterialRenderMode.Cutout);

        MaterialRenderState.Apply(material, mode);

        Assert.Equal(mode, MaterialRenderState.Of(material).Mode);
    }

    [Fact]
    public void Fading_out_and_back_returns_to_the_shaders_own_queue()
    {
        var material = new Material(Shader.Default);
        MaterialRenderState.Apply(material, MaterialRenderMode.Fade);
        Assert.Equal(RenderQueues.Transparent, material.RenderQueue);

        MaterialRenderState.Apply(material, MaterialRenderMode.Opaque);

        // The raw queue must go back to -1, not to Geometry's number: that hands the choice back
        // to the shader, and Of then resolves it to Geometry.
        Assert.Equal(-1, material.RawRenderQueue);
        Assert.Equal(RenderQueues.Geometry, MaterialRenderState.Of(material).RenderQueue);
    }

    [Theory]
    [InlineData("Standard", MaterialRenderMode.Opaque)]
    [InlineData("Particles/Standard Unlit", MaterialRenderMode.Fade)]
    [InlineData("Unlit/Transparent", MaterialRenderMode.Fade)]
    public void Without_blend_settings_the_shaders_queue_decides(string shader, MaterialRenderMode expected)
    {
        // Nothing is set on the material, so the mode can come just from the shader found by name.
        // The blended cases are also expected to leave depth unwritten.
        var state = MaterialRenderState.Of(new Material(Shader.Find(shader)));

        Assert.Equal(expected, state.Mode);
        Assert.Equal(expected == MaterialRenderMode.Opaque, state.DepthWrite);
    }

    [Theory]
    [InlineData(5, 1, MaterialRenderMode.Additive)]
    [InlineData(1, 1, MaterialRenderMode.Additive)]
    [InlineData(42, 0, MaterialRenderMode.Opaque)]
    public void Additive_factors_and_bad_numbers(int source, int destination, MaterialRenderMode expected)
    {
        var material = new Material(Shader.Default, "Glow");
        material.SetInt("_SrcBlend", source);
        material.SetInt("_DstBlend", destination);

        // A destination of 1 gives Additive with a source of 5 or of 1 alike. The source of 42 is
        // no blend factor; it must end as Opaque instead of throwing.
        Assert.Equal(expected, MaterialRenderState.Of(material).Mode);
        // The warning is expected for 42 and must be absent for the valid factors.
        Assert.Equal(source == 42, LogLines.Contains("_SrcBlend 42 is not a blend factor"));
    }

    [Fact]
    public void Cutout_takes_its_threshold_from_the_material()
    {
        var material = new Material(Shader.Default);
        MaterialRenderState.Apply(material, MaterialRenderMode.Cutout);
        // Set after Apply, so the value read back is the material's own and not one that applying
        // the mode may have written.
        material.SetFloat("_Cutoff", 0.3f);

        Assert.Equal(0.3f, MaterialRenderState.Of(material).AlphaCutoff);
        // A null material is accepted and reads as Opaque.
        Assert.Equal(MaterialRenderMode.Opaque, MaterialRenderState.Of(null).Mode);
    }
}
