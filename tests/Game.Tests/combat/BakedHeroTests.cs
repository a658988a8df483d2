/*
 * Checks each player hero by building its prefab dormant, writing it to JSON, reading that back
 * and making a live copy. Load does this for the tests: it caches the JSON by prefab name, parses
 * it anew on each call so that tests get separate objects, and puts the copy in Hub.player. Some
 * tests inspect the copy's parts and the events in its animation clips. Others press buttons or
 * push the stick, advance the game with Step, and then read colliders, animator states and the
 * counters in MyStaticGameObjects. Frame counts rest on sixty steps to the second.
 */
using System.Numerics;
using System.Collections.Concurrent;
using Brightmoor.CharacterStats;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>The four heroes as the character bundle holds them, written and read back, then played.</summary>
public sealed class BakedHeroTests : CombatTestBase
{
    // The written form does not depend on the engine, so each hero is baked once for the whole class.
    private static readonly ConcurrentDictionary<string, string> Baked = new();

    /// <summary>
    /// With start false no frame is run, which is enough for tests that read just the clips.
    /// Otherwise one frame has passed by the time the controller is returned.
    /// </summary>
    private MyCharacterController Load(string name, bool start = true)
    {
        var json = Baked.GetOrAdd(name, n =>
        {
            // Single throws for a name that is missing from the table or listed twice, so a bad
            // test case fails here and not later as a null.
            var hero = HeroPrefabBuilder.Heroes.Single(h => h.PrefabName == n);
            return Engine.Scenes.BuildDormant(() => new DocumentBuilder().AddPrefab(n, HeroPrefabBuilder.Build(hero))).ToJson(indented: false);
        });
        var document = SerializedDocument.Parse(json, name)!;
        var root = document.InstantiatePrefab(name)!;
        var controller = root.GetComponent<MyCharacterController>()!;
        // Set before the first Step, so the hub already names this hero when that frame runs.
        Hub.player = root;
        if (start)
        {
            Step();
        }
        return controller;
    }

    /// <summary>
    /// Prefab name, the expected weapons in the order of weaponList, then the healer and archer
    /// flags. The first weapon is the one that must start in hand.
    /// </summary>
    public static TheoryData<string, ItemsId[], bool, bool> HeroCases => new()
    {
        { "PlayerWarrior", new[] { ItemsId.SWORD, ItemsId.DRAGONSWORD, ItemsId.BOARDSWORD }, false, false },
        { "PlayerMage", new[] { ItemsId.STAFF, ItemsId.DRAGONSTAFF }, true, false },
        { "PlayerArcher", new[] { ItemsId.BOW, ItemsId.DRAGONBOW }, false, true },
        { "PlayerAxemen", new[] { ItemsId.AXE, ItemsId.DRAGONAXE }, false, false },
    };

