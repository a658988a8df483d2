using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>
/// The game's physics and drawing layers and which of them meet, in one place. Start-up and the baker call
/// <see cref="Apply"/> before anything is built, so content and game code can look layers up by name.
/// Blades, arrows and splashes meet monsters; monster weapons, spell balls and reach triggers meet the party;
/// neither side's weapons meet their own side.
/// </summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Companions = 9;
    public const int PlayerWeapon = 10;
    public const int CompanionWeapon = 11;
    public const int CompanionRangeWeapon = 12;
    public const int CompanionHealingRange = 13;
    public const int MonsterWeapon = 14;
    public const int MonsterRangeWeapon = 15;
    public const int Monster = 16;
    public const int MonsterSenses = 17;
    public const int Cave = 18;
    public const int Terrain = 19;
    public const int CutSceneNPC = 20;
    public const int ColliderReactToPlayerOnly = 21;
    public const int EnvWalls = 28;
    public const int Hidden = 31;

    /// <summary>Every layer a camera draws: all but <see cref="Hidden"/>.</summary>
    public const int DrawnLayers = ~(1 << Hidden);

    /// <summary>The layers whose colliders strike: in their contacts the struck side is told first.</summary>
    public static readonly string[] WeaponLayerNames =
        { "PlayerWeapon", "CompanionWeapon", "CompanionRangeWeapon", "MonsterWeapon", "MonsterRangeWeapon" };

    /// <summary>Number and name of each game layer, besides the engine's built-in ones.</summary>
    public static readonly (int Layer, string Name)[] Table =
    {
        (Player, "Player"),
        (Companions, "Companions"),
        (PlayerWeapon, "PlayerWeapon"),
        (CompanionWeapon, "CompanionWeapon"),
        (CompanionRangeWeapon, "CompanionRangeWeapon"),
        (CompanionHealingRange, "CompanionHealingRange"),
        (MonsterWeapon, "MonsterWeapon"),
        (MonsterRangeWeapon, "MonsterRangeWeapon"),
        (Monster, "Monster"),
        (MonsterSenses, "MonsterSenses"),
        (Cave, "Cave"),
        (Terrain, "Terrain"),
        (CutSceneNPC, "CutSceneNPC"),
        (ColliderReactToPlayerOnly, "ColliderReactToPlayerOnly"),
        (EnvWalls, "EnvWalls"),
        (Hidden, "Hidden"),
    };

    /// <summary>The layers each restricted layer meets; every pair not listed for them is ignored. Others meet everything.</summary>
    private static readonly (int Layer, int[] Meets)[] Restricted =
    {
        (PlayerWeapon, new[] { Monster }),
        (CompanionWeapon, new[] { Monster }),
        // Arrows and splashes stop on the world as well as on monsters.
        (CompanionRangeWeapon, new[] { Monster, Layers.Default, Layers.Water, Terrain, Cave, EnvWalls }),
        (CompanionHealingRange, new[] { Player, Companions }),
        (MonsterWeapon, new[] { Player, Companions }),
        (MonsterRangeWeapon, new[] { Player, Companions }),
        (MonsterSenses, new[] { Player, Companions }),
        (ColliderReactToPlayerOnly, new[] { Player }),
        (Monster, new[] { PlayerWeapon, CompanionWeapon, CompanionRangeWeapon, Player, Companions, Layers.Default, Layers.Water, Terrain, Cave, EnvWalls }),
    };

    /// <summary>Names the layers and sets the current engine's collision table and weapon layers.</summary>
    public static void Apply()
    {
        foreach (var (layer, name) in Table)
        {
            Layers.Define(layer, name);
        }
        var world = Physics.World;
        for (var a = 0; a < 32; a++)
        {
            for (var b = 0; b < 32; b++)
            {
                world.IgnoreLayerCollision(a, b, !Meet(a, b));
            }
        }
        world.SetWeaponLayers(WeaponLayerNames);
    }

    /// <summary>Whether colliders on the two layers meet under this table.</summary>
    public static bool Meet(int a, int b) => Allows(a, b) && Allows(b, a);

    private static bool Allows(int layer, int other)
    {
        foreach (var (restricted, meets) in Restricted)
        {
            if (restricted == layer)
            {
                return Array.IndexOf(meets, other) >= 0;
            }
        }
        return true;
    }
}
