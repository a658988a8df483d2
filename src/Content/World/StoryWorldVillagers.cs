/*
 * Builds six named villagers and the ferry that two of them run. Furnish comes first: it sets up
 * the boat, marks seats and landings, then gives each villager a figure, an idle, a portrait and a
 * controller filled according to its kind. Wire comes afterwards, because it looks for the
 * controllers that Furnish added and hands them the overlay and the arena clock. The class itself
 * keeps no state; what later code needs is left on the boat's and the villagers' components. Names
 * tie it together: villager objects, animator states and parameters are matched by string.
 */
using System.Numerics;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>
/// The villagers of the story world as people: a figure of their own with an idle, a portrait, their kind
/// and what their talk needs (Bram's marks, the ferry's boat, seats and landings, the arena's clock and
/// scenery); the ferry's boat with its two crossings and its rower.
/// </summary>
internal static class StoryWorldVillagers
{
    /// <summary>
    /// Both crossings share this length, and their keys are derived from it: at 20 the bend falls
    /// at 10, the final turn starts at 18 and the rowing ends at 19.95. Keep it above 4, or the
    /// rotation keys at 2 and at the length minus 2 fall out of order.
    /// </summary>
    public const float CrossingSeconds = 20f;

    /// <summary>
    /// Figure and portrait are both made from this one description, so a colour changed there
    /// changes in the world and in the dialog box alike.
    /// </summary>
    private sealed record Look(FigureDescription Figure, Color Backdrop);

    /// <summary>
    /// Expects a child of npc for each entry in StoryWorldNames.Villagers, and a boat already
    /// standing at its town berth, since the seats and the crossings are measured from where it is
    /// now.
    /// </summary>
    public static void Furnish(WorldContext world, GameObject npc, GameObject boat, GameObject places, GameObject spawn,
        GameObject islands, GameObject arenaGround, GameObject arenaIsland, GameObject islandBackground)
    {
        // Has to run before the end of this method, which fetches the MyBoatController that this
        // call adds.
        var rowerAnimator = Boat(world, boat);
        // The seats sit 1.3 apart along Z, at -2, -0.7, 0.6 and 1.9 from the boat's position. They
        // are the boat's children, so they travel with it over the crossing.
        var seats = Enumerable.Range(0, 4).Select(i => WorldContext.Mark($"location{i + 1}", boat.Transform, boat.Transform.Position + new Vector3(0f, 0.62f, -2f + (i * 1.3f)), 180f)).ToArray();
        // Geography points are flat, so their Y is the world's Z: this puts the town landings 12
        // further along Z than the dock point, and the arena's below only 2.
        var dockLandings = Landings(world, places.Transform, "dockLocation", new Vector2(StoryGeography.TownDock.X, StoryGeography.TownDock.Y + 12f));
        var arenaLandings = Landings(world, places.Transform, "arenaLocation", new Vector2(StoryGeography.ArenaDock.X, StoryGeography.ArenaDock.Y + 2f));

        foreach (var (name, kind) in StoryWorldNames.Villagers)
        {
            // A name listed in StoryWorldNames but not placed under npc stops the set-up here with
            // a null reference.
            var villager = npc.Transform.Find(name)!.GameObject;
            var look = LookOf(name);
            var figure = FigureBuilder.Build(look.Figure);
            figure.Transform.SetParent(villager.Transform, false);
            // The skeleton comes from the same description as the figure, so the idle's bones and
            // proportions fit the body it plays on.
            var skeleton = FigureBuilder.Skeleton(look.Figure);
            figure.AddComponent<Animator>().RuntimeAnimatorController = Idle(name, skeleton);

            var controller = villager.AddComponent<MyVillagerController>();
            // The kind must be spelled exactly like a member of NPCTYPE, capitals included;
            // Enum.Parse throws on anything else.
            controller.npcType = Enum.Parse<MyVillagerController.NPCTYPE>(kind);
            controller.npcName = name;
            controller.villagerImage = Portrait(name, look);
            // The townsman and the townswoman have no case here: name, kind and portrait are all
            // they are given.
            switch (controller.npcType)
            {
                case MyVillagerController.NPCTYPE.TOWN:
                    controller.questionMark = Mark(world, villager.Transform, "questionMark", look.Figure.Height, exclamation: false);
                    controller.exclaimationMark = Mark(world, villager.Transform, "exclaimationMark", look.Figure.Height, exclamation: true);
                    // Both marks are built at the same spot over the head, so one starts hidden
                    // and the question mark is the one seen first.
                    controller.exclaimationMark.SetActive(false);
                    break;
                case MyVillagerController.NPCTYPE.ISLANDDOCK:
                case MyVillagerController.NPCTYPE.ARENADOCK:
                    // Both ferrymen get the same boat, seats and landings, so either one can work
                    // with both ends of the trip. The array order is what gives each numbered
                    // field its place.
                    controller.boat = boat;
                    (controller.location1, controller.location2, controller.location3, controller.location4) = (seats[0], seats[1], seats[2], seats[3]);
                    (controller.dockLocation1, controller.dockLocation2, controller.dockLocation3, controller.dockLocation4) = (dockLandings[0], dockLandings[1], dockLandings[2], dockLandings[3]);
                    (controller.arenaLocation1, controller.arenaLocation2, controller.arenaLocation3, controller.arenaLocation4) = (arenaLandings[0], arenaLandings[1], arenaLandings[2], arenaLandings[3]);
                    break;
                case MyVillagerController.NPCTYPE.ARENA:
                    // Unlike the villagers themselves, a missing start mark or spawn group does
                    // not stop the set-up; the field is simply left null.
                    controller.playerArenaStartLocation = places.Transform.Find(StoryWorldNames.PlayerArenaStartLocation)?.GameObject;
                    controller.arenaSpawnPoints = spawn.Transform.Find("arenaSpawnPoint")?.GameObject;
                    controller.islands = islands;
                    controller.arenaGround = arenaGround;
                    controller.arenaIsland = arenaIsland;
                    controller.islandBackground = islandBackground;
                    break;
            }
        }
        // Boat has put this component on the object by now; the rower's animator it returned
        // completes it.
        var boatController = boat.GetComponent<MyBoatController>()!;
        boatController.villagerAnimator = rowerAnimator;
    }

