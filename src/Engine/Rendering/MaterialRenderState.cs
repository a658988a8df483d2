namespace Brightmoor.Engine;

/// <summary>
/// How a material is drawn, read from what the game sets on it: the "_SrcBlend" and "_DstBlend" factors,
/// "_ZWrite", the keywords "_ALPHATEST_ON", "_ALPHABLEND_ON" and "_ALPHAPREMULTIPLY_ON", "_Cutoff" and the
/// render queue. The backend draws solid modes (opaque, cut-out) first by queue, then blended ones (fade,
/// transparent, additive) by queue and back to front, with depth writes off unless "_ZWrite" says otherwise;
/// cut-out discards fragments whose alpha is below <see cref="AlphaCutoff"/>.
/// </summary>
public readonly record struct MaterialRenderState(
    MaterialRenderMode Mode,
    BlendFactor SourceBlend,
    BlendFactor DestinationBlend,
    bool DepthWrite,
    float AlphaCutoff,
    int RenderQueue)
{
    public const string SourceBlendProperty = "_SrcBlend";
    public const string DestinationBlendProperty = "_DstBlend";
    public const string DepthWriteProperty = "_ZWrite";
    public const string CutoffProperty = "_Cutoff";
    public const string AlphaTestKeyword = "_ALPHATEST_ON";
    public const string AlphaBlendKeyword = "_ALPHABLEND_ON";
    public const string AlphaPremultiplyKeyword = "_ALPHAPREMULTIPLY_ON";
    public const float DefaultCutoff = 0.5f;

    /// <summary>Drawn in the blended pass, after every solid surface.</summary>
    public bool IsBlended => Mode is MaterialRenderMode.Fade or MaterialRenderMode.Transparent or MaterialRenderMode.Additive;

    /// <summary>The state of <paramref name="material"/>; a missing material draws as the default opaque one.</summary>
    public static MaterialRenderState Of(Material? material)
    {
        if (material is null || material.IsDestroyed)
        {
            return new MaterialRenderState(MaterialRenderMode.Opaque, BlendFactor.One, BlendFactor.Zero, true, DefaultCutoff, RenderQueues.Geometry);
        }
        var mode = ResolveMode(material, out var source, out var destination);
        var blended = mode is MaterialRenderMode.Fade or MaterialRenderMode.Transparent or MaterialRenderMode.Additive;
        var depthWrite = material.HasProperty(DepthWriteProperty) ? material.GetInt(DepthWriteProperty) != 0 : !blended;
        var cutoff = material.HasProperty(CutoffProperty) ? Math.Clamp(material.GetFloat(CutoffProperty), 0f, 1f) : DefaultCutoff;
        return new MaterialRenderState(mode, source, destination, depthWrite, cutoff, material.RenderQueue);
    }

    private static MaterialRenderMode ResolveMode(Material material, out BlendFactor source, out BlendFactor destination)
    {
        var hasFactors = material.HasProperty(SourceBlendProperty) || material.HasProperty(DestinationBlendProperty);
        if (hasFactors)
        {
            // The factors say how colours mix; the keywords only tell fade from premultiplied where both blend.
            source = Factor(material, SourceBlendProperty, BlendFactor.One);
            destination = Factor(material, DestinationBlendProperty, BlendFactor.Zero);
            if (destination == BlendFactor.Zero && source == BlendFactor.One)
            {
                return material.IsKeywordEnabled(AlphaTestKeyword) ? MaterialRenderMode.Cutout : MaterialRenderMode.Opaque;
            }
            if (destination == BlendFactor.One)
            {
                return MaterialRenderMode.Additive;
            }
            if (source == BlendFactor.One && destination == BlendFactor.OneMinusSrcAlpha)
            {
                return MaterialRenderMode.Transparent;
            }
            return MaterialRenderMode.Fade;
        }
        // No factors: the keywords decide, then the shader's own queue.
        if (material.IsKeywordEnabled(AlphaBlendKeyword))
        {
            source = BlendFactor.SrcAlpha;
            destination = BlendFactor.OneMinusSrcAlpha;
            return MaterialRenderMode.Fade;
        }
        if (material.IsKeywordEnabled(AlphaPremultiplyKeyword))
        {
            source = BlendFactor.One;
            destination = BlendFactor.OneMinusSrcAlpha;
            return MaterialRenderMode.Transparent;
        }
        if (material.IsTransparent)
        {
            source = BlendFactor.SrcAlpha;
            destination = BlendFactor.OneMinusSrcAlpha;
            return MaterialRenderMode.Fade;
        }
        source = BlendFactor.One;
        destination = BlendFactor.Zero;
        return material.IsKeywordEnabled(AlphaTestKeyword) ? MaterialRenderMode.Cutout : MaterialRenderMode.Opaque;
    }

    private static BlendFactor Factor(Material material, string property, BlendFactor fallback)
    {
        if (!material.HasProperty(property))
        {
            return fallback;
        }
        var value = material.GetInt(property);
        if (value is < 0 or > (int)BlendFactor.OneMinusSrcAlpha)
        {
            Diagnostics.Log.Warning($"Material '{material.Name}': {property} {value} is not a blend factor; {fallback} is used.");
            return fallback;
        }
        return (BlendFactor)value;
    }

    /// <summary>
    /// Sets the factors, depth write, keywords and queue of <paramref name="mode"/> on a material, the way
    /// the game switches surfaces between modes (opaque goes back to the shader's own queue).
    /// </summary>
    public static void Apply(Material material, MaterialRenderMode mode)
    {
        ArgumentNullException.ThrowIfNull(material);
        var (source, destination, depth, test, blend, premultiply, queue) = mode switch
        {
            MaterialRenderMode.Cutout => (BlendFactor.One, BlendFactor.Zero, 1, true, false, false, RenderQueues.AlphaTest),
            MaterialRenderMode.Fade => (BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, 0, false, true, false, RenderQueues.Transparent),
            MaterialRenderMode.Transparent => (BlendFactor.One, BlendFactor.OneMinusSrcAlpha, 0, false, false, true, RenderQueues.Transparent),
            MaterialRenderMode.Additive => (BlendFactor.SrcAlpha, BlendFactor.One, 0, false, false, false, RenderQueues.Transparent),
            _ => (BlendFactor.One, BlendFactor.Zero, 1, false, false, false, -1),
        };
        material.SetInt(SourceBlendProperty, (int)source);
        material.SetInt(DestinationBlendProperty, (int)destination);
        material.SetInt(DepthWriteProperty, depth);
        SetKeyword(material, AlphaTestKeyword, test);
        SetKeyword(material, AlphaBlendKeyword, blend);
        SetKeyword(material, AlphaPremultiplyKeyword, premultiply);
        material.RenderQueue = queue;
    }

    private static void SetKeyword(Material material, string keyword, bool on)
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
}
