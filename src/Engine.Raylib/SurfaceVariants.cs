using Brightmoor.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Programs of the surface family made for one kind of surface (plain, terrain, water) and one shadow mode
/// (none, hard, filtered), each compiled when first drawn with. Under a software rasteriser every pixel pays
/// for all the code in its shader, the branches it skips included, so a wall at a level without shadows
/// should not carry the water's waves or nine shadow taps. One that does not compile is not tried again,
/// and the caller draws with the general program instead.
/// </summary>
internal sealed class SurfaceVariants : IDisposable
{
    private const int Kinds = 3;
    private const int ShadowModes = 3;

    private readonly Variant?[] variants = new Variant?[2 * Kinds * ShadowModes];
    private readonly Raylib_cs.Texture2D noise;

    public SurfaceVariants(Raylib_cs.Texture2D noise) => this.noise = noise;

    /// <summary>One program and the raylib material that draws with it; <see cref="SceneStamp"/> says for which camera its scene values were set.</summary>
    public sealed class Variant
    {
        public SurfaceShader? Program;
        public RlMaterial Material;
        public int SceneStamp = -1;
    }

    /// <summary>The program for this surface kind and shadow mode, or null when it could not be made.</summary>
    public Variant? Get(bool instanced, int kind, int shadows)
    {
        if (kind is < 0 or >= Kinds || shadows is < 0 or >= ShadowModes)
        {
            return null;
        }
        var index = ((instanced ? 1 : 0) * Kinds * ShadowModes) + (kind * ShadowModes) + shadows;
        var variant = variants[index];
        if (variant is null)
        {
            variant = new Variant { Program = SurfaceShader.Load(instanced, depth: false, kind, shadows) };
            if (variant.Program is null)
            {
                Log.Warning($"Surfaces of kind {kind} with shadow mode {shadows} are drawn with the general program.");
            }
            else
            {
                variant.Material = RL.LoadMaterialDefault();
                variant.Material.Shader = variant.Program.Shader;
                unsafe
                {
                    variant.Material.Maps[(int)SurfaceShader.DetailNoiseSlot].Texture = noise;
                }
            }
            variants[index] = variant;
        }
        return variant.Program is null ? null : variant;
    }

    public void Dispose()
    {
        for (var i = 0; i < variants.Length; i++)
        {
            if (variants[i] is { Program: not null } variant)
            {
                variant.Program.Dispose();
                unsafe
                {
                    // The maps came from raylib's allocator; the shader and textures are freed elsewhere.
                    RL.MemFree(variant.Material.Maps);
                }
            }
            variants[i] = null;
        }
    }
}
