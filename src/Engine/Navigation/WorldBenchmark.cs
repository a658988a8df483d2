using System.Diagnostics;
using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// The simulation at the story world's size: a 440 x 600 m ground, static boxes and a few rings of mesh wall
/// (see <see cref="StaticWorldBuilder"/>), a bridge on two ramps, 8 point lights and 29 characters with kinematic
/// capsule bodies whose agents chase wandering targets across a navigation mesh baked from those colliders.
/// Physics, navigation and the whole frame are timed apart; frames are 0.02 s, one fixed step each, timed after
/// <see cref="WarmUpFrames"/> on a world built afresh (the runtime warms up on one of its own before). A last
/// part has 50 agents ask for paths across the world in one frame. It runs on its own engine, so call it
/// outside a game.
/// </summary>
public static class WorldBenchmark
{
    public const int Characters = 29;

    public const int Lights = 8;

    private const float FrameTime = 0.02f;

    public static WorldBenchmarkResult Run(int statics, int characters = Characters, int frames = 500, int seed = 7)
    {
        var previous = GameEngine.Current;
        // The runtime warms up on a world of its own, so the measured one always starts its timed frames at the same
        // moment of its chase, however long the compiling took: runs measured back to back then time the same work.
        using (var warm = Populate(statics, characters, seed, out _, out _))
        {
            JitWarmUp.Run(_ => warm.Step(FrameTime), WarmUpFrames);
        }
        using var world = new TimedWorld(statics, characters, frames, seed);
        world.WarmUp();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var frame = 0; frame < frames; frame++)
        {
            world.TimeFrame(frame);
        }
        GC.KeepAlive(previous);
        return world.Result();
    }

    /// <summary>The timed frames are cut into stretches of this many, each compared on its own for the spread.</summary>
    public const int StretchFrames = 50;

    /// <summary>
    /// The worlds of <paramref name="smallStatics"/> and <paramref name="largeStatics"/> statics, each timed over the same
    /// frames of its chase as <see cref="Run"/> times, built side by side and stepped in turn, a frame of one then a
    /// frame of the other (which goes first swapping every frame), so what else the machine is doing falls on both
    /// alike. The change is that of the medians over all frames; the spread, the changes of each stretch of
    /// <see cref="StretchFrames"/> frames.
    /// </summary>
    public static WorldBenchmarkComparison Compare(int smallStatics = 500, int largeStatics = 5000, int frames = 500, int seed = 7)
    {
        var previous = GameEngine.Current;
        using (var warmSmall = Populate(smallStatics, Characters, seed, out _, out _))
        using (var warmLarge = Populate(largeStatics, Characters, seed, out _, out _))
        {
            JitWarmUp.Run(_ =>
            {
                warmSmall.Step(FrameTime);
                warmLarge.Step(FrameTime);
            }, WarmUpFrames);
        }
        using var small = new TimedWorld(smallStatics, Characters, frames, seed);
        using var large = new TimedWorld(largeStatics, Characters, frames, seed);
        small.WarmUp();
        large.WarmUp();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var frame = 0; frame < frames; frame++)
        {
            var (first, second) = frame % 2 == 0 ? (small, large) : (large, small);
            first.TimeFrame(frame);
            second.TimeFrame(frame);
        }
        GC.KeepAlive(previous);
        var stretches = new double[Math.Max(1, frames / StretchFrames)];
        for (var i = 0; i < stretches.Length; i++)
        {
            var from = i * StretchFrames;
            var count = Math.Min(StretchFrames, frames - from);
            stretches[i] = Change(Median(large.Whole.AsSpan(from, count)), Median(small.Whole.AsSpan(from, count)));
        }
        var smallResult = small.Result();
        var largeResult = large.Result();
        return new WorldBenchmarkComparison(smallResult, largeResult,
            Change(largeResult.WholeMedianMilliseconds, smallResult.WholeMedianMilliseconds),
            Change(largeResult.PhysicsMedianMilliseconds, smallResult.PhysicsMedianMilliseconds),
            Change(largeResult.NavigationMedianMilliseconds, smallResult.NavigationMedianMilliseconds),
            stretches);
    }

    private static double Change(double value, double baseline) => ((value / baseline) - 1.0) * 100.0;

    /// <summary>The frames run before timing: at least this many to warm the runtime up, and exactly this many on the measured world.</summary>
    public const int WarmUpFrames = 200;

    /// <summary>
    /// A new engine holding the world and its characters, the same for the same arguments. With
    /// <paramref name="detours"/>, each path answered at once by moving its end is set beside a fresh search.
    /// </summary>
    private static GameEngine Populate(int statics, int characters, int seed, out NavMeshData mesh, out double bakeSeconds, List<double>? detours = null)
    {
        var engine = new GameEngine();
        var world = BuildWorld(statics, seed, out mesh, out bakeSeconds);
        var random = new Random(seed + 1);
        for (var i = 0; i < characters; i++)
        {
            SpawnCharacter(world, random, i).Detours = detours;
        }
        return engine;
    }

    /// <summary>
    /// How much longer the paths answered by moving their ends are than a fresh search from the same spot would be,
    /// over the chase in the world of <paramref name="statics"/>: the median, the 90th percentile and the worst in per cent,
    /// and how many were compared.
    /// </summary>
    public static (double MedianPercent, double NinetiethPercent, double WorstPercent, int Compared) RunMovedEndDetours(int statics = 5000, int frames = 1500, int seed = 7)
    {
        var previous = GameEngine.Current;
        var detours = new List<double>();
        using (var engine = Populate(statics, Characters, seed, out _, out _, detours))
        {
            for (var frame = 0; frame < frames; frame++)
            {
                engine.Step(FrameTime);
            }
        }
        GC.KeepAlive(previous);
        if (detours.Count == 0)
        {
            return (0, 0, 0, 0);
        }
        detours.Sort();
        return (detours[detours.Count / 2], detours[detours.Count * 9 / 10], detours[^1], detours.Count);
    }

    /// <summary>
    /// 50 agents standing still in the world ask, in one frame, for paths to the far side of it; the frames until
    /// every path is answered are timed. The baseline answers the same 50 at once, as whole searches, in one frame.
    /// </summary>
    public static (double WorstQueuedFrameMilliseconds, int FramesToAnswer, double WholeSearchesMilliseconds) RunPathBurst(int statics = 5000, int seed = 7)
    {
        var previous = GameEngine.Current;
        using var engine = new GameEngine();
        var world = BuildWorld(statics, seed, out _, out _);
        var random = new Random(seed + 2);
        var agents = new List<NavMeshAgent>();
        var goals = new List<Vector3>();
        for (var i = 0; i < 50; i++)
        {
            var agent = SpawnCharacter(world, random, i).Agent;
            agent.IsStopped = true;
            agents.Add(agent);
            var from = agent.Transform.Position;
            // The far side of the world from where it stands.
            goals.Add(new Vector3(-from.X, from.Y, -from.Z));
        }
        JitWarmUp.Run(frame =>
        {
            agents[frame % agents.Count].SetDestination(goals[(frame + 7) % goals.Count]);
            engine.Step(FrameTime);
        }, 200);
        while (engine.GetSystem<NavigationSystem>()!.PendingPathRequests > 0)
        {
            engine.Step(FrameTime);
        }
        // The worlds timed before this one, and this one's own bake, left a heap of garbage; its collection, running
        // alongside, otherwise pauses a timed frame (10 to 17 ms) that the searches never caused.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var path = new NavMeshPath();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].CalculatePath(goals[i], path);
        }
        var wholeSearches = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(goals[i]);
        }
        var worst = 0.0;
        var framesToAnswer = 0;
        while (engine.GetSystem<NavigationSystem>()!.PendingPathRequests > 0 && framesToAnswer < 10_000)
        {
            start = Stopwatch.GetTimestamp();
            engine.Step(FrameTime);
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            framesToAnswer++;
        }
        GC.KeepAlive(previous);
        return (worst, framesToAnswer, wholeSearches);
    }

    /// <summary>How long baking a 440 x 600 m ground with 600 obstacle outlines takes, the case content baking meets most.</summary>
    public static double BakeObstacleGroundSeconds(int seed = 11)
    {
        var random = new Random(seed);
        var settings = new NavMeshBakeSettings
        {
            Min = new Vector2(-220f, -300f),
            Max = new Vector2(220f, 300f),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
            Height = static (x, z) => (MathF.Sin(x * 0.02f) * 3f) + (MathF.Cos(z * 0.015f) * 2f),
        };
        for (var i = 0; i < 600; i++)
        {
            var at = new Vector3((random.NextSingle() * 420f) - 210f, 0f, (random.NextSingle() * 580f) - 290f);
            settings.Obstacles.Add(i % 2 == 0
                ? NavMeshBakeShape.Box(at, new Vector3(1f + (random.NextSingle() * 6f), 2f, 1f + (random.NextSingle() * 3f)), random.NextSingle() * 90f)
                : NavMeshBakeShape.Circle(at, 0.5f + (random.NextSingle() * 2f)));
        }
        var start = Stopwatch.GetTimestamp();
        NavMeshBaker.Bake(settings, "Obstacle ground");
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// The bake, then the world with no statics or characters (the baseline), then the worlds with 500 and with 5,000
    /// statics stepped in turn (see <see cref="Compare"/>), since at a few hundredths of a millisecond a frame
    /// worlds timed one after the other say more of the machine's other load than of the worlds; then the path burst.
    /// </summary>
    public static void RunAll(TextWriter output)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(culture, $"  bake of a 440 x 600 m ground with 600 obstacles at 0.5 m cells: {BakeObstacleGroundSeconds():0.00} s"));
        var empty = Run(0, characters: 0);
        output.WriteLine("  baseline, the ground alone: " + empty);
        var comparison = Compare();
        output.WriteLine("  " + comparison.Small);
        output.WriteLine("  " + comparison.Large);
        output.WriteLine("  " + comparison);
        var detours = RunMovedEndDetours();
        output.WriteLine(string.Create(culture,
            $"  paths answered by moving their ends, against a fresh search from the same spot ({detours.Compared} at 5,000 statics): length median {detours.MedianPercent:+0.00;-0.00;0.00} %, 90th percentile {detours.NinetiethPercent:+0.00;-0.00;0.00} %, worst {detours.WorstPercent:+0.00;-0.00;0.00} %"));
        var burst = RunPathBurst();
        output.WriteLine(string.Create(culture,
            $"  50 agents asking across the world in one frame: worst frame {burst.WorstQueuedFrameMilliseconds:0.000} ms (target at most 4 ms), all answered in {burst.FramesToAnswer} frames; baseline, the same 50 as whole searches in one frame: {burst.WholeSearchesMilliseconds:0.000} ms"));
    }

    private static StaticWorldBuilder BuildWorld(int statics, int seed, out NavMeshData mesh, out double bakeSeconds)
    {
        var world = new StaticWorldBuilder(seed);
        var ground = world.AddGround();
        Physics.RebuildBroadphaseRegions(ground.Bounds, 16);
        var walls = Math.Min(PhysicsWorldBenchmark.MeshWalls, statics);
        world.AddMeshWalls(walls);
        world.AddStaticBoxes(statics - walls);
        var roots = new List<GameObject>();
        foreach (var collider in world.Statics)
        {
            roots.Add(collider.GameObject);
        }
        roots.AddRange(AddBridge(ground));
        var random = new Random(seed + 3);
        for (var i = 0; i < Lights; i++)
        {
            var lamp = new GameObject($"Lamp {i}");
            lamp.Transform.Position = world.RandomSpot(3f);
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = 12f;
            light.Color = new Color(1f, 0.8f + (random.NextSingle() * 0.2f), 0.6f);
        }
        var start = Stopwatch.GetTimestamp();
        var settings = NavMeshSceneSources.AddColliders(new NavMeshBakeSettings { CellSize = 0.5f, AgentRadius = 0.4f }, roots);
        mesh = NavMeshBaker.Bake(settings, "World");
        bakeSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        new GameObject("Navigation").AddComponent<NavMeshSurface>().Data = mesh;
        return world;
    }

    /// <summary>A deck 3 m over the ground at the world's centre, 20 m long and 4 m wide, with a ramp down at each end.</summary>
    private static IEnumerable<GameObject> AddBridge(TerrainCollider ground)
    {
        var deckHeight = ground.SampleHeight(Vector3.Zero) + 3f;
        yield return StaticBox("Bridge deck", new Vector3(0f, deckHeight - 0.25f, 0f), new Vector3(20f, 0.5f, 4f), Quaternion.Identity);
        foreach (var side in new[] { -1f, 1f })
        {
            var top = new Vector3(side * 10f, deckHeight, 0f);
            var foot = new Vector3(side * 17f, 0f, 0f);
            foot.Y = ground.SampleHeight(foot);
            var along = foot - top;
            var length = along.Length();
            var slope = MathF.Atan2(along.Y, MathF.Abs(along.X));
            // Turned about Z so the box's top face runs from the deck's end down to the ground.
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * slope);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            yield return StaticBox("Bridge ramp", ((top + foot) * 0.5f) - (up * 0.25f), new Vector3(length, 0.5f, 4f), rotation);
        }
    }

    private static GameObject StaticBox(string name, Vector3 position, Vector3 size, Quaternion rotation)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        gameObject.Transform.Rotation = rotation;
        gameObject.AddComponent<BoxCollider>().Size = size;
        return gameObject;
    }

    private static Chaser SpawnCharacter(StaticWorldBuilder world, Random random, int index)
    {
        var root = new GameObject($"Character {index}");
        var spot = world.RandomSpot(0f);
        if (NavMesh.SamplePosition(spot, out var hit, 20f, NavMesh.AllAreas))
        {
            spot = hit.Position;
        }
        root.Transform.Position = spot;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        agent.Speed = 3f + (random.NextSingle() * 1.5f);
        agent.StoppingDistance = 1f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var chaser = root.AddComponent<Chaser>();
        chaser.Setup(agent, world, random.Next(), index % 30);
        return chaser;
    }

    private static float Length(IReadOnlyList<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }
        return length;
    }

    private static double Median(ReadOnlySpan<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>One world being timed: its engine, the markers round physics and navigation, and each frame's figures.</summary>
    private sealed class TimedWorld : IDisposable
    {
        private readonly GameEngine engine;
        private readonly FramePhaseProbes probes;
        private readonly NavMeshData mesh;
        private readonly double bakeSeconds;
        private readonly int statics;
        private readonly int characters;
        private readonly double[] physics;
        private readonly double[] navigation;
        private long allocated;

        public TimedWorld(int statics, int characters, int frames, int seed)
        {
            this.statics = statics;
            this.characters = characters;
            engine = Populate(statics, characters, seed, out mesh, out bakeSeconds);
            // Markers on either side of physics and navigation, which share one place in the order.
            var order = engine.GetOrAddSystem<NavigationSystem>().Order;
            probes = FramePhaseProbes.AddTo(engine, order - 1, order + 1);
            Whole = new double[frames];
            physics = new double[frames];
            navigation = new double[frames];
        }

        public double[] Whole { get; }

        /// <summary>Runs the frames before the timed ones, the same number however the runtime was warmed.</summary>
        public void WarmUp()
        {
            for (var i = 0; i < WarmUpFrames; i++)
            {
                engine.Step(FrameTime);
            }
        }

        public void TimeFrame(int frame)
        {
            probes.Clear();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            engine.Step(FrameTime);
            Whole[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            physics[frame] = probes.FixedMilliseconds(0, 1);
            navigation[frame] = probes.AfterRoutinesMilliseconds(0, 1);
        }

        public WorldBenchmarkResult Result() =>
            new(statics, characters, Whole.Length, mesh.PolygonCount, bakeSeconds, Median(physics), physics.Max(),
                Median(navigation), navigation.Max(), Median(Whole), Whole.Max(), (double)allocated / Whole.Length);

        public void Dispose() => engine.Dispose();
    }

    /// <summary>A character after a target that wanders near it: a new path every 0.6 s, a new target when it is reached.</summary>
    private sealed class Chaser : Behaviour
    {
        private NavMeshAgent? agent;
        private StaticWorldBuilder? world;
        private Vector3 target;
        private float heading;
        private int phase;
        private NavMeshPath? fresh;

        public NavMeshAgent Agent => agent!;

        /// <summary>Where a path answered at once is set beside a fresh search, as per cent longer; null in timed runs.</summary>
        public List<double>? Detours { get; set; }

        public void Setup(NavMeshAgent agent, StaticWorldBuilder world, int seed, int phase)
        {
            this.agent = agent;
            this.world = world;
            this.phase = phase;
            heading = seed % 360;
            target = NearbySpot();
        }

        /// <summary>Somewhere within 50 m, as a monster's quarry would be.</summary>
        private Vector3 NearbySpot()
        {
            heading += 2.4f;
            var from = agent!.Transform.Position;
            var spot = from + (new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * (20f + ((phase * 7) % 30)));
            var halfX = (world!.SizeX * 0.5f) - 5f;
            var halfZ = (world.SizeZ * 0.5f) - 5f;
            spot = new Vector3(Math.Clamp(spot.X, -halfX, halfX), from.Y, Math.Clamp(spot.Z, -halfZ, halfZ));
            spot.Y = world.Ground?.SampleHeight(spot) ?? from.Y;
            return spot;
        }

        protected override void Update()
        {
            if (agent is null || world is null || agent.IsStopped)
            {
                return;
            }
            heading += 0.01f;
            target += new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * 0.05f;
            if (Vector3.DistanceSquared(agent.Transform.Position, target) < 9f)
            {
                target = NearbySpot();
            }
            if ((Time.FrameCount + phase) % 30 == 0 && agent.SetDestination(target) && Detours is not null && !agent.PathPending)
            {
                fresh ??= new NavMeshPath();
                agent.CalculatePath(agent.Destination, fresh);
                var searched = Length(fresh.Corners);
                if (fresh.Status == NavMeshPathStatus.Complete && searched > 1e-3f)
                {
                    Detours.Add(((Length(agent.PathCorners) / searched) - 1.0) * 100.0);
                }
            }
        }
    }
}
