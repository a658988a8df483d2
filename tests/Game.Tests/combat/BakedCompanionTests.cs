/*
 * Reads each companion back from its written prefab, puts it in the party beside a player and
 * checks its layers, sight, weapons and animation events, then lets it fight or heal. Each test
 * lays the ground and makes the player before calling Load, which fills the companion's party slot
 * and steps two frames. In the fights no hit or heal is called directly: the companion must get
 * there by its own behaviour and animations.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>The four companions as the character bundle holds them, written and read back, then set to fight.</summary>
public sealed class BakedCompanionTests : HitTestBase
{
    /// <summary>
    /// Static because xUnit makes a new test object for each case, so each companion is built and
    /// written once. Keeping text rather than objects gives every test its own fresh copy.
    /// </summary>
    private static readonly ConcurrentDictionary<string, string> Baked = new();

    private MyCompanionNavMeshAgent Load(string name, Vector3 at)
    {
        var json = Baked.GetOrAdd(name, n =>
        {
            // Heroes and CompanionNames run in parallel, so the index of a companion's name picks
            // its hero. An unknown name gives -1 and throws here.
            var hero = HeroPrefabBuilder.Heroes[Array.IndexOf(HeroPrefabBuilder.CompanionNames, n)];
            return Engine.Scenes.BuildDormant(() => new DocumentBuilder().AddPrefab(n, HeroPrefabBuilder.BuildCompanion(hero))).ToJson(indented: false);
        });
        var root = SerializedDocument.Parse(json, name)!.InstantiatePrefab(name)!;
        root.Transform.Position = at;
        var companion = root.GetComponent<MyCompanionNavMeshAgent>()!;
        // Slot 0 is the player, and slot 1 of both arrays must name the same figure. They are
        // filled before the steps, so the companion finds itself in the party on its first frame.
        Hub.companionsAndPlayer[1] = root;
        Hub.companionAndPlayerStats[1] = companion;
        Step(2);
        return companion;
    }

    /// <summary>
    /// Taken from the builder's own list, so a companion added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var name in HeroPrefabBuilder.CompanionNames)
        {
            names.Add(name);
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_companion_is_on_its_layers_with_its_sight_and_weapons(string name)
    {
        Ground();
        Player(new Vector3(-20f, 0f, -20f));
        var companion = Load(name, Vector3.Zero);
        var root = companion.GameObject;

        Assert.Equal(GameLayers.Companions, root.Layer);
        Assert.True(root.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(companion.navMeshAgent!.Enabled);
        Assert.All(companion.weaponList, w => Assert.Equal(GameLayers.CompanionWeapon, w.Layer));
        var sight = companion.myCompanionAttackRange!;
        Assert.Equal(12f, sight.GetComponent<SphereCollider>()!.Radius);
        // A link between two objects of the prefab, which must point at this copy after reading
        // back.
        Assert.Same(companion, sight.myCompanionNavMeshAgent);
        Assert.Equal(name == "ArcherCompanion", companion.hasRangeAttack);
        Assert.Equal(name == "ArcherCompanion", companion.myBowController != null);
        Assert.Equal(3.24f, companion.monsterAttackStopCompareDistance, 3);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_animation_event_of_a_companion_reaches_a_method_on_its_figure(string name)
    {
        Ground();
        Player(new Vector3(-20f, 0f, -20f));
        var animator = Load(name, Vector3.Zero).GetComponent<Animator>()!;
        // Only components on the animator's own object count; a method on a child or parent would
        // not be found.
        var receivers = animator.GameObject.GetComponents<Component>();

        // Matches by name alone, among public methods. States without a clip give no events, and
        // whatever is left is the list of names that the failing assert prints.
        var unheard = animator.RuntimeAnimatorController!.Layers
            .SelectMany(l => l.States)
            .SelectMany(s => s.Clip?.Events ?? new List<AnimationEvent>())
            .Select(e => e.FunctionName)
            .Distinct()
            .Where(f => !receivers.Any(c => c.GetType().GetMethods().Any(m => m.Name == f)))
            .ToList();

        Assert.Empty(unheard);
    }

    /// <summary>
    /// The mage is left out because it is tested by its healing below.
    /// </summary>
    [Theory]
    [InlineData("WarriorCompanion")]
    [InlineData("AxemenCompanion")]
    [InlineData("ArcherCompanion")]
    public void A_fighter_companion_sent_at_a_monster_lands_its_blows_or_arrows_through_its_animations(string name)
    {
        Ground();
        Player(new Vector3(0f, 0f, -3f));
        var archer = name == "ArcherCompanion";
        var monster = InPlay(new Vector3(archer ? 1.5f : 1.8f, 0f, 0f), baseHp: 5000);
        var body = monster.GetComponent<CapsuleCollider>()!;
        body.Center = new Vector3(0f, 1f, 0f);
        body.Radius = 0.34f;
        var companion = Load(name, Vector3.Zero);
        // Read after Load has stepped its two frames, so only damage dealt after the order to
        // attack counts.
        var hp = monster.hp;

        companion.SetTarget(monster.GameObject);
        Seconds(6f);

        Assert.True(monster.hp < hp, $"{name} left the monster at {monster.hp} of {hp}");
        // Whatever the companion does to the monster, the player gets no kill for it.
        Assert.Equal(0, MyStaticGameObjects.playerKillCount);
    }

    [Fact]
    public void The_healer_companion_heals_a_hurt_member_by_its_cast()
    {
        Ground();
        Player(new Vector3(4f, 0f, 0f));
        var healer = Load("MageCompanion", Vector3.Zero);
        var player = Hub.companionAndPlayerStats[0]!;
        // Hurt only after Load, so the healer has already started and must notice the wound during
        // the frames that follow.
        player.hp = player.maxHp / 2;

        Seconds(4f);

        Assert.True(player.hp > player.maxHp / 2);
        // No target was set in this test, so the healer chose the hurt player itself.
        Assert.Same(player.GameObject, healer.target);
    }
}
