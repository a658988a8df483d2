/*
 * Builds the shared stage for cut-scene tests and drives their dialogue. BuildTown starts the
 * chosen hero through the base class, adds companions, dialog box and spawner, and then fills the
 * references of the cut-scene director. Derived tests call it first, since the properties below
 * are null or empty until then. PlayIntro starts the intro's routine, and PlayUntil steps the
 * game, confirms each new line and records it in Lines, which keeps growing over several calls.
 */
using System.Numerics;
using Brightmoor.Content;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.UI;
using Brightmoor.Game.Tests.UI;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Game.Tests.World;

/// <summary>
/// A small town square for the cut scenes: the baked hero and three baked companions, the content's dialog
/// box, King Snow's cut-scene figure, the two villagers who wake the party, the cage and its pushers, the
/// fades and the cut-scene camera, on a flat field. Lines are acknowledged with the pad's confirm button.
/// </summary>
public abstract class IntroFixture : PartyInterfaceFixture
{
    protected MyCutSceneScript Director { get; private set; } = null!;

    protected MyDialogWindowManager Box { get; private set; } = null!;

    protected MyMonsterSpawner Spawner { get; private set; } = null!;

    /// <summary>
    /// Speaker and text of each confirmed line, in the order shown. PlayUntil adds to it and never
    /// clears it.
    /// </summary>
    protected List<(string Speaker, string Text)> Lines { get; } = new();

    protected GameObject[] Pushers { get; private set; } = Array.Empty<GameObject>();

    /// <summary>The party: the hero's prefab and the companions of slots 1 to 3.</summary>
    protected void BuildTown(string hero, params string[] companions)
    {
        // Comes first, because the lines below already use the hero and the music object. Exactly
        // the first three companion names are read; fewer than three would throw an index error,
        // and further ones are ignored.
        Start(hero);
        Music.audioSource1 = Music.GameObject.AddComponent<AudioSource>();
        Music.audioSource2 = Music.GameObject.AddComponent<AudioSource>();
        (Music.cutScene1HitSoundFX, Music.cutScene1Music, Music.cutScene1BattleMusic, Music.townBackgroundMusic, Music.dialogOpenFx) =
            (Clip("cutScene1HitSoundFX"), Clip("cutScene1Music"), Clip("cutScene1BattleMusic"), Clip("townBackgroundMusic"), Clip("dialogOpenFx"));
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        // A slab 1 thick centred at -0.5 has its top at y 0, the height at which the party and the
        // marks are placed.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);

        Hero.Transform.Position = Vector3.Zero;
        var slots = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            slots[i] = BakedCompanion(companions[i]);
            // Gives x values of -2, 0 and 2 at z -2, a row beside and behind the hero at the
            // origin.
            slots[i].Transform.Position = new Vector3(-2f + (2f * i), 0f, -2f);
        }
        (Hub.companion1, Hub.companion2, Hub.companion3) = (slots[0], slots[1], slots[2]);
        Hub.companions = slots;
        Hub.camera = null;
        Box = PlayOverlaysContent.DialogWindow(Hub.dialogWindow!);
        Spawner = new GameObject("Spawner").AddComponent<MyMonsterSpawner>();
        Hub.myObjetPool = new GameObject("Pools");
        Hub.npc = Inactive("npc");
        Hub.spawn = Inactive("spawn");
        Hub.ocean = Inactive("ocean");

