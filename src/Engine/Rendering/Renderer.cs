namespace Brightmoor.Engine;

public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}

public enum ProbeUsage
{
    Off,
    BlendProbes,
}

/// <summary>Draws something for its object. Only enabled renderers on active objects are drawn.</summary>
public abstract class Renderer : Behaviour
{
    private Material[] materials = { new Material(name: "Default-Material") };

    /// <summary>The materials, one per sub-mesh; shared with every renderer that was given the same ones.</summary>
    [Serialized]
    public Material[] SharedMaterials
    {
        get => materials;
        set => materials = value is { Length: > 0 } ? value : new[] { new Material(name: "Default-Material") };
    }

    public Material SharedMaterial
    {
        get => materials[0];
        set => materials = new[] { value ?? new Material(name: "Default-Material") };
    }

    /// <summary>This renderer's own copy of its first material, made on first use so changes touch no other renderer.</summary>
    public Material Material
    {
        get
        {
            if (!ownsFirstMaterial)
            {
                materials = (Material[])materials.Clone();
                materials[0] = new Material(materials[0]);
                ownsFirstMaterial = true;
            }
            return materials[0];
        }
        set
        {
            SharedMaterial = value;
            ownsFirstMaterial = true;
        }
    }

    private bool ownsFirstMaterial;

    [Serialized]
    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    [Serialized]
    public bool ReceiveShadows { get; set; } = true;

    [Serialized]
    public ProbeUsage LightProbeUsage { get; set; } = ProbeUsage.BlendProbes;

    [Serialized]
    public ProbeUsage ReflectionProbeUsage { get; set; } = ProbeUsage.BlendProbes;

    /// <summary>Whether the renderer would be drawn (enabled, on an active object).</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The world box around what is drawn.</summary>
    public abstract Bounds WorldBounds { get; }

    protected override void OnEnable() => GameEngine.Current.RenderWorld.Add(this);

    protected override void OnDisable() => GameEngine.Current.RenderWorld.Remove(this);
}