    /// <summary>
    /// What the villagers take from the scene's canvas (the fades' overlay, the arena clock), and the sun's mask
    /// inside the cave: it lights all but the cave, where the torches carry the light.
    /// </summary>
    public static void Wire(MyStaticGameObjects hub, PlaySceneCanvas canvas)
    {
        // Clears just the cave's bit and keeps the rest. If the cave were layer 3, the mask 0b1111
        // would become 0b0111. The enabled mask has to be set on the hub before this runs, since
        // the disabled one is computed from it.
        hub.directionalLightDisabledLayerMask = new LayerMask(hub.directionalLightEnabledLayerMask.Value & ~(1 << GameLayers.Cave));
        hub.pointLightDisabledLayerMask = LayerMask.Nothing;
        // Without villagers the light masks above are still set; only the hand-out of canvas parts
        // is skipped.
        if (hub.npc == null)
        {
            return;
        }
        foreach (var villager in hub.npc.GetComponentsInChildren<MyVillagerController>(true))
        {
            villager.overlay = hub.darkOverlay;
            // The clock goes to the arena master alone, while the overlay above goes to each
            // villager found.
            if (villager.npcType == MyVillagerController.NPCTYPE.ARENA)
            {
                villager.arenaTimer = canvas.ArenaTimer;
                villager.arenaTimerText = canvas.ArenaTimerText;
            }
        }
    }

    /// <summary>Four landing places on the walkable ground beside a dock: player, then the three companions.</summary>
    private static GameObject[] Landings(WorldContext world, Transform parent, string prefix, Vector2 at)
    {
        // The order decides who stands where: index 0 becomes landing 1, on the spot itself, and
        // the rest fan out behind it in Z. With the prefix dockLocation, index 1 becomes
        // dockLocation2, 1.6 to the left and 1.2 further on.
        var offsets = new[] { new Vector2(0f, 0f), new Vector2(-1.6f, 1.2f), new Vector2(1.6f, 1.2f), new Vector2(0f, 2.4f) };
        return offsets.Select((o, i) =>
        {
            var p = at + o;
            // The height is sampled for each landing on its own, so the four follow sloping
            // ground, and 0.05 is added to keep them just above the surface.
            return WorldContext.Mark($"{prefix}{i + 1}", parent, new Vector3(p.X, world.Ground(p.X, p.Y) + 0.05f, p.Y));
        }).ToArray();
    }

