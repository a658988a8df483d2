/*
 * Checks the layer numbers, names and collision pairs that GameLayers.Apply installs in the
 * engine's static layer state. The constructor applies the table before each test case and Dispose
 * resets it, so a case neither inherits nor leaves a changed table. Two of the tests read the
 * table directly, by name and by pair. The third builds touching bodies, runs frames and compares
 * the order in which their Listener components write to one shared list.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>The game's layer table: names found by the hub, which layers meet, and who hears a blow first.</summary>
public sealed class GameLayersTests : GameTestBase
{
    public GameLayersTests() => GameLayers.Apply();

    public override void Dispose()
    {
        // The table is static and outlives this instance, so without the reset it would still be
        // in force for whatever runs next.
        Layers.Reset();
        base.Dispose();
    }

    [Fact]
    public void TheHubFindsItsNineLayersAndTheWorldLayersByName()
    {
        MyStaticGameObjects.InitMyStaticObjects();

        var hub = new[]
        {
            MyStaticGameObjects.monsterWeaponLayer, MyStaticGameObjects.monsterWeaponRangeLayer, MyStaticGameObjects.companionWeaponLayer,
            MyStaticGameObjects.playerWeaponLayer, MyStaticGameObjects.playerLayer, MyStaticGameObjects.companionLayer,
            MyStaticGameObjects.companionRangeWeaponLayer, MyStaticGameObjects.monsterLayer, MyStaticGameObjects.companionHealingRangeLayer,
        };
        // A result of -1 is rejected as a name that was not found. The distinct count below then
        // rules out two fields landing on the same layer.
        Assert.DoesNotContain(-1, hub);
        Assert.Equal(9, hub.Distinct().Count());
        Assert.Equal(16, Layers.NameToLayer("Monster"));
        Assert.Equal(18, Layers.NameToLayer("Cave"));
        Assert.Equal(28, Layers.NameToLayer("EnvWalls"));
        foreach (var name in new[] { "Terrain", "CutSceneNPC", "ColliderReactToPlayerOnly", "MonsterSenses" })
        {
            // The name is passed as the message, so a failure tells which of the four layers fell
            // below 8.
            Assert.True(Layers.NameToLayer(name) >= 8, name);
        }
        Assert.False(new LayerMask(GameLayers.DrawnLayers).Includes(31));
        Assert.Equal(GameLayers.WeaponLayerNames, Physics.World.WeaponLayerNames);
    }

    [Theory]
    [InlineData("PlayerWeapon", "Monster", true)]
    [InlineData("CompanionWeapon", "Monster", true)]
    [InlineData("CompanionRangeWeapon", "Monster", true)]
    [InlineData("CompanionRangeWeapon", "Terrain", true)]
    [InlineData("PlayerWeapon", "Companions", false)]
    [InlineData("PlayerWeapon", "Player", false)]
    [InlineData("CompanionRangeWeapon", "Player", false)]
    [InlineData("CompanionRangeWeapon", "MonsterWeapon", false)]
    [InlineData("MonsterWeapon", "Player", true)]
    [InlineData("MonsterWeapon", "Companions", true)]
    [InlineData("MonsterWeapon", "Monster", false)]
    [InlineData("MonsterRangeWeapon", "Player", true)]
    [InlineData("MonsterRangeWeapon", "Terrain", false)]
    [InlineData("MonsterRangeWeapon", "Monster", false)]
    [InlineData("Monster", "Monster", false)]
    [InlineData("Monster", "Player", true)]
    [InlineData("Monster", "Terrain", true)]
    [InlineData("Monster", "Default", true)]
    [InlineData("MonsterSenses", "Player", true)]
    [InlineData("MonsterSenses", "Companions", true)]
    [InlineData("MonsterSenses", "Monster", false)]
    [InlineData("MonsterSenses", "Default", false)]
    [InlineData("ColliderReactToPlayerOnly", "Player", true)]
    [InlineData("ColliderReactToPlayerOnly", "Companions", false)]
    [InlineData("Player", "Default", true)]
    [InlineData("Player", "Companions", true)]
    public void WhichLayersMeet(string a, string b, bool meet)
    {
        // The engine answers whether a pair is ignored, hence the negation. Both orders are asked
        // because the rule must be symmetric: for MonsterWeapon and Monster each call has to
        // return true.
        Assert.Equal(!meet, Physics.GetIgnoreLayerCollision(a, b));
        Assert.Equal(!meet, Physics.GetIgnoreLayerCollision(b, a));
    }

    [Fact]
    public void AnOpenBladeIsFeltByTheMonsterFirstAndNeverByTheParty()
    {
        var heard = new List<string>();
        Body("Monster", GameLayers.Monster, Vector3.Zero, heard);
        Body("Companion", GameLayers.Companions, new Vector3(1.6f, 0f, 0f), heard);
        // Made last and touching both bodies: only the table keeps the companion out, only the weapon layer puts the monster first.
        var blade = Body("Blade", GameLayers.PlayerWeapon, new Vector3(0.8f, 0f, 0f), heard);
        // A trigger reports the overlap to both sides through OnTriggerEnter, so the one permitted
        // pair gives two entries.
        blade.GetComponent<BoxCollider>()!.IsTrigger = true;

        Step(3);

        // The whole list is compared in order, so a repeated event, an entry naming the companion
        // or the blade hearing first would each fail.
        Assert.Equal(new[] { "Monster:Blade", "Blade:Monster" }, heard);
    }

    private static GameObject Body(string name, int layer, Vector3 at, List<string> heard)
    {
        var gameObject = new GameObject(name) { Layer = layer };
        gameObject.Transform.Position = at;
        // Kinematic bodies keep their places, so neither gravity nor contact moves them apart
        // while the frames run.
        gameObject.AddComponent<Rigidbody>().IsKinematic = true;
        gameObject.AddComponent<BoxCollider>();
        // Each listener's own list is replaced by the caller's, which is what puts the entries of
        // different bodies into one order.
        gameObject.AddComponent<Listener>().heard = heard;
        return gameObject;
    }

    /// <summary>
    /// Writes receiver and other as "Monster:Blade". Solid contacts are recorded as well as
    /// triggers, so an unexpected collision would also show in the list.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string> heard = new();

        protected override void OnTriggerEnter(Collider other) => heard.Add($"{Name}:{other.Name}");

        protected override void OnCollisionEnter(Collision collision) => heard.Add($"{Name}:{collision.GameObject.Name}");
    }
}
