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
    private bool ownsFirstMaterial;
    private bool ownsAllMaterials;

    /// <summary>The materials, one per sub-mesh; shared with every renderer that was given the same ones.</summary>
    [Serialized]
    public Material[] SharedMaterials
    {
        get => materials;
        set
        {
            materials = value is { Length: > 0 } ? value : new[] { new Material(name: "Default-Material") };
            // New shared materials are not ours: the next Material or Materials copies them again.
            ownsFirstMaterial = ownsAllMaterials = false;
        }
    }

    public Material SharedMaterial
    {
        get => materials[0];
        set => SharedMaterials = new[] { value ?? new Material(name: "Default-Material") };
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

    /// <summary>
    /// This renderer's own copies of all its materials, made on first use (a copy already made by
    /// <see cref="Material"/> is kept). The array is the renderer's own: a material put in a slot is used as given.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            if (!ownsAllMaterials)
            {
                materials = (Material[])materials.Clone();
                for (var i = ownsFirstMaterial ? 1 : 0; i < materials.Length; i++)
                {
                    if (materials[i] is { } shared)
                    {
                        materials[i] = new Material(shared);
                    }
                }
                ownsFirstMaterial = ownsAllMaterials = true;
            }
            return materials;
        }
        set
        {
            SharedMaterials = value is { Length: > 0 } ? (Material[])value.Clone() : value!;
            ownsFirstMaterial = ownsAllMaterials = true;
        }
    }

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
