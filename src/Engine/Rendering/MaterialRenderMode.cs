namespace Brightmoor.Engine;

/// <summary>How the backend draws a material; see <see cref="MaterialRenderState"/>.</summary>
public enum MaterialRenderMode
{
    /// <summary>Solid, depth written.</summary>
    Opaque,

    /// <summary>Solid where the alpha reaches the cut-off, nothing elsewhere; depth written.</summary>
    Cutout,

    /// <summary>Blended by its alpha, colour and all (fades out entirely), after the solid surfaces, back to front.</summary>
    Fade,

    /// <summary>Blended with premultiplied alpha (reflections stay while the surface clears), after the solid surfaces, back to front.</summary>
    Transparent,

    /// <summary>Added to what is behind (glows, sparks), after the solid surfaces.</summary>
    Additive,
}
