/*
 * Plays the ending once StartFinalScene is called. That method runs straight through: it stops the
 * defeat check, takes control from the hero and companions, records the completion and hands over
 * to the StartEndGame routine. StartEndGame carries the scene in a fixed order, with the staging
 * done behind a dark screen, the dialog spoken line by line and ReleaseVillager as the walking
 * part in the middle. Its last two waits, for the report card and the credits, share the flag
 * continuePressed, which has to be cleared between them. Most missing scene objects are skipped,
 * so that the ending can still go on.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;
using Brightmoor.Services.CloudServices;
using EngineInput = Brightmoor.Engine.Input.Input;

namespace Brightmoor;

/// <summary>
/// The ending, once King Snow falls in the story: the completed story is recorded, the party and the boss are
/// staged before the castle, the cage opens and the captives walk out, the last words are spoken, and the
/// report card and the credits lead back to the title.
/// </summary>
public class MyFinalCutScene : Behaviour
{
    /// <summary>
    /// The preference is stored under this text, so changing it would leave completions already
    /// saved unread.
    /// </summary>
    public const string PlayerCompletedStoryKey = "PlayerCompletedStory";

    public static readonly Vector3 BossStage = new(-190.2f, 74.61f, 70.52f);
    public const float BossStageYaw = -161.7f;

    /// <summary>Where the party stands before the castle: the hero, then party slots 1 to 3.</summary>
    public static readonly (Vector3 Position, float Yaw)[] PartyStage =
    {
        (new Vector3(-185.6f, 74.6f, 66.84f), -61.45f),
        (new Vector3(-187.7f, 74.6f, 76.84f), -143.8f),
        (new Vector3(-195.6f, 74.6f, 75.84f), -221.5f),
        (new Vector3(-194.6f, 74.6f, 70.84f), -238f),
    };

    /// <summary>
    /// These must match the animators' parameter names; StageBoss sets the same parameters by plain
    /// name.
    /// </summary>
    private static readonly int Attack1 = Engine.Animator.StringToHash("Attack1");
    private static readonly int Run = Engine.Animator.StringToHash("Run");
    private static readonly int Die = Engine.Animator.StringToHash("Die");

    public GameObject? demonBoss;
    public GameObject? player;
    public GameObject? companion1;
    public GameObject? companion2;
    public GameObject? companion3;
    public GameObject? cage;
    public GameObject? villager1;
    public GameObject? villager2;
    public GameObject? villager3;
    public GameObject? bossEndPoint;
    public GameObject? villager1EndPoint;
    public GameObject? villager2EndPoint;
    public GameObject? villager3EndPoint;
    public GameObject? villager4EndPoint;
    public GameObject? villager5EndPoint;
    public GameObject? knowingEndPoint;
    public GameObject? thunderEndPoint;
    public GameObject? acadiaEndPoint;
    public GameObject? spawner;
    public GameObject? dialogWindow;
    public GameObject? cutSceneCamera;
    public GameObject? darkOverlay;
    public GameObject? creditScreen;
    public Sprite? bossImage;
    public Sprite? unknownImage;
    public Sprite? villagerImage;
    public Sprite? villager2Image;
    public bool continuePressed;

    // Kept for the scene's portraits and panels; nothing reads them.
    public GameObject? cutScemeDemonBoss;
    public GameObject? lightOverlay;
    public GameObject? defaultCamera;
    public GameObject? darkKnightPool;
    public GameObject? swordGirlPool;
    public GameObject? succubusPool;
    public GameObject? daggerGuyPool;
    public GameObject? darkKnightLeaderPool;
    public GameObject? swordGirlLeaderPool;
    public GameObject? succubusLeaderPool;
    public GameObject? daggerGuyLeaderPool;
    public Text? dialogText;
    public Text? nameText;
    public Image? dialogImage;
    public GameObject? healthBarPanel;
    public GameObject? skipOverlay;
    public Sprite? playerImage;
    public Sprite? axemenImage;
    public Sprite? preistImage;
    public Sprite? archerImage;

    /// <summary>
    /// Everything up to the last line happens within the call, so the completion is recorded even
    /// if the scene itself is cut short. Each call starts another StartEndGame, so call it once per
    /// ending.
    /// </summary>
    public void StartFinalScene()
    {
        // A defeat found as the boss falls must not open the retry screen over the ending, nor post the scores twice.
        var watch = MyMonsterSpawner.MyMonsterSpawnerInstance;
        if (watch != null)
        {
            Scheduler.Stop(watch.gameConditionCoroutine);
            watch.gameConditionCoroutine = null;
        }
        Physics.Gravity = new Vector3(0f, -10f, 0f);
        // The hub's cast replaces whatever these fields held, nulls included; without a hub they
        // stay as they were set. This has to come before the hero and Companions are used below.
        var hub = MyStaticGameObjects.instance;
        if (hub != null)
        {
            (player, companion1, companion2, companion3, demonBoss) = (hub.player, hub.companion1, hub.companion2, hub.companion3, hub.demonBoss);
        }
        var hero = player != null ? player.GetComponent<MyCharacterController>() : null;
        if (hero != null)
        {
            // The controller goes off before the attack and run states are cleared, so that player
            // input does not set them again during the ending.
            hero.Enabled = false;
            if (hero.GameObject.GetComponent<Animator>() is { } animator)
            {
                animator.SetBool(Attack1, false);
                animator.SetBool(Run, false);
                hero.ResetAttackAnimation();
                hero.ResetRunAnimation();
                // Only an animator that blends by velocity has these; on another they would only log warnings.
                foreach (var velocity in new[] { "VelocityX", "VelocityY" })
                {
                    if (animator.RuntimeAnimatorController?.Parameters.Exists(p => p.Name == velocity) == true)
                    {
                        animator.SetFloat(velocity, 0f);
                    }
                }
            }
        }
        foreach (var companion in Companions)
        {
            var agent = companion != null ? companion.GetComponent<MyCompanionNavMeshAgent>() : null;
            if (agent != null)
            {
                agent.Enabled = false;
                agent.IdleAnimation();
            }
        }
        spawner?.SetActive(false);
        Preferences.SetInt(PlayerCompletedStoryKey, 1);
        MyAchievementServices.UpdateEndOfStoryAchievements();
        watch?.RecordStoryModeStats();
        Scheduler.Run(StartEndGame());
    }

    public void PressedContinue() => continuePressed = true;

    /// <summary>
    /// The caller's routine waits here until the box is done with the line. Without a box the line
    /// is only logged and the routine ends at once, so the scene moves on instead of stopping.
    /// </summary>
    public IEnumerator ShowDialog(string nameString, string dialog, Sprite? image)
    {
        var box = dialogWindow != null ? dialogWindow.GetComponent<MyDialogWindowManager>() : null;
        if (box == null)
        {
            Log.Warning($"The ending has no dialog box; '{dialog}' is not shown.");
            yield break;
        }
        dialogWindow!.SetActive(true);
        yield return box.ShowDialog(nameString, dialog, image, false);
    }

    /// <summary>
    /// Built anew from the fields at each read, so it follows the cast copied from the hub. Empty
    /// party slots appear as null, and callers have to check for them.
    /// </summary>
    private GameObject?[] Companions => new[] { companion1, companion2, companion3 };

    public IEnumerator StartEndGame()
    {
        // The screen must be dark before anything is moved: monsters vanish, the cast jumps to its
        // marks and the camera changes, and the fade-in comes only after all of that.
        yield return MyStaticGameObjects.FadeOutScreen(darkOverlay, 0.05f);
        ParkMonsters();
        StageBoss();
        StageParty();
        cutSceneCamera?.SetActive(true);
        yield return MyStaticGameObjects.FadeInScreen(darkOverlay, false);

        var hero = Stats(player);
        var slot2 = Stats(companion2);
        yield return ShowDialog("King Snow", "ARGH!! No one can defeat me!", bossImage);
        if (Actor(demonBoss) is { } boss)
        {
            boss.Enabled = true;
            AnimatorOf(demonBoss)?.SetBool("Injured", false);
            if (Body(demonBoss) is { } bossBody)
            {
                bossBody.Constraints = RigidbodyConstraints.None;
            }
            // Nothing waits for the boss to arrive; he walks off while the next two lines are
            // spoken. His body's constraints are lifted first, so that they do not hold him in
            // place.
            boss.SetTarget(bossEndPoint);
        }
        yield return Say(slot2, "Don't let him get away!");
        yield return Say(hero, "Don't worry about him. We have to release the villagers.");
        // The box is hidden for the walk, and the next ShowDialog turns it on again.
        // ReleaseVillager is waited for, so the thanks come only after the captives' last awaited
        // step.
        dialogWindow?.SetActive(false);
        yield return ReleaseVillager();
        yield return ShowDialog("Hobbin", "Thank you for saving us. We thought we were dead for sure.", villager2Image);
        yield return Say(hero, "Don't mention it. ");
        yield return ShowDialog("ID", "Wow, I can't believe you guys defeated King Snow.", villager2Image);
        yield return Say(slot2, "Well, he is not as tough as he looks. ");
        yield return ShowDialog("Orla Venn", "Now you should claim the castle as your own.", villagerImage);
        yield return Say(hero, "...");
        // No fade-in follows this one here, so the two closing lines are spoken over the darkened
        // scene.
        yield return MyStaticGameObjects.FadeOutScreen(darkOverlay, 0.01f);
        yield return ShowDialog("Unknown", "To Be Continued...", unknownImage);
        yield return ShowDialog("Unknown", "End of Chapter 1", unknownImage);

        dialogWindow?.SetActive(false);
        MyStaticGameObjects.ShowReportCard();
        MyStaticGameObjects.UnlockCursor();
        Log.Info("The report card is shown.");
        yield return MyStaticGameObjects.WaitUntilConditionIsTrue(ContinueAsked);
        // The flag stays true until it is cleared. Left up, the press that closed the report card
        // would also satisfy the second wait, and the credits would close as soon as they opened.
        continuePressed = false;
        var card = MyStaticGameObjects.instance != null ? MyStaticGameObjects.instance.myReportCard : null;
        card?.GameObject.SetActive(false);
        // Clears the input between the two waits, so that the button release that ended the first
        // is not read again by the second.
        EngineInput.ResetInputAxes();
        creditScreen?.SetActive(true);
        Log.Info("The credits are shown.");
        yield return MyStaticGameObjects.WaitUntilConditionIsTrue(ContinueAsked);
        continuePressed = false;
        creditScreen?.SetActive(false);
        // Gems picked up since the last save would be lost with the scene.
        if (MyCloudSaveServices.instance != null)
        {
            MyCloudSaveServices.instance.SaveData();
        }
        if (MyLoadingScreen.instance is { } loader)
        {
            // Loading runs as a routine of its own and is not waited for; this one ends here.
            Scheduler.Run(loader.LoadScene(MyLoadingScreen.SceneIndex.TitleScene));
        }
        else
        {
            Log.Error("There is no scene loader to go back to the title with.");
        }
    }

    /// <summary>
    /// The villagers leave in single file. Each goes to the first mark, then the second, then one
    /// of its own: villager1 to the third, villager2 to the fourth, villager3 to the fifth. The
    /// waits keep them apart; villager2, for example, sets out for the first mark only once
    /// villager1 has reached it. Moving a Walk across a wait changes who shares a mark.
    /// </summary>
    public IEnumerator ReleaseVillager()
    {
        AnimatorOf(cage)?.SetBool("OpenCage", true);
        if (AnimatorOf(cutSceneCamera) is { } sweep)
        {
            // The animator is switched on before its flag is set, so that it is running to act on
            // it.
            sweep.Enabled = true;
            sweep.SetBool("FinalCamera", true);
        }
        Walk(player, knowingEndPoint);
        Walk(companion2, thunderEndPoint);
        Freeze(companion2, RigidbodyConstraints.FreezeRotation);
        Walk(companion1, acadiaEndPoint);
        Freeze(companion1, RigidbodyConstraints.FreezeRotation);
        foreach (var villager in new[] { villager1, villager2, villager3 })
        {
            if (Body(villager) is { } body)
            {
                // A kinematic body is not driven by physics, so the captives are released from
                // that state before their first walk.
                body.IsKinematic = false;
            }
        }
        Walk(villager1, villager1EndPoint);
        yield return Until(villager1);

        Walk(villager1, villager2EndPoint);
        Turn(companion3, -38f);
        Walk(villager2, villager1EndPoint);
        yield return Until(villager2);

        Walk(villager2, villager2EndPoint);
        yield return Until(villager1);

        Walk(villager3, villager1EndPoint);
        yield return Until(villager3);

        Walk(villager3, villager2EndPoint);
        Turn(companion2, -53f);
        Walk(villager1, villager3EndPoint);
        // Both villagers must stand at the second mark before they part; the two waits run one
        // after the other, and the second ends at once if villager3 is already there.
        yield return Until(villager2);

        yield return Until(villager3);

        Walk(villager3, villager5EndPoint);
        Walk(villager2, villager4EndPoint);
        yield return Until(villager3);

        // These angles are local, unlike those of Turn, so the result also depends on how each
        // villager's parent is rotated.
        SetLocalRotation(villager1, new Vector3(0f, -119f, -180f));
        SetLocalRotation(villager2, new Vector3(-180f, 76f, 0f));
        SetLocalRotation(villager3, new Vector3(0f, -119f, -180f));
    }

    /// <summary>
    /// Asked again and again by both waits. A call to PressedContinue is remembered until the flag
    /// is cleared, while the pad's release is read afresh at each check.
    /// </summary>
    private bool ContinueAsked()
    {
        var pad = MyGamePadMapping.MyGamePadMappingInstance;
        return continuePressed || (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON));
    }

    /// <summary>
    /// Clears the field in two passes: the known pools are told to deactivate what they hold, then
    /// every child under the pool root is moved to storage, whichever pool it belongs to.
    /// </summary>
    private static void ParkMonsters()
    {
        if (MyObjectPools.instance is { } pools)
        {
            foreach (var pool in new[]
                     {
                         pools.knightPool, pools.knightLeadPool, pools.daggerHeadPool, pools.daggerPool, pools.succubusPool,
                         pools.succubusHeadPool, pools.swordGirlHeadPool, pools.swordGirlpool, pools.werewolfPool, pools.werewolfGreyPool,
                     })
            {
                pool?.DeactivateAll();
            }
        }
        var root = MyStaticGameObjects.instance != null ? MyStaticGameObjects.instance.myObjetPool : null;
        if (root == null)
        {
            return;
        }
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var group = root.Transform.GetChild(i);
            var pool = group.GameObject.GetComponent<MyMonsterObjectPool>();
            for (var j = 0; j < group.ChildCount; j++)
            {
                var child = group.GetChild(j);
                child.Position = MyMonsterNavMeshAgent.storagePoolLocation;
                // A child that is no monster, or whose group has no pool, is only moved away; the
                // steps below need both.
                if (pool == null || child.GameObject.GetComponent<MyMonsterNavMeshAgent>() is not { } monster)
                {
                    continue;
                }
                // The pool is set before Deactivate, so that the monster already knows its own
                // group when it is put away.
                monster.objectPool = pool;
                monster.Deactivate();
                monster.DisableMeshRenderer();
            }
        }
    }

    private void StageBoss()
    {
        if (demonBoss == null)
        {
            return;
        }
        if (AnimatorOf(demonBoss) is { } animator)
        {
            // The boss has just fallen, so Die is cleared along with the attacks and the run;
            // otherwise he could not stand for his last words.
            foreach (var name in new[] { "Attack1", "Attack2", "Attack3", "Run", "Die" })
            {
                animator.SetBool(name, false);
            }
        }
        if (demonBoss.GetComponent<NavMeshAgent>() is { } agent)
        {
            // Warp needs an enabled agent, so it comes first. The agent is then switched off to
            // keep it from steering the boss, and the transform is set as well, which also covers
            // a boss without an agent.
            agent.Warp(BossStage);
            agent.Enabled = false;
        }
        demonBoss.Transform.Position = BossStage;
        demonBoss.Transform.Rotation = MathUtil.FromEuler(0f, BossStageYaw, 0f);
    }

    private void StageParty()
    {
        var members = new[] { player, companion1, companion2, companion3 };
        // The index ties each member to a place in PartyStage, so both lists need the same order
        // and PartyStage at least as many entries. An empty slot is skipped without moving the
        // others up: with companion1 missing, companion2 still takes entry 2, at yaw -221.5.
        for (var i = 0; i < members.Length; i++)
        {
            var member = members[i];
            if (member == null)
            {
                continue;
            }
            member.Transform.Position = PartyStage[i].Position;
            member.Transform.Rotation = MathUtil.FromEuler(0f, PartyStage[i].Yaw, 0f);
            if (member.GetComponent<NavMeshAgent>() is { } agent)
            {
                agent.Enabled = false;
            }
            // A member who fell in the fight would otherwise still be lying down in the scene.
            AnimatorOf(member)?.SetBool(Die, false);
        }
    }

    /// <summary>
    /// A missing speaker does not drop the line: with no companion2, "Don't let him get away!"
    /// still appears, with an empty name and no portrait.
    /// </summary>
    private IEnumerator Say(MyCharacterStats? speaker, string line) =>
        ShowDialog(speaker != null ? speaker.displayName : string.Empty, line, speaker != null ? speaker.dialogImage : null);

    /// <summary>
    /// Only sets the actor going and returns at once; pair it with Until to wait for the arrival.
    /// Walks in a row depend on SetTarget clearing reachDestination, or the flag of the last leg
    /// would end the next wait early.
    /// </summary>
    private static void Walk(GameObject? who, GameObject? mark)
    {
        if (Actor(who) is { } actor)
        {
            actor.Enabled = true;
            actor.SetTarget(mark);
        }
    }

    // An actor that is missing cannot walk, and must not hold the ending up.
    private static IEnumerator Until(GameObject? who)
    {
        // The actor is looked up once, when the wait is made, but its flag is read at each check.
        var actor = Actor(who);
        return MyStaticGameObjects.WaitUntilConditionIsTrue(() => actor == null || actor.reachDestination);
    }

    private static void Turn(GameObject? who, float yaw)
    {
        if (who != null)
        {
            who.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        }
    }

    private static void SetLocalRotation(GameObject? who, Vector3 euler)
    {
        if (who != null)
        {
            who.Transform.LocalRotation = MathUtil.FromEuler(euler);
        }
    }

    private static void Freeze(GameObject? who, RigidbodyConstraints constraints)
    {
        if (Body(who) is { } body)
        {
            // Replaces the whole set of constraints rather than adding to it, so FreezeRotation
            // also frees any position axis that was locked.
            body.Constraints = constraints;
        }
    }

    private static MyCutSceneCharacters? Actor(GameObject? who) => who != null ? who.GetComponent<MyCutSceneCharacters>() : null;

    private static MyCharacterStats? Stats(GameObject? who) => who != null ? who.GetComponent<MyCharacterStats>() : null;

    private static Rigidbody? Body(GameObject? who) => who != null ? who.GetComponent<Rigidbody>() : null;

    private static Animator? AnimatorOf(GameObject? who) => who != null ? who.GetComponent<Animator>() : null;
}
