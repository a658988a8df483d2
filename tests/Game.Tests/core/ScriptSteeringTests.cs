using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;

namespace Brightmoor.Game.Tests.Core;

/// <summary>
/// The scripts' steering in the real training yard, driving the hero only through the keys and mouse of a
/// scripted device, as an input script's steps do: the step is asked each frame before the input is read.
/// </summary>
public sealed class ScriptSteeringTests : GameTestBase
{
    private readonly ScriptedInput input = new();
    private readonly ScriptSteering steering = new();

    public ScriptSteeringTests()
    {
        GameLayers.Apply();
        Engine.InputSource = input;
        new GameObject("MyGamePadMapping").AddComponent<MyGamePadMapping>();
    }

    public override void Dispose()
    {
        Layers.Reset();
        base.Dispose();
    }

    private MyCharacterController OpenYard(bool penOpen = false, string hero = "Knowing")
    {
        var hub = TrainingYardFixture.Open(Engine, hero, () => Step());
        if (!penOpen)
        {
            GameObject.FindAll<TrainingYardDirector>().Single().penStart = null;
        }
        return hub.player!.GetComponent<MyCharacterController>()!;
    }

    /// <summary>Plays one step to its end or <paramref name="limit"/> frames; its result and the frames it took.</summary>
    private (SteeringResult Result, int Frames) Run(string verb, string target, int limit, Action? eachFrame = null)
    {
        for (var frame = 0; frame < limit; frame++)
        {
            var result = steering.Steer(verb, target, frame, input);
            if (result.Finished)
            {
                input.ReleaseAll();
                return (result, frame);
            }
            Step();
            eachFrame?.Invoke();
        }
        return (SteeringResult.Running, limit);
    }

    private static bool InsideWall(Vector3 at)
    {
        var half = (TrainingYardScene.WallSize / 2f) + new Vector3(0.2f);
        var d = at - TrainingYardScene.WallCentre;
        return MathF.Abs(d.X) < half.X && MathF.Abs(d.Z) < half.Z;
    }

    public static TheoryData<string, float, float> Destinations => new()
    {
        // Straight behind the stone wall from the hero's start: the way lies round one of its ends.
        { "Behind The Wall", -6f, 1.2f },
        // Beside the path: reached by standing in the chest's trigger, as its use key needs.
        { "Yard Chest", 5f, -2f },
        // Behind the wall and up the slope.
        { "Practice Caster", -6f, 9f },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void Goto_walks_the_hero_round_the_wall_to_the_named_object(string name, float x, float z)
    {
        var hero = OpenYard();
        if (name == "Behind The Wall")
        {
            new GameObject(name).Transform.Position = new Vector3(x, 0f, z);
        }
        var throughWall = false;

        var (result, frames) = Run("goto", name, 1200, () => throughWall |= InsideWall(hero.Transform.Position));

        Assert.True(result.Finished && result.Failure is null, $"goto {name}: {result.Failure ?? "still walking"} after {frames} frames, at {hero.Transform.Position}");
        Assert.False(throughWall, $"the hero walked through the wall on the way to {name}");
        var left = new Vector3(x, 0f, z) - hero.Transform.Position;
        Assert.True(new Vector2(left.X, left.Z).Length() <= ScriptSteering.Reach + 0.3f, $"stopped {left.Length():F1} m short of {name}");
        if (name == "Yard Chest")
        {
            Assert.Equal(name, MyStorageController.currentStorage?.Name);
        }
    }

    [Theory]
    // The swing ends a half second after arrival: the walk ends with it, so the use key finds the hero free.
    [InlineData(30, 30)]
    // A window that never closes holds the walk up no longer than a swing lasts.
    [InlineData(-1, 90)]
    public void Goto_arriving_mid_swing_ends_once_the_swing_is_over(int swingEndsAt, int ends)
    {
        var hero = OpenYard();
        new GameObject("Right Here").Transform.Position = hero.Transform.Position + new Vector3(0.5f, 0f, 0f);
        hero.TurnOnWeaponAttack();
        var frame = 0;

        var (result, frames) = Run("goto", "Right Here", 600, () =>
        {
            if (++frame == swingEndsAt)
            {
                hero.TurnOffWeapon();
            }
        });

        Assert.True(result.Finished && result.Failure is null, $"{result.Failure ?? "still walking"} after {frames} frames");
        Assert.InRange(frames, ends - 2, ends + 2);
    }

    [Fact]
    public void Goto_gets_round_a_crate_dropped_on_its_way_after_it_planned()
    {
        var hero = OpenYard();
        new GameObject("Far Corner").Transform.Position = new Vector3(0f, 0f, 3f);
        // A box across the path that the baked mesh knows nothing of: only the stuck check gets round it.
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.75f, -3.5f);
        crate.Transform.LocalScale = new Vector3(3f, 1.5f, 0.6f);
        crate.AddComponent<BoxCollider>();

        var (result, frames) = Run("goto", "Far Corner", 1800);

        Assert.True(result.Finished && result.Failure is null, $"{result.Failure ?? "still walking"} after {frames} frames, at {hero.Transform.Position}");
    }

