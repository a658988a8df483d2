/*
 * Checks that a scene document loads in slices while frames go on, and that its objects wake only
 * once the scene is built and allowed to activate. Field makes the document, Watch puts a Watcher
 * in the live scene, and the tests then start an additive load and advance it with Step. The
 * Watcher counts frames and samples progress, which shows that the loop never stalled. Other tests
 * hold the activation, block the reading thread or make the read fail. Post.Woken is static, so
 * Watch clears it before a load.
 */
using System.Collections;

namespace Brightmoor.Engine.Tests;

/// <summary>Scene documents loading over frames while the frame loop, its behaviours and routines go on.</summary>
public sealed class SceneSliceTests : EngineTestBase
{
    private const string ScenePath = "Assets/scenes/Field.scene";

    private sealed class Post : Behaviour
    {
        /// <summary>
        /// Counts wakes over all posts, so a post that woke twice or too early shows up in the
        /// total.
        /// </summary>
        public static int Woken;

        /// <summary>
        /// Points at another object of the same scene, which may have been built in an earlier
        /// slice; the loader has to join the two.
        /// </summary>
        public Post? next;
        public int number;

        protected override void Awake() => Woken++;
    }

    /// <summary>Stands in the live scene and counts what the frame loop does while a scene loads.</summary>
    private sealed class Watcher : Behaviour
    {
        public int updates;
        public int routineSteps;
        public List<float> progress = new();
        public AsyncOperation? load;
        public List<GameObject> madeMeanwhile = new();

        protected override void Start() => StartRoutine(Count());

        protected override void Update()
        {
            // Counted even when no load is set, so it equals the number of frames since the
            // watcher was made.
            updates++;
            if (load is not null && !load.IsDone)
            {
                progress.Add(load.Progress);
                // Made in the middle of a load on purpose: a new object must join the live scene,
                // not the one being built.
                madeMeanwhile.Add(new GameObject($"Spark {updates}"));
            }
        }

        /// <summary>
        /// Advances once a frame, so its count must match the updates if routines also keep running
        /// during a load.
        /// </summary>
        private IEnumerator Count()
        {
            while (true)
            {
                routineSteps++;
                yield return null;
            }
        }
    }

    /// <summary>A field of posts, each with a child and a link to the post before it, some made earlier in another slice.</summary>
    private SerializedDocument Field(int posts, bool throughText = false)
    {
        // Building dormant keeps these template posts out of the live scene. Otherwise
        // GameObject.Find could return one of them when the held-load test expects to find no
        // post.
        var roots = Engine.Scenes.BuildDormant(() =>
        {
            var made = new List<GameObject>();
            Post? previous = null;
            for (var i = 0; i < posts; i++)
            {
                var post = new GameObject($"Post {i}").AddComponent<Post>();
                post.number = i;
                // The first post has no predecessor, so its link stays null; later checks skip it.
                post.next = previous;
                new GameObject("Lamp").Transform.SetParent(post.Transform, false);
                made.Add(post.GameObject);
                previous = post;
            }
            return made;
        });
        var builder = new DocumentBuilder().AddScene(ScenePath, roots);
        // Going through text also covers writing and parsing; the other branch hands over the
        // built document directly.
        return throughText ? SerializedDocument.Parse(builder.ToJson(indented: false), "field.scene")! : builder.Build("field");
    }

