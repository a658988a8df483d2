/*
 * Saves a material as its members plus sorted lists of named colours, floats, ints and keywords,
 * and rebuilds it by replaying those lists through the material's setters. Write and Read meet
 * only through the key strings, so a key changed in one must change in the other. The small
 * structs give each dictionary entry a fixed shape in the text.
 */
namespace Brightmoor.Engine;

/// <summary>A material's shader, texture, render queue, named values and keywords.</summary>
internal sealed class MaterialFormat : IAssetFormat
{
    public string Kind => "Material";

    public Type AssetType => typeof(Material);

    public void Write(EngineObject asset, AssetDataWriter data)
    {
        var material = (Material)asset;
        data.WriteMembers(material);
        data.Write("renderQueue", material.RawRenderQueue);
        // Sorted so the same material always writes the same text.
        data.Write("colors", Sorted(material.ColorValues));
        data.Write("floats", Sorted(material.FloatValues));
        data.Write("ints", Sorted(material.IntValues));
        var keywords = material.Keywords.ToArray();
        // Ordinal order compares character codes, so it does not vary with the machine's culture:
        // "B", "_A", "a" stay in that order (66, 95, 97).
        Array.Sort(keywords, StringComparer.Ordinal);
        data.Write("keywords", keywords);
    }

    public EngineObject? Read(AssetDataReader data)
    {
        // The shader is read first because the constructor takes it; without one in the document
        // the fallback is null.
        var material = new Material(data.Read<Shader?>(nameof(Material.Shader), null), data.Name);
        // The texture is assigned only when TryRead succeeds; otherwise the material keeps what
        // its constructor gave it.
        if (data.TryRead<Texture2D?>(nameof(Material.MainTexture), out var texture))
        {
            material.MainTexture = texture;
        }
        // The new material's own value is the fallback, so a document lacking the offset or scale
        // leaves that default in place.
        material.MainTextureOffset = data.Read(nameof(Material.MainTextureOffset), material.MainTextureOffset);
        material.MainTextureScale = data.Read(nameof(Material.MainTextureScale), material.MainTextureScale);
        material.RenderQueue = data.Read("renderQueue", -1);
        // An empty array as the fallback makes a missing list a loop of no rounds. Entries without
        // a name are skipped, and the others are applied in document order.
        foreach (var entry in data.Read("colors", Array.Empty<NamedColor>()))
        {
            if (entry.Name is not null)
            {
                material.SetColor(entry.Name, entry.Value);
            }
        }
        foreach (var entry in data.Read("floats", Array.Empty<NamedFloat>()))
        {
            if (entry.Name is not null)
            {
                material.SetFloat(entry.Name, entry.Value);
            }
        }
        foreach (var entry in data.Read("ints", Array.Empty<NamedInt>()))
        {
            if (entry.Name is not null)
            {
                material.SetInt(entry.Name, entry.Value);
            }
        }
        foreach (var keyword in data.Read("keywords", Array.Empty<string>()))
        {
            if (!string.IsNullOrEmpty(keyword))
            {
                material.EnableKeyword(keyword);
            }
        }
        return material;
    }

    /// <summary>
    /// Dictionary keys are unique, so sorting by key leaves no ties and gives one possible order.
    /// The overload is picked by the dictionary's value type.
    /// </summary>
    private static NamedColor[] Sorted(IReadOnlyDictionary<string, Color> values) =>
        values.OrderBy(static p => p.Key, StringComparer.Ordinal).Select(static p => new NamedColor { Name = p.Key, Value = p.Value }).ToArray();

    private static NamedFloat[] Sorted(IReadOnlyDictionary<string, float> values) =>
        values.OrderBy(static p => p.Key, StringComparer.Ordinal).Select(static p => new NamedFloat { Name = p.Key, Value = p.Value }).ToArray();

    private static NamedInt[] Sorted(IReadOnlyDictionary<string, int> values) =>
        values.OrderBy(static p => p.Key, StringComparer.Ordinal).Select(static p => new NamedInt { Name = p.Key, Value = p.Value }).ToArray();

    // One named value each, so the text reads {"Name": "_Color", "Value": [...]}.
    internal struct NamedColor
    {
        /// <summary>
        /// The field names are the keys in the stored text, so renaming one changes the document
        /// format.
        /// </summary>
        public string? Name;
        public Color Value;
    }

    internal struct NamedFloat
    {
        public string? Name;
        public float Value;
    }

    internal struct NamedInt
    {
        public string? Name;
        public int Value;
    }
}
