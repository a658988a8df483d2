using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Lets out particles and moves them in game time (a time scale of 0 holds them still). While playing it
/// emits at <see cref="ParticleEmission.RateOverTime"/> plus its bursts, cycle after cycle of
/// <see cref="Duration"/> when <see cref="Looping"/>, else for one cycle. Once it has stopped emitting
/// (the cycle ended or <see cref="Stop"/> was called) and its last particle died it is stopped, and its
/// <see cref="StopAction"/> runs: with <see cref="ParticleSystemStopAction.Callback"/> every live behaviour on
/// the object gets its particle-system-stopped notification, once. Simulated by <see cref="ParticleSystems"/>
/// after the late updates; the backend draws <see cref="Particles"/> as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Behaviour, IListMember
{
    /// <summary>The most particles one system may hold, whatever its settings say.</summary>
    public const int ParticleLimit = 100_000;

    // A looping cycle shorter than this would spin the emission loop; shorter settings are raised to it.
    private const float MinimumDuration = 0.01f;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    private ParticleEmission emission = new();
    private ParticleShape shape = new();
    private ColorGradient colorOverLifetime = new();
    private FloatCurve sizeOverLifetime = new();
    private int maxParticles = 1000;
    private float duration = 5f;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private PlayState state;
    private bool emitting;
    private float cycleTime;
    private float delayLeft;
    private float rateCarry;
    private ParticleRandom random;
    private bool seeded;

    int IListMember.ListIndex { get; set; } = -1;
    internal bool StopQueued;

    /// <summary>Seconds in one cycle of emission.</summary>
    [Serialized]
    public float Duration
    {
        get => duration;
        set
        {
            if (!(value >= MinimumDuration))
            {
                Log.Warning($"Particle system '{SafeName}': duration {value} is too short; {MinimumDuration} s is used.");
                value = MinimumDuration;
            }
            duration = value;
        }
    }

    [Serialized]
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing each time the system becomes live (its object switched on).</summary>
    [Serialized]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds after <see cref="Play"/> before the first particle.</summary>
    [Serialized]
    public float StartDelay { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    [Serialized]
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Units a second along the shape's direction at birth.</summary>
    [Serialized]
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Edge length of a particle's quad, in world units.</summary>
    [Serialized]
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees about the view axis at birth.</summary>
    [Serialized]
    public FloatRange StartRotation { get; set; } = 0f;

    [Serialized]
    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>The share of the physics gravity that pulls on particles (0 none, 1 all of it).</summary>
    [Serialized]
    public float GravityModifier { get; set; }

    [Serialized]
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Particles beyond this many are not let out.</summary>
    [Serialized]
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 0 || value > ParticleLimit)
            {
                var clamped = Math.Clamp(value, 0, ParticleLimit);
                Log.Warning($"Particle system '{SafeName}': maximum particles {value} is outside 0 to {ParticleLimit}; {clamped} is used.");
                value = clamped;
            }
            maxParticles = value;
            if (count > value)
            {
                count = value;
            }
        }
    }

    /// <summary>When true the system picks its own seed; when false every play starts from <see cref="RandomSeed"/> and repeats exactly.</summary>
    [Serialized]
    public bool UseAutoRandomSeed { get; set; } = true;

    [Serialized]
    public uint RandomSeed { get; set; }

    [Serialized]
    public ParticleSystemStopAction StopAction { get; set; }

    [Serialized]
    public ParticleEmission Emission
    {
        get => emission;
        set => emission = value ?? new ParticleEmission();
    }

    [Serialized]
    public ParticleShape Shape
    {
        get => shape;
        set => shape = value ?? new ParticleShape();
    }

    /// <summary>Multiplies each particle's start colour over its life; without keys it changes nothing.</summary>
    [Serialized]
    public ColorGradient ColorOverLifetime
    {
        get => colorOverLifetime;
        set => colorOverLifetime = value ?? new ColorGradient();
    }

    /// <summary>Multiplies each particle's start size over its life (0 to 1); without keys it changes nothing.</summary>
    [Serialized]
    public FloatCurve SizeOverLifetime
    {
        get => sizeOverLifetime;
        set => sizeOverLifetime = value ?? new FloatCurve();
    }

    /// <summary>Units a second added to every particle's flight, in the simulation space.</summary>
    [Serialized]
    public Vector3 VelocityOverLifetime { get; set; }

    /// <summary>Degrees a second each particle turns about the view axis.</summary>
    [Serialized]
    public float RotationOverLifetime { get; set; }

    /// <summary>How the particles are drawn: its colour tints them, its render mode picks additive or alpha blending, its texture (if any) replaces the round spot.</summary>
    [Serialized]
    public Material? Material { get; set; }

    [Serialized]
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>For stretched billboards: length as a multiple of the size.</summary>
    [Serialized]
    public float LengthScale { get; set; } = 2f;

    /// <summary>Playing: emitting, or letting the last particles finish. False once stopped, and while paused.</summary>
    public bool IsPlaying => state == PlayState.Playing;

    /// <summary>Stopped and with no particles left.</summary>
    public bool IsStopped => state == PlayState.Stopped;

    public bool IsPaused => state == PlayState.Paused;

    /// <summary>Letting out particles (playing, within its cycles, not told to stop).</summary>
    public bool IsEmitting => state == PlayState.Playing && emitting;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => cycleTime;

    /// <summary>The live particles, for drawing. Valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    private string SafeName => IsAttached ? Name : "(unattached)";

    /// <summary>
    /// Starts playing, from the beginning of a cycle; a paused system goes on where it was. A system already
    /// emitting carries on. Only live systems (enabled, on an active object) play.
    /// </summary>
    public void Play(bool withChildren = true) => Apply(Operation.Play, withChildren, default);

    /// <summary>Stops letting out particles; with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> the live ones vanish too.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting) =>
        Apply(Operation.Stop, withChildren, stopBehavior);

    /// <summary>Freezes emission and particles until the next <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true) => Apply(Operation.Pause, withChildren, default);

    /// <summary>Removes every live particle; a playing system goes on emitting.</summary>
    public void Clear(bool withChildren = true) => Apply(Operation.Clear, withChildren, default);

    /// <summary>Lets out <paramref name="particleCount"/> particles now, playing or not; a stopped system then runs until they die.</summary>
    public void Emit(int particleCount)
    {
        if (particleCount <= 0 || !Live)
        {
            return;
        }
        if (state != PlayState.Playing)
        {
            if (state == PlayState.Stopped)
            {
                Reseed();
                emitting = false;
            }
            state = PlayState.Playing;
        }
        Spawn(particleCount);
        RefreshDrawData();
    }

    private enum Operation
    {
        Play,
        Stop,
        Pause,
        Clear,
    }

    private void Apply(Operation operation, bool withChildren, ParticleSystemStopBehavior behavior)
    {
        if (!IsAttached || IsDestroyed)
        {
            return;
        }
        if (!withChildren)
        {
            ApplySelf(operation, behavior);
            return;
        }
        ApplyTree(GameObject.Transform, operation, behavior);
    }

    // Index loops all the way down: effects are played many times a frame and must not allocate.
    private static void ApplyTree(Transform node, Operation operation, ParticleSystemStopBehavior behavior)
    {
        var components = node.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem system && !system.IsDestroyed)
            {
                system.ApplySelf(operation, behavior);
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveInHierarchy)
            {
                ApplyTree(child, operation, behavior);
            }
        }
    }

    private void ApplySelf(Operation operation, ParticleSystemStopBehavior behavior)
    {
        switch (operation)
        {
            case Operation.Play:
                PlaySelf();
                break;
            case Operation.Stop:
                StopSelf(behavior);
                break;
            case Operation.Pause:
                if (state == PlayState.Playing)
                {
                    state = PlayState.Paused;
                }
                break;
            case Operation.Clear:
                count = 0;
                break;
        }
    }

    private void PlaySelf()
    {
        if (!Live)
        {
            return;
        }
        switch (state)
        {
            case PlayState.Paused:
                state = PlayState.Playing;
                return;
            case PlayState.Playing when emitting:
                return;
            case PlayState.Stopped:
                Reseed();
                break;
        }
        state = PlayState.Playing;
        StopQueued = false;
        emitting = true;
        cycleTime = 0f;
        delayLeft = MathF.Max(0f, StartDelay);
        rateCarry = 0f;
        EnsureCapacity();
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        if (state == PlayState.Stopped)
        {
            count = 0;
            return;
        }
        emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            count = 0;
            state = PlayState.Stopped;
            // Told at the next simulation step, not inside the caller's own code.
            GameEngine.Current.GetOrAddSystem<ParticleSystems>().QueueStopped(this);
            return;
        }
        // A paused system told to stop lets its particles finish.
        state = PlayState.Playing;
    }

    private void Reseed()
    {
        if (!UseAutoRandomSeed)
        {
            random = new ParticleRandom(RandomSeed);
            seeded = true;
        }
        else if (!seeded)
        {
            random = new ParticleRandom(GameEngine.Current.GetOrAddSystem<ParticleSystems>().NextSeed());
            seeded = true;
        }
    }

    private void EnsureCapacity()
    {
        if (particles.Length < maxParticles)
        {
            // Grown once to the cap, so a warm system never allocates.
            Array.Resize(ref particles, maxParticles);
        }
    }

    /// <summary>One step of <paramref name="dt"/> seconds; true when the system stopped in it.</summary>
    internal bool Simulate(float dt, Vector3 gravity)
    {
        if (state != PlayState.Playing)
        {
            return false;
        }
        if (dt > 0f)
        {
            Age(dt, gravity);
            if (emitting)
            {
                RunEmission(dt);
            }
        }
        RefreshDrawData();
        if (!emitting && count == 0)
        {
            state = PlayState.Stopped;
            return true;
        }
        return false;
    }

    private void Age(float dt, Vector3 gravity)
    {
        var pull = gravity * GravityModifier;
        if (pull != Vector3.Zero && SimulationSpace == ParticleSimulationSpace.Local)
        {
            pull = Vector3.Transform(pull, Quaternion.Inverse(Transform.Rotation));
        }
        var drift = VelocityOverLifetime;
        var spin = RotationOverLifetime;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live one in: the live particles stay packed at the front.
                p = particles[--count];
                continue;
            }
            p.SimVelocity += pull * dt;
            p.SimPosition += (p.SimVelocity + drift) * dt;
            p.Rotation += spin * dt;
            i++;
        }
    }

    private void RunEmission(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }
            dt = -delayLeft;
            delayLeft = 0f;
        }
        var remaining = dt;
        var wraps = 0;
        while (remaining > 0f && emitting)
        {
            var start = cycleTime;
            var end = start + remaining;
            if (end < duration)
            {
                EmitWindow(start, end);
                cycleTime = end;
                break;
            }
            EmitWindow(start, duration);
            remaining = end - duration;
            if (!Looping)
            {
                cycleTime = duration;
                emitting = false;
                break;
            }
            cycleTime = 0f;
            if (++wraps >= 4)
            {
                // A frame much longer than a cycle: the skipped cycles are dropped, not emitted all at once.
                remaining %= duration;
            }
        }
    }

    /// <summary>Lets out what falls in [start, end) of the cycle: the rate's share and the bursts timed there.</summary>
    private void EmitWindow(float start, float end)
    {
        var settings = emission;
        if (!settings.Enabled)
        {
            return;
        }
        var due = 0;
        if (settings.RateOverTime > 0f)
        {
            rateCarry += settings.RateOverTime * (end - start);
            // A hair of slack so that rate × time sums that should be whole are not lost to rounding.
            var whole = (int)MathF.Min(rateCarry + 1e-4f, ParticleLimit);
            rateCarry -= whole;
            due += whole;
        }
        var bursts = settings.Bursts;
        if (bursts is not null)
        {
            for (var b = 0; b < bursts.Count; b++)
            {
                var burst = bursts[b];
                if (burst.Time >= start && burst.Time < end && burst.Count > 0)
                {
                    due += Math.Min(burst.Count, ParticleLimit);
                }
            }
        }
        if (due > 0)
        {
            Spawn(due);
        }
    }

    private void Spawn(int wanted)
    {
        EnsureCapacity();
        var room = Math.Min(maxParticles, particles.Length) - count;
        var n = Math.Min(wanted, room);
        if (n <= 0)
        {
            return;
        }
        var world = SimulationSpace == ParticleSimulationSpace.World;
        var matrix = world ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var rotation = world ? Transform.Rotation : Quaternion.Identity;
        for (var k = 0; k < n; k++)
        {
            SampleShape(out var position, out var direction);
            ref var p = ref particles[count++];
            p.SimPosition = world ? Vector3.Transform(position, matrix) : position;
            var speed = StartSpeed.Evaluate(random.NextFloat());
            p.SimVelocity = (world ? Vector3.Transform(direction, rotation) : direction) * speed;
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-4f, StartLifetime.Evaluate(random.NextFloat()));
            p.StartSize = MathF.Max(0f, StartSize.Evaluate(random.NextFloat()));
            p.StartColor = StartColor.Evaluate(random.NextFloat());
            p.Rotation = StartRotation.Evaluate(random.NextFloat());
        }
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        var s = shape;
        if (!s.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        var radius = MathF.Max(0f, s.Radius);
        switch (s.Type)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                direction = RandomDirection();
                if (s.Type == ParticleShapeType.Hemisphere)
                {
                    direction.Z = MathF.Abs(direction.Z);
                }
                // The cube root spreads points evenly through the volume rather than bunching at the centre.
                position = direction * (radius * MathF.Cbrt(random.NextFloat()));
                return;
            }
            case ParticleShapeType.Box:
            {
                var size = s.BoxSize;
                position = new Vector3((random.NextFloat() - 0.5f) * size.X, (random.NextFloat() - 0.5f) * size.Y, (random.NextFloat() - 0.5f) * size.Z);
                direction = Vector3.UnitZ;
                return;
            }
            case ParticleShapeType.Circle:
            {
                var (sin, cos) = MathF.SinCos(random.NextFloat() * MathF.Tau);
                var r = radius * MathF.Sqrt(random.NextFloat());
                position = new Vector3(cos * r, sin * r, 0f);
                direction = new Vector3(cos, sin, 0f);
                return;
            }
            default:
            {
                var (sin, cos) = MathF.SinCos(random.NextFloat() * MathF.Tau);
                var fraction = MathF.Sqrt(random.NextFloat());
                var r = radius * fraction;
                position = new Vector3(cos * r, sin * r, 0f);
                // Particles from the rim lean out by the full angle, those from the centre fly straight.
                var tilt = Math.Clamp(s.Angle, 0f, 90f) * MathUtil.Deg2Rad * (radius > 0f ? fraction : random.NextFloat());
                var (tiltSin, tiltCos) = MathF.SinCos(tilt);
                direction = new Vector3(cos * tiltSin, sin * tiltSin, tiltCos);
                return;
            }
        }
    }

    private Vector3 RandomDirection()
    {
        var z = (random.NextFloat() * 2f) - 1f;
        var (sin, cos) = MathF.SinCos(random.NextFloat() * MathF.Tau);
        var ring = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(ring * cos, ring * sin, z);
    }

    private void RefreshDrawData()
    {
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var matrix = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var colors = colorOverLifetime.IsEmpty ? null : colorOverLifetime;
        var sizes = sizeOverLifetime.IsEmpty ? null : sizeOverLifetime;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var t = p.NormalizedAge;
            p.Position = local ? Vector3.Transform(p.SimPosition, matrix) : p.SimPosition;
            p.Velocity = local ? Vector3.TransformNormal(p.SimVelocity, matrix) : p.SimVelocity;
            p.Size = sizes is null ? p.StartSize : p.StartSize * sizes.Evaluate(t);
            p.Color = colors is null ? p.StartColor : p.StartColor * colors.Evaluate(t);
        }
    }

    protected override void OnEnable()
    {
        GameEngine.Current.GetOrAddSystem<ParticleSystems>().Register(this);
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected override void OnDisable()
    {
        GameEngine.Current.GetSystem<ParticleSystems>()?.Unregister(this);
        // Switched off, a system forgets its particles; it starts over when switched on again.
        count = 0;
        state = PlayState.Stopped;
        emitting = false;
        StopQueued = false;
    }
}