    private Watcher Watch()
    {
        Post.Woken = 0;
        var watcher = new GameObject("Watcher").AddComponent<Watcher>();
        // Runs the watcher's first frame before any load, so its count is already 1. The tests
        // rely on this: 30 more steps give 31 updates, and 5 more give 6.
        Step();
        return watcher;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_big_scene_is_built_over_many_frames_with_progress_rising_while_the_frame_loop_runs_and_wakes_only_when_built(bool throughText)
    {
        var document = Field(120, throughText);
        // Kept from before the load, to show at the end that building left the document unchanged.
        var text = document.ToJson(indented: false);
        Engine.Scenes.Register(document.CreateSceneSource(ScenePath)!);
        Engine.Scenes.LoadSliceWork = 25;
        var watcher = Watch();
        var live = SceneManager.GetActiveScene();

        var load = watcher.load = SceneManager.LoadSceneAsync(ScenePath, LoadSceneMode.Additive);
        var frames = 0;
        // The cap of 100 frames turns a load that never ends into a failed assert instead of a
        // hang.
        while (!load.IsDone && frames < 100)
        {
            Step();
            frames++;
        }

        // 120 posts and 120 lamps, then 120 posts' data: 360 pieces at 25 a frame.
        Assert.True(load.IsDone);
        // 360 / 25 is 14.4, so 15 frames is the least possible; the range leaves two beyond that.
        Assert.InRange(frames, 15, 17);
        Assert.Equal(frames, watcher.updates - 1);
        Assert.Equal(watcher.updates, watcher.routineSteps);
        Assert.True(watcher.progress.Count >= 14);
        // Comparing with the sorted list proves that progress never falls. Equal neighbours pass
        // here, so the next assert asks for at least 12 distinct values.
        Assert.Equal(watcher.progress.OrderBy(p => p), watcher.progress);
        Assert.True(watcher.progress.Distinct().Count() >= 12, string.Join(", ", watcher.progress));
        Assert.All(watcher.progress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(120, Post.Woken);

        // Built in slices, it is the scene built at once: every link set, every lamp under its post.
        var field = SceneManager.GetSceneByPath(ScenePath)!;
        Assert.Equal(Enumerable.Range(0, 120).Select(i => $"Post {i}"), field.Roots.Select(r => r.Name));
        var posts = field.Roots.Select(r => r.GetComponent<Post>()!).ToArray();
        // The number doubles as the index in the roots, so post 5 must link to posts[4] of the
        // loaded scene itself.
        Assert.All(posts.Skip(1), post => Assert.Same(posts[post.number - 1], post.next));
        Assert.All(field.Roots, root => Assert.Equal("Lamp", root.Transform.GetChild(0).GameObject.Name));
        // What the live scene made between slices stayed in the live scene.
        Assert.All(watcher.madeMeanwhile, spark => Assert.Same(live, spark.Scene));
        // The build took nothing from the document, so the scene can load again.
        Assert.Equal(text, document.ToJson(indented: false));
    }

    [Fact]
    public void A_load_held_by_its_activation_stops_at_point_nine_with_nothing_awake_then_finishes_when_allowed()
    {
        Engine.Scenes.Register(Field(40).CreateSceneSource(ScenePath)!);
        Engine.Scenes.LoadSliceWork = 10;
        var watcher = Watch();

        var load = SceneManager.LoadSceneAsync(ScenePath, LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
        // 40 posts, 40 lamps and 40 sets of data make 120 pieces, or 12 frames at 10 each. After
        // 30 frames only the withheld permission can be holding the load back.
        Step(30);

        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal(0, Post.Woken);
        Assert.Null(GameObject.Find("Post 0"));
        Assert.Equal(31, watcher.updates);

        load.AllowSceneActivation = true;
        Step();
        Assert.True(load.IsDone);
        Assert.Equal(40, Post.Woken);
        Assert.NotNull(GameObject.Find("Post 39"));
    }

    [Fact]
    public async Task A_scene_document_is_read_on_a_worker_thread_while_frames_go_on()
    {
        var document = Field(3);
        var gate = new ManualResetEventSlim();
        var readOn = -1;
        // Noted before the await below, after which the test may carry on on another thread.
        var testThread = Environment.CurrentManagedThreadId;
        var source = new DocumentSceneSource(ScenePath, () =>
        {
            readOn = Environment.CurrentManagedThreadId;
            gate.Wait();
            return document;
        });
        Engine.Scenes.Register(source);
        // Lets frames pass while the read is unfinished. A frame that waited for the document here
        // would never return, since the gate opens only after the steps below.
        Engine.Scenes.WaitForDocuments = false;
        var watcher = Watch();

        var load = SceneManager.LoadSceneAsync(ScenePath, LoadSceneMode.Additive);
        try
        {
            Step(5);

            Assert.False(load.IsDone);
            Assert.Equal(0f, load.Progress);
            Assert.Equal(6, watcher.updates);
            Assert.Null(source.Document);
        }
        finally
        {
            // Never leave the reading thread waiting, whatever the asserts found.
            gate.Set();
        }
        // Waits until the read has ended; without this the single step could come before the
        // document is there.
        await source.Preload();
        Step();

        Assert.True(load.IsDone);
        Assert.NotEqual(testThread, readOn);
        Assert.Same(document, source.Document);
        Assert.Equal(3, Post.Woken);
    }

    /// <summary>
    /// Three ways to fail: the read returns null, it throws, or it yields a good document that
    /// holds a different scene. The last string is what the log must contain.
    /// </summary>
    public static TheoryData<string, Func<SerializedDocument?>, string> Unreadable => new()
    {
        { "no document", () => null, "made by its fallback" },
        { "a throwing read", () => throw new IOException("disk gone"), "disk gone" },
        { "another scene", () => SerializedDocument.Parse("""{ "scenes": [ { "path": "Assets/scenes/Other.scene", "roots": [] } ] }""", "other.scene"), "has no scene 'Assets/scenes/Field.scene'" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_document_that_cannot_be_read_or_lacks_the_scene_is_logged_and_the_fallback_makes_it(string what, Func<SerializedDocument?> read, string logged)
    {
        var fallback = new DelegateSceneSource(ScenePath, _ => new GameObject("Made instead"));
        Engine.Scenes.Register(new DocumentSceneSource(ScenePath, read, fallback));

        var load = SceneManager.LoadSceneAsync(ScenePath, LoadSceneMode.Additive);
        Step();

        // The case's name is passed as the message, so a failure tells which kind of read broke.
        Assert.True(load.IsDone, what);
        Assert.True(LogLines.Contains(logged), what);
        Assert.NotNull(GameObject.Find("Made instead"));
    }
}
