using System.Numerics;
using Brightmoor.Content.Characters.Monsters;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The story world's named places, empty objects the set-up, the cut scenes, the villagers and the spawn
/// points find by name: their components come with their own work.
/// </summary>
internal static class StoryWorldMarks
{
    /// <summary>The places of the story's events, under one root.</summary>
    public static GameObject BuildPlaces(WorldContext world)
    {
        var places = WorldContext.Group("Story Places");
        WorldContext.Mark("Party Start", places.Transform, Vector3.Zero);
        WorldContext.Mark("demonBossCutScene", places.Transform, new Vector3(132f, -0.029f, 53.5f), -170.18f);
        WorldContext.Mark("Cart End", places.Transform, new Vector3(76.04f, 2.06f, 46.98f));
        WorldContext.Mark("Debug Boss Spot", places.Transform, new Vector3(100f, 0.01f, 55f));
        WorldContext.Mark(StoryWorldNames.PlayerArenaStartLocation, places.Transform, new Vector3(105f, StoryGeography.ArenaFloorHeight, -318f), 180f);
        return places;
    }

    /// <summary>One trigger volume per border between areas, and the cave mouth's weapon-light switches.</summary>
    public static void BuildTriggers(WorldContext world, Transform areaTrigger, Transform transitions)
    {
        void Border(string name, float x, float z, float width, float yawDegrees) =>
            WorldContext.Volume(name, areaTrigger, new Vector3(x, world.Ground(x, z) + 3f, z), new Vector3(width, 8f, 2f), yawDegrees);

        Border("Town To Forest Road", -30f, 6f, 30f, 90f);
        Border("Forest Road To Bandit Camp", -135f, -24f, 30f, 45f);
        Border("Forest Road To Trail", -140f, -12f, 20f, 90f);
        Border("Trail To Castle", -195f, 44f, 20f, 0f);
        Border("Town To Cave", 0f, 52f, 12f, 0f);
        Border("Town To Market", 100f, 50f, 30f, 90f);
        Border("Town To Dock", 26f, -118f, 30f, 0f);
        var mouth = world.Ground(0f, 62f);
        WorldContext.Volume("CaveWeaponLightActivate", transitions, new Vector3(0f, mouth + 2f, 66f), new Vector3(8f, 5f, 1.5f));
        WorldContext.Volume("CaveWeaponLightDeactivate", transitions, new Vector3(0f, mouth + 2f, 57f), new Vector3(8f, 5f, 1.5f));
    }

    /// <summary>The villagers' places under "npc", each with the volume that tells it the player is near.</summary>
    public static GameObject BuildVillagers(WorldContext world)
    {
        var npc = WorldContext.Group(StoryWorldNames.Npc);
        var spots = new Dictionary<string, (Vector3 At, float Yaw)>
        {
            ["Bram"] = (new Vector3(-6f, world.Ground(-6f, 9f), 9f), 160f),
            ["Townsman"] = (new Vector3(123f, world.Ground(123f, 49f), 49f), 20f),
            ["Townswoman"] = (new Vector3(32f, world.Ground(32f, 11f), 11f), -60f),
            ["Mr. Fenwick"] = (new Vector3(StoryGeography.TownDock.X - 1f, world.Ground(StoryGeography.TownDock.X - 1f, StoryGeography.TownDock.Y + 12f) + 0.2f, StoryGeography.TownDock.Y + 12f), 0f),
            ["Island Ferryman"] = (new Vector3(StoryGeography.ArenaDock.X + 1f, world.Ground(StoryGeography.ArenaDock.X, StoryGeography.ArenaDock.Y) + 0.2f, StoryGeography.ArenaDock.Y + 2f), 180f),
            ["Arena Master"] = (new Vector3(105f, StoryGeography.ArenaFloorHeight, -306f), 180f),
        };
        foreach (var (name, _) in StoryWorldNames.Villagers)
        {
            var (at, yaw) = spots[name];
            var villager = WorldContext.Mark(name, npc.Transform, at, yaw);
            var reach = villager.AddComponent<SphereCollider>();
            reach.Radius = 3f;
            reach.Center = new Vector3(0f, 1f, 0f);
            reach.IsTrigger = true;
        }
        npc.SetActive(false);
        return npc;
    }

