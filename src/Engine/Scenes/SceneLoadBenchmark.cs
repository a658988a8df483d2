using System.Diagnostics;
using System.Numerics;
using Brightmoor.Engine.Audio;

namespace Brightmoor.Engine;

/// <summary>What one measured run of frames showed, with or without a scene loading.</summary>
public readonly record struct SceneLoadBenchmarkResult(
    string Label, double LongestFrameMs, double MedianFrameMs, int Frames, double Seconds, int ProgressValues,
    long Underruns, double CollectorPauseMs)
{
    public override string ToString() =>
        $"{Label,-24} longest frame {LongestFrameMs,6:0.0} ms, median {MedianFrameMs,5:0.00} ms, {Frames,3} frames " +
        $"({Seconds:0.00} s), {ProgressValues,3} progress values, audio underruns {Underruns,3}, " +
        $"garbage collector paused {CollectorPauseMs,4:0} ms";
}

/// <summary>
/// A measured load of a scene document of 5,000 objects (posts with lamps, bodies, renderers and linked
/// data) from a file, as the game's loader does it: additive, held at 0.9 until the loader lets it finish,
/// while a spinner turns, a routine counts and a looping sound plays into a device that takes its samples
/// on its own thread at the pace of real time; the underruns are the times the mixer found the device short. Frames are paced to 1/60 s on the wall clock. It runs on its
/// own engine, so call it outside a game.
/// </summary>
public static class SceneLoadBenchmark
{
    private const string ScenePath = "Assets/scenes/BenchmarkField.scene";
    private const double FrameSeconds = 1d / 60d;

    public enum Mode
    {
        /// <summary>The same frames with nothing loading: what the machine itself gives.</summary>
        Idle,

        /// <summary>The document read on a worker thread and built a few milliseconds a frame.</summary>
        AcrossFrames,

        /// <summary>Read and built in the frame the load starts, with the mix topped up at each frame's end, as before.</summary>
        InOneFrame,
    }