    /// <summary>
    /// A hairpin laid by hand on the yard's flat ground, as the mountain trail's bake lays its bends: an upper lane
    /// running west to a column that leads down to a lower lane back east, with a pocket half a metre square under
    /// the upper lane's end beside the thin wedge of steep ground between the lanes. Each square is a polygon.
    /// </summary>
    private static NavMeshData Hairpin(Vector3 origin)
    {
        var squares = new (float X0, float Z0, float X1, float Z1)[]
        {
            (-1f, -3f, 0f, 2f),     // the column
            (0f, 0f, 7f, 2f),       // the upper lane
            (0f, -0.5f, 0.5f, 0f),  // the pocket under its end
            (0f, -3f, 7f, -1f),     // the lower lane
        };
        var vertices = new List<Vector3>();
        foreach (var (x0, z0, x1, z1) in squares)
        {
            vertices.AddRange(new[] { new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z1), new Vector3(x1, 0f, z1), new Vector3(x1, 0f, z0) }.Select(v => v + origin));
        }
        return new NavMeshData("Hairpin")
        {
            Vertices = vertices.ToArray(),
            PolygonOffsets = Enumerable.Range(0, squares.Length + 1).Select(i => i * 4).ToArray(),
            PolygonIndices = Enumerable.Range(0, vertices.Count).ToArray(),
            Areas = squares.Select(_ => NavMesh.WalkableArea).ToArray(),
        };
    }

    [Fact]
    public void Goto_walks_round_a_tight_hairpin_instead_of_cutting_into_its_pocket()
    {
        var hero = OpenYard();
        var origin = new Vector3(-4f, 0f, -3f);
        foreach (var companion in GameObject.FindAll<MyCompanionNavMeshAgent>())
        {
            companion.GameObject.SetActive(false);
        }
        foreach (var surface in GameObject.FindAll<NavMeshSurface>())
        {
            surface.Enabled = false;
        }
        new GameObject("Hairpin").AddComponent<NavMeshSurface>().Data = Hairpin(origin);
        // As the story hands the hero over: its height and way follow the mesh.
        var agent = hero.GetComponent<NavMeshAgent>()!;
        agent.Enabled = true;
        Assert.True(agent.Warp(origin + new Vector3(6f, 0f, 1f)));
        new GameObject("Lower Lane End").Transform.Position = origin + new Vector3(6.5f, 0f, -2.6f);

        var (result, frames) = Run("goto", "Lower Lane End", 1200);

        Assert.True(result.Finished && result.Failure is null, $"{result.Failure ?? "still walking"} after {frames} frames, at {hero.Transform.Position}");
    }

    [Fact]
    public void Goto_with_the_hero_left_fallen_holds_still_and_then_fails_saying_so()
    {
        var hero = OpenYard();
        new GameObject("Far Corner").Transform.Position = new Vector3(0f, 0f, 3f);
        // No revive potion to stand up with.
        foreach (var item in hero.myItemsInventory.Where(i => i is not null && i.itemId == MyStorageItems.ItemsId.REVIVEPOTION))
        {
            item!.amount = 0;
        }
        hero.hp = 0;
        var at = hero.Transform.Position;

        var (result, frames) = Run("goto", "Far Corner", 1200, () => hero.hp = 0);

        Assert.True(result.Finished, "still waiting");
        Assert.InRange(frames, 850, 950);
        Assert.Contains("fallen", result.Failure);
        Assert.Contains("Far Corner", result.Failure);
        // Fifteen seconds of walking would carry the hero tens of metres; the companions gathering round may nudge a body lying.
        Assert.True(Vector3.Distance(at, hero.Transform.Position) < 1f, $"walked from {at} to {hero.Transform.Position} while fallen");
    }

    [Theory]
    [InlineData("fight")]
    [InlineData("goto")]
    public void A_hero_left_lying_takes_a_revive_potion_from_the_pause_menu_and_plays_on(string verb)
    {
        var hero = OpenYard(penOpen: false, hero: "Thunder");
        var hub = MyStaticGameObjects.instance!;
        new GameObject("Far Corner").Transform.Position = hero.Transform.Position + new Vector3(0f, 0f, 3f);
        int Revives() => hero.myItemsInventory.Where(i => i is not null && i.itemId == MyStorageItems.ItemsId.REVIVEPOTION).Sum(i => i.amount);
        var before = Revives();
        Assert.True(before > 0, "the hero starts with no revive potion");
        // The yard stands the fallen up after a while, and the party's healer is down too: nobody else will.
        GameObject.FindAll<TrainingYardDirector>().Single().Enabled = false;
        foreach (var member in hub.companionAndPlayerStats.Where(m => m != null && m.isHealer))
        {
            member!.hp = 0;
        }
        hero.hp = 0;

        var (result, frames) = Run(verb, "Far Corner", 60 * 30);

        Assert.True(result.Finished && result.Failure is null, $"{result.Failure ?? "still going"} after {frames} frames; hero at {hero.hp} hit points");
        Assert.True(hero.hp > 0, "the hero was left lying");
        Assert.Equal(before - 1, Revives());
        // The menu is closed again and the game runs on.
        Assert.False(hub.menuPanel!.ActiveSelf, "the pause menu was left open");
        Assert.False(hub.isGamePaused, "the game was left paused");
    }

    [Fact]
    public void With_the_retry_screen_up_a_fight_takes_the_revive_and_presses_nothing_else()
    {
        var hero = OpenYard(penOpen: false, hero: "Thunder");
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance!;
        var keys = MyGamePadMapping.MyGamePadMappingInstance!;
        var confirm = keys.GetKeyboardKey(MyGamePadMapping.ButtonMap.CONFIRMBUTTON);
        var attack = keys.GetKeyboardKey(MyGamePadMapping.ButtonMap.ATTACK1BUTTON);
        spawner.retryScreenOpen = true;
        var (confirms, swings) = (0, 0);

        var (result, _) = Run("fight", "", 120, () =>
        {
            confirms += Input.GetKeyUp(confirm) ? 1 : 0;
            swings += Input.GetKey(attack) ? 1 : 0;
        });

        Assert.False(result.Finished, "the fight ended with the party on the retry screen");
        Assert.InRange(confirms, 1, 6);
        Assert.Equal(0, swings);
    }

    [Theory]
    [InlineData("goto")]
    [InlineData("face")]
    public void A_name_nobody_has_fails_at_once_naming_it(string verb)
    {
        OpenYard();

        var (result, frames) = Run(verb, "Nobody Here", 600);

        Assert.Equal(0, frames);
        Assert.Contains("\"Nobody Here\"", result.Failure);
    }

    [Fact]
    public void Face_turns_the_hero_and_its_camera_towards_the_object_behind_it()
    {
        var hero = OpenYard();
        var behind = new GameObject("Behind The Hero");
        behind.Transform.Position = hero.Transform.Position - (hero.Transform.Forward * 6f) + (Vector3.UnitX * 2f);

        var (result, frames) = Run("face", behind.Name, 300);
        Step(60);

        Assert.True(result.Finished && result.Failure is null, $"{result.Failure ?? "still turning"} after {frames} frames");
        var towards = Vector3.Normalize(behind.Transform.Position - hero.Transform.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(hero.Transform.Forward with { Y = 0f }), towards with { Y = 0f }) > 0.98f);
        var camera = hero.cameraObject!.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(camera with { Y = 0f }), Vector3.Normalize(towards with { Y = 0f })) > 0.9f, "the camera still looks the old way");
    }

    [Theory]
    [InlineData("goto")]
    [InlineData("face")]
    public void A_name_shared_by_a_place_and_a_standing_monster_means_the_monster(string verb)
    {
        var hero = OpenYard(penOpen: true, hero: "Thunder");
        var director = GameObject.FindAll<TrainingYardDirector>().Single();
        for (var frame = 0; frame < 600 && MySpawnPointProperties.numberOfMonsterSpawned < 1; frame++)
        {
            Step();
        }
        director.penStart = null;
        var monster = GameObject.FindAll<MyMonsterNavMeshAgent>().First(m => m.hp > 0);
        // The yard's caster stands for the place: built with the scene, so a plain look-up by name finds it first.
        var place = GameObject.Find("Practice Caster")!;
        monster.GameObject.Name = place.Name;
        Assert.Same(place, GameObject.Find(place.Name));

        var (result, frames) = Run(verb, place.Name, 1200);

        Assert.True(result.Finished && result.Failure is null, $"{verb}: {result.Failure ?? "still going"} after {frames} frames");
        var towards = Flat(monster.Transform.Position - hero.Transform.Position);
        if (verb == "goto")
        {
            Assert.True(towards.Length() <= ScriptSteering.Reach + 0.5f, $"stopped {towards.Length():F1} m from the monster");
        }
        else
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(Flat(hero.Transform.Forward)), Vector3.Normalize(towards)) > 0.95f, "the hero faces away from the monster");
        }
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>The yard with Thunder (or <paramref name="hero"/>), its pen open until <paramref name="monsters"/> are out, then shut so the fight can be won.</summary>
    private MyCharacterController OneGroupOut(int monsters, string heroName = "Thunder")
    {
        var hero = OpenYard(penOpen: true, hero: heroName);
        var director = GameObject.FindAll<TrainingYardDirector>().Single();
        for (var frame = 0; frame < 600 && MySpawnPointProperties.numberOfMonsterSpawned < monsters; frame++)
        {
            Step();
        }
        director.penStart = null;
        return hero;
    }

    /// <summary>Holds a monster still where it is put: no agent to walk it off, no body to move it.</summary>
    private static void HoldAt(MyMonsterNavMeshAgent monster, Vector3 at)
    {
        monster.navMeshAgent!.Enabled = false;
        if (monster.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }
        monster.Transform.Position = at;
    }

    [Theory]
    // On a ledge over the hero's head: in reach on the ground's plan, never under the blade.
    [InlineData("Thunder", false)]
    // The healer's companions swing at it in vain.
    [InlineData("Peace", false)]
    // On the middle of a crate too wide to swing across, as on a tent: walked at, never come near.
    [InlineData("Thunder", true)]
    public void Fight_leaves_a_monster_it_cannot_hit_and_ends(string heroName, bool onCrate)
    {
        var hero = OneGroupOut(1, heroName);
        var perch = hero.Transform.Position + new Vector3(1f, 5f, 0f);
        if (onCrate)
        {
            var crate = new GameObject("Crate");
            crate.Transform.Position = hero.Transform.Position + new Vector3(0f, 1.1f, 4f);
            crate.Transform.LocalScale = new Vector3(5f, 2.2f, 5f);
            crate.AddComponent<BoxCollider>();
            perch = crate.Transform.Position + new Vector3(0f, 1.1f, 0f);
        }
        var perched = GameObject.FindAll<MyMonsterNavMeshAgent>().Where(m => m.isActive && !m.isDead).ToList();
        Assert.NotEmpty(perched);
        foreach (var monster in perched)
        {
            HoldAt(monster, perch);
        }
        var hp = perched.Select(m => m.hp).ToList();

        var (result, frames) = Run("fight", "", 60 * 60);

        Assert.True(result.Finished && result.Failure is null, $"{result.Failure ?? "still fighting it"} after {frames} frames, at {hero.Transform.Position}");
        Assert.Equal(hp, perched.Select(m => m.hp).ToList());
    }

    [Fact]
    public void A_fight_kept_on_takes_back_a_monster_it_left_once_it_comes_down_within_reach()
    {
        var hero = OneGroupOut(1);
        var foe = GameObject.FindAll<MyMonsterNavMeshAgent>().First(m => m.isActive && !m.isDead);
        foreach (var other in GameObject.FindAll<MyMonsterNavMeshAgent>().Where(m => m != foe && m.isActive && !m.isDead))
        {
            other.Deactivate();
        }
        HoldAt(foe, hero.Transform.Position + new Vector3(1f, 5f, 0f));

        // Asked as a fight kept on until some line comes is: on through its lulls. Left on its ledge, the foe
        // then comes down beside the hero; only the hero's own blows are counted, not the companions'.
        var cameDown = -1;
        var hitsBefore = 0;
        for (var frame = 0; frame < 60 * 40 && (cameDown < 0 || MyStaticGameObjects.attackHitTarget == hitsBefore); frame++)
        {
            steering.Steer("fight", "", frame, input);
            if (cameDown < 0 && frame >= 60 * 12)
            {
                cameDown = frame;
                hitsBefore = MyStaticGameObjects.attackHitTarget;
                foe.Transform.Position = hero.Transform.Position + (hero.Transform.Forward * 1.2f);
                foe.navMeshAgent!.Enabled = true;
            }
            Step();
        }

        Assert.True(MyStaticGameObjects.attackHitTarget > hitsBefore, $"the hero never went back to the foe after it came down at frame {cameDown}");
    }

    [Fact]
    public void Its_account_of_the_game_names_the_party_the_foes_near_and_the_menu_in_the_way()
    {
        var hero = OpenYard(penOpen: true, hero: "Thunder");
        var hub = MyStaticGameObjects.instance!;
        for (var frame = 0; frame < 600 && MySpawnPointProperties.numberOfMonsterSpawned < 2; frame++)
        {
            Step();
        }
        Run("fight", "", 1);
        hero.hp = 0;
        hub.menuPanel!.SetActive(true);

        var situation = steering.Situation();

        Assert.Contains($" {hero.GameObject.Name} 0/{hero.GetMaxHP()} hp at (", situation);
        Assert.Equal(4, situation.Split(" hp at (").Length - 1 - (situation.Split(" m off").Length - 1));
        Assert.Contains("; nearest foes ", situation);
        Assert.Contains("; the pause menu is up (", situation);
    }

    [Theory]
    [InlineData(false)]
    // Beside a chest the attack key opens nothing and swings nothing: the fight must take the hero out of its reach.
    [InlineData(true)]
    public void Fight_goes_on_until_the_pens_monsters_are_dead_and_their_loot_picked_up(bool startAtChest)
    {
        var hero = OpenYard(penOpen: true, hero: "Thunder");
        var director = GameObject.FindAll<TrainingYardDirector>().Single();
        if (startAtChest)
        {
            Assert.True(Run("goto", "Yard Chest", 1200).Result.Finished);
            Assert.NotNull(MyStorageController.currentStorage);
        }
        for (var frame = 0; frame < 600 && MySpawnPointProperties.numberOfMonsterSpawned < 2; frame++)
        {
            Step();
        }
        // One group out, then the pen shuts, so the fight can be won.
        director.penStart = null;
        var attacksBefore = MyStaticGameObjects.attackProform;
        var fallen = new HashSet<MyMonsterNavMeshAgent>();

        var (result, frames) = Run("fight", "", 60 * 90, () => fallen.UnionWith(GameObject.FindAll<MyMonsterNavMeshAgent>().Where(m => m.isDead)));

        Assert.True(result.Finished && result.Failure is null, $"{result.Failure ?? "still fighting"} after {frames} frames");
        Assert.DoesNotContain(GameObject.FindAll<MyMonsterNavMeshAgent>(), m => m.isActive && !m.isDead &&
            Vector3.Distance(m.Transform.Position, hero.Transform.Position) <= ScriptSteering.FightReach);
        Assert.True(MyStaticGameObjects.attackProform > attacksBefore, "the hero never swung");
        Assert.True(fallen.Count >= 2, $"the fight ended with {2 - fallen.Count} of the group standing");
        Assert.DoesNotContain(GameObject.FindAll<MyBagItems>(), bag => bag.IsArmed &&
            Vector3.Distance(bag.Transform.Position, hero.Transform.Position) <= ScriptSteering.FightReach);
        Assert.True(hero.hp > 0, "the hero fell");
    }

    [Fact]
    public void A_fight_kept_on_through_its_lull_goes_after_a_foe_standing_further_off()
    {
        var hero = OneGroupOut(1);
        var foes = GameObject.FindAll<MyMonsterNavMeshAgent>().Where(m => m.isActive && !m.isDead).ToList();
        Assert.NotEmpty(foes);
        // They stand still out of the fight's reach, across the yard, as stragglers left at their spawn point do.
        hero.Transform.Position = new Vector3(9f, 0f, -9f);
        for (var i = 0; i < foes.Count; i++)
        {
            HoldAt(foes[i], new Vector3(-9f, 0f, -9f + (1.5f * i)));
        }

        // As the script's player asks it while the line it fights for has not come: a finished answer is a lull.
        var closest = float.MaxValue;
        for (var frame = 0; frame < 60 * 40 && closest > 2.5f; frame++)
        {
            steering.Steer("fight", "", frame, input);
            Step();
            closest = MathF.Min(closest, foes.Min(m => Vector3.Distance(hero.Transform.Position, m.Transform.Position)));
        }

        Assert.True(closest <= 2.5f, $"the hero stayed put in the lull; it came within {closest:F1} m of the stragglers");
    }

    [Fact]
    public void A_walk_struck_on_its_way_turns_on_the_foe_and_walks_on_once_it_has_fallen()
    {
        var hero = OneGroupOut(1);
        var foes = GameObject.FindAll<MyMonsterNavMeshAgent>().Where(m => m.isActive && !m.isDead).ToList();
        Assert.NotEmpty(foes);
        // The walk crosses the yard with the foes at the hero's heels, quick on their feet and too tough for the
        // companions to fell before they land their blows; a crate across the way, which the mesh knows nothing
        // of, holds the hero up as the road's carts and its party do.
        hero.Transform.Position = new Vector3(9f, 0f, -9f);
        for (var i = 0; i < foes.Count; i++)
        {
            foes[i].navMeshAgent!.Warp(new Vector3(9f - i, 0f, -8f));
            foes[i].defaultNavMeshSpeed = foes[i].navMeshAgent!.Speed = 9f;
            foes[i].hp *= 4;
        }
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.75f, -9f);
        crate.Transform.LocalScale = new Vector3(0.6f, 1.5f, 4f);
        crate.AddComponent<BoxCollider>();
        new GameObject("Far Corner").Transform.Position = new Vector3(-9f, 0f, -9f);
        var swingsBefore = MyStaticGameObjects.attackProform;

        var (result, frames) = Run("goto", "Far Corner", 60 * 90);

        Assert.True(result.Finished && result.Failure is null, $"{result.Failure ?? "still walking"} after {frames} frames, at {hero.Transform.Position}");
        Assert.True(MyStaticGameObjects.attackProform > swingsBefore, "the hero walked on under the foes' blows without a swing");
        Assert.All(foes, foe => Assert.True(foe.isDead || !foe.isActive, "the walk went on with a foe standing"));
        Assert.True(hero.hp > 0, "the hero fell");
    }

    private static IEnumerable<MyMonsterNavMeshAgent> Foes(MyCharacterController hero) =>
        GameObject.FindAll<MyMonsterNavMeshAgent>().Where(m => m.isActive && !m.isDead && m.hp > 0 &&
            Flat(m.Transform.Position - hero.Transform.Position).Length() <= ScriptSteering.FightReach);

    [Theory]
    // Fallen: a revive potion stands the companion up.
    [InlineData(0, MyStorageItems.ItemsId.REVIVEPOTION)]
    // Badly hurt: a potion, as the bag holds more than the few kept for the hero's own need.
    [InlineData(20, MyStorageItems.ItemsId.POTION)]
    public void A_fighter_sees_to_a_hurt_or_fallen_companion_once_the_field_is_clear_and_takes_back_his_choice(int hpPercent, MyStorageItems.ItemsId given)
    {
        var hero = OpenYard(penOpen: false, hero: "Thunder");
        foreach (var early in GameObject.FindAll<MyMonsterNavMeshAgent>().Where(m => m.isActive && !m.isDead))
        {
            early.GameObject.SetActive(false);
        }
        int Held() => hero.myItemsInventory.Where(i => i is not null && i.itemId == given).Sum(i => i.amount);
        var before = Held();
        Assert.True(before > (given == MyStorageItems.ItemsId.POTION ? 2 : 0), $"the hero starts with {before} of {given}");
        var patient = MyStaticGameObjects.instance!.companionAndPlayerStats[2]!;
        patient.hp = patient.GetMaxHP() * hpPercent / 100;
        patient.UpdateHealthBar();
        var hpBefore = patient.hp;

        var (result, frames) = Run("fight", "", 60 * 10);

        Assert.True(result.Finished && result.Failure is null, $"{result.Failure ?? "still fighting"} after {frames} frames");
        Assert.True(patient.hp > hpBefore, $"the companion was left at {patient.hp} hit points");
        Assert.True(Held() < before, $"none of the hero's {given} was given");
        // The potion key serves whoever is chosen: the choice is the hero's own again.
        Assert.Same(hero.GameObject, hero.healerTarget);
    }

    public static TheoryData<int, int, bool> HealerCases => new()
    {
        // A companion badly hurt as a group comes at the party: healed while the companions do the killing.
        { 1, 25, true },
        // A companion fallen once the field is clear: the heal stands it up before the fight ends.
        { 1, 0, false },
        // The healer herself hurt as the group comes: her fall would end the party's run (further down she drinks a potion).
        { 0, 60, true },
    };

    [Theory]
    [MemberData(nameof(HealerCases))]
    public void Fight_as_the_healer_casts_on_the_member_who_needs_it_and_keeps_out_of_reach(int member, int hpPercent, bool foes)
    {
        var hero = OpenYard(penOpen: foes, hero: "Peace");
        var director = GameObject.FindAll<TrainingYardDirector>().Single();
        if (!foes)
        {
            foreach (var early in GameObject.FindAll<MyMonsterNavMeshAgent>().Where(m => m.isActive && !m.isDead))
            {
                early.GameObject.SetActive(false);
            }
        }
        else
        {
            // The pen lets groups out for the fight's first twenty seconds, then shuts so it can be won;
            // the step begins once the first is upon the party.
            for (var wait = 0; wait < 900 && !Foes(hero).Any(); wait++)
            {
                Step();
            }
        }
        var patient = MyStaticGameObjects.instance!.companionAndPlayerStats[member]!;
        patient.hp = patient.GetMaxHP() * hpPercent / 100;
        patient.UpdateHealthBar();
        var healed = MyStaticGameObjects.numberOfTimesHealedTarget;
        var revived = MyStaticGameObjects.numberOfTimesReviveTarget;
        var buffs = MyStaticGameObjects.numberOfTimeDefenseBuffCasted;
        var best = 0f;
        var nearest = float.MaxValue;
        var fought = new HashSet<MyMonsterNavMeshAgent>();
        void Watch()
        {
            best = MathF.Max(best, patient.GetHPDecemial());
            foreach (var monster in Foes(hero))
            {
                fought.Add(monster);
                nearest = MathF.Min(nearest, Flat(monster.Transform.Position - hero.Transform.Position).Length());
            }
        }
        if (foes)
        {
            // Kept on through its lulls while the pen lets groups out, as a fight until a line is.
            for (var frame = 0; frame < 60 * 20; frame++)
            {
                steering.Steer("fight", "", frame, input);
                Step();
                Watch();
            }
            director.penStart = null;
        }

        var (result, frames) = Run("fight", "", 60 * 120, Watch);

        Assert.True(result.Finished && result.Failure is null, $"{result.Failure ?? "still fighting"} after {frames} frames");
        Assert.True(hero.hp > 0, "the healer fell");
        Assert.True(best >= 0.8f, $"the member was brought up to {best:P0} of its health at best");
        if (hpPercent == 0)
        {
            Assert.True(MyStaticGameObjects.numberOfTimesReviveTarget > revived, "the fallen member was not stood up by the heal");
        }
        else
        {
            Assert.True(MyStaticGameObjects.numberOfTimesHealedTarget > healed, "the member was never healed");
        }
        if (foes)
        {
            Assert.All(fought, m => Assert.True(m.isDead || m.hp < 1 || !m.isActive, "the fight ended with a foe standing"));
            Assert.True(MyStaticGameObjects.numberOfTimeDefenseBuffCasted > buffs, $"no shield was cast between heals {frames} regen {MyStaticGameObjects.numberOfTimeRegenCasted} atk {MyStaticGameObjects.numberOfTimeAttackBuffCasted} heals {MyStaticGameObjects.numberOfTimesHealedTarget}");
            Assert.True(nearest > 2f, $"a foe came within {nearest:F1} m of the healer");
        }
    }

    [Fact]
    public void A_healers_fight_kept_on_through_its_lull_goes_back_to_where_it_began_once_no_foe_is_about()
    {
        var hero = OpenYard(hero: "Peace");
        foreach (var monster in GameObject.FindAll<MyMonsterNavMeshAgent>().Where(m => m.isActive && !m.isDead))
        {
            monster.GameObject.SetActive(false);
        }
        var began = hero.Transform.Position;
        steering.Steer("fight", "", 0, input);
        Step();
        // Led off across the yard by a foe that has since fallen, as the companions chase it.
        hero.Transform.Position = new Vector3(9f, 0.05f, -9f);

        var left = float.MaxValue;
        for (var frame = 1; frame < 60 * 20 && left > ScriptSteering.Reach * 2f; frame++)
        {
            steering.Steer("fight", "", frame, input);
            Step();
            left = Flat(hero.Transform.Position - began).Length();
        }

        Assert.True(left <= ScriptSteering.Reach * 2f, $"the healer stayed {left:F1} m from where the fight began");
    }
}