    /// <summary>The spawn-point groups under "spawn", each with its points in and round its area (see <see cref="StorySpawnTable"/>).</summary>
    public static GameObject BuildSpawnPoints(WorldContext world)
    {
        var spawn = WorldContext.Group(StoryWorldNames.Spawn);
        foreach (var table in StorySpawnTable.Groups)
        {
            var group = WorldContext.Group(table.Name, spawn.Transform);
            for (var i = 0; i < table.Points.Length; i++)
            {
                var p = table.Points[i].At;
                var y = table.Name == "arenaSpawnPoint" ? StoryGeography.ArenaFloorHeight : table.Name == "moutainRoadSpawnPoint" ? TrailHeight(p) : world.Ground(p.X, p.Y);
                var point = WorldContext.Mark($"{table.Name} {i + 1}", group.Transform, new Vector3(p.X, y, p.Y));
                var properties = point.AddComponent<MySpawnPointProperties>();
                properties.autoSpawn = table.Auto;
                properties.searchAndDestroy = table.SearchAndDestroy;
                properties.navMeshAreaStr = table.Area;
                properties.level = table.Level;
                properties.timeDelayInSeconds = table.Delay;
                properties.monsters = table.Points[i].Monsters.Append("").ToArray();
                if (!table.Auto)
                {
                    // The party walking in wakes the point.
                    var reach = point.AddComponent<BoxCollider>();
                    reach.IsTrigger = true;
                    reach.Size = new Vector3(24f, 8f, 24f);
                    reach.Center = new Vector3(0f, 3f, 0f);
                }
                if (table.Name == "arenaSpawnPoint")
                {
                    point.SetActive(false);
                }
            }
        }
        spawn.SetActive(false);
        return spawn;
    }