    public static SceneLoadBenchmarkResult Run(string file, Mode mode, int objects)
    {
        var sliced = mode != Mode.InOneFrame;
        var previous = GameEngine.Current;
        using var engine = new GameEngine(new EngineOptions { RealTime = RealTimeSource.WallClock });
        if (!sliced)
        {
            engine.Scenes.LoadSliceMilliseconds = double.PositiveInfinity;
            engine.Scenes.WaitForDocuments = true;
        }
        engine.Scenes.Register(DocumentSceneSource.FromFile(file, ScenePath));
        using var device = new PacedDevice();
        var audio = engine.GetOrAddSystem<AudioSystem>();
        // The baseline is the engine as it was: the load in one frame, the mix topped up at each frame's end.
        audio.MixOnThread = sliced;
        var spinner = new GameObject("Spinner").AddComponent<Spinner>();
        spinner.GameObject.AddComponent<AudioListener>();
        var music = spinner.GameObject.AddComponent<AudioSource>();
        music.Clip = Tone();
        music.Loop = true;
        music.Play();
        audio.Output = device;

        var frameWatch = new Stopwatch();
        var pace = Stopwatch.StartNew();
        var last = pace.Elapsed.TotalSeconds;
        void Frame(List<double>? times)
        {
            var now = pace.Elapsed.TotalSeconds;
            frameWatch.Restart();
            engine.Step((float)Math.Min(now - last, 0.25));
            frameWatch.Stop();
            last = now;
            times?.Add(frameWatch.Elapsed.TotalMilliseconds);
            var next = now + FrameSeconds;
            while (pace.Elapsed.TotalSeconds < next)
            {
                Thread.Sleep(1);
            }
        }

        // The music settles into the device before the load starts, as it does behind the loading screen.
        for (var i = 0; i < 30; i++)
        {
            Frame(null);
        }
        var underrunBefore = audio.Underruns;
        var pauseBefore = GC.GetTotalPauseDuration();
        var times = new List<double>();
        var seen = new HashSet<float>();
        var started = pace.Elapsed.TotalSeconds;
        if (mode == Mode.Idle)
        {
            for (var i = 0; i < 60; i++)
            {
                Frame(times);
            }
            return Finish("idle, nothing loading");
        }
        var load = SceneManager.LoadSceneAsync(ScenePath, LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
        while (!load.IsDone && times.Count < 60 * 60)
        {
            Frame(times);
            seen.Add(load.Progress);
            if (load.Progress >= 0.9f)
            {
                load.AllowSceneActivation = true;
            }
        }
        var built = SceneManager.GetSceneByPath(ScenePath);
        var count = built is null ? 0 : CountObjects(built);
        if (count != objects || spinner.Turns < times.Count || spinner.RoutineSteps < times.Count)
        {
            throw new InvalidOperationException(
                $"The benchmark scene came out with {count} objects of {objects}; in {times.Count} frames the spinner turned {spinner.Turns} times and its routine stepped {spinner.RoutineSteps} times.");
        }
        return Finish(sliced ? "loading across frames" : "as before: in one frame");

        SceneLoadBenchmarkResult Finish(string label)
        {
            var seconds = pace.Elapsed.TotalSeconds - started;
            var underruns = audio.Underruns - underrunBefore;
            var paused = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
            audio.Output = null;
            var sorted = times.ToArray();
            Array.Sort(sorted);
            GC.KeepAlive(previous);
            return new SceneLoadBenchmarkResult(label, sorted[^1], sorted[sorted.Length / 2], times.Count, seconds, seen.Count, underruns, paused);
        }
    }

    /// <summary>
    /// Writes the document once and warms up, then one line each: the frames with nothing loading, the load
    /// across frames, and the load in one frame as a baseline.
    /// </summary>
    public static void RunAll(TextWriter output, int objects = 5000)
    {
        var file = Path.Combine(Path.GetTempPath(), $"brightmoor-load-bench-{Environment.ProcessId}.scene");
        try
        {
            WriteDocument(file, objects);
            output.WriteLine($"  a document of {objects:N0} objects, {new FileInfo(file).Length / 1024d / 1024d:0.00} MB; targets across frames: longest frame at most 33 ms, at least 10 progress values, no underrun");
            // A first load of each kind for the runtime to compile what loading runs.
            Run(file, Mode.AcrossFrames, objects);
            Run(file, Mode.InOneFrame, objects);
            foreach (var mode in new[] { Mode.Idle, Mode.AcrossFrames, Mode.InOneFrame })
            {
                output.WriteLine("  " + Run(file, mode, objects));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Posts of five objects each (a post and four lamps), every one with a body, a renderer and data.</summary>
    public static void WriteDocument(string file, int objects)
    {
        var previous = GameEngine.Current;
        using var engine = new GameEngine();
        var json = engine.Scenes.BuildDormant(() =>
        {
            var mesh = Primitives.Create(PrimitiveType.Cube);
            var picture = new Drawing.PixelCanvas(64, 64, "Bark");
            picture.Clear(new Color(0.4f, 0.3f, 0.2f));
            picture.FillCircle(32f, 32f, 20f, new Color(0.6f, 0.45f, 0.3f));
            var material = new Material(Shader.Find("Standard"), "Wood") { MainTexture = picture.Apply() };
            var roots = new List<GameObject>();
            Marker? last = null;
            var random = new Random(11);
            for (var made = 0; made < objects;)
            {
                var post = Part($"Post {made}", null, mesh, material, random, ref last);
                made++;
                roots.Add(post);
                for (var lamp = 0; lamp < 4 && made < objects; lamp++, made++)
                {
                    Part($"Lamp {lamp}", post.Transform, mesh, material, random, ref last);
                }
            }
            return new DocumentBuilder().AddScene(ScenePath, roots).ToJson(indented: false);
        });
        File.WriteAllText(file, json);
        GC.KeepAlive(previous);
    }

    private static GameObject Part(string name, Transform? parent, Mesh mesh, Material material, Random random, ref Marker? last)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, false);
        part.Transform.LocalPosition = new Vector3(random.NextSingle() * 400f, random.NextSingle() * 3f, random.NextSingle() * 600f);
        part.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, 0f, 0f);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        part.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f + random.NextSingle(), 1f);
        var marker = part.AddComponent<Marker>();
        marker.previous = last;
        marker.strength = random.NextSingle();
        marker.label = $"{name} of the field";
        marker.stops = new[] { new Vector3(1f, 2f, 3f), new Vector3(random.NextSingle(), 0f, 1f) };
        last = marker;
        return part;
    }

    private static int CountObjects(Scene scene)
    {
        var count = 0;
        var stack = new Stack<Transform>();
        foreach (var root in scene.Roots)
        {
            stack.Push(root.Transform);
        }
        while (stack.Count > 0)
        {
            var transform = stack.Pop();
            count++;
            foreach (var child in transform.Children)
            {
                stack.Push(child);
            }
        }
        return count;
    }

    private static AudioClip Tone()
    {
        var samples = new float[AudioSystem.SampleRate * 2];
        for (var i = 0; i < AudioSystem.SampleRate; i++)
        {
            var value = MathF.Sin(i * 220f * MathF.Tau / AudioSystem.SampleRate) * 0.2f;
            samples[i * 2] = value;
            samples[(i * 2) + 1] = value;
        }
        return AudioClip.Create("Loading tone", samples, 2, AudioSystem.SampleRate);
    }

    /// <summary>Linked data as game components carry it.</summary>
    internal sealed class Marker : Behaviour
    {
        public Marker? previous;
        public float strength;
        public string label = string.Empty;
        public Vector3[] stops = Array.Empty<Vector3>();
    }

    /// <summary>The loading screen's spinner: turns each frame and keeps a routine going.</summary>
    private sealed class Spinner : Behaviour
    {
        public int Turns { get; private set; }

        public int RoutineSteps { get; private set; }

        protected override void Start() => StartRoutine(Count());

        protected override void Update()
        {
            Turns++;
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Time.DeltaTime);
        }

        private System.Collections.IEnumerator Count()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }
}