    /// <summary>The boat's crossings on its own transform, the rower seated at the stern, rowing while it moves.</summary>
    private static Animator Boat(WorldContext world, GameObject boat)
    {
        // The berth is read once and baked into the clips as fixed positions. Moving the boat
        // after this has no lasting effect, as the animator puts it back on its keys.
        var town = boat.Transform.Position;
        var arena = new Vector3(StoryGeography.ArenaDock.X + 3.8f, town.Y, StoryGeography.ArenaDock.Y + 11f);
        // Halfway between the berths, then pushed 14 along X, so the route bends instead of
        // running straight. Both directions pass through this same point.
        var middle = Vector3.Lerp(town, arena, 0.5f) + new Vector3(14f, 0f, 0f);
        var turned = MathUtil.FromEuler(0f, 180f, 0f);
        // A single key pins the boat at a berth for as long as the state loops. Its place and
        // facing must equal the end of the crossing before it, or the boat would jump on arrival.
        AnimationClip Hold(string name, Vector3 at, Quaternion facing) =>
            new AnimationClip(name) { Length = 1f, IsLooping = true }
                .SetPositionKeys("", new[] { 0f }, new[] { at })
                .SetRotationKeys("", new[] { 0f }, new[] { facing });
        // The boat passes the middle at half time and keeps its heading until two seconds before
        // the end, then swings round to the facing of the berth. Going out it turns from 0 to 180
        // degrees, coming back from 180 to 0.
        AnimationClip Cross(string name, Vector3 from, Vector3 to, Quaternion facing, Quaternion after)
        {
            var clip = new AnimationClip(name) { Length = CrossingSeconds }
                .SetPositionKeys("", new[] { 0f, CrossingSeconds * 0.5f, CrossingSeconds }, new[] { from, middle, to })
                .SetRotationKeys("", new[] { 0f, 2f, CrossingSeconds - 2f, CrossingSeconds }, new[] { facing, facing, facing, after });
            clip.AddEvent(0f, nameof(MyBoatController.StartRowingAnmation));
            // Fires slightly before the end, at 19.95 of 20 seconds, so it comes before the
            // transition at exit time leaves the clip.
            clip.AddEvent(CrossingSeconds - 0.05f, nameof(MyBoatController.EndRowingAnimation));
            return clip;
        }

        // The states form a ring: AtTown, RowToArena, AtArena, RowToIsland and back to AtTown. The
        // berths are left on a Bool, the crossings when their clip has run out. A Bool stays set
        // until code clears it, and nothing here does: if ToArena is still true when AtTown comes
        // round again, the boat sets off at once.
        var controller = new AnimatorController("Boat");
        controller.AddParameter("ToArena", AnimatorControllerParameterType.Bool);
        controller.AddParameter("ToIsland", AnimatorControllerParameterType.Bool);
        var layer = controller.BaseLayer;
        var atTown = layer.AddState("AtTown", Hold("AtTown", town, Quaternion.Identity));
        var rowOut = layer.AddState("RowToArena", Cross("RowToArena", town, arena, Quaternion.Identity, turned));
        var atArena = layer.AddState("AtArena", Hold("AtArena", arena, turned));
        var rowBack = layer.AddState("RowToIsland", Cross("RowToIsland", arena, town, turned, Quaternion.Identity));
        layer.DefaultState = "AtTown";
        atTown.AddTransition("RowToArena").If("ToArena");
        // Exit time is a fraction of the clip, so 1 means the full crossing is played before the
        // boat counts as arrived.
        rowOut.AddTransition("AtArena").AtExitTime(1f);
        atArena.AddTransition("RowToIsland").If("ToIsland");
        rowBack.AddTransition("AtTown").AtExitTime(1f);
        var animator = boat.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        // The entry hides the boat with the world; a crossing started over would strand the ride home.
        animator.KeepStateOnDisable = true;
        var boatController = boat.AddComponent<MyBoatController>();
        boatController.theAnimator = animator;

        var rowerLook = new FigureDescription
        {
            Name = "Rower",
            Height = 1.7f,
            Bulk = 1.3f,
            ShoulderWidth = 1.2f,
            Primary = new Color(0.78f, 0.66f, 0.42f),
            Accent = new Color(0.2f, 0.45f, 0.5f),
            Hair = new Color(0.2f, 0.14f, 0.1f),
            Skirt = false,
        };
        // The boat must already have a child of this name; the figure is placed at its origin, so
        // moving that child moves the seat.
        var seat = boat.Transform.Find("Rower")!;
        var rower = FigureBuilder.Build(rowerLook);
        rower.Transform.SetParent(seat, false);
        boatController.villager = rower;
        var skeleton = FigureBuilder.Skeleton(rowerLook);
        var rowing = new AnimatorController("Rower");
        rowing.AddParameter("Rowing", AnimatorControllerParameterType.Bool);
        // A stroke length of 0 asks Seated for the resting pose; 1.6 gives a rowing cycle of that
        // many seconds.
        var sit = rowing.BaseLayer.AddState("Sit", Seated(skeleton, "Sit", 0f));
        var stroke = rowing.BaseLayer.AddState("Rowing", Seated(skeleton, "Rowing", 1.6f));
        rowing.BaseLayer.DefaultState = "Sit";
        // The first Rowing names the state and the second the parameter. The short blends keep the
        // arms from snapping as the rower starts and stops.
        sit.AddTransition("Rowing").If("Rowing").WithDuration(0.2f);
        stroke.AddTransition("Sit").IfNot("Rowing").WithDuration(0.3f);
        var rowerAnimator = rower.AddComponent<Animator>();
        rowerAnimator.RuntimeAnimatorController = rowing;
        rowerAnimator.KeepStateOnDisable = true;

        // Oars in the rower's hands, out over both sides.
        var wood = world.Paint("Oar", new Color(0.6f, 0.45f, 0.28f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Each oar is 2.4 long and centred 1.2 out, so it reaches from the rower's middle to
            // 2.4 on its side. The tilt takes the sign of the side, which dips both outer ends, by
            // about 0.25. The oars hang on the figure and not on its arms, so the stroke does not
            // move them; they are not static because the boat carries them.
            var oar = world.Part(side < 0 ? "Left Oar" : "Right Oar", PrimitiveType.Cube, wood, rower.Transform, new Vector3(side * 1.2f, 0.55f, 0.3f), new Vector3(2.4f, 0.07f, 0.12f), isStatic: false);
            oar.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, side * -12f);
        }
        return rowerAnimator;
    }

