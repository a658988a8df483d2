/*
 * Checks the life of scenes through SceneManager: additive and single loads, held activation,
 * queued operations, unloading, unknown paths and the release of unused assets. The constructor
 * sets two build scenes and registers a third by path only, all made by Source from a list of
 * object names. Operations are only queued when called and do their work in Step, so the tests
 * look at state before and after stepping. Marker.Woken records which objects woke, and in what
 * order.
 */
namespace Brightmoor.Engine.Tests;

public sealed class SceneTests : EngineTestBase
{
    private sealed class Marker : Behaviour
    {
        public static List<string> Woken = new();

        protected override void Awake() => Woken.Add(Name);
    }

    /// <summary>
    /// The objects are made when the scene is loaded, not here, so each load gets new ones that
    /// wake in the order of the names.
    /// </summary>
    private static SceneSource Source(string name, params string[] objects) =>
        new DelegateSceneSource($"Assets/scenes/{name}{SceneNames.Extension}", _ =>
        {
            foreach (var objectName in objects)
            {
                new GameObject(objectName).AddComponent<Marker>();
            }
        });

    public SceneTests()
    {
        Marker.Woken = new List<string>();
        // First has build index 0 and Loading 1. Town is registered outside this list, so it can
        // be loaded by name or path but reports build index -1.
        Engine.Scenes.SetBuildScenes(new[] { Source("First", "Keeper"), Source("Loading", "Spinner") });
        Engine.Scenes.Register(Source("Town", "Well", "Inn"));
    }

    [Fact]
    public void An_additive_load_held_at_point_nine_wakes_nothing_until_allowed_then_unloads_with_a_notice()
    {
        SceneManager.LoadScene(0);
        Step();
        var first = SceneManager.GetActiveScene();
        Assert.Equal("First", first.Name);

        var load = SceneManager.LoadSceneAsync("Assets/scenes/Town.scene", LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
        Step(3);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.DoesNotContain("Well", Marker.Woken);
        Assert.Null(GameObject.Find("Well"));

        load.AllowSceneActivation = true;
        Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // Keeper woke with the first scene, then Town's objects in the order they were made;
        // nothing woke twice.
        Assert.Equal(new[] { "Keeper", "Well", "Inn" }, Marker.Woken);
        Assert.Same(first, SceneManager.GetActiveScene());
        var town = SceneManager.GetSceneByName("Town")!;
        Assert.Equal(-1, town.BuildIndex);
        Assert.Equal(2, SceneManager.SceneCount);

        // Fetched while Town is loaded, because a search after the unload could not return it.
        var well = GameObject.Find("Well")!;
        var notices = 0;
        var unload = SceneManager.UnloadSceneAsync(town);
        unload.Completed += _ => notices++;
        Step();
        Assert.True(unload.IsDone);
        Assert.Equal(1, notices);
        // Uses the engine's own comparison, in which a destroyed object equals null; the variable
        // still holds a reference, so Assert.Null would not do.
        Assert.True(well == null);
        Assert.False(town.IsLoaded);

        // A handler added after completion still hears of it.
        unload.Completed += _ => notices++;
        // The second handler runs at once, with no step, and the first is not called again: 1 + 1
        // gives 2.
        Assert.Equal(2, notices);
    }

    [Fact]
    public void A_single_load_replaces_the_scenes_but_keeps_objects_kept_across_loads()
    {
        SceneManager.LoadScene(0);
        Step();
        var keeper = GameObject.Find("Keeper")!;
        EngineObject.DontDestroyOnLoad(keeper);
        // Made in the same scene but not kept, so it shows that the single load really clears what
        // was there.
        var plain = new GameObject("Plain");

        SceneManager.LoadScene("Town");
        Step();
        Assert.Equal("Town", SceneManager.GetActiveScene().Name);
        Assert.True(plain == null);
        Assert.False(keeper == null);
        Assert.Same(keeper, GameObject.Find("Keeper"));
    }

    [Fact]
    public void Loads_run_in_order_behind_a_held_load()
    {
        var held = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        held.AllowSceneActivation = false;
        var next = SceneManager.LoadSceneAsync("Town", LoadSceneMode.Additive);
        Step(2);
        // Nothing holds this load itself; it waits because the one before it is not finished.
        Assert.False(next.IsDone);
        held.AllowSceneActivation = true;
        // One step is enough for both: the released load completes and the next one follows in the
        // same frame.
        Step();
        Assert.True(held.IsDone && next.IsDone);
    }

    [Fact]
    public void An_unknown_scene_fails_with_a_log_line_and_a_done_operation()
    {
        var load = SceneManager.LoadSceneAsync("Assets/scenes/Nowhere.scene", LoadSceneMode.Additive);
        Step();
        Assert.True(load.IsDone);
        // A failed load still counts as done, so code waiting on IsDone is not stuck; Error tells
        // it apart from a success.
        Assert.NotNull(load.Error);
        Assert.True(LogLines.Contains("Nowhere"));
        // Only indices 0 and 1 exist; 7 gives an empty path instead of throwing.
        Assert.Equal(string.Empty, SceneManager.GetScenePathByBuildIndex(7));
        Assert.Equal("Assets/scenes/Loading.scene", SceneManager.GetScenePathByBuildIndex(1));
    }

    [Fact]
    public void Releasing_unused_assets_is_an_operation_that_finishes_next_frame()
    {
        var released = 0;
        Engine.Scenes.AssetsReleaseRequested += () => released++;
        var operation = SceneManager.UnloadUnusedAssets();
        // The call only queues the work; listeners are told during the next step.
        Assert.False(operation.IsDone);
        Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1, released);
    }
}
