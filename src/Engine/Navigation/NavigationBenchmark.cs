using System.Diagnostics;
using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// A measured run of the movement the game leans on: N characters, each with a navigation agent, a
/// kinematic capsule body (as monsters have) and an animator playing a looping run on five parts with
/// footstep events, chase a target that circles a
/// 100 m square full of obstacles, re-planning every quarter second. Frames are 1/60 s. The runtime is warmed up
/// (at least <see cref="WarmUpFrames"/>, and on until it stopped compiling) on a crowd of its own; the measured
/// crowd, built the same, runs <see cref="WarmUpFrames"/> frames before it is timed, so every run times the same
/// frames of the same chase. It runs on engines of its own, so call it outside a game.
/// </summary>
public static class NavigationBenchmark
{
    public const int WarmUpFrames = 120;

    /// <summary>Frames run after the collection that ends the warm-up, before the timed ones.</summary>
    public const int SettleFrames = 10;

    public static NavigationBenchmarkResult Run(int agents, int frames = 600, int seed = 7)
    {
        agents = Math.Max(1, agents);
        frames = Math.Max(WarmUpFrames + 1, frames);
        var previous = GameEngine.Current;
        // The runtime warms up on a crowd of its own: how long it compiles varies from run to run, and on the measured
        // crowd it would leave the frames starting from a different moment of the chase each time, so two builds
        // measured back to back would not be timing the same work.
        using (var warm = Crowd.Build(agents, seed))
        {
            JitWarmUp.Run(_ => warm.Frame(), WarmUpFrames);
        }
        using var crowd = Crowd.Build(agents, seed);
        for (var i = 0; i < WarmUpFrames; i++)
        {
            crowd.Frame();
        }
        // Set-up garbage is not the frames' doing. The collection empties the caches and moves the objects, so a
        // few more frames run before the timing starts, or the first timed frame pays for it and is the worst.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var i = 0; i < SettleFrames; i++)
        {
            crowd.Frame();
        }
        var times = new double[frames - WarmUpFrames];
        var physics = new double[times.Length];
        var navigation = new double[times.Length];
        var animation = new double[times.Length];
        long allocated = 0;
        long touching = 0;
        long waiting = 0;
        var probes = crowd.Probes;
        var navigationSystem = crowd.Engine.GetOrAddSystem<NavigationSystem>();
        for (var i = 0; i < times.Length; i++)
        {
            probes.Clear();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            crowd.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            physics[i] = probes.FixedMilliseconds(0, 1);
            navigation[i] = probes.AfterRoutinesMilliseconds(0, 1);
            animation[i] = probes.AfterRoutinesMilliseconds(1, 2);
            touching += Physics.World.TouchingPairCount;
            waiting += navigationSystem.PendingPathRequests;
        }
        var result = new NavigationBenchmarkResult(agents, frames, crowd.Mesh.PolygonCount, Median(times), times.Max(),
            (double)allocated / times.Length, crowd.Footsteps[0], Median(physics), Median(navigation), Median(animation),
            (double)touching / times.Length / agents, (double)waiting / times.Length);
        GC.KeepAlive(previous);
        return result;
    }

    /// <summary>One crowd on an engine of its own, built the same for the same seed.</summary>
    private sealed class Crowd : IDisposable
    {
        private readonly Transform target;
        private int frame;

        private Crowd(GameEngine engine, NavMeshData mesh, Transform target, int[] footsteps, FramePhaseProbes probes)
        {
            Engine = engine;
            Mesh = mesh;
            this.target = target;
            Footsteps = footsteps;
            Probes = probes;
        }

        public GameEngine Engine { get; }

        public NavMeshData Mesh { get; }

        /// <summary>The footstep events heard since the crowd was built.</summary>
        public int[] Footsteps { get; }

        public FramePhaseProbes Probes { get; }

        public static Crowd Build(int agents, int seed)
        {
            var engine = new GameEngine();
            var random = new Random(seed);
            var mesh = BakeArena(random);
            new GameObject("Navigation").AddComponent<NavMeshSurface>().Data = mesh;
            var target = new GameObject("Target").Transform;
            var controller = RunnerController();
            var counter = new int[1];
            for (var i = 0; i < agents; i++)
            {
                SpawnRunner(i, agents, random, controller, target, counter);
            }
            // Markers around physics and navigation (one place in the order) and after the animators.
            var navigationOrder = engine.GetOrAddSystem<NavigationSystem>().Order;
            var probes = FramePhaseProbes.AddTo(engine, navigationOrder - 1, navigationOrder + 1, engine.GetOrAddSystem<AnimationSystem>().Order + 1);
            return new Crowd(engine, mesh, target, counter, probes);
        }

