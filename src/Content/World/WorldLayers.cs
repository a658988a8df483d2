using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The layers the story world's objects sit on, by name. The numbers match the game's layer table; a layer
/// already named at start-up wins, so this keeps working whichever table was applied first.
/// </summary>
internal static class WorldLayers
{
    private static readonly (string Name, int Layer)[] Fallback =
    {
        ("Default", Layers.Default),
        ("Water", Layers.Water),
        ("Cave", 18),
        ("Terrain", 19),
        ("EnvWalls", 28),
        ("Hidden", 31),
    };

    public static int Default => Of("Default");

    public static int Water => Of("Water");

    public static int Cave => Of("Cave");

    public static int Terrain => Of("Terrain");

    public static int EnvWalls => Of("EnvWalls");

    public static int Hidden => Of("Hidden");

    public static int Of(string name)
    {
        var named = Layers.NameToLayer(name);
        if (named >= 0)
        {
            return named;
        }
        foreach (var (fallbackName, layer) in Fallback)
        {
            if (fallbackName == name)
            {
                // Named here too, so masks built from names (lights, cameras) find it.
                Layers.Define(layer, name);
                return layer;
            }
        }
        throw new ArgumentException($"The world has no layer '{name}'.", nameof(name));
    }
}