        var canvas = new GameObject("Fades").AddComponent<Canvas>();
        var director = new GameObject("CutSceneScript");
        Director = director.AddComponent<MyCutSceneScript>();
        Director.myDialogWindowManager = Box;
        Director.darkOverlay = FullScreen(canvas, "Dark Overlay");
        Director.lightOverlay = FullScreen(canvas, "Light Overlay");
        Director.healthBarPanel = Hub.hpPanel;
        Director.mainQuestPanel = Inactive("Main Quest");
        (Director.location1, Director.location2, Director.location3, Director.location4) =
            (Mark(0f, 6f), Mark(-3f, 5f), Mark(3f, 5f), Mark(0f, 3f));
        Director.endPoint = Mark(30f, 30f);
        (Director.villagerLocation, Director.villagerLocation2) = (Mark(-6f, 4f), Mark(-7f, 1f));
        // This tag differs from "Untagged", so Figure puts the boss on the monster layer, while
        // the villagers and pushers land on the cut-scene layer.
        Director.cutSceneBoss = Figure("King Snow", new Vector3(0f, 0f, 16f), MonsterPrefabBuilderTag);
        Director.villager4 = Figure("Garrow", new Vector3(-4f, 0f, 9f), "Untagged");
        Director.villager5 = Figure("Quillan", new Vector3(-5f, 0f, 8f), "Untagged");
        Director.villager4.SetActive(false);
        Director.villager5.SetActive(false);
        // The animators are handed over separately, although the two villagers are inactive until
        // a scene switches them on.
        Director.villager4Animator = Director.villager4.GetComponent<Animator>();
        Director.villager5Animator = Director.villager5.GetComponent<Animator>();
        // Under the director, as the story world builds it.
        Director.cage = new GameObject("cage");
        Director.cage.Transform.SetParent(director.Transform, false);
        Director.cage.Transform.Position = new Vector3(6f, 0f, 18f);
        Director.cage.Transform.Rotation = MathUtil.FromEuler(0f, -100f, 0f);
        Director.cage.AddComponent<MyCutSceneCart>();
        // The three stand 2 beyond the cage along x, one level with it and one to each side at z
        // 17 and 19.
        Pushers = new[] { Figure("Succubus", new Vector3(8f, 0f, 18f), "Untagged"), Figure("Dagger 1", new Vector3(8f, 0f, 19f), "Untagged"), Figure("Dagger 2", new Vector3(8f, 0f, 17f), "Untagged") };
        (Director.cutSceneSuccbus, Director.cutSceneDaggerGuy1, Director.cutSceneDaggerGuy2) = (Pushers[0], Pushers[1], Pushers[2]);
        var camera = new GameObject("cutSceneCamera");
        camera.Transform.Position = new Vector3(10f, 6f, -8f);
        camera.AddComponent<Camera>();
        var dolly = camera.AddComponent<MyCutSceneCamera>();
        dolly.rigidbody = camera.AddComponent<Rigidbody>();
        // A kinematic body is not moved by gravity or collisions, so the camera stays where the
        // scene puts it.
        dolly.rigidbody.IsKinematic = true;
        Director.cutSceneCamera = camera;
        // The hero's own camera is turned off, which leaves the cut-scene camera to show the
        // picture.
        Hero.cameraObject!.SetActive(false);
        // Lets the new components run their first frames before a test starts a scene.
        Step(2);
    }

    private const string MonsterPrefabBuilderTag = "CutSceneBoss";

    private static GameObject Inactive(string name)
    {
        var gameObject = new GameObject(name);
        gameObject.SetActive(false);
        return gameObject;
    }

    protected static GameObject Mark(float x, float z) => new("Mark") { Transform = { Position = new Vector3(x, 0f, z) } };

    /// <summary>
    /// Makes an opaque black image that starts hidden. Both overlays are made alike here, so a
    /// scene has to set any other colour or opacity itself.
    /// </summary>
    private static GameObject FullScreen(Canvas canvas, string name)
    {
        var overlay = new GameObject(name);
        overlay.Transform.SetParent(canvas.Transform, false);
        overlay.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 1f);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>A figure with a body, an actor that strides 0.2 a step, and an animator with the cut scenes' parameters.</summary>
    protected static GameObject Figure(string name, Vector3 at, string tag)
    {
        // The tag decides the layer: "Untagged" gives the cut-scene layer, and any other tag, such
        // as "Boss", gives the monster layer.
        var figure = new GameObject(name) { Tag = tag, Layer = tag == "Untagged" ? GameLayers.CutSceneNPC : GameLayers.Monster };
        figure.AddComponent<CapsuleCollider>();
        figure.Transform.Position = at;
        var controller = new AnimatorController(name);
        // Each figure gets the whole set of flags whether it needs them or not, so a test can lend
        // one figure's controller to a cage or a camera and read the flags back from there.
        foreach (var parameter in new[] { "Run", "RunForward", "Attack1", "Sit", "Push", "Injured", "OpenCage", "FinalCamera" })
        {
            controller.AddParameter(parameter, AnimatorControllerParameterType.Bool);
        }
        controller.AddParameter("Talk", AnimatorControllerParameterType.Trigger);
        // Idle is the single state and no transitions are added, so setting a flag changes its
        // value but not the animation.
        controller.BaseLayer.AddState("Idle", new AnimationClip("Idle") { IsLooping = true });
        controller.BaseLayer.DefaultState = "Idle";
        var animator = figure.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        var body = figure.AddComponent<Rigidbody>();
        // Keeps physics from pushing the figure or letting it fall; its movement is left to the
        // actor below.
        body.IsKinematic = true;
        var actor = figure.AddComponent<MyCutSceneCharacters>();
        (actor.theAnimator, actor.theRigidbody, actor.moveSpeed) = (animator, body, 0.2f);
        return figure;
    }

    /// <summary>Starts the intro as the set-up's last step does.</summary>
    protected RoutineHandle PlayIntro() => Scheduler.Run(Director.StartCutScene(), MyCutSceneScript.CutSceneTag);

    /// <summary>Steps frames, acknowledging each new line with a confirm tap, until <paramref name="done"/> or the frame limit.</summary>
    protected int PlayUntil(Func<bool> done, int limit = 20000, Action? eachFrame = null)
    {
        // Returns the number of frames stepped. Reaching the limit does not fail by itself, so a
        // caller who needs the goal must assert it afterwards. If the goal already holds on entry,
        // no frame is stepped and the result is 0.
        var frames = 0;
        (string, string)? acknowledged = null;
        var held = false;
        while (!done() && frames < limit)
        {
            // A confirm takes two passes: pressed before one step and released before the next. A
            // button that was never released would give no new press for the following line.
            if (held)
            {
                Button(PadA, false);
                held = false;
            }
            else if (Hub.dialogWindow!.ActiveSelf && (Box.nameText!.Content, Box.dialogText!.Content) is var line && line != acknowledged)
            {
                // The pair of speaker and text is compared with the last one confirmed, so a line
                // that stays on screen for many frames is recorded and answered once. The same
                // pair shown twice in a row therefore counts as one line.
                Lines.Add(line);
                acknowledged = line;
                Button(PadA, true);
                held = true;
            }
            Step();
            // Runs after the step, so the callback sees the finished frame and a Lines list that
            // already holds the line confirmed in it.
            eachFrame?.Invoke();
            frames++;
        }
        return frames;
    }
}
