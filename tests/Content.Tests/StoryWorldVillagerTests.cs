using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Tests;

/// <summary>The baked story world's villagers, ferry and trigger scripts, as the talk, the rides and the zones need them.</summary>
public sealed class StoryWorldVillagerTests : IClassFixture<StoryWorldFixture>
{
    private readonly StoryWorldFixture world;

    public StoryWorldVillagerTests(StoryWorldFixture world) => this.world = world;

    /// <summary>
    /// Matches by name among the root objects only, and fails both when no root has the name and
    /// when two share it, so the other lookups start from an unambiguous object.
    /// </summary>
    private static GameObject Root(Scene scene, string name) => Assert.Single(scene.GetRootGameObjects(), root => root.Name == name);

    /// <summary>
    /// Looks the villager up below the Npc root by its object name. A missing child ends the test
    /// with a null reference here rather than a failed assertion.
    /// </summary>
    private static MyVillagerController Villager(Scene scene, string name) =>
        Root(scene, StoryWorldNames.Npc).Transform.Find(name)!.GetComponent<MyVillagerController>()!;

    [Fact]
    public void Each_villager_is_a_figure_of_its_own_kind_name_and_portrait_with_what_its_talk_needs()
    {
        using var engine = world.Load(out var scene);
        // Holds the body meshes met so far. Add returns false for a mesh already in the set, which
        // is how two villagers with the same body are caught.
        var meshes = new HashSet<Mesh>();
        foreach (var (name, kind) in StoryWorldNames.Villagers)
        {
            var villager = Villager(scene, name);
            Assert.Equal(kind, villager.npcType.ToString());
            Assert.Equal(name, villager.npcName);
            Assert.NotNull(villager.villagerImage);
            Assert.NotNull(villager.overlay);
            var skin = villager.GameObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
            Assert.NotNull(skin);
            Assert.True(meshes.Add(skin!.SharedMesh!), $"{name} shares a body with another villager");
            // The animator is expected on the direct parent of the skinned mesh. The conditional
            // chain turns a missing animator or controller into null, so either fails this
            // assertion just as a missing Idle state does.
            Assert.NotNull(skin.Transform.Parent!.GetComponent<Animator>()?.RuntimeAnimatorController?.BaseLayer.FindState("Idle"));
        }

        var bram = Villager(scene, "Bram");
        Assert.True(bram.questionMark!.ActiveSelf);
        Assert.False(bram.exclaimationMark!.ActiveSelf);
        var fenwick = Villager(scene, "Mr. Fenwick");
        var ferryman = Villager(scene, "Island Ferryman");
        // Both ferrymen must refer to the very same boat and overlay objects; equal copies would
        // not pass.
        Assert.Same(fenwick.boat, ferryman.boat);
        Assert.Same(fenwick.overlay, ferryman.overlay);
        Assert.Equal(StoryWorldNames.BoatObject, fenwick.boat!.Name);
        // The seat is a direct child of the boat, so it travels with it during a crossing.
        Assert.Same(fenwick.boat.Transform, fenwick.location1!.Transform.Parent);
        var master = Villager(scene, "Arena Master");
        Assert.Equal(StoryWorldNames.PlayerArenaStartLocation, master.playerArenaStartLocation!.Name);
        Assert.Equal("arenaSpawnPoint", master.arenaSpawnPoints!.Name);
        Assert.False(master.arenaTimer!.ActiveSelf);
        Assert.NotNull(master.arenaTimerText);
        Assert.Equal(StoryWorldNames.IslandBackground, master.islandBackground!.Name);
    }

