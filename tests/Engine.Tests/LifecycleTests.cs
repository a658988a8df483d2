/*
 * Checks the order in which the engine calls a behaviour's lifecycle methods, from Awake to
 * OnDestroy. Recorders write entries of the form Name:Event into the test's journal, which is
 * compared after objects have been stepped, switched or destroyed. Default frames last 1/60 s and
 * fixed steps 0.02 s, so not every frame has a fixed step, and several tests filter those entries
 * out. A second class checks immediate destruction with a static list of its own.
 */
namespace Brightmoor.Engine.Tests;

public sealed class LifecycleTests : EngineTestBase
{
    private readonly List<string> journal = new();

    /// <summary>
    /// On an active object AddComponent wakes the recorder before Journal is set, so its Awake and
    /// OnEnable are not in the journal. To see them, pass in an inactive object and activate it
    /// afterwards; name is then not used.
    /// </summary>
    private Recorder Make(string name, GameObject? on = null)
    {
        var gameObject = on ?? new GameObject(name);
        var recorder = gameObject.AddComponent<Recorder>();
        recorder.Journal = journal;
        return recorder;
    }

    [Fact]
    public void A_new_component_is_woken_and_enabled_at_once_and_started_before_its_first_step()
    {
        // Adding wakes it before Journal is set, so watch from the first frame instead.
        var gameObject = new GameObject("A");
        gameObject.SetActive(false);
        Make("A", gameObject);
        gameObject.SetActive(true);
        Assert.Equal(new[] { "A:Awake", "A:OnEnable" }, journal);

        journal.Clear();
        // 0.02 s makes exactly one fixed step due, so all four calls show in a single frame.
        Step(1, 0.02f);
        Assert.Equal(new[] { "A:Start", "A:FixedUpdate", "A:Update", "A:LateUpdate" }, journal);
    }

    /// <summary>
    /// Sixty frames of 1/60 s make one second, which holds 50 fixed steps of 0.02 s.
    /// </summary>
    [Fact]
    public void Fixed_steps_follow_game_time_at_fifty_a_second()
    {
        var recorder = Make("A");
        Step(60);
        Assert.Equal(50, journal.Count(e => e == "A:FixedUpdate"));
        Assert.Equal(60, journal.Count(e => e == "A:Update"));
        Assert.NotNull(recorder);
    }

    /// <summary>
    /// The parent comes before the child in each phase. The step taken while both are inactive adds
    /// nothing, and the second activation brings OnEnable without Awake or Start.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_does_not_wake_or_start_again()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        Make("P", parent);
        Make("C", child);
        Assert.Empty(journal);

        parent.SetActive(true);
        Step();
        parent.SetActive(false);
        Step();
        parent.SetActive(true);
        Step();