    [Theory]
    [MemberData(nameof(HeroCases))]
    public void EachBakedHeroCarriesItsWholeKit(string name, ItemsId[] weapons, bool healer, bool archer)
    {
        var hero = Load(name);
        var root = hero.GameObject;

        Assert.True(root.CompareTag("Player"));
        Assert.Equal(Layers.NameToLayer("Player"), root.Layer);
        Assert.NotNull(root.GetComponent<CapsuleCollider>());
        var body = root.GetComponent<Rigidbody>()!;
        Assert.True(body.UseGravity);
        // The mask keeps just the rotation bits, so the three rotation axes must be frozen while a
        // position constraint would not fail the test.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints & RigidbodyConstraints.FreezeRotation);
        Assert.NotNull(root.GetComponent<Animator>()!.RuntimeAnimatorController);
        Assert.NotNull(root.GetComponent<NavMeshAgent>());
        Assert.Single(root.GetComponentsInChildren<SkinnedMeshRenderer>(true));
        Assert.Equal(4.5f, hero.speed);
        Assert.Equal((healer, archer), (hero.isHealer, hero.isArcher));
        // A fresh hero stands at level 1 with five hit points more than BaseHp, so a base of 100
        // would give 105. The base is read from the builder's table, so retuning a hero there
        // needs no change here.
        Assert.Equal((1, HeroPrefabBuilder.Heroes.Single(h => h.PrefabName == name).BaseHp + 5), (hero.level, hero.hp));

        // Order and amounts both count. The bag is the same for the four heroes, with one basic
        // weapon of each kind, whereas weaponList below holds just the hero's own kind.
        Assert.Equal(
            new[] { (ItemsId.POTION, 3), (ItemsId.REVIVEPOTION, 1), (ItemsId.SWORD, 1), (ItemsId.BOW, 1), (ItemsId.STAFF, 1), (ItemsId.AXE, 1) },
            hero.myItemsInventory.Select(i => (i.itemId, i.amount)));
        Assert.Equal(weapons, hero.weaponList.Select(w => w.GetComponent<MyWeapons>()!.weaponId));
        foreach (var model in hero.weaponList)
        {
            var data = model.GetComponent<MyWeapons>()!;
            Assert.False(string.IsNullOrEmpty(data.weaponDisplayName));
            Assert.True(data.weaponImageId > 0 || data.weaponId == ItemsId.POTION);
            Assert.Equal(Layers.NameToLayer("PlayerWeapon"), model.Layer);
            // At rest the blade's collider is off. The attack clips switch it on and off, so a
            // weapon baked with it on could hurt before any swing.
            Assert.False(model.GetComponent<BoxCollider>()!.Enabled);
            Assert.True(model.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.NotNull(data.weaponTrail);
            Assert.NotNull(data.weaponLight!.GetComponent<MyWeaponLightControl>());
            Assert.Equal(archer, data.theAnimator != null);
            // Only the first model may be active, or the hero would be seen holding several
            // weapons at once.
            Assert.Equal(model == hero.weaponList[0], model.ActiveSelf);
        }
        Assert.Same(hero.weaponList[0], hero.currentWeapon);
        Assert.All(new[] { hero.attackBuffParticle, hero.regenParticle, hero.defenseBuffParticle, hero.levelUpParticle }, Assert.NotNull);
        var sources = new[] { hero.onHitAudioSource, hero.footStepAudioSource, hero.weaponAudioSource, hero.landingImpactAudioSource, hero.attackVoiceSource, hero.spinningAudioSource };
        Assert.All(sources, source => Assert.NotEmpty(source!.audioClips));
        Assert.Equal(3f, hero.knockDownArea!.GetComponent<SphereCollider>()!.Radius);
        var camera = hero.cameraObject!.GetComponentInChildren<Camera>()!;
        Assert.True(camera.GameObject.CompareTag(Camera.MainCameraTag));
        Assert.NotNull(camera.GetComponent<MyCameraSettings>());
        Assert.NotNull(camera.GetComponent<MyCameraControl>());
        Assert.Equal(archer, hero.myBowController != null && hero.crosshair != null && hero.crosshairCamera != null);
        Assert.NotNull(hero.uiImage);
        Assert.NotNull(hero.dialogImage);
        // The dialog box's portrait is a face: eyes and a mouth, dark on the skin, in the head's circle.
        var portrait = hero.dialogImage!.Texture;
        // Positions below are measured on a picture 64 pixels wide and scaled by s. At 128 pixels
        // wide s is 2, so the head's centre lies 48 rows from the edge and its radius is 20.
        var s = portrait.Width / 64f;
        var dark = 0;
        for (var y = 0; y < portrait.Height; y++)
        {
            for (var x = 0; x < portrait.Width; x++)
            {
                // The distance to the head's row, taken from whichever edge is nearer to fitting,
                // so the test holds whether rows run from the top or the bottom. At 64 by 64, y =
                // 26 is 2 from row 24 and 14 from row 40, giving 2.
                var head = MathF.Min(MathF.Abs(y - (24 * s)), MathF.Abs(y - (portrait.Height - (24 * s))));
                var c = portrait.GetPixel(x, y);
                // Inside the head's circle, a pixel is dark when its three channels add up to less
                // than 0.9, an average below 0.3.
                if (MathF.Sqrt(MathF.Pow(x - (32 * s), 2) + (head * head)) < 10 * s && c.R + c.G + c.B < 0.9f)
                {
                    dark++;
                }
            }
        }
        Assert.True(dark > 10, $"{name}'s portrait has no face ({dark} dark pixels in its head)");
    }

    /// <summary>
    /// Prefab name, animator state, and the full list of functions its clip calls. An extra event
    /// fails as surely as a missing one, and the empty list for Die demands a clip with no events.
    /// </summary>
    public static TheoryData<string, string, string[]> EventCases => new()
    {
        { "PlayerWarrior", "Run", new[] { "FootL", "FootR" } },
        { "PlayerWarrior", "RunBackwardLeft", new[] { "FootL", "FootR" } },
        { "PlayerWarrior", "Attack1Toggle", new[] { "AttackVoice", "Hit", "TurnOnWeaponAttack", "SwordImpact", "TurnOffWeaponAttack" } },
        {
            "PlayerWarrior", "Combo1", new[]
            {
                "TurnOnWeaponAttackCombo", "Hit", "SwordImpact", "TurnOffWeaponAttackCombo", "TurnOnWeaponAttackCombo", "Hit", "SwordImpact",
                "TurnOffWeaponAttackCombo", "TurnOnWeaponAttackCombo", "Hit", "SwordImpact", "TurnOffWeaponAttackCombo",
            }
        },
        { "PlayerWarrior", "Attack2Toggle", new[] { "SpinningFXOn", "TurnOnWeaponAttack", "SpinParticle", "TurnOffWeaponAttack", "SpinningFXOff" } },
        { "PlayerWarrior", "Attack3Toggle", new[] { "SpinningFXOn", "TurnOnWeaponAttack", "CounterSpinParticle", "TurnOffWeaponAttack", "SpinningFXOff" } },
        { "PlayerAxemen", "Attack3Toggle", new[] { "SpinningFXOn", "TurnOnWeaponAttack", "VerticleSpinParticle", "TurnOffWeaponAttack", "SpinningFXOff" } },
        { "PlayerAxemen", "Attack4Toggle", new[] { "TurnOnWeaponAttack", "LandImpactDust", "LandImpact", "TurnOffWeaponAttack" } },
        { "PlayerMage", "spellLoop", new[] { "HealPlayers" } },
        { "PlayerArcher", "Attack2Toggle", new[] { "DrawBow", "Shoot" } },
        { "PlayerMage", "Die", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void TheClipsCallTheHerosOperationsInOrder(string name, string state, string[] events)
    {
        var hero = Load(name, start: false);
        var controller = hero.GetComponent<Animator>()!.RuntimeAnimatorController!;

        var clip = controller.BaseLayer.FindState(state)!.Clip!;

        Assert.Equal(events, clip.Events.Select(e => e.FunctionName));
        // Pairs each event with the next. Equal times pass, so 0.2, 0.3, 0.3 is in order and 0.3,
        // 0.2 is not; a clip with no events or one passes too.
        Assert.True(clip.Events.Zip(clip.Events.Skip(1)).All(p => p.First.Time <= p.Second.Time));
        foreach (var call in clip.Events)
        {
            Assert.True(HasOperation(call.FunctionName), call.FunctionName);
        }
    }

    /// <summary>
    /// Clip events name their target by text, which the compiler can't check, so renaming a method
    /// would break the link silently. GetMethods returns public methods, so making one private
    /// fails here too.
    /// </summary>
    private static bool HasOperation(string name) =>
        typeof(MyCharacterController).GetMethods().Any(m => m.Name == name) || typeof(MyBowController).GetMethods().Any(m => m.Name == name);

    public static TheoryData<string, float, float> Climbs => new()
    {
        // what, the slope beyond the start in degrees, the step up onto it in metres
        { "a step up onto a deck, as at the bridge's ends", 0f, 0.35f },
        { "a steep bend, as at the trail's hairpins", 40f, 0f },
    };

    [Theory]
    [MemberData(nameof(Climbs))]
    public void TheHeroWalksUpWhatTheNavigationMeshCallsWalkable(string what, float slopeDegrees, float step)
    {
        // A flat start at x < 0, and beyond it the climb, both solid as the world's ground and baked from it.
        var roots = new List<GameObject>();
        // Makes a solid box centred at the given point and tilted about Z, so a positive pitch
        // raises its +X end. It is also added to roots, from which the navigation mesh is baked.
        GameObject Slab(string name, Vector3 at, Vector3 size, float pitch)
        {
            var slab = new GameObject(name);
            slab.Transform.Position = at;
            slab.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitch * MathUtil.Deg2Rad);
            slab.AddComponent<BoxCollider>().Size = size;
            roots.Add(slab);
            return slab;
        }
        // Centred half a metre down and one metre thick, so its top lies at y = 0 and runs from x
        // = -10 to x = 0.
        Slab("Start", new Vector3(-5f, -0.5f, 0f), new Vector3(10f, 1f, 10f), 0f);
        var angle = slopeDegrees * MathUtil.Deg2Rad;
        var length = 16f;
        // The slab is placed by its centre, so top goes half its length up the slope and down goes
        // half its thickness into it. The top face then starts at x = 0, at the step's height. At
        // 40 degrees that is (6.13, 5.14) plus (0.32, -0.38), a centre near (6.45, 4.76).
        var top = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * (length * 0.5f);
        var down = new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f) * 0.5f;
        Slab("Climb", top + down + new Vector3(0f, step, 0f), new Vector3(length, 1f, 10f), slopeDegrees);
        var settings = NavMeshSceneSources.AddColliders(new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.4f, Ground = false }, roots);
        new GameObject("Navigation").AddComponent<NavMeshSurface>().Data = NavMeshBaker.Bake(settings, "Climb");
        Step();

        var hero = Load("PlayerAxemen");
        // The hero is moved to the start before the agent is enabled, so the agent joins the mesh
        // at this spot. The mesh must already be in place, which is why it is baked and stepped
        // first.
        hero.Transform.Position = new Vector3(-3f, 0f, 0f);
        // A yaw of 90 degrees turns walking towards +X, where the climb is. The stick value of -1
        // below is forward.
        hero.playerDirection = hero.crossHairDirection = new Vector3(0f, 90f, 0f);
        var agent = hero.GetComponent<NavMeshAgent>()!;
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);

