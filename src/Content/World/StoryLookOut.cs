using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.CharacterStats;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>
/// A development aid for a story run started from the command line with a look-out named: once the intro
/// hands the game over, the party is set down at the look-out's place (in reach of its villager, or before
/// the cave's mouth), so a far moment of the story can be played and pictured without the long walk. It acts
/// only when asked, lives across the scene switch and does nothing else.
/// </summary>
public sealed class StoryLookOut : Behaviour
{
    /// <summary>Where each look-out sets the party down: the player's spot and the way it faces.</summary>
    public static readonly IReadOnlyDictionary<string, (Vector2 At, float Yaw)> Places = new Dictionary<string, (Vector2, float)>
    {
        // Bram faces yaw 160 from (-6, 9): two metres before him, looking back at him.
        ["Look Bram"] = (new Vector2(-5.3f, 7.1f), -20f),
        // Mr. Fenwick at the town dock, facing the land.
        ["Look Ferry"] = (new Vector2(StoryGeography.TownDock.X - 1f, StoryGeography.TownDock.Y + 14f), 180f),
        // Outside the cave's mouth, so walking in passes its light zones as a player's walk would.
        ["Look Cave"] = (new Vector2(0f, 50f), 0f),
        // Before the arena master on the island.
        ["Look Arena"] = (new Vector2(105f, -308.5f), 0f),
        // Before the Dragon Axe's chest in the bandit camp, which faces south.
        ["Look Axe Chest"] = (new Vector2(StoryGeography.BanditCamp.X - 2f, StoryGeography.BanditCamp.Y + 8.4f), 0f),
        // Facing the spot where debug.on brings King Snow to town as the intro ends.
        ["Look Debug Boss"] = (new Vector2(96f, 50f), 38.7f),
        // On the trail's last stretch, about fourteen metres short of the castle gate and facing it.
        [CastleGate] = (new Vector2(-182f, 43f), -73f),
    };

    /// <summary>The look-out that also hands the hero the four dragon weapons the gate asks for.</summary>
    public const string CastleGate = "Look Castle Gate";

    /// <summary>What the gate asks for; the story gives them by chest, arena prize and the last quest's reward.</summary>
    public static readonly MyStorageItems.ItemsId[] DragonWeapons =
    {
        MyStorageItems.ItemsId.DRAGONBOW, MyStorageItems.ItemsId.DRAGONAXE, MyStorageItems.ItemsId.DRAGONSTAFF, MyStorageItems.ItemsId.DRAGONSWORD,
    };

    public string lookOutName = "";

    private bool done;

    /// <summary>Makes the look-out that waits for the hand-over; an unknown name is logged and nothing moves.</summary>
    public static void Begin(string lookOutName)
    {
        if (!Places.ContainsKey(lookOutName))
        {
            Log.Warning($"A story run has no place for the look-out '{lookOutName}'; it can set the party down at {string.Join(", ", Places.Keys)}.");
            return;
        }
        var holder = new GameObject("Story Look-out");
        holder.AddComponent<StoryLookOut>().lookOutName = lookOutName;
        DontDestroyOnLoad(holder);
    }

    protected override void Update()
    {
        var hub = MyStaticGameObjects.instance;
        if (done || hub == null || !hub.hasGameStarted || SceneManager.GetActiveScene().Path != ContentScenes.DemoScene)
        {
            return;
        }
        done = true;
        var (at, yaw) = Places[lookOutName];
        var facing = MathUtil.FromEuler(0f, yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, facing);
        var side = Vector3.Transform(Vector3.UnitX, facing);
        var members = new[] { hub.player, hub.companion1, hub.companion2, hub.companion3 };
        for (var i = 0; i < members.Length; i++)
        {
            var spot = new Vector3(at.X, StoryGeography.HeightAt(at.X, at.Y), at.Y) + (i == 0 ? Vector3.Zero : (back * 2f) + (side * (i - 2) * 1.5f));
            SetDown(members[i], spot, facing);
        }
        Log.Info($"The party is set down at '{lookOutName}'.");
        if (lookOutName == CastleGate)
        {
            GiveDragonWeapons(hub);
        }
        Destroy(GameObject);
    }

    /// <summary>
    /// Skipping the story's length must not skip what it earns: the weapons go through the inventory's own
    /// call, as a chest or a reward would, and the main quest's line turns as it does when the last arrives.
    /// </summary>
    private static void GiveDragonWeapons(MyStaticGameObjects hub)
    {
        var hero = hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        if (hero == null)
        {
            Log.Warning("The castle gate's look-out found no hero to hand the dragon weapons to.");
            return;
        }
        var weapons = new List<Item>();
        foreach (var id in DragonWeapons)
        {
            var weapon = hub.GetWeaponInfoById(id);
            if (weapon == null)
            {
                Log.Warning($"The castle gate's look-out cannot hand over {id}: it is not in the weapon cache.");
                continue;
            }
            weapons.Add(hub.WeaponToItem(weapon));
        }
        hero.AddItems(weapons);
        if (MyMainQuestEndingTrigger.instance is { } gate && gate.CheckQuestCondidition() && hub.mainQuestText != null &&
            hub.mainQuestText.GetComponent<Text>() is { } text)
        {
            text.Content = "Find and defeat King Snow.";
        }
        Log.Info($"The hero holds {string.Join(", ", weapons.Select(w => w.displayName))}.");
        foreach (var member in new[] { hub.player, hub.companion1, hub.companion2, hub.companion3 })
        {
            TakeUpDragonWeapon(member);
        }
    }

    /// <summary>Each member takes up the dragon weapon of its own kind, as the pause menu's weapon cards would equip it.</summary>
    private static void TakeUpDragonWeapon(GameObject? member)
    {
        var stats = member != null ? member.GetComponent<MyCharacterStats>() : null;
        if (stats == null)
        {
            return;
        }
        foreach (var model in stats.weaponList)
        {
            var data = model != null ? model.GetComponent<MyWeapons>() : null;
            if (data != null && DragonWeapons.Contains(data.weaponId))
            {
                stats.TakeUpWeapon(data);
                return;
            }
        }
    }

    private static void SetDown(GameObject? member, Vector3 spot, Quaternion facing)
    {
        if (member == null)
        {
            return;
        }
        if (NavMesh.SamplePosition(spot, out var hit, 4f, NavMesh.AllAreas))
        {
            spot = hit.Position;
        }
        var agent = member.GetComponent<NavMeshAgent>();
        if (agent == null || !agent.Enabled || !agent.Warp(spot))
        {
            member.Transform.Position = spot;
        }
        if (member.GetComponent<Rigidbody>() is { } body)
        {
            body.Position = spot;
            body.Velocity = Vector3.Zero;
        }
        member.Transform.Rotation = facing;
    }
}
