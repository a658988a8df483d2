/*
 * Keeps a surface's settings as name-keyed tables of ints, floats and colours plus a set of
 * keywords, beside a shader that is never null. Callers write by name, and MaterialRenderState.Of
 * reads the same names back to decide how the surface is blended and sorted. Queue, transparency
 * and emission are worked out on each read from the shader, the tables and the keywords, so a
 * change shows at the next read and nothing has to be refreshed.
 */
using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>How a surface looks: a shader, a colour, a texture, and named properties and keywords.</summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    /// <summary>
    /// The three tables are independent and compare names by exact case. A name written with
    /// SetFloat is unknown to GetInt, which then gives 0, though HasProperty reports it as present.
    /// </summary>
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Shader shader;
    private int renderQueue = -1;

    public Material(Shader? shader = null, string name = "Material")
    {
        this.shader = shader ?? Shader.Default;
        Name = name;
        // Both colours are seeded here and no method removes an entry, so the Color getter can
        // index its table directly without a missing-key failure.
        colors[ColorProperty] = Color.White;
        colors[EmissionColorProperty] = Color.Black;
    }

    /// <summary>A copy with the same shader, values, texture and keywords.</summary>
    public Material(Material source)
        : this(source.shader, source.Name)
    {
        // Entries are copied one by one so that later changes to either material leave the other
        // alone. They overwrite the two colours seeded by the chained constructor. The texture
        // itself is shared, not duplicated.
        foreach (var (key, value) in source.ints)
        {
            ints[key] = value;
        }
        foreach (var (key, value) in source.floats)
        {
            floats[key] = value;
        }
        foreach (var (key, value) in source.colors)
        {
            colors[key] = value;
        }
        keywords.UnionWith(source.keywords);
        renderQueue = source.renderQueue;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
    }

    [Serialized]
    public Shader Shader
    {
        get => shader;
        set => shader = value ?? Shader.Default;
    }

    public Color Color
    {
        get => colors[ColorProperty];
        set => colors[ColorProperty] = value;
    }

    [Serialized]
    public Texture2D? MainTexture { get; set; }

    [Serialized]
    public Vector2 MainTextureOffset { get; set; }

    [Serialized]
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>The queue the material draws in; -1 means the shader's own.</summary>
    public int RenderQueue
    {
        // Any negative setting, not just -1, falls through to the shader, so assigning another
        // shader can also move the material to another queue.
        get => renderQueue < 0 ? shader.RenderQueue : renderQueue;
        set => renderQueue = value;
    }

    /// <summary>The raw setting, -1 when the shader's queue is used.</summary>
    public int RawRenderQueue => renderQueue;

    /// <summary>Drawn blended and back to front.</summary>
    public bool IsTransparent => RenderQueue >= RenderQueues.Transparent;

    /// <summary>The colour the surface gives off, black unless the emission keyword is on.</summary>
    public Color Emission => keywords.Contains(EmissionKeyword) ? GetColor(EmissionColorProperty) : Color.Black;

    /// <summary>
    /// This is the live set, not a snapshot: later enables and disables show through it, and
    /// enabling a new keyword while enumerating it breaks the enumeration.
    /// </summary>
    public IReadOnlyCollection<string> Keywords => keywords;

    public bool HasProperty(string name) => ints.ContainsKey(name) || floats.ContainsKey(name) || colors.ContainsKey(name);

    public void SetInt(string name, int value) => ints[name] = value;

    public int GetInt(string name) => ints.TryGetValue(name, out var value) ? value : 0;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetColor(string name, Color value) => colors[name] = value;

    public Color GetColor(string name) => colors.TryGetValue(name, out var value) ? value : Color.Black;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    // The serializer writes every named value; nothing else needs to list them.
    internal IReadOnlyDictionary<string, int> IntValues => ints;

    internal IReadOnlyDictionary<string, float> FloatValues => floats;

    internal IReadOnlyDictionary<string, Color> ColorValues => colors;

    /// <summary>
    /// Only the flag is set and the values stay readable; MaterialRenderState.Of checks the flag
    /// and treats a destroyed material like a missing one.
    /// </summary>
    internal override void DestroyNow() => IsDestroyed = true;
}
