/*
 * Checks what a clone made by Prefabs.Instantiate refers to, where it stands, when its components
 * wake and what a bad original gives. Several tests start from BuildMonster, a small tree whose
 * references point both inside and outside itself, and compare the clone with the original by
 * identity. Waking is read from the static Fighter.Journal, which the fixture components append
 * to, so tests clear it just before the step they measure. The last test writes the monster to a
 * document, destroys it, and clones the template read back.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Serialization;

public sealed class InstantiateTests : EngineTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty journal although the
    /// field is static.
    /// </summary>
    public InstantiateTests() => Fighter.Journal = new List<string>();

    /// <summary>Monster with a child "Claw" it points at, and an outside "Lair" and material it points at.</summary>
    private static (GameObject Monster, GameObject Lair, Material Skin) BuildMonster()
    {
        var skin = new Material(name: "Skin");
        var lair = new GameObject("Lair");
        var monster = new GameObject("Monster");
        // The offset makes the claw's world place differ from its local one, which the placement
        // test relies on.
        monster.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var claw = new GameObject("Claw");
        claw.Transform.SetParent(monster.Transform, false);
        // The claw gets its Fighter before its Pointer, and the expected order of wake-up lines
        // follows that.
        var clawFighter = claw.AddComponent<Fighter>();
        var fighter = monster.AddComponent<Fighter>();
        fighter.rival = clawFighter;
        fighter.weaponSlot = claw.Transform;
        fighter.companion = lair;
        fighter.material = skin;
        // One list mixes an inside and an outside object, so each element has to be judged by
        // itself.
        fighter.squad = new List<GameObject> { monster, lair };
        fighter.level = 4;
        // Sets the non-public fields to 99 and "changed", so a clone that copied them would show
        // it.
        fighter.Spoil();
        var pointer = claw.AddComponent<Pointer>();
        pointer.fighter = fighter;
        pointer.target = lair;
        return (monster, lair, skin);
    }

    [Fact]
    public void A_clone_points_inside_at_its_own_objects_and_outside_at_the_same_instances()
    {
        var (monster, lair, skin) = BuildMonster();

        var clone = Prefabs.Instantiate(monster)!;

        Assert.NotSame(monster, clone);
        Assert.Equal("Monster", clone.Name);
        var fighter = clone.GetComponent<Fighter>()!;
        var claw = clone.Transform.Find("Claw")!;
        Assert.Same(claw.GetComponent<Fighter>(), fighter.rival);
        Assert.Same(claw, fighter.weaponSlot);
        // The original list was { monster, lair }: the first entry moved to the clone, the second
        // stayed.
        Assert.Equal(new[] { clone, lair }, fighter.squad);
        Assert.Same(lair, fighter.companion);
        Assert.Same(skin, fighter.material);
        Assert.Same(fighter, claw.GetComponent<Pointer>()!.fighter);
        Assert.Same(lair, claw.GetComponent<Pointer>()!.target);
        Assert.NotSame(monster.GetComponent<Fighter>()!.squad, fighter.squad);
        // The public level 4 is copied, while the non-public fields show their initial values, not
        // the 99 and "changed" of the original.
        Assert.Equal((4, 7, "constructor"), (fighter.level, fighter.Secret, fighter.Hidden));
        Assert.DoesNotContain(LogLines.Lines, line => line.Contains("WARN"));
    }

    [Fact]
    public void The_generic_form_gives_the_matching_component_of_the_clone()
    {
        var (monster, _, _) = BuildMonster();
        var clawPointer = monster.Transform.Find("Claw")!.GetComponent<Pointer>()!;

        // Cloning a component clones the object it sits on and returns its counterpart there, so
        // the root of this clone is "Claw".
        var clone = Prefabs.Instantiate(clawPointer)!;

        Assert.NotSame(clawPointer, clone);
        Assert.Equal("Claw", clone.Name);
        Assert.Null(clone.Transform.Parent);
        // The fighter it pointed at is outside the cloned tree, so it is kept.
        Assert.Same(monster.GetComponent<Fighter>(), clone.fighter);
    }

    public static TheoryData<string, Vector3> Placements => new()
    {
        // No parent: the clone stands where the original stands in the world.
        { "none", new Vector3(5f, 1f, 0f) },
        // A parent: the original's local place, under the new parent.
        { "parent", new Vector3(10f, 0f, 0f) + new Vector3(0f, 1f, 0f) },
        { "parent, world stays", new Vector3(5f, 1f, 0f) },
        { "position", new Vector3(-2f, 3f, 4f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_clone_is_placed_by_parent_and_position(string how, Vector3 expected)
    {
        var (monster, _, _) = BuildMonster();
        var claw = monster.Transform.Find("Claw")!;
        // Under the monster at (5, 0, 0) this puts the claw at (5, 1, 0) in the world.
        claw.LocalPosition = new Vector3(0f, 1f, 0f);
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(10f, -1f, 0f);

        // The last arm serves "position": the clone stands at (-2, 3, 4) although its parent is at
        // (10, -1, 0), so the given position is a world position.
        var clone = how switch
        {
            "none" => Prefabs.Instantiate(claw.GameObject)!,
            "parent" => Prefabs.Instantiate(claw.GameObject, holder.Transform)!,
            "parent, world stays" => Prefabs.Instantiate(claw.GameObject, holder.Transform, worldPositionStays: true)!,
            _ => Prefabs.Instantiate(claw.GameObject, new Vector3(-2f, 3f, 4f), Quaternion.Identity, holder.Transform)!,
        };

        // The "parent" row leaves out the holder's height: (10, 1, 0) from the table plus (0, -1,
        // 0) gives the world place (10, 0, 0).
        var expectedWorld = how == "parent" ? expected + new Vector3(0f, -1f, 0f) : expected;
        Assert.Equal(expectedWorld, clone.Transform.Position);
        Assert.Same(how == "none" ? null : holder.Transform, clone.Transform.Parent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clone_wakes_at_once_when_active_and_only_when_activated_when_not(bool originalActive)
    {
        var (monster, _, _) = BuildMonster();
        monster.SetActive(originalActive);
        Step();
        // Building the monster already woke its components, before their references were set, so
        // those lines must go.
        Fighter.Journal.Clear();

        var clone = Prefabs.Instantiate(monster)!;
        // Taken before any further step, so it holds only what happened inside Instantiate.
        var woken = Fighter.Journal.ToArray();

        Assert.Equal(originalActive, clone.ActiveSelf);
        // The claw's own Fighter has no rival or slot, hence "none"; the last expected line, a
        // bare "Claw:Awake", comes from its Pointer.
        if (originalActive)
        {
            // Awake saw the references already remapped, root before child.
            Assert.Equal(new[] { "Monster:Awake rival=Claw slot=Claw", "Monster:OnEnable", "Claw:Awake rival=none slot=none", "Claw:OnEnable", "Claw:Awake" }, woken);
            return;
        }
        Assert.Empty(woken);
        // Passing frames must not wake an inactive clone; only SetActive below does.
        Step(3);
        Assert.Empty(Fighter.Journal);
        clone.SetActive(true);
        Assert.Contains("Monster:Awake rival=Claw slot=Claw", Fighter.Journal);
    }

    [Fact]
    public void An_empty_or_destroyed_original_is_logged_and_gives_null()
    {
        var gone = new GameObject("Gone");
        EngineObject.DestroyImmediate(gone);

        Assert.Null(Prefabs.Instantiate((GameObject?)null));
        Assert.Null(Prefabs.Instantiate(gone));
        // A component of a destroyed object counts as destroyed too.
        Assert.Null(Prefabs.Instantiate(gone.Transform));
        Assert.True(LogLines.Contains("Instantiate was given an empty or destroyed object"));
    }

    [Fact]
    public void A_prefab_template_never_wakes_and_its_instances_share_its_assets()
    {
        var (monster, lair, _) = BuildMonster();
        monster.AddComponent<MeshFilter>().Mesh = Primitives.Create(PrimitiveType.Sphere);
        var document = SerializedDocument.Parse(new DocumentBuilder().AddPrefab("Monster", monster).ToJson(), "monsters.bundle")!;
        // With the sources gone, the searches below can only meet objects that came from the
        // document.
        EngineObject.DestroyImmediate(monster);
        EngineObject.DestroyImmediate(lair);
        Fighter.Journal.Clear();

        var template = document.GetPrefab("Monster")!;
        Step();
        Assert.Empty(Fighter.Journal);
        Assert.Null(GameObject.Find("Monster"));
        Assert.Empty(GameObject.FindAll<Fighter>(includeInactive: true));

        var first = document.InstantiatePrefab("Monster")!;
        var second = document.InstantiatePrefab("Monster", new Vector3(0f, 0f, 9f))!;

        Assert.Same(template, document.GetPrefab("Monster"));
        // One line for each instance; the claws write lines that start with "Claw".
        Assert.Equal(2, Fighter.Journal.Count(line => line.StartsWith("Monster:Awake", StringComparison.Ordinal)));
        Assert.Same(first.GetComponent<MeshFilter>()!.Mesh, second.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(template.GetComponent<MeshFilter>()!.Mesh, first.GetComponent<MeshFilter>()!.Mesh);
        // The lair was not in the prefab, so the reference came back empty, with a log line when written.
        Assert.Null(first.GetComponent<Fighter>()!.companion);
        Assert.True(LogLines.Contains("refers to 'Lair', which is not part of the document"));
        // Two instances with a Fighter on the monster and one on the claw make 4, so the
        // template's own two are not counted.
        Assert.Equal(4, GameObject.FindAll<Fighter>().Length);
    }
}
