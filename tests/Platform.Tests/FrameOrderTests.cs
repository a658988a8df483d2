/*
 * Drives a GameEngine through one frame and compares the order in which its parts ran with a fixed
 * list. Build sets up a scene in which input, physics, routines, navigation, animation, UI,
 * drawing, destruction and preferences all have work, and each of them reports through Note. Note
 * records only while armed is set, so the frames that load the start scene and settle the routines
 * leave no trace. The test then moves the trigger and the pointer, queues a scene, arms the
 * journal and takes a single step.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Platform.Tests;

/// <summary>One frame in which every part of the loop has something to do, journalled as it happens.</summary>
public sealed class FrameOrderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brightmoor-frame-order", Guid.NewGuid().ToString("N"));
    private readonly List<string> journal = new();
    private readonly GameEngine engine;
    private readonly JournalInput input;
    /// <summary>
    /// Set only around the journalled step; Actor.Update also reads it to hold back its one-time
    /// work until then.
    /// </summary>
    private bool armed;
    private Transform? walker;
    /// <summary>
    /// Position at the last entry, the baseline from which Note tells that the walker has moved.
    /// </summary>
    private Vector3 walkerSeenAt;

    public FrameOrderTests()
    {
        Directory.CreateDirectory(folder);
        // Made before the engine because the engine takes it through its options.
        input = new JournalInput(this);
        engine = new GameEngine(new EngineOptions { PreferencesPath = PreferencesPath, Input = input });
        engine.Renderer = new JournalRenderer(this);
    }

    private string PreferencesPath => Path.Combine(folder, "preferences.json");

    /// <summary>Writes an entry while the journalled frame runs; a move of the walker since the last entry is navigation's.</summary>
    private void Note(string what)
    {
        if (!armed)
        {
            return;
        }
        // Navigation calls nothing in this test, so its turn is inferred: the first entry after a
        // move is preceded by one for navigation. A move between the routines and the animation
        // event is therefore journalled just before "animation event".
        if (walker is not null && walker.Position != walkerSeenAt)
        {
            walkerSeenAt = walker.Position;
            journal.Add("navigation moves the agent");
        }
        // Repeats in a row become one entry: the two Actors both note "update", yet the list holds
        // it once.
        if (journal.Count == 0 || journal[^1] != what)
        {
            journal.Add(what);
        }
    }

    private sealed class JournalInput(FrameOrderTests test) : IInputSource
    {
        /// <summary>
        /// Starts at x 1000, well to the right of the panel that Build places from 100 to 300, so
        /// the pointer has yet to enter it.
        /// </summary>
        public ScriptedInput Mouse { get; } = new() { MousePosition = new Vector2(1000f, 100f) };

        public void Sample(InputState state)
        {
            test.Note("input");
            Mouse.Sample(state);
        }
    }

    private sealed class JournalRenderer(FrameOrderTests test) : IFrameRenderer
    {
        public void Render(GameEngine engine) => test.Note("draw");
    }

    private sealed class Actor : Behaviour, IPointerEnterHandler
    {
        public FrameOrderTests? Test;
        public GameObject? ToDestroy;

        protected override void FixedUpdate() => Test?.Note("fixed update");

        protected override void OnTriggerEnter(Collider other) => Test?.Note("contact");

        protected override void Update()
        {
            Test?.Note("update");
            // Runs once, in the journalled frame. The panel's Actor has nothing to destroy and
            // only notes its update.
            if (Test is { armed: true } && ToDestroy is not null)
            {
                // Gives the preferences a change to save, so the file's presence shows when the
                // engine wrote them.
                GameEngine.Current.Preferences.SetInt("frame", Time.FrameCount);
                Destroy(ToDestroy);
                ToDestroy = null;
            }
        }

        protected override void LateUpdate() => Test?.Note("late update");

        public void OnPointerEnter(PointerEventData eventData) => Test?.Note("UI pointer enter");

        /// <summary>
        /// Called by name: the "Step" given to AddEvent in Build has to match this method.
        /// </summary>
        private void Step() => Test?.Note("animation event");
    }

    private sealed class Doomed : Behaviour
    {
        public FrameOrderTests? Test;

        /// <summary>
        /// The expected plain "destroy" proves that the object goes before the preferences file
        /// appears.
        /// </summary>
        protected override void OnDestroy() =>
            Test?.Note(File.Exists(Test.PreferencesPath) ? "destroy, preferences already written" : "destroy");
    }

    /// <summary>A routine that notes each time <paramref name="wait"/> is over.</summary>
    private IEnumerator Each(object? wait, string what)
    {
        // The first run reaches the yield without a note; entries come only once a wait is over.
        while (true)
        {
            yield return wait;
            Note(what);
        }
    }

    private void StartRoutines(string runner, Action<IEnumerator> start)
    {
        start(Each(null, $"{runner} routines"));
        start(Each(WaitForEndOfFrame.Shared, $"{runner} end-of-frame wait"));
        start(Each(WaitForFixedUpdate.Shared, $"{runner} fixed-update wait"));
    }

    private void Build()
    {
        var actorObject = new GameObject("Actor");
        var actor = actorObject.AddComponent<Actor>();
        actor.Test = this;
        var doomed = new GameObject("Doomed").AddComponent<Doomed>();
        doomed.Test = this;
        actor.ToDestroy = doomed.GameObject;

        // A trigger on a kinematic body, moved onto a static box just before the journalled frame.
        actorObject.AddComponent<Rigidbody>().IsKinematic = true;
        actorObject.AddComponent<SphereCollider>().IsTrigger = true;
        // Fifty units from the wall at the origin, so no contact happens until the test moves the
        // actor there.
        actorObject.Transform.Position = new Vector3(0f, 0f, 50f);
        new GameObject("Wall").AddComponent<BoxCollider>();

        // An animation event every frame.
        var clip = new AnimationClip("Tick") { Length = 0.01f, IsLooping = true }.AddEvent(0.005f, "Step");
        // The clip loops every 0.01 seconds, so steps of 0.01 and 0.02 each cover a whole loop and
        // pass its event at 0.005.
        var controller = new AnimatorController("Ticker");
        controller.BaseLayer.AddState("Tick", clip);
        actorObject.AddComponent<Animator>().RuntimeAnimatorController = controller;

        // An agent walking across a flat navigation mesh.
        new GameObject("Navigation").AddComponent<NavMeshSurface>().Data = NavMeshBaker.Bake(new NavMeshBakeSettings
        {
            Min = new Vector2(-20f, -20f),
            Max = new Vector2(20f, 20f),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
        });
        var agent = new GameObject("Walker").AddComponent<NavMeshAgent>();
        agent.Warp(new Vector3(-10f, 0f, 0f));
        // Twenty units to walk, so the agent is still on its way in the journalled frame.
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        walker = agent.Transform;

        // A graphic under the pointer.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var rect = RectTransform.Of(panel);
        // With anchors and pivot at zero, the panel spans 100 to 300 from the bottom-left corner
        // on both axes. The test's pointer, 150 from the left and 150 from the bottom, falls
        // inside.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200f, 200f);
        rect.AnchoredPosition = new Vector2(100f, 100f);
        panel.AddComponent<Image>();
        panel.AddComponent<Actor>().Test = this;

        // The behaviour's routines start first, yet the expected list has the scheduler ahead in
        // the fixed-update and ordinary phases and behind at the end of the frame. Start order is
        // not what decides.
        StartRoutines("behaviour", body => actor.StartRoutine(body));
        StartRoutines("scheduler", body => Scheduler.Run(body));
        engine.Scenes.Register(new DelegateSceneSource("Assets/scenes/Queued.scene", _ => Note("scene queue")));
    }

    [Fact]
    public void One_frame_runs_every_part_of_the_loop_in_its_place()
    {
        engine.Scenes.Register(new DelegateSceneSource("Assets/scenes/Start.scene", _ => { }));
        engine.Scenes.LoadAsync("Assets/scenes/Start.scene", LoadSceneMode.Single);
        // Lets the single-mode load go through before Build creates the objects under test.
        engine.Step(0.02);
        Build();
        // Settle so the routines wait on the next frame and the UI sees the pointer's arrival in the journalled one.
        engine.Step(0.01);
        engine.Step(0.01);
        var actorObject = GameObject.Find("Actor")!;
        // The origin is where the wall stands, so the overlap begins in the journalled frame and
        // gives one "contact".
        actorObject.Transform.Position = Vector3.Zero;
        // Only queued here; its source notes "scene queue" when the next step loads it.
        SceneManager.LoadSceneAsync("Assets/scenes/Queued.scene", LoadSceneMode.Additive);
        // Taken after the settling frames, so their movement is not journalled as this frame's.
        walkerSeenAt = walker!.Position;
        // Onto the graphic, in window pixels from the top-left.
        input.Mouse.MousePosition = new Vector2(150f, Screen.Height - 150f);

        armed = true;
        engine.Step(0.02);
        // Checked after the step but before the journal is disarmed, since Note would otherwise
        // drop the entry.
        Note(File.Exists(PreferencesPath) ? "preferences written" : "preferences not written");
        armed = false;

        // The comparison covers the whole list, so an extra, missing or swapped entry fails the
        // test.
        Assert.Equal(new[]
        {
            "input",
            "scene queue",
            "fixed update",
            "contact",
            "scheduler fixed-update wait",
            "behaviour fixed-update wait",
            "update",
            "scheduler routines",
            "behaviour routines",
            "navigation moves the agent",
            "animation event",
            "late update",
            "UI pointer enter",
            "draw",
            "behaviour end-of-frame wait",
            "scheduler end-of-frame wait",
            "destroy",
            "preferences written",
        }, journal);
    }

    public void Dispose()
    {
        // The engine's preferences file is in the folder, so the engine has to be finished with it
        // before the delete.
        engine.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