    /// <summary>
    /// The intro director's object with its cast and marks: the villagers seated in the cage cart and its three
    /// pushers by the market, Garrow and Quillan (waiting off), the party's walk, the boss's exit, the cameras
    /// and the speakers' portraits, all set on the director.
    /// </summary>
    public static GameObject BuildCutScene(WorldContext world)
    {
        var root = WorldContext.Group(StoryWorldNames.CutSceneScript);
        // The loader starts the story's set-up through this director once the world is active.
        var director = root.AddComponent<MyCutSceneScript>();
        var t = root.Transform;
        GameObject Place(GameObject made, Transform parent, Vector3 at, float yaw)
        {
            made.Transform.SetParent(parent, false);
            made.Transform.Position = at;
            made.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
            return made;
        }

        var cartAt = new Vector3(124f, world.Ground(124f, 51f) + CutSceneCast.PivotHeight, 51f);
        // The wagon rolls out to the cart's end, given in the cart's own frame.
        var cartEnd = new Vector3(76.04f, 2.06f, 46.98f);
        var rollTo = Vector3.Transform(cartEnd - cartAt, Quaternion.Inverse(MathUtil.FromEuler(0f, -100f, 0f)));
        var cage = Place(CutSceneCast.Cart("cage", rollTo), t, cartAt, -100f);
        // Off until the set-up brings it in, with the areas round it.
        cage.SetActive(false);
        director.cage = cage;
        var seated = new (string Name, Color Clothes, Color Accent, Color Hair, bool Skirt)[]
        {
            ("villager1", new Color(0.62f, 0.42f, 0.3f), new Color(0.85f, 0.8f, 0.6f), new Color(0.3f, 0.2f, 0.12f), false),
            ("villager2", new Color(0.45f, 0.52f, 0.36f), new Color(0.8f, 0.5f, 0.3f), new Color(0.75f, 0.6f, 0.3f), true),
            ("villager3", new Color(0.5f, 0.4f, 0.6f), new Color(0.9f, 0.85f, 0.7f), new Color(0.15f, 0.12f, 0.1f), false),
        };
        var villagers = new GameObject[3];
        for (var i = 0; i < seated.Length; i++)
        {
            var (name, clothes, accent, hair, skirt) = seated[i];
            var villager = CutSceneCast.Villager(name, clothes, accent, hair, skirt);
            // On the bed, facing across the cart, one behind the other. The seats are turned over about the
            // cart's length, so a yaw there is given negated with a half turn of roll to read upright.
            villager.Transform.SetParent(CutSceneCast.Seats(cage), false);
            villager.Transform.LocalPosition = new Vector3(i == 1 ? -0.35f : 0.35f, 0f, -0.9f + (i * 0.9f));
            villager.Transform.LocalRotation = MathUtil.FromEuler(0f, i == 1 ? 90f : -90f, -180f);
            villagers[i] = villager;
        }
        director.villager1 = villagers[0];
        director.villager2 = villagers[1];
        director.villager3 = villagers[2];
        var garrow = Place(CutSceneCast.Villager("Garrow", new Color(0.4f, 0.3f, 0.22f), new Color(0.7f, 0.2f, 0.15f), new Color(0.6f, 0.58f, 0.55f), false), t, new Vector3(69f, world.Ground(69f, 39f), 39f), -105f);
        var quillan = Place(CutSceneCast.Villager("Quillan", new Color(0.3f, 0.42f, 0.55f), new Color(0.9f, 0.8f, 0.45f), new Color(0.55f, 0.3f, 0.15f), true), t, new Vector3(70.5f, world.Ground(70.5f, 37f), 37f), -115f);
        garrow.SetActive(false);
        quillan.SetActive(false);
        director.villager4 = garrow;
        director.villager5 = quillan;

        // In the middle of the street from the square to the market, clear of the house fronts, so the fight is
        // seen down the street: about ten seconds' walk for the party and for King Snow.
        var party = new[] { new Vector2(66f, 36f), new Vector2(63f, 38.5f), new Vector2(64f, 33f), new Vector2(61f, 35.5f) };
        var locations = new GameObject[party.Length];
        for (var i = 0; i < party.Length; i++)
        {
            locations[i] = WorldContext.Mark($"location{i + 1}", t, new Vector3(party[i].X, world.Ground(party[i].X, party[i].Y), party[i].Y), 70f);
        }
        director.location1 = locations[0];
        director.location2 = locations[1];
        director.location3 = locations[2];
        director.location4 = locations[3];
        director.endPoint = WorldContext.Mark("endPoint", t, new Vector3(165f, world.Ground(165f, 58f), 58f));
        director.villagerLocation = WorldContext.Mark("villagerLocation", t, new Vector3(52f, world.Ground(52f, 28f), 28f), -110f);
        director.villagerLocation2 = WorldContext.Mark("villagerLocation2", t, new Vector3(51f, world.Ground(51f, 25.5f), 25.5f), -110f);

        // Behind the cart, leaning on it.
        GameObject Pusher(string name, FigureDescription look, MonsterAnimator.Kind kind, Vector3 offset)
        {
            var at = cartAt + Vector3.Transform(offset, MathUtil.FromEuler(0f, -100f, 0f));
            return Place(CutSceneCast.Pusher(name, look, kind), t, new Vector3(at.X, world.Ground(at.X, at.Z), at.Z), -100f);
        }
        director.cutSceneSuccbus = Pusher("cutSceneSuccbus", MonsterFigures.Succubus(false), MonsterAnimator.Kind.Caster, new Vector3(0f, 0f, -2.2f));
        director.cutSceneDaggerGuy1 = Pusher("cutSceneDaggerGuy1", MonsterFigures.Assassin(false), MonsterAnimator.Kind.Melee, new Vector3(-0.7f, 0f, -2.1f));
        director.cutSceneDaggerGuy2 = Pusher("cutSceneDaggerGuy2", MonsterFigures.Assassin(false), MonsterAnimator.Kind.Melee, new Vector3(0.7f, 0f, -2.1f));

        // The camera that shows while the world is set up, and the cut scene's camera with its starting place.
        var preLoad = WorldContext.Mark("preLoadCamera", t, new Vector3(-30f, 22f, -45f));
        preLoad.Transform.LookAt(new Vector3(20f, 2f, 20f));
        var lens = preLoad.AddComponent<Camera>();
        lens.ClearFlags = CameraClearFlags.Skybox;
        lens.FarClipPlane = 500f;
        director.preLoadCamera = preLoad;
        // Above the street on the square's side, looking east down it: the party's marks in front, the cart's way in
        // and the market where King Snow stands behind, with no house between.
        var start = WorldContext.Mark("cameraStartPositionAndRotation", t, new Vector3(50f, world.Ground(50f, 29f) + 7f, 29f));
        start.Transform.LookAt(new Vector3(66f, world.Ground(66f, 35f) - 1.7f, 35f));
        director.cameraStartPositionAndRotation = start;
        var cutSceneCamera = WorldContext.Mark("cutSceneCamera", t, start.Transform.Position);
        cutSceneCamera.Transform.Rotation = start.Transform.Rotation;
        var cutLens = cutSceneCamera.AddComponent<Camera>();
        cutLens.ClearFlags = CameraClearFlags.Skybox;
        cutLens.FarClipPlane = 500f;
        cutSceneCamera.AddComponent<MyCameraSettings>().theCamera = cutLens;
        // The dolly of the flight to the hero's camera, on a body the physics leaves where it is put.
        var dollyBody = cutSceneCamera.AddComponent<Rigidbody>();
        dollyBody.IsKinematic = true;
        dollyBody.UseGravity = false;
        cutSceneCamera.AddComponent<MyCutSceneCamera>().rigidbody = dollyBody;
        director.cutSceneCamera = cutSceneCamera;

        var cream = new Color(0.93f, 0.78f, 0.62f);
        director.bossImage = CutSceneCast.Portrait("King Snow Portrait", new Color(0.75f, 0.85f, 0.95f), new Color(0.9f, 0.95f, 1f), new Color(0.2f, 0.3f, 0.55f), new Color(0.3f, 0.45f, 0.7f), crown: true);
        director.unknownImage = CutSceneCast.Portrait("Unknown Portrait", cream, Color.Black, Color.Black, new Color(0.12f, 0.14f, 0.26f), hidden: true);
        director.villagerImage = CutSceneCast.Portrait("Garrow Portrait", cream, new Color(0.6f, 0.58f, 0.55f), new Color(0.4f, 0.3f, 0.22f), new Color(0.55f, 0.4f, 0.25f));
        director.villager2Image = CutSceneCast.Portrait("Quillan Portrait", cream, new Color(0.55f, 0.3f, 0.15f), new Color(0.3f, 0.42f, 0.55f), new Color(0.35f, 0.5f, 0.4f));
        return root;
    }