        Assert.Equal(new[]
        {
            "P:Awake", "P:OnEnable", "C:Awake", "C:OnEnable",
            "P:Start", "C:Start", "P:Update", "C:Update", "P:LateUpdate", "C:LateUpdate",
            "P:OnDisable", "C:OnDisable",
            "P:OnEnable", "C:OnEnable", "P:Update", "C:Update", "P:LateUpdate", "C:LateUpdate",
        }, journal.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Awake needs only an active object, while OnEnable and Start also need the component enabled,
    /// so two frames while disabled leave just Awake.
    /// </summary>
    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_when_enabled()
    {
        var gameObject = new GameObject("A");
        gameObject.SetActive(false);
        var recorder = Make("A", gameObject);
        recorder.Enabled = false;
        gameObject.SetActive(true);
        Step(2);
        Assert.Equal(new[] { "A:Awake" }, journal);

        recorder.Enabled = true;
        Step();
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "A:Start", "A:Update", "A:LateUpdate" },
            journal.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A was made first and updates first, so B is marked before its own turn and has no Update in
    /// that frame.
    /// </summary>
    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_disables_before_destroying()
    {
        var a = Make("A");
        var b = Make("B");
        Step();
        journal.Clear();

        a.OnUpdate = _ => EngineObject.Destroy(b.GameObject);
        Step(1, 0.01f);

        // B asked to go during A's update: it sits out the rest of the frame, then is torn down.
        Assert.Equal(new[] { "A:Update", "A:LateUpdate", "B:OnDisable", "B:OnDestroy" },
            journal.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        // A destroyed object compares equal to null although the reference still points to it,
        // which is why b can still be asked for its GameObject.
        Assert.True(b.GameObject == null);
        Assert.True(b == null);
        Assert.False(a == null);
    }

    /// <summary>
    /// The hook has to be in place before Awake runs, hence the inactive object. The recorder was
    /// never enabled, so its teardown has no OnDisable.
    /// </summary>
    [Fact]
    public void Destroying_during_awake_means_it_never_starts()
    {
        var gameObject = new GameObject("Copy");
        gameObject.SetActive(false);
        var recorder = Make("Copy", gameObject);
        recorder.OnAwake = r => EngineObject.Destroy(r.GameObject);
        gameObject.SetActive(true);
        Step();
        Assert.Equal(new[] { "Copy:Awake", "Copy:OnDestroy" }, journal);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var recorder = Make("A");
        Step();
        EngineObject.Destroy(recorder);
        Step();
        Assert.True(recorder == null);
        Assert.False(recorder!.GameObject == null);
        // Assert.Null looks at the reference itself, so GetComponent must return a real null and
        // not the destroyed component.
        Assert.Null(recorder.GameObject.GetComponent<Recorder>());
    }

    /// <summary>
    /// 0.5 s is 30 frames. The object outlives 29 of them, then 120 more at TimeScale 0 that add no
    /// game time; the last two pass the mark with one to spare for rounding.
    /// </summary>
    [Fact]
    public void Timed_destruction_counts_game_time()
    {
        var gameObject = new GameObject("Timed");
        EngineObject.Destroy(gameObject, 0.5f);
        Step(29);
        Assert.False(gameObject == null);
        Time.TimeScale = 0f;
        Step(120);
        Assert.False(gameObject == null);
        Time.TimeScale = 1f;
        Step(2);
        Assert.True(gameObject == null);
    }

    /// <summary>
    /// Faulty is made first, so Steady's entries show that the loop went on after the throw.
    /// </summary>
    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_object_and_the_frame_goes_on()
    {
        var faulty = Make("Faulty");
        Make("Steady");
        faulty.OnUpdate = _ => throw new InvalidOperationException("boom");
        Step();

        Assert.Contains("Steady:Update", journal);
        Assert.Contains("Steady:LateUpdate", journal);
        Assert.True(LogLines.Contains("Recorder.Update on 'Faulty'"));
        Assert.True(LogLines.Contains("boom"));
    }

    [Fact]
    public void Application_pause_and_resume_reach_live_behaviours_only()
    {
        Make("Live");
        var off = Make("Off");
        off.GameObject.SetActive(false);
        Step();
        // Drops the start-up entries and Off's OnDisable, which leaves only the two notices to
        // compare.
        journal.Clear();

        Engine.NotifyApplicationPause(true);
        Engine.NotifyApplicationPause(false);
        Assert.Equal(new[] { "Live:Pause", "Live:Resume" }, journal);
    }

    /// <summary>
    /// Only the parent is asked to go; by the end of that frame the child is gone too and cannot be
    /// found by name.
    /// </summary>
    [Fact]
    public void Objects_of_a_destroyed_parent_are_destroyed_with_it()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        EngineObject.Destroy(parent);
        Step();
        Assert.True(child == null);
        Assert.Null(GameObject.Find("C"));
    }
}

/// <summary>Destroying an object again from inside its own teardown must not tell anyone twice.</summary>
public sealed class ReentrantDestroyTests : EngineTestBase
{
    private sealed class Journal : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a test case and must be cleared at the start of each, or the
        /// second would see the first one's lines.
        /// </summary>
        public static readonly List<string> Lines = new();
        public GameObject? destroyOnDestroy;

        protected override void OnDisable() => Lines.Add($"{Name}:OnDisable");

        protected override void OnDestroy()
        {
            Lines.Add($"{Name}:OnDestroy");
            // The field stays null on the root's component, so DestroyImmediate has to accept null
            // as well.
            EngineObject.DestroyImmediate(destroyOnDestroy);
        }
    }

    /// <summary>
    /// Teardown goes over the tree twice, parent before child: first OnDisable, then OnDestroy. The
    /// repeated destroy comes from the child's OnDestroy, in the middle of the second pass, and
    /// must not start the notices again.
    /// </summary>
    [Theory]
    [InlineData("Root")]
    [InlineData("Child")]
    public void A_destroy_of_the_tree_from_its_own_notification_tells_each_component_once(string destroyedAgain)
    {
        Journal.Lines.Clear();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var first = root.AddComponent<Journal>();
        var second = child.AddComponent<Journal>();
        // The child's teardown destroys the root (or itself) again.
        second.destroyOnDestroy = destroyedAgain == "Root" ? root : child;

        EngineObject.DestroyImmediate(root);

        Assert.Equal(new[] { "Root:OnDisable", "Child:OnDisable", "Root:OnDestroy", "Child:OnDestroy" }, Journal.Lines);
        Assert.True(first.IsDestroyed && second.IsDestroyed && root.IsDestroyed && child.IsDestroyed);
    }
}