    /// <summary>Seated on a bench; with a stroke length, pulling the oars: lean back with the arms drawn in, reach forward.</summary>
    private static AnimationClip Seated(FigureSkeleton skeleton, string name, float stroke)
    {
        // A stroke of 0 cannot serve as a clip length, so the resting pose falls back to 2
        // seconds. For rowing, 1.6 puts the second pose at 0.8.
        var length = stroke > 0f ? stroke : 2f;
        var half = length * 0.5f;
        // The lower body is the same in both versions: hips lowered by 0.42, thighs swung nearly
        // level and shins folded back by almost as much, so the feet point down again.
        var clip = new FigureClip(skeleton, name, length, loop: true)
            .Move(FigureBones.Hips, (0f, new Vector3(0f, -0.42f, 0f)))
            .Turn(FigureBones.LeftThigh, (0f, new Vector3(-85f, 0f, -4f)))
            .Turn(FigureBones.RightThigh, (0f, new Vector3(-85f, 0f, 4f)))
            .Turn(FigureBones.LeftShin, (0f, new Vector3(80f, 0f, 0f)))
            .Turn(FigureBones.RightShin, (0f, new Vector3(80f, 0f, 0f)));
        if (stroke > 0f)
        {
            // Time 0 is the reach, spine bent forward and forearms nearly straight; the half is
            // the pull, spine tipped back and elbows bent to 95 degrees. Left and right differ
            // only in the sign of Z.
            clip = clip
                .Turn(FigureBones.Spine, (0f, new Vector3(22f, 0f, 0f)), (half, new Vector3(-14f, 0f, 0f)))
                .Turn(FigureBones.LeftArm, (0f, new Vector3(-70f, 0f, -10f)), (half, new Vector3(-20f, 0f, -16f)))
                .Turn(FigureBones.RightArm, (0f, new Vector3(-70f, 0f, 10f)), (half, new Vector3(-20f, 0f, 16f)))
                .Turn(FigureBones.LeftForearm, (0f, new Vector3(-10f, 0f, 0f)), (half, new Vector3(-95f, 0f, 0f)))
                .Turn(FigureBones.RightForearm, (0f, new Vector3(-10f, 0f, 0f)), (half, new Vector3(-95f, 0f, 0f)));
        }
        else
        {
            // At rest only the spine has a second key, swaying between 4 and 7 degrees so that the
            // seated rower is not quite still.
            clip = clip
                .Turn(FigureBones.Spine, (0f, new Vector3(4f, 0f, 0f)), (half, new Vector3(7f, 0f, 0f)))
                .Turn(FigureBones.LeftArm, (0f, new Vector3(-40f, 0f, -8f)))
                .Turn(FigureBones.RightArm, (0f, new Vector3(-40f, 0f, 8f)))
                .Turn(FigureBones.LeftForearm, (0f, new Vector3(-50f, 0f, 0f)))
                .Turn(FigureBones.RightForearm, (0f, new Vector3(-50f, 0f, 0f)));
        }
        return clip.Build();
    }

