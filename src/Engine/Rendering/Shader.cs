namespace Brightmoor.Engine;

/// <summary>
/// A way of drawing a surface, found by name. The backend has one lit shader and one unlit shader; each
/// named shader says which it uses and whether it is drawn as a transparent surface by default.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    private Shader(string name, bool lit, int renderQueue, ShaderStyle style)
    {
        Name = name;
        IsLit = lit;
        RenderQueue = renderQueue;
        Style = style;
    }

    static Shader()
    {
        Register("Standard", lit: true);
        Register("Mobile/Diffuse", lit: true);
        Register("Toon/Lit", lit: true);
        Register("Legacy Shaders/Diffuse", lit: true);
        Register("Legacy Shaders/Transparent/Diffuse", lit: true, RenderQueues.Transparent);
        Register("Unlit/Color", lit: false);
        Register("Unlit/Texture", lit: false);
        Register("Unlit/Transparent", lit: false, RenderQueues.Transparent);
        Register("Particles/Standard Unlit", lit: false, RenderQueues.Transparent);
        Register("UI/Default", lit: false, RenderQueues.Transparent);
        Register("Sprites/Default", lit: false, RenderQueues.Transparent);
        Register("Terrain", lit: true, RenderQueues.Geometry, ShaderStyle.Terrain);
        Register("WaterHQ", lit: true, RenderQueues.Geometry, ShaderStyle.Water);
        Register("WaterLQ", lit: true, RenderQueues.Geometry, ShaderStyle.WaterSimple);
    }

    /// <summary>True when the surface takes light and fog; false when its colour is drawn as it is (fog still applies).</summary>
    public bool IsLit { get; }

    /// <summary>The queue a material with this shader starts in (see <see cref="RenderQueues"/>).</summary>
    public int RenderQueue { get; }

    /// <summary>What the surface is drawn as besides its lighting: plain, terrain with detail, or water.</summary>
    public ShaderStyle Style { get; }

    public static Shader Register(string name, bool lit, int renderQueue = RenderQueues.Geometry, ShaderStyle style = ShaderStyle.Plain)
    {
        lock (Known)
        {
            var shader = new Shader(name, lit, renderQueue, style);
            Known[name] = shader;
            return shader;
        }
    }

    /// <summary>The shader with this name, or null (with a log line) when there is none.</summary>
    public static Shader? Find(string name)
    {
        lock (Known)
        {
            if (Known.TryGetValue(name, out var shader))
            {
                return shader;
            }
        }
        Diagnostics.Log.Warning($"Shader '{name}' is not known.");
        return null;
    }

    public static Shader Default => Find("Standard")!;

    internal override void DestroyNow()
    {
        // Shaders live for the whole run.
    }
}

/// <summary>Render queue values: lower draws first; from <see cref="Transparent"/> on, back to front and blended.</summary>
public static class RenderQueues
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
