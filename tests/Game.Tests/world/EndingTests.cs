/*
 * Plays the chapter's closing scene on a hand-built set and checks its saved records, its staging,
 * its dialogue and the two screens that follow. BuildCastle adds the castle to the base fixture's
 * town and wires the scene component while its object is still inactive; BossFalls then activates
 * the object and starts the scene. BuildCastle must come first, because the fields are null or
 * empty until it has run. After the fall, a test either steps a fixed number of frames or uses
 * PlayUntil, which confirms each new dialogue line and collects it in Lines.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.Achievements;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.WebPortal;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;
using Brightmoor.Services.CloudServices;
using Brightmoor.Platform.Threading;
using Brightmoor.Testing;

namespace Brightmoor.Game.Tests.World;

/// <summary>The ending staged before a stand-in castle: what it records, where it puts everyone, what is said, and the way to the title.</summary>
public sealed class EndingTests : IntroFixture
{
    private MyFinalCutScene Ending = null!;
    private GameObject[] Villagers = Array.Empty<GameObject>();
    /// <summary>
    /// A loose monster two levels below the object pool. The story test expects the ending to have
    /// moved it to the storage location by the first spoken line.
    /// </summary>
    private GameObject Parked = null!;
    /// <summary>
    /// Frames the counting routine has run. A number that stops growing shows that the routine was
    /// stopped.
    /// </summary>
    private int watchTicks;

    /// <summary>
    /// Builds on the town, then fills the ending's references one by one. The ending's object stays
    /// inactive throughout, so nothing of the scene plays before BossFalls.
    /// </summary>
    private void BuildCastle()
    {
        BuildTown("PlayerWarrior", "MageCompanion", "ArcherCompanion", "AxemenCompanion");
        var castle = new GameObject("Castle Ground");
        // The slab is 1 thick and centred at y 74.1, so its top lies at 74.6, the height used by
        // the boss and by Place. It covers x from -230 to -150 and z from 35 to 115, which takes
        // in the end points below.
        castle.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        castle.Transform.Position = new Vector3(-190f, 74.1f, 75f);
        var canvas = new GameObject("Ending Canvas").AddComponent<Canvas>();

        var final = new GameObject("finalCutSceneObject");
        final.SetActive(false);
        Ending = final.AddComponent<MyFinalCutScene>();
        Hub.finalCutSceneObject = final;
        Hub.demonBoss = Figure("King Snow", new Vector3(-150f, 74.6f, 60f), "Boss");
        var cage = Director.cage!;
        cage.Transform.Position = MyCutSceneScript.CastleCagePosition;
        cage.Transform.Rotation = Quaternion.Identity;
        var wagon = new GameObject("Wagon");
        wagon.Transform.SetParent(cage.Transform, false);
        // The wagon is rolled half a turn about Z, so a villager who took over its orientation
        // would hang head down. The story test checks that the villagers finish upright despite
        // this parent.
        wagon.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, 180f);
        Villagers = Enumerable.Range(1, 3).Select(i =>
        {
            // With i running from 1 to 3, the x offsets are -1, 0 and 1, so the villagers stand
            // side by side, 1.5 below the cage's origin.
            var villager = Figure($"villager{i}", cage.Transform.Position + new Vector3(i - 2f, -1.5f, 0f), "Untagged");
            villager.Transform.SetParent(wagon.Transform, true);
            return villager;
        }).ToArray();
        Ending.cage = cage;
        // The controllers made by Figure declare the OpenCage and FinalCamera flags, so the first
        // villager's controller can also serve the cage here and the camera further down.
        cage.AddComponent<Animator>().RuntimeAnimatorController = Villagers[0].GetComponent<Animator>()!.RuntimeAnimatorController;
        (Ending.villager1, Ending.villager2, Ending.villager3) = (Villagers[0], Villagers[1], Villagers[2]);
        Ending.bossEndPoint = Place(-195f, 95f);
        (Ending.villager1EndPoint, Ending.villager2EndPoint, Ending.villager3EndPoint, Ending.villager4EndPoint, Ending.villager5EndPoint) =
            (Place(-196f, 79f), Place(-194f, 76f), Place(-192f, 74f), Place(-197f, 73f), Place(-199f, 74f));
        (Ending.knowingEndPoint, Ending.thunderEndPoint, Ending.acadiaEndPoint) = (Place(-190f, 75f), Place(-193f, 80f), Place(-188f, 79f));
        Ending.spawner = Spawner.GameObject;
        Ending.dialogWindow = Hub.dialogWindow;
        Ending.darkOverlay = Director.darkOverlay;
        Ending.creditScreen = PlayOverlaysContent.CreditScreen(canvas);
        // The credits' Continue button and the report card share the handler PressedContinue. One
        // handler therefore has to tell two screens apart, which is why the story test checks that
        // a single press does not pass both.
        PlayOverlaysContent.BindContinue(Ending.creditScreen, Ending, nameof(MyFinalCutScene.PressedContinue));
        var card = new GameObject("Report Card");
        card.Transform.SetParent(canvas.Transform, false);
        Hub.myReportCard = PlayOverlaysContent.ReportCard(card, Ending, nameof(MyFinalCutScene.PressedContinue));
        var camera = new GameObject("Ending Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<Animator>().RuntimeAnimatorController = Villagers[0].GetComponent<Animator>()!.RuntimeAnimatorController;
        // The animator and the camera object start switched off, so finding the animator enabled
        // later proves that the scene turned it on.
        camera.GetComponent<Animator>()!.Enabled = false;
        camera.SetActive(false);
        Ending.cutSceneCamera = camera;
        var group = new GameObject("Loose Group");
        // The monster hangs under a group and not directly under the pool, so code that looked at
        // the pool's direct children alone would miss it.
        group.Transform.SetParent(Hub.myObjetPool!.Transform, false);
        Parked = new GameObject("Loose Monster");
        Parked.Transform.SetParent(group.Transform, false);
        Parked.Transform.Position = new Vector3(5f, 0f, 5f);
        Hub.hasGameStarted = true;
        // Puts a counting routine where the spawner keeps its game-over watch. The ending has to
        // stop whatever handle is stored there, and watchTicks shows whether it did.
        Spawner.gameConditionCoroutine = Scheduler.Run(Watch());
        Step(2);
    }

    /// <summary>
    /// Runs without end and adds one per frame, so it can stop only from outside.
    /// </summary>
    private IEnumerator Watch()
    {
        while (true)
        {
            watchTicks++;
            yield return null;
        }
    }

    /// <summary>
    /// Marks a spot at the castle floor's height of 74.6; the base fixture's Mark does the same at
    /// height 0 for the town.
    /// </summary>
    private static GameObject Place(float x, float z) => new("Mark") { Transform = { Position = new Vector3(x, 74.6f, z) } };

    /// <summary>
    /// Reads the hub afresh on each use, with the player first and then companions 1 to 3. The
    /// staging check relies on this order, since it pairs index i with PartyStage[i].
    /// </summary>
    private GameObject[] Members => new[] { Hub.player!, Hub.companion1!, Hub.companion2!, Hub.companion3! };

    /// <summary>The boss falls as the boss's death handling hands over.</summary>
    private void BossFalls()
    {
        Hub.finalCutSceneObject!.SetActive(true);
        Ending.StartFinalScene();
    }

    /// <summary>
    /// No frame is stepped between BossFalls and the first assertions, so the story key, the
    /// gravity and the switched-off controls must be set within the call itself. The unchanged
    /// positions show that staging has not begun by then.
    /// </summary>
    [Fact]
    public void TheBossesFallRecordsTheStoryAndStopsTheWatchBeforeAnyStaging()
    {
        BuildCastle();
        // ToArray takes the positions now; a lazy query would read them after the fall and compare
        // them with themselves.
        var before = Members.Select(m => m.Transform.Position).ToArray();
        var ticks = watchTicks;

        BossFalls();

        Assert.Equal(1, Preferences.GetInt(MyFinalCutScene.PlayerCompletedStoryKey, 0));
        Assert.Equal(new Vector3(0f, -10f, 0f), Physics.Gravity);
        Assert.False(Hero.Enabled);
        Assert.All(new[] { Hub.companion1!, Hub.companion2!, Hub.companion3! }, c => Assert.False(c.GetComponent<MyCompanionNavMeshAgent>()!.Enabled));
        Assert.False(Spawner.GameObject.ActiveSelf);
        Assert.Equal(before, Members.Select(m => m.Transform.Position));
        // The count was taken before the fall, so equality after 30 more frames means the routine
        // did not run even once more.
        Step(30);
        Assert.Equal(ticks, watchTicks);
        // Setting a parameter the hero's animator lacks shows up as a log line, so the log is
        // searched for it.
        Assert.DoesNotContain(LogLines.Lines, line => line.Contains($"Animator on '{Hero.Name}' has no parameter", StringComparison.Ordinal));
    }

    /// <summary>
    /// Overlaps the two ways a story run can post its scores: the ending itself and the watch after
    /// a defeat. Exactly one row may reach the portal, whichever of them acts.
    /// </summary>
    [Fact]
    public void TheStoryIsPostedOnceThoughThePartyFallsAsTheBossDoesAndTheRetryIsDeclined()
    {
        using var portal = new LoopbackPortal();
        AppSettings.Current.Set(SettingsKeys.PortalBaseUrl, portal.BaseUrl);
        AppSettings.Current.Set(SettingsKeys.PortalUserName, "ada");
        PlatformServices.Achievements.Define(MyStaticGameObjects.achievementsGlobalID.Select(id => new AchievementDefinition(id, id, id, 1)));
        var signedIn = false;
        PortalClient.Current.SignIn(ok => signedIn = ok);
        // Sign-in is answered over the loopback connection, so the test waits for it before the
        // achievement service is initialised.
        WaitForAnswer(() => signedIn);
        var achievements = new GameObject("MyAchievementServices").AddComponent<MyAchievementServices>();
        achievements.Init();
        var selector = new GameObject("MyCharacterSelector").AddComponent<MyCharacterSelector>();
        BuildCastle();
        // Difficulty 0 goes with score table 1005 and with the first of the four ending
        // achievements. The assertions below expect the other three of each to stay untouched.
        selector.difficultyIndex = 0;
        MyStaticGameObjects.playerKillCount = 42;
        // The real watch, which posts the story's scores itself when a defeat's retry is declined.
        Hub.companionAndPlayerStats = Members.Select(m => m.GetComponent<MyCharacterStats>()).ToArray();
        Spawner.StartGameCondidion();
        Step(2);

        BossFalls();
        // The party drops in the same frame as the boss, with no step in between, so the defeat
        // and the ending overlap as closely as they can.
        foreach (var member in Hub.companionAndPlayerStats)
        {
            member!.hp = 0;
        }
        // Gives the watch 180 frames in which it could open the retry screen.
        Step(180);
        Assert.False(Spawner.retryScreenOpen || Hub.gameOverOverlay is { ActiveSelf: true }, "the retry screen opened over the ending");
        Back();
        PlayUntil(() => Hub.myReportCard!.GameObject.ActiveSelf);
        Tap(PadB);
        Ending.creditScreen!.Transform.Find(PlayOverlaysContent.ContinueLabel)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Step(2);
        // Waits for both the stored row and the log line, then steps 30 frames more so that a
        // second post would have time to arrive before the rows are counted.
        WaitForAnswer(() => portal.Table(1005).Count > 0 && CountLines("Score Add kill count") > 0);
        Step(30);

        // Single fails on no row as well as on two, so this covers a lost post and a repeated one.
        var row = Assert.Single(portal.Table(1005));
        Assert.Equal(42, row.Value);
        Assert.Empty(new[] { 1006, 1007, 1008 }.SelectMany(portal.Table));
        IReadOnlyList<Achievement>? list = null;
        // The list arrives through a callback, hence the frames stepped before it is read.
        PlatformServices.Achievements.LoadAchievements((l, _) => list = l);
        Step(2);
        // Takes four consecutive ids from the easy ending onwards. Only the first of them may
        // stand at 100 percent, to match difficulty 0.
        var endings = MyStaticGameObjects.achievementsGlobalID.Skip(MyAchievementServices.END_OF_CHAPTER_1_EASY).Take(4).ToHashSet();
        Assert.Equal(new[] { endings.First() }, list!.Where(a => endings.Contains(a.Id) && a.PercentCompleted >= 100).Select(a => a.Id));
    }

    /// <summary>Steps while a loopback answer is on its way; the bound is only there so a lost answer fails.</summary>
    private void WaitForAnswer(Func<bool> done)
    {
        // The limit is in real time and not in frames, because the answer travels over a real
        // connection whose delay has no fixed frame count.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer came");
            // Waits up to 50 ms for work queued to the main thread, then steps a frame either way,
            // so conditions that depend on frames also move on.
            SpinWait.SpinUntil(() => MainThread.Queue.PendingCount > 0, 50);
            Step();
        }
    }

    [Fact]
    public void TheEndingStagesThePartySpeaksInOrderFreesTheVillagersUprightAndNeedsTwoContinuesToLeave()
    {
        BuildCastle();
        // Set on the live profile with no save requested here, so that the final check shows
        // whether leaving the ending stores it.
        Profile.gemAmount = 77;
        (Vector3 Position, Quaternion Rotation)[]? staged = null;
        (Vector3 Position, Quaternion Rotation)? bossAtFirstLine = null;

        BossFalls();
        PlayUntil(() => Hub.myReportCard!.GameObject.ActiveSelf, eachFrame: () =>
        {
            // PlayUntil adds a line before it steps and calls this after the step, so the snapshot
            // shows the frame in which the first line is confirmed. The null check keeps that
            // first snapshot, since the count stays at 1 for many frames.
            if (staged is null && Lines.Count == 1)
            {
                staged = Members.Select(m => (m.Transform.Position, m.Transform.Rotation)).ToArray();
                bossAtFirstLine = (Hub.demonBoss!.Transform.Position, Hub.demonBoss.Transform.Rotation);
                Assert.Equal(Parked.Transform.Position, MyMonsterNavMeshAgent.storagePoolLocation);
            }
        });

        // Compares speaker, text and order exactly, down to the trailing spaces in two of the
        // lines.
        Assert.Equal(new[]
        {
            "King Snow|ARGH!! No one can defeat me!",
            "Acadia|Don't let him get away!",
            "Knowing|Don't worry about him. We have to release the villagers.",
            "Hobbin|Thank you for saving us. We thought we were dead for sure.",
            "Knowing|Don't mention it. ",
            "ID|Wow, I can't believe you guys defeated King Snow.",
            "Acadia|Well, he is not as tough as he looks. ",
            "Orla Venn|Now you should claim the castle as your own.",
            "Knowing|...",
            "Unknown|To Be Continued...",
            "Unknown|End of Chapter 1",
        }, Lines.Select(l => $"{l.Speaker}|{l.Text}"));
        for (var i = 0; i < 4; i++)
        {
            // Party members may be up to 0.05 off their stage marks, while the boss further down
            // must match his position exactly.
            Assert.InRange(Vector3.Distance(MyFinalCutScene.PartyStage[i].Position, staged![i].Position), 0f, 0.05f);
            Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, MyFinalCutScene.PartyStage[i].Yaw, 0f), staged[i].Rotation) < 0.01f, $"member {i} faces the wrong way");
        }
        Assert.Equal(MyFinalCutScene.BossStage, bossAtFirstLine!.Value.Position);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, MyFinalCutScene.BossStageYaw, 0f), bossAtFirstLine.Value.Rotation) < 0.01f);
        Assert.True(Ending.cage!.GetComponent<Animator>()!.GetBool("OpenCage"));
        Assert.True(Ending.cutSceneCamera!.GetComponent<Animator>()!.Enabled && Ending.cutSceneCamera.GetComponent<Animator>()!.GetBool("FinalCamera"));
        foreach (var villager in Villagers)
        {
            // Turns the up vector by the villager's rotation and compares it with world up. A dot
            // product above 0.999 allows a tilt of about 2.5 degrees and ignores the facing
            // direction.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, villager.Transform.Rotation), Vector3.UnitY) > 0.999f, $"{villager.Name} is not upright");
        }
        // The third villager heads for the fifth end point, not the third, and need only come
        // within 2.6 of it.
        Assert.InRange(Vector3.Distance(Villagers[2].Transform.Position, Ending.villager5EndPoint!.Transform.Position), 0f, 2.6f);

        // The report card's release does not also pass the credits.
        Tap(PadB);
        Assert.False(Hub.myReportCard!.GameObject.ActiveSelf);
        Assert.True(Ending.creditScreen!.ActiveSelf);
        // Sixty frames without input would expose credits that close by themselves or react late
        // to the earlier tap.
        Step(60);
        Assert.True(Ending.creditScreen.ActiveSelf);

        Ending.creditScreen.Transform.Find(PlayOverlaysContent.ContinueLabel)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Step(2);

        Assert.False(Ending.creditScreen.ActiveSelf);
        // Gems picked up since the last save go with the profile, not with the scene.
        Assert.Equal(77, PlatformServices.CloudStore.GetLong(MyCloudSaveServices.c_saveGemAmount));
    }
}
