/*
 * Plays the story's opening as one coroutine. StartCutScene first moves the party from its
 * gameplay components to MyCutSceneCharacters actors, then yields the acts CutScene, MovePlayers,
 * MoveBoss and MoveCamera in turn; StartGame reverses the switch and HandBack releases the game.
 * The order matters, because an act relies on the poses, colliders and active objects left by the
 * one before. The acts read public fields that SetupScene fills and the party held by
 * MyStaticGameObjects. Null-tolerant helpers let a missing actor, mixer or dialog box shorten a
 * step instead of stopping the intro.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

namespace Brightmoor;

// The intro: the party wakes in town under attack, King Snow carries the villagers off and knocks the heroes
// down, two villagers tell of the ultimate weapons, and the camera flies to the hero for the hand-back.
public partial class MyCutSceneScript
{
    /// <summary>
    /// World position StartGame gives the cage after MoveBoss has hidden it behind the dark screen.
    /// </summary>
    public static readonly Vector3 CastleCagePosition = new(-196.5199f, 76.61113f, 83.67929f);
    /// <summary>
    /// World position for the boss that StartGame spawns when the hub's debugOn is set.
    /// </summary>
    public static readonly Vector3 DebugBossPosition = new(100f, 0.01f, 55f);

    /// <summary>
    /// Height change per frame in Blink, and also the limit of its closing phases: a further step
    /// down is taken only while more than one step is left, so the scale cannot turn negative.
    /// </summary>
    private const float BlinkStep = 0.2f;

    /// <summary>
    /// Parameter names are hashed once here, so the animator calls below pass an int. Talk is fired
    /// as a trigger and resets itself; the others are bools, which hold their value until some
    /// later step clears them.
    /// </summary>
    private static readonly int SitParameter = Animator.StringToHash("Sit");
    private static readonly int TalkParameter = Animator.StringToHash("Talk");
    private static readonly int InjuredParameter = Animator.StringToHash("Injured");
    private static readonly int LaydownParameter = Animator.StringToHash("Laydown");
    private static readonly int GetUpParameter = Animator.StringToHash("GetUp");
    private static readonly int Attack1Parameter = Animator.StringToHash("Attack1");
    private static readonly int PushParameter = Animator.StringToHash("Push");

    /// <summary>The intro from waking to the hand-back; the set-up's last step starts it under the tag "CutScene".</summary>
    public IEnumerator StartCutScene()
    {
        MyLoadingScreen.instance?.HideProgressBar();
        foreach (var animator in new[] { villager1Animator, villager2Animator, villager3Animator })
        {
            animator?.SetBool(SitParameter, true);
        }
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            Log.Error("The intro has no scene hub to play in.");
            yield break;
        }
        // The actors must own the party before the first act, because MovePlayers and MoveBoss
        // steer through them and wait for their reachDestination.
        HandToActors(hub);
        var firstFrame = Time.FrameCount;
        Log.Info($"The intro begins at frame {firstFrame}.");
        yield return CutScene(hub);
        yield return MovePlayers(hub);
        yield return MoveBoss(hub);
        yield return MoveCamera(hub);
        // Cleared before StartGame begins to change bodies, components and spawner state, which is
        // work that has to run through to the end.
        canSkip = false;
        yield return StartGame(hub);
        // A plain call, not a yield: it runs as soon as StartGame has ended, with no wait in which
        // the player could act between the two.
        HandBack(hub);
        Log.Info($"The intro handed the game over at frame {Time.FrameCount}, after {Time.FrameCount - firstFrame} frames.");
    }

    // The actors drive the party until the hand-back: a gameplay controller or agent left on would fight them.
    private static void HandToActors(MyStaticGameObjects hub)
    {
        // StartGame holds the mirror image of these switches. A component turned off here has to
        // be turned on there, and the other way round, or the party enters play with two drivers
        // or with none.
        SetEnabled(hub.player?.GetComponent<MyCharacterController>(), false);
        SetEnabled(hub.player?.GetComponent<NavMeshAgent>(), false);
        SetEnabled(Actor(hub.player), true);
        foreach (var companion in new[] { hub.companion1, hub.companion2, hub.companion3 })
        {
            SetEnabled(companion?.GetComponent<MyCompanionNavMeshAgent>(), false);
            SetEnabled(companion?.GetComponent<NavMeshAgent>(), false);
            SetEnabled(Actor(companion), true);
        }
    }

    /// <summary>Starts the cage cart rolling out of town with its pushers and its rumble.</summary>
    public void PlayCartAnimation()
    {
        // The animators come from SetupScene, so this has an effect only after that has run.
        // CutScene calls it last, and the cart then rolls on by itself while the next acts play.
        cageAnimator?.SetBool("PlayCutScene", true);
        cageAnimator?.SetBool("Moving", true);
        foreach (var pusher in new[] { succbusAnimator, dagger1Animator, dagger2Animator })
        {
            pusher?.SetBool(PushParameter, true);
        }
        var cart = cage != null ? cage.GetComponent<MyCutSceneCart>() : null;
        if (cart != null)
        {
            cart.PlaySound();
            cart.isPlayingAnimation = true;
        }
    }

    // ---- waking up ----

    private IEnumerator CutScene(MyStaticGameObjects hub)
    {
        // A null mixer is allowed: the sound and music helpers then finish at once, and the clip
        // arguments written with ?. become null as well.
        var mixer = MyCrossFadeAudioMixer.instance;
        var hero = Stats(hub.player);
        SetActive(darkOverlay, true);
        // The eyes are shut for the first call: the light band opens only with the blink.
        if (lightOverlay != null)
        {
            lightOverlay.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        }
        SetActive(lightOverlay, true);
        yield return HitSound(mixer);
        yield return Say("???", HeroName(hero) + "! Wake up! Wake up!", unknownImage);
        yield return Blink();
        yield return HitSound(mixer);
        yield return Say("???", "Wake up! Wake up! We are under attack!", unknownImage);
        // The light band is taken away before the fade, which works on the dark overlay alone.
        SetActive(lightOverlay, false);
        yield return CrossFade(mixer, mixer?.cutScene1Music, 0.001f);
        yield return MyStaticGameObjects.FadeInScreen(darkOverlay, false);
        yield return Say("King Snow", "Take them back to my castle!", bossImage);
        PlayCartAnimation();
    }

    // Opens and closes like eyelids: four phases by the overlay's height, 0.2 a frame.
    private IEnumerator Blink()
    {
        if (lightOverlay == null)
        {
            yield break;
        }
        var t = lightOverlay.Transform;
        var scale = new Vector3(1f, 0f, 1f);
        t.LocalScale = scale;
        for (var phase = 0; phase < 4; phase++)
        {
            // Phases 0 and 2 open, 1 and 3 close. From height 0 an opening passes 0.2, 0.4, 0.6
            // and 0.8 and ends at 1 after five frames. The height carries over from one phase to
            // the next, and the last phase leaves the band nearly shut until CutScene hides it.
            var opening = phase % 2 == 0;
            while (opening ? scale.Y < 1f : scale.Y > BlinkStep)
            {
                scale.Y += opening ? BlinkStep : -BlinkStep;
                t.LocalScale = scale;
                yield return null;
            }
        }
    }

    // ---- the heroes take their places ----

    private IEnumerator MovePlayers(MyStaticGameObjects hub)
    {
        // Actors and marks are paired by index: the player goes to location1 and companions 1 to 3
        // go to location2 to location4. Both arrays must keep the same length and order.
        var actors = new[] { Actor(hub.player), Actor(hub.companion1), Actor(hub.companion2), Actor(hub.companion3) };
        var marks = new[] { location1, location2, location3, location4 };
        for (var i = 0; i < actors.Length; i++)
        {
            actors[i]?.SetTarget(marks[i]);
        }
        yield return new WaitForSeconds(2f);
        // Arrival is polled after a fixed two seconds of walking. Arrived counts a missing actor
        // as there, so an incomplete party still gets past this line.
        yield return MyStaticGameObjects.WaitUntilConditionIsTrue(() => actors.All(Arrived));
        yield return Say(Stats(hub.player), "You! Stop right there. This is the police. uh.. I mean... we are the militia.");
    }

    // ---- the fight, the fall and the awakening ----

    private IEnumerator MoveBoss(MyStaticGameObjects hub)
    {
        var mixer = MyCrossFadeAudioMixer.instance;
        var hero = Stats(hub.player);
        var boss = Actor(cutSceneBoss);
        if (hub.myObjetPool != null)
        {
            hub.myObjetPool.SetActive(true);
        }
        // Nothing waits for the boss here; his line, the pauses and the change of music run while
        // he approaches. The wait for his arrival comes after AttackTarget below.
        boss?.SetTarget(hub.player);
        yield return new WaitForSeconds(1f);
        yield return Say("King Snow", "I would like to see you try and stop me! muahhahahaa...", bossImage);
        yield return new WaitForSeconds(1f);
        yield return CrossFade(mixer, mixer?.cutScene1BattleMusic, 0.001f);
        yield return Say(hero, "Lets stop him!");

        foreach (var member in new[] { hub.player, hub.companion3, hub.companion1, hub.companion2 })
        {
            // SetupScene switched the party's colliders off; they come back for the fight, go off
            // again as each member falls, and are restored for play by StartGame.
            SetCollider(member, true);
            // A swing cut short by the knock-down can open its weapon window after the intro closed it, and
            // the laydown skips the closing event: a party left "swinging" is refused by the ferry.
            Stats(member)?.TurnOffWeaponAttack();
        }
        boss?.AttackTarget(hub.player);
        // The heroes strike back only after the boss has reached the player. Without a boss actor
        // the wait ends at once.
        yield return MyStaticGameObjects.WaitUntilConditionIsTrue(() => Arrived(boss));

        var heroActor = Actor(hub.player);
        if (heroActor != null)
        {
            // The distance is set before AttackTarget so that the attack starts with it already in
            // place.
            heroActor.attackDistance = AttackDistance(hero, 0);
            heroActor.AttackTarget(cutSceneBoss);
        }
        // The first value is the companion's number, used as the slot in AttackDistance; the
        // sequence of the tuples is only the order in which the companions set off.
        foreach (var (slot, member) in new[] { (1, hub.companion1), (3, hub.companion3), (2, hub.companion2) })
        {
            if (Actor(member) is { } actor)
            {
                actor.attackDistance = AttackDistance(Stats(member), slot);
                actor.AttackTarget(cutSceneBoss);
            }
        }
        yield return new WaitForSeconds(2f);

        // The fall has two stages: Injured makes the hero stagger through his line, and Laydown
        // puts him on the ground after it. Both flags remain set until the awakening clears them.
        Bool(hub.player, InjuredParameter, true);
        heroActor?.StopAttack();
        boss?.StopAttack();
        yield return Say(hero, "Argh...! Our weapons are unless against him.");
        Bool(hub.player, LaydownParameter, true);
        hub.player?.GetComponent<MyCharacterController>()?.TurnOffWeaponAttack(false);
        // Body and weapon colliders go off together, so neither the lying hero nor his weapon
        // takes part in collisions while the boss deals with the others.
        SetCollider(hub.player, false);
        SetCollider(hero?.currentWeapon, false);
        yield return new WaitForSeconds(1f);

        // The boss takes the companions one after another: go to the member, strike for two
        // seconds, then put the member down. The awaited arrival keeps a companion from falling
        // before the boss has come near.
        foreach (var member in new[] { hub.companion2, hub.companion3, hub.companion1 })
        {
            boss?.AttackTarget(member);
            yield return MyStaticGameObjects.WaitUntilConditionIsTrue(() => Arrived(boss));
            yield return new WaitForSeconds(2f);
            Bool(member, InjuredParameter, true);
            Bool(member, LaydownParameter, true);
            var stats = Stats(member);
            SetCollider(member, false);
            SetCollider(stats?.currentWeapon, false);
            stats?.TurnOffWeaponAttack();
            Actor(member)?.StopAttack();
            boss?.StopAttack();
            // companion1 is the last to fall, and the boss's speech follows directly, so the pause
            // between victims is left out. This test has to name whichever member ends the array
            // above.
            if (member != hub.companion1)
            {
                yield return new WaitForSeconds(2f);
            }
        }
        yield return Say("King Snow", "You will never defeat me!", bossImage);
        yield return new WaitForSeconds(0.5f);
        boss?.SetTarget(endPoint);
        yield return new WaitForSeconds(5f);
        // The screen goes dark before the swap below, so the player does not see villagers appear
        // and the boss and cage vanish. The boss has had five seconds to walk towards endPoint by
        // then.
        yield return MyStaticGameObjects.FadeOutScreen(darkOverlay, 0.01f);

        SetActive(villager4, true);
        SetActive(villager5, true);
        SetActive(cutSceneBoss, false);
        // The cage is hidden, not destroyed: StartGame needs the same object to place it at the
        // castle.
        SetActive(cage, false);
        yield return CrossFade(mixer, mixer?.townBackgroundMusic, 0.001f);
        villager4Animator?.SetTrigger(TalkParameter);
        yield return HitSound(mixer);
        if (hub.npc != null && !hub.npc.ActiveSelf)
        {
            hub.npc.SetActive(true);
        }
        // Unloading can stall a frame, so it is yielded while the screen is still dark, after the
        // battle music has been replaced and the boss switched off.
        yield return SceneManager.UnloadUnusedAssets();
        yield return Say("Garrow", "Hey! Wake Up! Wake Up!", villagerImage);
        yield return MyStaticGameObjects.FadeInScreen(darkOverlay, false);
        yield return null;

        var party = new[] { hub.player, hub.companion1, hub.companion3, hub.companion2 };
        foreach (var member in party)
        {
            // GetUp is raised in the same pass that clears the three fight flags, so the animators
            // go straight from lying to rising. It is a bool and therefore has to be cleared
            // again, which happens after the next two lines of dialog.
            Bool(member, GetUpParameter, true);
            Bool(member, Attack1Parameter, false);
            Bool(member, InjuredParameter, false);
            Bool(member, LaydownParameter, false);
        }
        yield return new WaitForSeconds(2f);
        yield return Say(hero, "Argh...My Head! What happened?");
        villager5Animator?.SetTrigger(TalkParameter);
        yield return Say("Quillan", "You got knocked out by King Snow. He took the villager back to his castle!", villager2Image);
        foreach (var member in party)
        {
            Bool(member, GetUpParameter, false);
        }
        yield return Say(Stats(hub.companion2), "We have to save them.");
        yield return Say(Stats(hub.companion1), "Yeah, I know, but how do we defeat King Snow? Our weapons cannot hurt him.");
        villager5Animator?.SetTrigger(TalkParameter);
        yield return Say("Quillan", "There is a legend about four ultimate weapons. These weapons are so powerful that you can defeat anyone with them.", villager2Image);
        yield return Say(Stats(hub.companion3), "Legend or not, we will find these weapons and defeat King Snow.");
        yield return Say(hero, "Ok. Let\u2019s find these weapons.");

        var garrow = Actor(villager4);
        var quillan = Actor(villager5);
        garrow?.SetTarget(villagerLocation);
        quillan?.SetTarget(villagerLocation2);
        // Both villagers must stand on their marks before they are turned to fixed headings; a
        // rotation set during the walk would compete with the walking. The camera flight also
        // starts only after this wait.
        yield return MyStaticGameObjects.WaitUntilConditionIsTrue(() => Arrived(garrow) && Arrived(quillan));
        if (villager4 != null)
        {
            villager4.Transform.Rotation = MathUtil.FromEuler(0f, -85f, 0f);
        }
        if (villager5 != null)
        {
            villager5.Transform.Rotation = MathUtil.FromEuler(0f, -128f, 0f);
        }
    }

    /// <summary>How far a party member strikes the boss from: ranged fighters and healers keep their distance.</summary>
    public static float AttackDistance(MyCharacterStats? member, int slot)
    {
        // The pattern is false for null and for a member of another type, so hasRangeAttack is
        // read only from companions. A null member ends up with the close distance.
        var keepsAway = member != null && (member.isHealer || member is MyCompanionNavMeshAgent { hasRangeAttack: true });
        // Slot 0, the hero, stands at 2.5 whatever his role. A healer in slot 1 gets 20 and one in
        // slot 2 or 3 gets 30, which staggers the back row; a melee fighter in any slot gets 2.5.
        return slot switch
        {
            0 => 2.5f,
            1 => keepsAway ? 20f : 2.5f,
            _ => keepsAway ? 30f : 2.5f,
        };
    }

    // ---- the flight to the hero's camera ----

    private IEnumerator MoveCamera(MyStaticGameObjects hub)
    {
        var controller = hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        var heroCamera = controller != null ? controller.cameraObject : null;
        var dolly = cutSceneCamera != null ? cutSceneCamera.GetComponent<MyCutSceneCamera>() : null;
        if (heroCamera != null && dolly != null)
        {
            // The ! holds because dolly was obtained from cutSceneCamera, so a non-null dolly
            // implies a non-null camera.
            var from = cutSceneCamera!.Transform.Position;
            var to = heroCamera.Transform.Position;
            // The middle control point lies halfway between the ends, so the curve is a straight,
            // evenly spaced line: at t = 0.25 it is a quarter of the way. Three points at
            // smoothness 10 give 30 samples. Moving the middle point would bend the flight.
            path = new List<Vector3> { from, (from + to) * 0.5f, to };
            hub.camera = heroCamera;
            dolly.SetPath(MakeSmoothCurve(path.ToArray(), 10f), heroCamera.Transform.Rotation, 75);
            yield return MyStaticGameObjects.WaitUntilConditionIsTrue(() => dolly.reachDestination);
        }
        else
        {
            Log.Warning("The intro's camera flight is skipped: the cut-scene camera or the hero's camera is missing.");
            hub.camera = heroCamera;
        }
        // Scenery is switched on with a frame between the pieces, which spreads the cost, and
        // before the hero's camera takes over the view.
        SetActive(hub.castleRoadTrees, true);
        yield return null;
        SetActive(hub.banditAreaTrees, true);
        yield return null;
        SetActive(hub.ocean, true);
        // Old camera off and new camera on without a yield between, so no frame is drawn with both
        // or with neither.
        SetActive(cutSceneCamera, false);
        SetActive(heroCamera, true);
        controller?.FixPlayerRotation();
        foreach (var member in new[] { hub.companion1, hub.companion2, hub.companion3, hub.player })
        {
            Stats(member)?.InitWeaponTrail();
        }
    }

    // ---- the hand-back to gameplay control ----

    private IEnumerator StartGame(MyStaticGameObjects hub)
    {
        // One wait object serves the five pauses below. SetupScene sets preLoadTime to 0.3, which
        // makes about 1.5 seconds in total.
        var pause = new WaitForSeconds(preLoadTime);
        foreach (var member in new[] { hub.player, hub.companion1, hub.companion3, hub.companion2 })
        {
            // Clears the intro's animator flags once more, so that no fight or laydown pose can
            // carry over into play.
            Bool(member, Attack1Parameter, false);
            Bool(member, InjuredParameter, false);
            Bool(member, LaydownParameter, false);
            Bool(member, GetUpParameter, false);
        }
        yield return pause;

        if (Body(hub.player) is { } heroBody)
        {
            // The hero can still be moved by physics along the ground, but cannot tip over or
            // leave his height.
            heroBody.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        }
        foreach (var companion in new[] { hub.companion1, hub.companion2, hub.companion3 })
        {
            if (Body(companion) is { } body)
            {
                // Companions are frozen completely for physics, so collisions cannot push them;
                // their movement is left to the NavMeshAgent enabled below.
                body.Constraints = RigidbodyConstraints.FreezeAll;
            }
        }
        // The actor goes off before the agent and the controller come on, so two drivers never
        // steer the same member at once. The companions follow the same order.
        SetEnabled(Actor(hub.player), false);
        SetEnabled(hub.player?.GetComponent<NavMeshAgent>(), true);
        SetEnabled(hub.player?.GetComponent<MyCharacterController>(), true);
        foreach (var companion in new[] { hub.companion3, hub.companion1, hub.companion2 })
        {
            SetEnabled(Actor(companion), false);
            SetEnabled(companion?.GetComponent<NavMeshAgent>(), true);
            SetEnabled(companion?.GetComponent<MyCompanionNavMeshAgent>(), true);
        }
        foreach (var member in new[] { hub.player, hub.companion3, hub.companion1, hub.companion2 })
        {
            // Needed because the knock-down in MoveBoss left these colliders off; without it the
            // party would enter play unable to be hit or to touch triggers.
            SetCollider(member, true);
            // A swing cut short by the knock-down can open its weapon window after the intro closed it, and
            // the laydown skips the closing event: a party left "swinging" is refused by the ferry.
            Stats(member)?.TurnOffWeaponAttack();
        }
        if (hub.myObjetPool != null && !hub.myObjetPool.ActiveSelf)
        {
            hub.myObjetPool.SetActive(true);
        }
        if (hub.npc != null && !hub.npc.ActiveSelf)
        {
            hub.npc.SetActive(true);
        }
        SetActive(hub.spawn, true);
        yield return pause;

        SetActive(healthBarPanel, true);
        // Filled only now, when the party's components are back in their gameplay state.
        healthBarPanel?.GetComponent<MyCharacterPanelManager>()?.SetCharacters();
        yield return pause;

        SetActive(hub.itemPanel, true);
        yield return pause;

        if (cage != null)
        {
            // The hand-back switches this object off; the cage waits at the castle for the ending, so it must
            // not be switched off with it.
            if (cage.Transform.IsChildOf(Transform))
            {
                cage.Transform.SetParent(null, true);
            }
            cage.Transform.Position = CastleCagePosition;
            var euler = cage.Transform.EulerAngles;
            // Only the heading is reset: a cage at angles (10, 140, 5) ends at (10, 0, 5), keeping
            // the tilt of its model.
            cage.Transform.Rotation = MathUtil.FromEuler(euler.X, 0f, euler.Z);
            cage.SetActive(true);
        }
        yield return pause;

        SetActive(cutSceneSuccbus, false);
        SetActive(cutSceneDaggerGuy1, false);
        SetActive(cutSceneDaggerGuy2, false);
        // A static flag survives a scene change, so a value from an earlier playthrough has to be
        // cleared by hand. The spawn counter below is reset for the same reason.
        MyMonsterNavMeshAgent.hasFinalSceneStarted = false;
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
        if (spawner != null)
        {
            // Cleared before StartGameCondidion, so that the start does not run with the previous
            // game still marked as ended.
            spawner.hasGameEnded = false;
            spawner.StartGameCondidion();
        }
        // The clock starts here, so loading and the intro do not count as play time.
        MyStaticGameObjects.gamestartTime = Time.Now;
        MySpawnPointProperties.numberOfMonsterSpawned = 0;
        // Debug start: needs the switch, a spawner and a demonBoss, and comes after the resets
        // above so they cannot wipe what it sets up.
        if (hub.debugOn && spawner != null && hub.demonBoss != null)
        {
            spawner.ReSpawnMonster(DebugBossPosition, 0, false, -1, hub.demonBoss.GetComponent<MyMonsterNavMeshAgent>());
            MyMainQuestEndingTrigger.instance?.SpawnBoss();
        }
    }

    private void HandBack(MyStaticGameObjects hub)
    {
        hub.hasGameStarted = true;
        MyStaticGameObjects.UnlockCursor();
        hub.ShowButtonMap();
        // Play is handed over paused, with the cursor free and the button map open, so the player
        // can read the keys before anything moves.
        hub.PauseGame(true);
        if (hub.myQuestManager != null)
        {
            hub.myQuestManager.Enabled = true;
        }
        SetActive(mainQuestPanel, true);
        hub.player?.GetComponent<MyCharacterController>()?.ShowCrosshair();
        Log.Info($"The story is handed to the player at frame {Time.FrameCount}.");
        // Has to stay last: it switches off this object together with its children. StartGame has
        // already detached the cage for that reason.
        GameObject.SetActive(false);
    }

    // ---- small helpers ----

    private IEnumerator Say(MyCharacterStats? speaker, string line) => Say(HeroName(speaker), line, speaker != null ? speaker.dialogImage : null);

    private IEnumerator Say(string speaker, string line, Sprite? portrait)
    {
        // Without a dialog box the line is logged and the routine ends, so the intro runs on
        // silently instead of waiting for an answer that cannot come.
        if (myDialogWindowManager == null)
        {
            Log.Warning($"The intro has no dialog box; '{line}' is not shown.");
            yield break;
        }
        yield return myDialogWindowManager.ShowDialog(speaker, line, portrait, false);
    }

    private static string HeroName(MyCharacterStats? stats) => stats != null ? stats.displayName : string.Empty;

    private static IEnumerator HitSound(MyCrossFadeAudioMixer? mixer)
    {
        // The test is inside the routine, so callers can yield it unconditionally; with no mixer
        // it ends without waiting.
        if (mixer != null)
        {
            yield return mixer.PlaySoundOnce(1f, mixer.cutScene1HitSoundFX);
        }
    }

    private static IEnumerator CrossFade(MyCrossFadeAudioMixer? mixer, AudioClip? clip, float speed)
    {
        if (mixer != null)
        {
            yield return mixer.CrossFadeMusic(clip, speed);
        }
    }

    private static MyCutSceneCharacters? Actor(GameObject? member) => member != null ? member.GetComponent<MyCutSceneCharacters>() : null;

    private static MyCharacterStats? Stats(GameObject? member) => member != null ? member.GetComponent<MyCharacterStats>() : null;

    private static Rigidbody? Body(GameObject? member) => member != null ? member.GetComponent<Rigidbody>() : null;

    // A member without an actor cannot walk; it must not hold the intro up.
    private static bool Arrived(MyCutSceneCharacters? actor) => actor == null || actor.reachDestination;

    private static void Bool(GameObject? member, int parameter, bool value)
    {
        var animator = member != null ? member.GetComponent<Animator>() : null;
        animator?.SetBool(parameter, value);
    }

    private static void SetCollider(GameObject? member, bool on)
    {
        // Affects the one collider that GetComponent returns for the object itself, not those of
        // its children; this is why callers pass the weapon separately.
        var collider = member != null ? member.GetComponent<Collider>() : null;
        if (collider != null)
        {
            collider.Enabled = on;
        }
    }

    /// <summary>
    /// Takes null so that callers can hand over the result of a ?. chain directly. Colliders go
    /// through SetCollider instead.
    /// </summary>
    private static void SetEnabled(Behaviour? behaviour, bool on)
    {
        if (behaviour != null)
        {
            behaviour.Enabled = on;
        }
    }

    /// <summary>
    /// Samples the one Bézier curve whose control points are <paramref name="arrayToCurve"/>: the number of
    /// points times the rounded smoothness (at least 1) samples, the first and last exactly the end points.
    /// </summary>
    public static Vector3[] MakeSmoothCurve(Vector3[] arrayToCurve, float smoothness)
    {
        if (arrayToCurve is null || arrayToCurve.Length == 0)
        {
            return Array.Empty<Vector3>();
        }
        // Keeps at least one sample per point, so zero or negative smoothness gives the same count
        // as 1.
        smoothness = Math.Max(smoothness, 1f);
        var n = arrayToCurve.Length;
        // Rounding to even sends a half to the nearest even number: three points at smoothness 2.5
        // give 3 * 2 = 6 samples, and at 3.5 they give 12.
        var count = n * (int)MathF.Round(smoothness, MidpointRounding.ToEven);
        var curve = new Vector3[count];
        var points = new Vector3[n];
        for (var i = 0; i < count; i++)
        {
            // A single sample would divide 0 by 0, hence the special case. Otherwise t runs from
            // exactly 0 to exactly 1, which is what makes the curve meet both end points.
            var t = count == 1 ? 0f : i / (float)(count - 1);
            // The reduction below overwrites its points, so each sample needs a fresh copy; this
            // also leaves the caller's array unchanged.
            Array.Copy(arrayToCurve, points, n);
            for (var j = n - 1; j > 0; j--)
            {
                for (var k = 0; k < j; k++)
                {
                    // De Casteljau's scheme: neighbours are blended until one point is left.
                    // Values 0, 4, 12 at t = 0.5 become 2, 8 and then 5. Since k rises, points[k +
                    // 1] still holds the previous round's value when it is read; counting down
                    // would break that.
                    points[k] = (1f - t) * points[k] + t * points[k + 1];
                }
            }
            curve[i] = points[0];
        }
        return curve;
    }
}
