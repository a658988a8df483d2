namespace Brightmoor.Engine;

/// <summary>
/// The asset kinds documents can carry. Meshes, materials, textures and shaders (by name) are built in;
/// other engine parts register theirs: <c>AssetFormats.Register(new MyFormat())</c>, or
/// <c>AssetFormats.RegisterReflected&lt;AudioClip&gt;()</c> for a kind whose data is its public fields
/// and marked properties.
/// </summary>
public static class AssetFormats
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, IAssetFormat> ByKind = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, IAssetFormat> ByType = new();

    static AssetFormats()
    {
        Register(new ShaderFormat());
        Register(new TextureFormat());
        Register(new UI.SpriteFormat());
        Register(new MaterialFormat());
        Register(new MeshFormat());
        RegisterReflected<AnimationClip>();
        RegisterReflected<AnimatorController>();
        RegisterReflected<NavMeshData>();
    }

    /// <summary>Adds a format; one with the same kind or asset type replaces the earlier one.</summary>
    public static void Register(IAssetFormat format)
    {
        ArgumentNullException.ThrowIfNull(format);
        lock (Gate)
        {
            if (ByType.TryGetValue(format.AssetType, out var old))
            {
                ByKind.Remove(old.Kind);
            }
            ByKind[format.Kind] = format;
            ByType[format.AssetType] = format;
        }
    }

    /// <summary>Registers a kind carried by its public fields and <see cref="SerializedAttribute"/> properties.</summary>
    public static void RegisterReflected<T>(string? kind = null) where T : EngineObject, new() =>
        Register(new ReflectedAssetFormat<T>(kind ?? typeof(T).Name));

    /// <summary>The format for an asset type, or for its nearest base type that has one.</summary>
    public static IAssetFormat? For(Type assetType)
    {
        lock (Gate)
        {
            for (var type = assetType; type is not null && type != typeof(EngineObject); type = type.BaseType)
            {
                if (ByType.TryGetValue(type, out var format))
                {
                    return format;
                }
            }
            return null;
        }
    }

    public static IAssetFormat? ForKind(string kind)
    {
        lock (Gate)
        {
            return ByKind.GetValueOrDefault(kind);
        }
    }
}