    [Fact]
    public void The_landing_places_lie_on_the_walkable_ground_by_their_docks()
    {
        using var engine = world.Load(out var scene);
        Root(scene, StoryWorldNames.Npc).SetActive(true);
        var ferry = Villager(scene, "Mr. Fenwick");
        foreach (var landing in new[] { ferry.dockLocation1, ferry.dockLocation2, ferry.dockLocation3, ferry.dockLocation4, ferry.arenaLocation1, ferry.arenaLocation2, ferry.arenaLocation3, ferry.arenaLocation4 })
        {
            // The search radius is 1.5 units, so a landing place may sit slightly off the mesh but
            // must have walkable ground close by.
            Assert.True(NavMesh.SamplePosition(landing!.Transform.Position, out var hit, 1.5f, NavMesh.AllAreas), $"{landing.Name} is off the navigation");
            Assert.True(Vector3.Distance(hit.Position, landing.Transform.Position) < 1.5f);
        }
    }

    [Fact]
    public void The_boat_crosses_in_twenty_seconds_each_way_rowing_on_the_way_and_holds_at_each_dock()
    {
        using var engine = world.Load(out var scene);
        var boat = Root(scene, StoryWorldNames.BoatObject);
        boat.SetActive(true);
        var animator = boat.GetComponent<Animator>()!;
        var rower = boat.GetComponent<MyBoatController>()!.villagerAnimator!;
        // The boat is hidden and shown again further down. Without this setting the animator would
        // start over when re-enabled, and the boat would not still be at the arena.
        Assert.True(animator.KeepStateOnDisable);
        var town = boat.Transform.Position;
        // Advances the engine by whole frames: 2 seconds makes 120 steps and 21 seconds makes
        // 1260, with any fraction of a frame dropped.
        void Seconds(float s)
        {
            for (var i = 0; i < (int)(s * 60f); i++)
            {
                engine.Step(1f / 60f);
            }
        }

        // With neither flag set the boat must rest exactly at its town position, hence the
        // comparison without a tolerance.
        Seconds(2f);
        Assert.Equal(town, boat.Transform.Position);
        animator.SetBool("ToArena", true);
        // Ten seconds is halfway through the twenty-second crossing, so the rower must be rowing
        // and the arrival flag still down. The eleven seconds that follow bring the total to 21,
        // one second past the arrival.
        Seconds(10f);
        Assert.True(rower.GetBool("Rowing"));
        Assert.False(MyBoatController.reachedDestination);
        Seconds(11f);
        Assert.True(MyBoatController.reachedDestination);
        Assert.False(rower.GetBool("Rowing"));
        var arena = boat.Transform.Position;
        Assert.True(Vector3.Distance(arena, town) > 100f, "the boat stayed at the town");
        // The dock is a ground-plane point whose Y holds the world Z, so the boat's X and Z are
        // compared and its height is left out.
        Assert.True(Vector2.Distance(new Vector2(arena.X, arena.Z), StoryGeography.ArenaDock) < 20f, "the boat did not reach the arena dock");
        // Clearing the flag before the wait shows that the boat holds at the arena by itself and
        // sails back only once ToIsland is set.
        animator.SetBool("ToArena", false);
        // Hidden as the party enters the arena, shown again on the way out: still at the arena.
        boat.SetActive(false);
        Seconds(1f);
        boat.SetActive(true);
        Seconds(3f);
        Assert.Equal(arena, boat.Transform.Position);

        animator.SetBool("ToIsland", true);
        Seconds(21f);
        Assert.True(MyBoatController.reachedDestination);
        Assert.True(Vector3.Distance(town, boat.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_ride_on_the_real_boat_seats_the_party_crosses_and_lands_it_by_the_arena_dock()
    {
        using var engine = world.Load(out var scene);
        Root(scene, StoryWorldNames.Npc).SetActive(true);
        Root(scene, StoryWorldNames.BoatObject).SetActive(true);
        var hub = MyStaticGameObjects.instance!;
        // The order matters: index 0 is the player and 1 to 3 the companions, and the landing
        // places are matched to the same indices after the ride. All four start 14 units from the
        // town dock along Z.
        var party = new[] { "Player", "Companion1", "Companion2", "Companion3" }.Select(name =>
        {
            var member = new GameObject(name);
            member.Transform.Position = new Vector3(StoryGeography.TownDock.X, 0f, StoryGeography.TownDock.Y + 14f);
            return member;
        }).ToArray();
        (hub.player, hub.companion1, hub.companion2, hub.companion3) = (party[0], party[1], party[2], party[3]);
        var fenwick = Villager(scene, "Mr. Fenwick");
        // Since the ferryman fades with the hub's own overlay, the check at the end that it is off
        // speaks for the ride's fade as well.
        Assert.Same(hub.darkOverlay, fenwick.overlay);
        var boat = fenwick.boat!;

        // The ride takes no arguments, so the party must be in the hub before it starts. It
        // advances only as the engine is stepped, and its handle stops being valid when it ends.
        var ride = Brightmoor.Platform.Scheduling.Scheduler.Run(fenwick.TravelToArena());
        var aboard = false;
        // The limit is 2400 frames, or 40 seconds, twice the crossing time. A ride that hangs
        // therefore runs into the assertion below instead of looping forever.
        for (var frame = 0; frame < 60 * 40 && ride.IsValid; frame++)
        {
            engine.Step(1f / 60f);
            // Being aboard is a passing state, gone again by the end, so it is latched: one frame
            // with all four parented to the boat at once is enough.
            aboard |= party.All(p => p.Transform.Parent == boat.Transform);
        }

        Assert.False(ride.IsValid, "the ride did not end");
        Assert.True(aboard);
        var landings = new[] { fenwick.arenaLocation1, fenwick.arenaLocation2, fenwick.arenaLocation3, fenwick.arenaLocation4 };
        for (var i = 0; i < 4; i++)
        {
            Assert.Null(party[i].Transform.Parent);
            // Unparenting from the boat may leave a round-off in the last digit.
            Assert.True(Vector3.Distance(landings[i]!.Transform.Position, party[i].Transform.Position) < 1e-3f, $"{party[i].Name} landed at {party[i].Transform.Position}");
        }
        // The bare crossing leaves this flag raised on arrival; a finished ride must leave it
        // lowered.
        Assert.False(MyBoatController.reachedDestination);
        Assert.False(MySpawnPointProperties.SpawnMonsterEnable);
        Assert.True(Vector2.Distance(new Vector2(boat.Transform.Position.X, boat.Transform.Position.Z), StoryGeography.ArenaDock) < 20f);
        Assert.False(hub.darkOverlay!.ActiveSelf);
    }

    [Fact]
    public void Borders_zones_lights_and_houses_carry_their_scripts_for_the_player_alone()
    {
        using var engine = world.Load(out var scene);
        var borders = Root(scene, StoryWorldNames.AreaTrigger).GetComponentsInChildren<MyAreaTransitionTrigger>(true);
        Assert.True(borders.Length >= 10);
        Assert.All(borders, b => Assert.Equal(GameLayers.ColliderReactToPlayerOnly, b.GameObject.Layer));
        // Comparing sets means each area needs at least one border, while several borders may
        // share an area.
        Assert.Equal(Enum.GetValues<MyAreaTransitionTrigger.Areas>().ToHashSet(), borders.Select(b => b.area).ToHashSet());

        var zones = Root(scene, StoryWorldNames.AreaObjectTransition).Transform;
        var sun = Root(scene, StoryWorldNames.Sun);
        var dark = zones.Find("CaveWeaponLightActivate")!.GetComponent<MyManualAreaCull>()!;
        var daylight = zones.Find("CaveWeaponLightDeactivate")!.GetComponent<MyManualAreaCull>()!;
        Assert.True(dark.isLightObjects && daylight.isLightObjects);
        // The sun must be the one and only entry: the dark zone switches it off and the daylight
        // zone switches it on again.
        Assert.Equal(new[] { sun }, dark.deactivateList);
        Assert.Equal(new[] { sun }, daylight.activateList);
        var inside = zones.Find("Cave Mouth Inside")!.GetComponent<MyManualAreaCull>()!;
        var outside = zones.Find("Cave Mouth Outside")!.GetComponent<MyManualAreaCull>()!;
        Assert.NotEmpty(inside.activateList);
        // The two sides of the cave mouth mirror each other, so walking in and back out restores
        // what was shown. An entry added to one list must also go into its counterpart.
        Assert.Equal(inside.activateList, outside.deactivateList);
        Assert.Equal(inside.deactivateList, outside.activateList);

        var flickers = scene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<MyLightController>(true)).ToList();
        var lit = flickers.Select(f => f.light!.Name).ToList();
        Assert.Contains(lit, n => n.StartsWith("Torch Light", StringComparison.Ordinal));
        Assert.Contains(lit, n => n.StartsWith("Lantern", StringComparison.Ordinal));
        Assert.Contains(lit, n => n.StartsWith("Brazier Light", StringComparison.Ordinal) || n == "Firelight");
        Assert.All(flickers, f => Assert.True(f.GetComponent<SphereCollider>()!.IsTrigger));
        Assert.All(flickers, f => Assert.Contains(f.GameObject.Layer, new[] { GameLayers.ColliderReactToPlayerOnly, GameLayers.Cave }));

        var houses = Root(scene, StoryWorldNames.TownArea).GetComponentsInChildren<MyPlayerHouses>(true);
        Assert.NotEmpty(houses);
        Assert.All(houses, h => Assert.True(h.GetComponent<Rigidbody>()!.IsKinematic));
    }
    [Fact]
    public void After_a_tournament_the_arena_floor_still_bears_the_way_to_the_island_ferryman()
    {
        using var engine = world.Load(out var scene);
        Root(scene, StoryWorldNames.Npc).SetActive(true);
        Root(scene, StoryWorldNames.ArenaArea).SetActive(true);
        var master = Villager(scene, "Arena Master");
        var ferryman = Villager(scene, "Island Ferryman");
        var centre = new Vector3(StoryGeography.ArenaCentre.X, StoryGeography.ArenaFloorHeight, StoryGeography.ArenaCentre.Y);

        // The real exit puts back what the entry hid and hides the tournament's own ground.
        master.ExitArena();
        // The exit does its work over time, so eight seconds, or 480 frames, are stepped before
        // its result is read.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            engine.Step(1f / 60f);
        }
        Assert.True(master.islands!.ActiveInHierarchy && master.arenaIsland!.ActiveInHierarchy && !master.arenaGround!.ActiveInHierarchy, "the exit did not run");

        // From the middle of the floor, where the exit may set the party down, out to the ferryman.
        Assert.True(NavMesh.SamplePosition(ferryman.Transform.Position, out var end, 3f, NavMesh.AllAreas));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(centre, end.Position, NavMesh.AllAreas, path));
        // The last corner must also be near the goal, so a path that stops short of the ferryman
        // fails.
        Assert.True(Vector3.Distance(path.Corners[^1], end.Position) < 1f);
        for (var i = 0; i + 1 < path.Corners.Count; i++)
        {
            var (a, b) = (path.Corners[i], path.Corners[i + 1]);
            // Samples each leg about once per unit: a leg of 7.6 units gets 7 steps and so 8
            // points. The minimum of 1 keeps a leg shorter than a unit from dividing by zero.
            var steps = Math.Max(1, (int)Vector3.Distance(a, b));
            for (var k = 0; k <= steps; k++)
            {
                var at = Vector3.Lerp(a, b, k / (float)steps);
                // Points beyond the floor's radius less one unit are skipped, because the ground
                // there need not be at the arena floor's height.
                if (Vector2.Distance(new Vector2(at.X, at.Z), StoryGeography.ArenaCentre) > StoryGeography.ArenaFloorRadius - 1f)
                {
                    continue;
                }
                // A hero walks on colliders, not on the baked mesh: the floor must still be solid under the way.
                Assert.True(Physics.Raycast(at with { Y = StoryGeography.ArenaFloorHeight + 1.5f }, -Vector3.UnitY, out var hit, 3f, ~0, QueryTriggerInteraction.Ignore) &&
                    MathF.Abs(hit.Point.Y - StoryGeography.ArenaFloorHeight) < 0.1f, $"no floor under the way home at {at}");
            }
        }
    }
}
