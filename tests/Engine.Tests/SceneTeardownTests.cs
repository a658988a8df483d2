/*
 * Checks scene changes at awkward moments: objects made while their scene is torn down, listeners
 * that throw, and an object moved out of a scene that is still held. Each class sets its build
 * scenes from delegates, queues loads or unloads through SceneManager and advances them with Step.
 * Static fields carry what the scenes' behaviours did out to the test, and are reset before use
 * because they outlive a single test.
 */
namespace Brightmoor.Engine.Tests;

/// <summary>Objects made by a scene's own objects while that scene is torn down must go with it.</summary>
public sealed class SceneTeardownTests : EngineTestBase
{
    private sealed class LeavesDebris : Behaviour
    {
        /// <summary>
        /// Held in a static because the behaviour that sets it is destroyed along with its scene.
        /// </summary>
        public static GameObject? Debris;

        /// <summary>
        /// Runs while the scene is coming down, so the new object appears when the scene's other
        /// objects are already being destroyed.
        /// </summary>
        protected override void OnDestroy() => Debris = new GameObject("Debris").AddComponent<Ticker>().GameObject;
    }

    /// <summary>
    /// Having an Update makes a survivor visible: it would keep the engine's count of live updates
    /// above zero.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    /// <summary>
    /// xUnit creates the class anew for each case, so this clears the static between them. The
    /// array order gives the build indices: 0 is Old and 1 is New.
    /// </summary>
    public SceneTeardownTests()
    {
        LeavesDebris.Debris = null;
        Engine.Scenes.SetBuildScenes(new SceneSource[]
        {
            new DelegateSceneSource($"Assets/scenes/Old{SceneNames.Extension}", _ => new GameObject("Monster").AddComponent<LeavesDebris>()),
            new DelegateSceneSource($"Assets/scenes/New{SceneNames.Extension}", _ => new GameObject("Floor")),
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_made_during_the_teardown_of_a_scene_is_destroyed_with_it(bool singleLoad)
    {
        SceneManager.LoadScene(0);
        Step();
        var old = SceneManager.GetActiveScene();
        // Covers both ways a scene can go: replaced by a single load, or unloaded by itself. In
        // the second, the step after the additive load brings New in before Old is taken away.
        if (singleLoad)
        {
            SceneManager.LoadScene(1);
        }
        else
        {
            SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
            Step();
            SceneManager.UnloadSceneAsync(old);
        }
        Step();

        var debris = LeavesDebris.Debris;
        // The cast asks only whether the reference was set. The debris may be destroyed by now,
        // and the engine's own comparison treats a destroyed object as null.
        Assert.NotNull((object?)debris);
        Step(2);
        Assert.True(debris!.IsDestroyed, "the debris outlived its scene");
        Assert.Empty(old.Roots);
        // New holds only a bare Floor, so any live update left would belong to the Ticker.
        Assert.Equal(0, Engine.LiveUpdateCount);
    }
}

/// <summary>A scene notice whose listener throws must neither escape the frame nor run the operation again.</summary>
public sealed class SceneNoticeFaultTests : EngineTestBase
{
    private sealed class Counter : Behaviour
    {
        public static int Awakes;

        protected override void Awake() => Awakes++;
    }

    public SceneNoticeFaultTests()
    {
        Counter.Awakes = 0;
        Engine.Scenes.SetBuildScenes(new SceneSource[]
        {
            new DelegateSceneSource($"Assets/scenes/Only{SceneNames.Extension}", _ => new GameObject("Thing").AddComponent<Counter>()),
        });
    }

    public enum Notice
    {
        Loaded,
        Unloaded,
        AssetsReleased,
    }

    [Theory]
    [InlineData(Notice.Loaded)]
    [InlineData(Notice.Unloaded)]
    [InlineData(Notice.AssetsReleased)]
    public void A_throwing_scene_listener_is_logged_and_the_operation_runs_once(Notice which)
    {
        var calls = 0;
        void Throw()
        {
            // Counted before the throw, so a call that fails is still included.
            calls++;
            throw new InvalidOperationException("listener failed");
        }
        // The events pass different arguments, so lambdas drop them and let all three share one
        // throwing method.
        switch (which)
        {
            case Notice.Loaded:
                Engine.Scenes.SceneLoaded += (_, _) => Throw();
                break;
            case Notice.Unloaded:
                Engine.Scenes.SceneUnloaded += _ => Throw();
                break;
            default:
                Engine.Scenes.AssetsReleaseRequested += Throw;
                break;
        }

        var load = SceneManager.LoadSceneAsync(0, LoadSceneMode.Single);
        var release = SceneManager.UnloadUnusedAssets();
        // Leaves frames to spare after the work should be finished, so an operation that was
        // queued again by the exception would have time to run twice.
        Step(3);

        Assert.True(load.IsDone);
        Assert.True(release.IsDone);
        // A repeated load would build and wake a second Counter.
        Assert.Equal(1, Counter.Awakes);
        Assert.Single(Engine.Scenes.LoadedScenes);
        Assert.Equal(1, calls);
        Assert.True(LogLines.Contains("listener failed"));
    }
}

/// <summary>Moving an object between a scene still loading and a live one brings its components in line.</summary>
public sealed class CrossSceneParentTests : EngineTestBase
{
    private sealed class Woke : Behaviour
    {
        public static int Awakes;

        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void An_object_of_a_held_scene_moved_under_a_live_object_wakes_once()
    {
        Woke.Awakes = 0;
        var live = new GameObject("Live");
        // Captured by the scene's delegate, since objects of a held scene cannot be looked up with
        // GameObject.Find.
        GameObject? moved = null;
        Engine.Scenes.SetBuildScenes(new SceneSource[]
        {
            new DelegateSceneSource($"Assets/scenes/Held{SceneNames.Extension}", _ =>
            {
                moved = new GameObject("Moved");
                moved.AddComponent<Woke>();
            }),
        });
        var load = SceneManager.LoadSceneAsync(0, LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
        // Builds the held scene, which sets the captured object but wakes nothing.
        Step();
        Assert.Equal(0, Woke.Awakes);

        moved!.Transform.SetParent(live.Transform, false);
        // The wake comes from SetParent itself, with no step in between, because the new parent is
        // already live.
        Assert.Equal(1, Woke.Awakes);

        load.AllowSceneActivation = true;
        // Activating the scene the object has left must not wake it again.
        Step(2);
        Assert.Equal(1, Woke.Awakes);
    }
}