        Input.Devices.SetControllerAxis(0, 1, -1f);
        Step(180);
        Input.Devices.SetControllerAxis(0, 1, 0f);

        // Three seconds at 4.5 m/s from 3 m before the climb: well up it.
        Assert.True(hero.Transform.Position.X > 4f, $"{what}: the hero stands at {hero.Transform.Position}");
    }

    [Fact]
    public void TheSlamLandsInsideItsOpenWindowAndKnocksDownForJustOverAFifthOfASecond()
    {
        var clip = Load("PlayerAxemen", start: false).GetComponent<Animator>()!.RuntimeAnimatorController!.BaseLayer.FindState("Attack4Toggle")!.Clip!;
        float At(string name) => clip.Events.First(e => e.FunctionName == name).Time;

        // The impact must fall while the weapon is live, and the window must outlast it by more
        // than 0.2 s: an impact at 0.5 s needs the close after 0.7 s.
        Assert.True(At("TurnOnWeaponAttack") < At("LandImpact"));
        Assert.True(At("TurnOffWeaponAttack") - At("LandImpact") > 0.2f);
    }

    [Fact]
    public void ASlashOpensTheBladeForItsWindowAndTheTrailRunsWithIt()
    {
        var hero = Load("PlayerWarrior");
        Step(30);
        var blade = hero.myWeaponCollider!;
        var trail = hero.myWeapons!.weaponTrail!;
        // The frames on which the blade's collider was on, kept by number so that both the length
        // of the window and any gap in it can be checked.
        var open = new List<int>();

        Button(PadA, true);
        for (var frame = 1; frame <= 60; frame++)
        {
            Step();
            if (frame == 2)
            {
                Button(PadA, false);
            }
            if (blade.Enabled)
            {
                open.Add(frame);
            }
        }

        Assert.NotEmpty(open);
        // Open from 0.2 s to 0.45 s of the 0.8 s slash: about fifteen frames.
        Assert.InRange(open.Count, 13, 17);
        // The count equals the span only if the window never closed midway: frames 14 to 28 give
        // 28 - 14 + 1 = 15, and one missing frame would make the count 14.
        Assert.Equal(open.Count, open[^1] - open[0] + 1);
        Assert.False(hero.isWeaponAttacking);
        Assert.False(trail.IsActive);
        Assert.Equal(1, MyStaticGameObjects.attackProform);
    }

    [Fact]
    public void ThreeQuickPressesStandingStillPlayTheComboAndEachSwingOpensTheBlade()
    {
        var hero = Load("PlayerWarrior");
        var animator = hero.GetComponent<Animator>()!;
        var blade = hero.myWeaponCollider!;
        Step(30);
        var comboHash = Animator.StringToHash("Base Layer.Combo1");
        var openings = 0;
        var wasOpen = false;
        var inCombo = false;

        for (var frame = 0; frame < 150; frame++)
        {
            // Presses at 0, 0.2 and 0.3 s, each held for a frame.
            Button(PadA, frame is 0 or 12 or 18);
            Step();
            // Latched, because the combo is over again before the loop ends and a check afterwards
            // would miss it.
            inCombo |= animator.GetCurrentAnimatorStateInfo(0).FullPathHash == comboHash;
            // Counts changes from closed to open, not open frames, so a window that stays open
            // across two swings counts once.
            if (blade.Enabled && !wasOpen)
            {
                openings++;
            }
            wasOpen = blade.Enabled;
        }

        Assert.True(inCombo);
        // The slash is still open when the combo cuts in, so its window runs on into the first swing: three openings.
        Assert.Equal(3, openings);
        Assert.Equal(2, MyStaticGameObjects.attackProform);
        Assert.False(blade.Enabled);
        Assert.False(animator.GetBool("InCombo"));
    }

    [Fact]
    public void TheHealersSpellLoopHealsOncePerSecondWhileTheButtonIsHeld()
    {
        var hero = Load("PlayerMage");
        var friend = MakeMember("Companion1");
        // Sturdy enough that three heals stay under the cap, so the hit points count them.
        friend.baseHp = 1000;
        friend.CalculateStats();
        friend.level = 0;
        friend.LevelUp();
        // Set last, since the levelling above may change the hit points; the sum at the end starts
        // from this 10.
        friend.hp = 10;
        hero.SwitchHealerTarget(friend.GameObject);
        Step(30);

        Button(PadA, true);
        Step(3 * 60);
        Button(PadA, false);
        Step(60);

        // Three seconds of holding allow three heals at most, and the time taken to enter the loop
        // may cost one. With 3 heals of 50 points the friend would stand at 10 + 150 = 160.
        Assert.InRange(MyStaticGameObjects.numberOfTimesHealedTarget, 2, 3);
        Assert.Equal(10 + (MyStaticGameObjects.numberOfTimesHealedTarget * hero.GetAttackPoint(true)), friend.hp);
        Assert.False(hero.GetComponent<Animator>()!.GetBool("Attack1"));
    }

    [Fact]
    public void AFallenHeroLiesInTheDieStateAndTheIdleHashMatchesTheBakedAnimator()
    {
        var hero = Load("PlayerArcher");
        var animator = hero.GetComponent<Animator>()!;
        // Read before the blow, while he still stands idle.
        var idle = animator.GetCurrentAnimatorStateInfo(0).FullPathHash;

        hero.TakesDamage(10_000);
        Step(120);

        // The game compares animator states with these stored hashes, so a renamed state in the
        // baked controller would leave them matching nothing.
        Assert.Equal(MyAnimationStates.idleState, idle);
        Assert.Equal(MyAnimationStates.dieState, animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
    }
}
