namespace Brightmoor.Engine;

/// <summary>The 32 object layers and their names. Content names the layers it uses at start-up.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly string[] Names = new string[32];

    static Layers() => Reset();

    /// <summary>The layer number for a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    /// <summary>Names a layer; a name already used by another layer moves to this one.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31 || string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException($"Layer {layer} '{name}' is not a valid layer.");
        }
        var existing = NameToLayer(name);
        if (existing >= 0)
        {
            Names[existing] = string.Empty;
        }
        Names[layer] = name;
    }

    public static void Reset()
    {
        Array.Fill(Names, string.Empty);
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }
}

/// <summary>A set of layers as bits: bit n set means layer n is included.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public bool Includes(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are left out with a log line.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer < 0)
            {
                Diagnostics.Log.Warning($"Layer '{name}' is not defined; it is left out of the mask.");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