    /// <summary>
    /// The ending under an object off at load: its director, the marks of the walk out of the cage (which the
    /// hand-back parks by the castle gate), and its own camera, which sweeps from the party to the opening cage.
    /// </summary>
    public static GameObject BuildFinalCutScene(WorldContext world)
    {
        var ending = WorldContext.Group(StoryWorldNames.FinalCutSceneObject);
        var director = ending.AddComponent<MyFinalCutScene>();
        var floor = StoryGeography.CourtyardHeight;
        GameObject Mark(string name, float x, float z) => WorldContext.Mark(name, ending.Transform, new Vector3(x, floor, z));
        director.bossEndPoint = Mark("bossEndPoint", -195f, 96f);
        // Out of the door at the cage's back, down the steps and into a row before the party.
        director.villager1EndPoint = Mark("villager1EndPoint", -196.5f, 80.8f);
        director.villager2EndPoint = Mark("villager2EndPoint", -196.2f, 77.5f);
        director.villager3EndPoint = Mark("villager3EndPoint", -198.8f, 74.6f);
        director.villager4EndPoint = Mark("villager4EndPoint", -193.8f, 75.2f);
        director.villager5EndPoint = Mark("villager5EndPoint", -196.4f, 74.2f);
        director.knowingEndPoint = Mark("knowingEndPoint", -194f, 72f);
        director.thunderEndPoint = Mark("thunderEndPoint", -191f, 71f);
        director.acadiaEndPoint = Mark("acadiaEndPoint", -197f, 71f);

        var rig = WorldContext.Group("cutSceneCamera", ending.Transform);
        var lens = WorldContext.Mark("Lens", rig.Transform, new Vector3(-182f, floor + 4f, 58f));
        var from = (lens.Transform.Position, MathUtil.LookRotation(new Vector3(-190f, floor + 1.5f, 72f) - new Vector3(-182f, floor + 4f, 58f)));
        var toAt = new Vector3(-187f, floor + 3.5f, 66f);
        var to = (toAt, MathUtil.LookRotation(new Vector3(-196.5f, floor + 1.8f, 80f) - toAt));
        var camera = lens.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FarClipPlane = 500f;
        // Drawn over the follow camera while the ending plays.
        camera.Depth = 5f;
        lens.AddComponent<MyCameraSettings>().theCamera = camera;
        var sweep = new AnimationClip("Final Camera") { Length = 9f, IsLooping = false };
        sweep.SetPositionKeys("Lens", new[] { 0f, 9f }, new[] { from.Item1, to.Item1 });
        sweep.SetRotationKeys("Lens", new[] { 0f, 9f }, new[] { from.Item2, to.Item2 });
        var hold = new AnimationClip("Final Camera Hold") { Length = 1f, IsLooping = true };
        hold.SetPositionKeys("Lens", new[] { 0f, 1f }, new[] { from.Item1, from.Item1 });
        hold.SetRotationKeys("Lens", new[] { 0f, 1f }, new[] { from.Item2, from.Item2 });
        var controller = new AnimatorController("Final Camera");
        controller.AddParameter("FinalCamera", AnimatorControllerParameterType.Bool);
        controller.BaseLayer.AddState("Hold", hold);
        controller.BaseLayer.DefaultState = "Hold";
        controller.BaseLayer.AddState("Sweep", sweep);
        controller.BaseLayer.FindState("Hold")!.AddTransition("Sweep").If("FinalCamera").WithDuration(0.2f);
        var animator = rig.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        animator.Enabled = false;
        rig.SetActive(false);
        director.cutSceneCamera = rig;
        ending.SetActive(false);
        return ending;
    }

    private static float TrailHeight(Vector2 point)
    {
        StoryGeography.TrailDistance(point.X, point.Y, out var height);
        return height;
    }
}
