/*
 * Translates the blend mode a caller asks for into the engine's MaterialRenderMode and applies it
 * to the given material. A null material is left alone, so callers need no check of their own.
 */
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>Switches a material between drawn solid, cut out, faded and see-through, as the monster fade needs.</summary>
public static class StandardShaderUtils
{
    public enum BlendMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }

    public static void ChangeRenderMode(Material? standardShaderMaterial, BlendMode blendMode)
    {
        if (standardShaderMaterial == null)
        {
            return;
        }
        var mode = blendMode switch
        {
            BlendMode.Opaque => MaterialRenderMode.Opaque,
            BlendMode.Cutout => MaterialRenderMode.Cutout,
            BlendMode.Fade => MaterialRenderMode.Fade,
            BlendMode.Transparent => MaterialRenderMode.Transparent,
            _ => (MaterialRenderMode?)null,
        };
        // A value outside the enum, such as (BlendMode)7, arrives here as null and the material
        // keeps its current state.
        if (mode is { } known)
        {
            MaterialRenderState.Apply(standardShaderMaterial, known);
        }
    }
}