        public void Frame()
        {
            var angle = frame++ / 60f * 0.3f;
            target.Position = new Vector3(MathF.Cos(angle) * 30f, 0f, MathF.Sin(angle) * 30f);
            Engine.Step(1f / 60f);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>Runs 25, 100, 400 and 1,600 agents, one line each, then how the largest crowd compares with the smallest.</summary>
    public static void RunAll(TextWriter output)
    {
        var results = new List<NavigationBenchmarkResult>();
        foreach (var count in new[] { 25, 100, 400, 1600 })
        {
            var result = Run(count);
            results.Add(result);
            output.WriteLine(result.ToString());
        }
        var worstSpike = results.Max(r => r.WorstMilliseconds / r.MedianMilliseconds);
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"  1,600 agents cost {results[^1].MedianMilliseconds / results[0].MedianMilliseconds:0.0} times the median of 25 (target at most 64); the worst frame is at most {worstSpike:0.0} times its median (target at most 3)"));
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static NavMeshData BakeArena(Random random)
    {
        var settings = new NavMeshBakeSettings
        {
            Min = new Vector2(-50f, -50f),
            Max = new Vector2(50f, 50f),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
            Height = static (x, z) => (MathF.Sin(x * 0.05f) + MathF.Cos(z * 0.07f)) * 0.5f,
        };
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3((random.NextSingle() * 90f) - 45f, 0f, (random.NextSingle() * 90f) - 45f);
            settings.Obstacles.Add(i % 2 == 0
                ? NavMeshBakeShape.Box(at, new Vector3(1f + (random.NextSingle() * 6f), 2f, 1f + (random.NextSingle() * 3f)), random.NextSingle() * 90f)
                : NavMeshBakeShape.Circle(at, 0.5f + (random.NextSingle() * 2f)));
        }
        return NavMeshBaker.Bake(settings, "Benchmark arena");
    }

    private static AnimatorController RunnerController()
    {
        var swing = new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f };
        var forward = MathUtil.FromEuler(35f, 0f, 0f);
        var back = MathUtil.FromEuler(-35f, 0f, 0f);
        var run = new AnimationClip("Run") { Length = 0.8f, IsLooping = true }
            .SetRotationKeys("Body/LeftLeg", swing, new[] { forward, Quaternion.Identity, back, Quaternion.Identity, forward })
            .SetRotationKeys("Body/RightLeg", swing, new[] { back, Quaternion.Identity, forward, Quaternion.Identity, back })
            .SetRotationKeys("Body/LeftArm", swing, new[] { back, Quaternion.Identity, forward, Quaternion.Identity, back })
            .SetRotationKeys("Body/RightArm", swing, new[] { forward, Quaternion.Identity, back, Quaternion.Identity, forward })
            .SetPositionKeys("Body", swing, new[] { new Vector3(0f, 1f, 0f), new Vector3(0f, 1.08f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 1.08f, 0f), new Vector3(0f, 1f, 0f) })
            .AddEvent(0.2f, "FootL")
            .AddEvent(0.6f, "FootR");
        var idle = new AnimationClip("Idle") { Length = 2f, IsLooping = true }
            .SetPositionKeys("Body", new[] { 0f, 1f, 2f }, new[] { new Vector3(0f, 1f, 0f), new Vector3(0f, 0.98f, 0f), new Vector3(0f, 1f, 0f) });
        var controller = new AnimatorController("Runner");
        controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
        var layer = controller.BaseLayer;
        layer.AddState("Idle", idle).AddTransition("Run").If("Run").WithDuration(0.15f);
        layer.AddState("Run", run).AddTransition("Idle").IfNot("Run").WithDuration(0.15f);
        return controller;
    }

    private static void SpawnRunner(int index, int count, Random random, AnimatorController controller, Transform target, int[] counter)
    {
        var root = new GameObject($"Runner {index}");
        var angle = index * MathF.Tau / count;
        var spot = new Vector3(MathF.Cos(angle) * (10f + (random.NextSingle() * 35f)), 0f, MathF.Sin(angle) * (10f + (random.NextSingle() * 35f)));
        root.Transform.Position = spot;
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        foreach (var limb in new[] { "LeftLeg", "RightLeg", "LeftArm", "RightArm" })
        {
            new GameObject(limb).Transform.SetParent(body.Transform, false);
        }
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        agent.StoppingDistance = 1.5f;
        agent.Speed = 3f + (random.NextSingle() * 1.5f);
        if (!agent.IsOnNavMesh && NavMesh.SamplePosition(spot, out var hit, 10f, NavMesh.AllAreas))
        {
            agent.Warp(hit.Position);
        }
        // Bodies are kinematic: navigation moves them, and physics reports them bumping into each other.
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        var chaser = root.AddComponent<Chaser>();
        chaser.Setup(agent, animator, target, index % 15, counter);
    }

    /// <summary>What a monster's control does in short: re-plan now and then, run while moving, count its footsteps.</summary>
    private sealed class Chaser : Behaviour
    {
        private static readonly int RunHash = Animator.StringToHash("Run");
        private NavMeshAgent? agent;
        private Animator? animator;
        private Transform? target;
        private int phase;
        private int[] counter = Array.Empty<int>();

        public void Setup(NavMeshAgent agent, Animator animator, Transform target, int phase, int[] counter)
        {
            this.agent = agent;
            this.animator = animator;
            this.target = target;
            this.phase = phase;
            this.counter = counter;
        }

        protected override void Update()
        {
            if (agent is null || animator is null || target is null)
            {
                return;
            }
            if ((Time.FrameCount + phase) % 15 == 0)
            {
                agent.SetDestination(target.Position);
            }
            var running = agent.Velocity.LengthSquared() > 0.04f;
            if (animator.GetBool(RunHash) != running)
            {
                animator.SetBool(RunHash, running);
            }
        }

        private void FootL() => counter[0]++;

        private void FootR() => counter[0]++;
    }
}