    private static AnimatorController Idle(string name, FigureSkeleton skeleton)
    {
        var controller = new AnimatorController(name);
        // The pace depends on whether the name's length is even, so neighbours do not all move in
        // step: Bram has 4 letters and gets 2.4, Mr. Fenwick has 11 characters and gets 2.9.
        controller.BaseLayer.AddState("Idle", FigureClips.Idle(skeleton, name.Length % 2 == 0 ? 2.4f : 2.9f));
        controller.BaseLayer.DefaultState = "Idle";
        return controller;
    }

    /// <summary>A gold "?" or "!" over the head, bobbing.</summary>
    private static GameObject Mark(WorldContext world, Transform villager, string name, float height, bool exclamation)
    {
        var gold = world.Paint("Quest Mark Gold", new Color(1f, 0.8f, 0.2f), "Unlit");
        var mark = WorldContext.Group(name, villager);
        // Measured from the villager's own height, so the mark clears tall and short heads alike:
        // for Bram, 1.68 plus 0.55 puts it at 2.23.
        var top = height + 0.55f;
        mark.Transform.LocalPosition = new Vector3(0f, top, 0f);
        if (exclamation)
        {
            world.Part("Bar", PrimitiveType.Cube, gold, mark.Transform, new Vector3(0f, 0.3f, 0f), new Vector3(0.14f, 0.42f, 0.14f), isStatic: false);
            world.Part("Dot", PrimitiveType.Sphere, gold, mark.Transform, new Vector3(0f, -0.04f, 0f), new Vector3(0.16f, 0.16f, 0.16f), isStatic: false);
        }
        else
        {
            world.Part("Hook", PrimitiveType.Cube, gold, mark.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(0.34f, 0.12f, 0.12f), isStatic: false);
            world.Part("Side", PrimitiveType.Cube, gold, mark.Transform, new Vector3(0.16f, 0.38f, 0f), new Vector3(0.12f, 0.3f, 0.12f), isStatic: false);
            world.Part("Stem", PrimitiveType.Cube, gold, mark.Transform, new Vector3(0.04f, 0.2f, 0f), new Vector3(0.12f, 0.16f, 0.12f), isStatic: false);
            world.Part("Dot", PrimitiveType.Sphere, gold, mark.Transform, new Vector3(0f, -0.04f, 0f), new Vector3(0.16f, 0.16f, 0.16f), isStatic: false);
        }
        // The keys replace the mark's local position, so each has to include top; without it the
        // mark would drop to the villager's feet. Bram's mark rises from 2.23 to 2.45 and back in
        // 1.6 seconds. The turn stops at 359, one degree short of where the loop begins again, so
        // the spin seems to run on.
        var bob = new AnimationClip(name + " Bob") { Length = 1.6f, IsLooping = true }
            .SetPositionKeys("", new[] { 0f, 0.8f, 1.6f }, new[] { new Vector3(0f, top, 0f), new Vector3(0f, top + 0.22f, 0f), new Vector3(0f, top, 0f) })
            .SetRotationKeys("", new[] { 0f, 0.8f, 1.6f }, new[] { Vector3.Zero, new Vector3(0f, 180f, 0f), new Vector3(0f, 359f, 0f) });
        var controller = new AnimatorController(name);
        controller.BaseLayer.AddState("Bob", bob);
        controller.BaseLayer.DefaultState = "Bob";
        mark.AddComponent<Animator>().RuntimeAnimatorController = controller;
        return mark;
    }

    /// <summary>
    /// Chosen by name, not by kind. The last arm takes whatever is not listed above it, so a new
    /// villager without an arm of its own would appear as the arena master and raise no error.
    /// </summary>
    private static Look LookOf(string name) => name switch
    {
        // The quest giver: stout and grey-bearded under a wide hat.
        "Bram" => new Look(new FigureDescription
        {
            Name = "Bram Figure", Height = 1.68f, Bulk = 1.3f, HipWidth = 1.2f, Primary = new Color(0.5f, 0.32f, 0.17f), Accent = new Color(0.3f, 0.55f, 0.25f),
            Legs = new Color(0.3f, 0.26f, 0.2f), Hair = new Color(0.78f, 0.78f, 0.76f), Skirt = false,
            Parts = new[]
            {
                new FigurePart(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.04f, 0.42f), new Color(0.35f, 0.24f, 0.12f)),
                new FigurePart(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.26f, 0f), new Vector3(0.22f, 0.12f, 0.22f), new Color(0.35f, 0.24f, 0.12f)),
                new FigurePart(FigureBones.Head, FigureShape.Box, new Vector3(0f, -0.04f, 0.1f), new Vector3(0.16f, 0.12f, 0.06f), new Color(0.8f, 0.8f, 0.78f)),
            },
        }, new Color(0.55f, 0.72f, 0.45f)),
        // Tall and thin, a straw hat to a point.
        "Townsman" => new Look(new FigureDescription
        {
            Name = "Townsman Figure", Height = 1.88f, Bulk = 0.82f, ShoulderWidth = 0.9f, Primary = new Color(0.42f, 0.5f, 0.62f), Accent = new Color(0.78f, 0.66f, 0.42f),
            Legs = new Color(0.36f, 0.3f, 0.22f), Hair = new Color(0.25f, 0.16f, 0.1f), CoveredArms = true, Skirt = false,
            Parts = new[] { new FigurePart(FigureBones.Head, FigureShape.Cone, new Vector3(0f, 0.24f, 0f), new Vector3(0.36f, 0.18f, 0.36f), new Color(0.9f, 0.8f, 0.45f)) },
        }, new Color(0.62f, 0.7f, 0.82f)),
        // A long red dress and a bun.
        "Townswoman" => new Look(new FigureDescription
        {
            Name = "Townswoman Figure", Height = 1.64f, Bulk = 0.9f, ShoulderWidth = 0.88f, HipWidth = 1.1f, Primary = new Color(0.72f, 0.2f, 0.24f), Accent = new Color(0.95f, 0.9f, 0.75f),
            Legs = new Color(0.6f, 0.16f, 0.2f), Hair = new Color(0.6f, 0.32f, 0.12f), Skirt = true,
            Parts = new[] { new FigurePart(FigureBones.Head, FigureShape.Sphere, new Vector3(0f, 0.14f, -0.1f), new Vector3(0.14f, 0.14f, 0.14f), new Color(0.6f, 0.32f, 0.12f)) },
        }, new Color(0.9f, 0.72f, 0.7f)),
        // The ferryman of the town dock: a bent back in a navy coat and a sailor's cap.
        "Mr. Fenwick" => new Look(new FigureDescription
        {
            Name = "Fenwick Figure", Height = 1.74f, Hunch = 0.35f, Primary = new Color(0.14f, 0.2f, 0.4f), Accent = new Color(0.9f, 0.86f, 0.78f),
            Legs = new Color(0.18f, 0.18f, 0.22f), Hair = new Color(0.85f, 0.85f, 0.85f), CoveredArms = true, Skirt = true,
            Parts = new[] { new FigurePart(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.19f, 0.02f), new Vector3(0.26f, 0.08f, 0.26f), new Color(0.12f, 0.16f, 0.32f)) },
        }, new Color(0.45f, 0.6f, 0.75f)),
        // The ferryman of the arena island: broad, bald, a teal sash.
        "Island Ferryman" => new Look(new FigureDescription
        {
            Name = "Island Ferryman Figure", Height = 1.9f, Bulk = 1.25f, ShoulderWidth = 1.25f, Primary = new Color(0.86f, 0.78f, 0.6f), Accent = new Color(0.1f, 0.55f, 0.55f),
            Skin = new Color(0.62f, 0.44f, 0.3f), Legs = new Color(0.1f, 0.45f, 0.45f), Hair = new Color(0.62f, 0.44f, 0.3f), Skirt = false,
        }, new Color(0.5f, 0.78f, 0.76f)),
        // The arena master: a crimson champion with a gold cape and a crest.
        _ => new Look(new FigureDescription
        {
            Name = "Arena Master Figure", Height = 1.96f, ShoulderWidth = 1.3f, Bulk = 1.1f, Primary = new Color(0.66f, 0.1f, 0.12f), Accent = new Color(0.92f, 0.72f, 0.2f),
            Legs = new Color(0.3f, 0.12f, 0.1f), Hair = new Color(0.15f, 0.1f, 0.08f), CapeLength = 0.9f, CapeColor = new Color(0.92f, 0.72f, 0.2f), Skirt = false,
            Parts = new[] { new FigurePart(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.24f, -0.02f), new Vector3(0.05f, 0.16f, 0.26f), new Color(0.92f, 0.72f, 0.2f)) },
        }, new Color(0.85f, 0.55f, 0.35f)),
    };

    /// <summary>A head-and-shoulders portrait in the villager's colours for the dialog box.</summary>
    private static Sprite Portrait(string name, Look look)
    {
        // Painted from back to front, each step covering the one before, with Y growing downwards.
        // Only the body colours and the head size are read from the figure; its extra parts, such
        // as hats and beards, do not show.
        var canvas = new PixelCanvas(96, 96, name + " Portrait");
        var d = look.Figure;
        canvas.Clear(look.Backdrop);
        canvas.RadialGradient(48f, 40f, 60f, look.Backdrop, look.Backdrop * 0.7f);
        // Runs from 64 to 104 on a canvas 96 high, so the lower edge of the shoulders is cut off
        // by the picture's border.
        canvas.FillRect(16f, 64f, 64f, 40f, d.Primary, 14f);
        canvas.FillRect(40f, 64f, 16f, 32f, d.Accent, 4f);
        // Only the head's circle follows HeadSize; hair, eyes and mouth stay at fixed places, so a
        // size far from 1 would leave them out of proportion.
        canvas.FillCircle(48f, 42f, 20f * d.HeadSize, d.Skin);
        // Lies over the top of the head. The island ferryman's hair has the colour of his skin,
        // which is how he comes out bald here too.
        canvas.FillRect(30f, 18f, 36f, 12f, d.Hair, 6f);
        canvas.FillCircle(41f, 42f, 2.5f, new Color(0.1f, 0.08f, 0.08f));
        canvas.FillCircle(55f, 42f, 2.5f, new Color(0.1f, 0.08f, 0.08f));
        canvas.Line(42f, 52f, 54f, 52f, 2f, new Color(0.45f, 0.2f, 0.18f));
        // The frame goes on last so that the shoulders and the backdrop cannot cover it.
        canvas.StrokeRect(1f, 1f, 94f, 94f, 2f, UiParts.Gold, 6f);
        return UiParts.Sprite(canvas, name + " Portrait");
    }
}
