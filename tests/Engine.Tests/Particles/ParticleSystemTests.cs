/*
 * Checks particle systems from the outside while the engine is stepped frame by frame: emission,
 * lifetimes, stopping, seeding, shapes and cloning. Make builds a system on an inactive object and
 * activates it last; a test then steps the engine, calls Play, Stop, Pause or Emit, and reads the
 * counts, flags or particles. StopListener sits on an object and records the stop notifications
 * that reach it. Frame counts stand for time at 60 frames a second, and a particle is born at age
 * 0, so one born in the first step is n - 1 frames old after n steps.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Particles;

/// <summary>Counts the stopped notifications it gets; may throw to show one listener cannot silence another.</summary>
public sealed class StopListener : Behaviour
{
    public int Stops;
    public bool Throw;

    protected override void OnParticleSystemStopped()
    {
        // Counted before the throw, so a listener that fails still shows that it was called.
        Stops++;
        if (Throw)
        {
            throw new InvalidOperationException("listener failed");
        }
    }
}

public sealed class ParticleSystemTests : EngineTestBase
{
    /// <summary>
    /// A system made on a switched-off object, set up, then switched on (as content does), so play-on-awake
    /// sees the final settings. Defaults here: still particles that live long, no steady rate, seeded.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem>? setUp = null, string name = "Effect", Transform? parent = null)
    {
        var gameObject = new GameObject(name);
        if (parent is not null)
        {
            // Parented without keeping the world position, so the child takes its place relative
            // to the parent.
            gameObject.Transform.SetParent(parent, worldPositionStays: false);
        }
        gameObject.SetActive(false);
        var system = gameObject.AddComponent<ParticleSystem>();
        system.StartSpeed = 0f;
        system.StartLifetime = 100f;
        system.Emission.RateOverTime = 0f;
        system.UseAutoRandomSeed = false;
        system.RandomSeed = 11;
        // Runs after the defaults above, so a test can override any of them, and before
        // activation, so play-on-awake already sees its choices.
        setUp?.Invoke(system);
        gameObject.SetActive(true);
        return system;
    }

    private static float Seconds(int frames) => frames * Frame;

    /// <summary>
    /// Expected counts are rate times seconds: 90 per second over 10 frames is 90 / 6 = 15. With a
    /// life of 100 s nothing dies, so the live count equals the number emitted. The 0.7 s duration
    /// makes the longer rows cross the end of a cycle (120 frames pass it at 0.7 and 1.4 s), where
    /// no fraction of a particle may be lost or counted twice.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(30f, 120, 60)]
    [InlineData(6f, 30, 3)]
    [InlineData(90f, 10, 15)]
    public void A_looping_system_emits_at_its_rate(float rate, int frames, int expected)
    {
        var system = Make(s =>
        {
            s.Duration = 0.7f;
            s.Emission.RateOverTime = rate;
        });

        Step(frames);

        Assert.Equal(expected, system.ParticleCount);
        Assert.True(system.IsEmitting);
    }

    /// <summary>
    /// The burst is due 0.5 s into a 1 s cycle, about frame 30. Looping, 100 frames (1.67 s) pass
    /// it at 0.5 and 1.5 s for 14 particles, and 160 frames (2.67 s) pass it a third time for 21.
    /// Without looping it stays at 7, however long the run.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 0)]
    [InlineData(false, 40, 7)]
    [InlineData(false, 58, 7)]
    [InlineData(false, 200, 7)]
    [InlineData(true, 58, 7)]
    [InlineData(true, 100, 14)]
    [InlineData(true, 160, 21)]
    public void A_burst_lets_out_its_count_once_per_cycle(bool looping, int frames, int expected)
    {
        var system = Make(s =>
        {
            s.Duration = 1f;
            s.Looping = looping;
            s.Emission.Bursts.Add(new ParticleBurst(0.5f, 7));
        });

        Step(frames);

        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void A_burst_at_the_start_fires_on_the_first_frame_of_play()
    {
        var system = Make(s => s.Emission.Bursts.Add(new ParticleBurst(0f, 4)));

        // A single step is the point here: a burst at time 0 must count as due in the step that
        // starts at 0, not be skipped as already past.
        Step();

        Assert.Equal(4, system.ParticleCount);
    }

    /// <summary>
    /// The cap has to hold for both sources, the steady rate and a burst, and zero is a valid cap
    /// that lets nothing out. No particle dies within the 60 frames, so no room is freed and the
    /// count stays at the cap.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0, 25, 25)]
    [InlineData(0f, 100, 10, 10)]
    [InlineData(0f, 100, 0, 0)]
    public void Maximum_particles_caps_the_count(float rate, int burst, int max, int expected)
    {
        var system = Make(s =>
        {
            s.MaxParticles = max;
            s.Emission.RateOverTime = rate;
            s.Emission.Bursts.Add(new ParticleBurst(0f, burst));
        });

        Step(60);

        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void A_maximum_outside_the_limit_is_clamped_with_a_log_line()
    {
        var system = Make(s => s.MaxParticles = -3);

        Assert.Equal(0, system.MaxParticles);
        // The log line must name the rejected value, -3, not the 0 that replaced it.
        Assert.Contains(LogLines.Lines, line => line.Contains("maximum particles -3", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(50, 5)]
    [InlineData(61, 5)]
    [InlineData(62, 0)]
    public void Particles_die_after_their_lifetime(int frames, int expected)
    {
        // Born in the first frame at age 0; one second later (frame 61 ages them to 1 s) they are gone.
        var system = Make(s =>
        {
            s.Looping = false;
            // The extra half frame keeps the moment of death away from a frame boundary, where
            // rounding in the summed age could tip it either way. After 61 frames the age is 60/60
            // = 1.0 s, below 1.0083, so all five live; after 62 it is 1.0167 s and they are gone.
            s.StartLifetime = 1f + (Frame / 2f);
            s.Emission.Bursts.Add(new ParticleBurst(0f, 5));
        });

        Step(frames);

        Assert.Equal(expected, system.ParticleCount);
    }

    /// <summary>
    /// The life lasts 60 frames and the first step only gives birth, so 16 frames give an age of
    /// 15/60 = 0.25. The curves multiply the start values instead of replacing them: at 0.25 the
    /// size is 2 x 0.75 = 1.5 and the alpha 0.8 x 0.75 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(16, 0.25f)]
    [InlineData(31, 0.5f)]
    [InlineData(46, 0.75f)]
    public void Colour_and_size_follow_their_curves_over_a_life(int frames, float age)
    {
        var system = Make(s =>
        {
            s.StartLifetime = 1f;
            s.StartSize = 2f;
            s.StartColor = new Color(1f, 1f, 1f, 0.8f);
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1));
            s.ColorOverLifetime = ColorGradient.Between(Color.Red, Color.Blue.WithAlpha(0f));
            s.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        });

        Step(frames);

        var particle = Assert.Single(system.Particles.ToArray());
        Assert.Equal(age, particle.NormalizedAge, 3);
        Assert.Equal(2f * (1f - age), particle.Size, 3);
        Assert.Equal(1f - age, particle.Color.R, 3);
        Assert.Equal(age, particle.Color.B, 3);
        Assert.Equal(0.8f * (1f - age), particle.Color.A, 3);
    }

    [Fact]
    public void Gradient_and_curve_keys_may_be_listed_in_any_order_and_hold_beyond_their_ends()
    {
        // In time order the keys are 2 at 0.2, 0 at 0.5 and 4 at 0.8. So 0.35 lies midway between
        // 2 and 0 and gives 1, 0.65 lies midway between 0 and 4 and gives 2, and times outside 0.2
        // to 0.8 hold the nearest key.
        var curve = new FloatCurve { Keys = { new CurveKey(0.8f, 4f), new CurveKey(0.2f, 2f), new CurveKey(0.5f, 0f) } };
        var gradient = new ColorGradient
        {
            ColorKeys = { new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0.5f) },
            AlphaKeys = { new GradientAlphaKey(0.2f, 0.6f) },
        };

        Assert.Equal(2f, curve.Evaluate(0f), 4);
        Assert.Equal(1f, curve.Evaluate(0.35f), 4);
        Assert.Equal(2f, curve.Evaluate(0.65f), 4);
        Assert.Equal(4f, curve.Evaluate(1f), 4);
        // Without keys a curve gives 1 and a gradient gives white, the values that leave a
        // multiplied size or colour unchanged.
        Assert.Equal(1f, new FloatCurve().Evaluate(0.3f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), gradient.Evaluate(0.1f));
        // Colour and alpha have separate keys: 0.75 is halfway from red at 0.5 to blue at 1, while
        // the lone alpha key gives 0.2 at both times tested.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.2f), gradient.Evaluate(0.75f));
        Assert.Equal(Color.White, new ColorGradient().Evaluate(0.5f));
    }

    [Fact]
    public void Stop_with_clear_ends_at_once_and_the_listeners_hear_of_it_next_frame()
    {
        var system = Make(s =>
        {
            s.StopAction = ParticleSystemStopAction.Callback;
            s.Emission.RateOverTime = 50f;
        });
        var listener = system.GameObject.AddComponent<StopListener>();
        Step(30);

        system.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);

        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
        Assert.False(system.IsPlaying);
        // The state changes inside Stop, but the callback waits for a step, so nobody has been
        // told yet. Stepping five frames rather than one then also shows that it is not repeated.
        Assert.Equal(0, listener.Stops);
        Step(5);
        Assert.Equal(1, listener.Stops);
        Assert.Equal(0, system.ParticleCount);
    }

    /// <summary>
    /// A life of 0.5 s is 30 frames. Twenty frames after Stop the youngest particles are still
    /// alive, so the system counts as playing though it no longer emits; after forty the last one
    /// is dead and the stop is complete. The 60 further frames would expose a second notification.
    /// </summary>
    [Fact]
    public void Stop_emitting_lets_particles_finish_then_every_live_behaviour_is_told_once()
    {
        var system = Make(s =>
        {
            s.StopAction = ParticleSystemStopAction.Callback;
            s.StartLifetime = 0.5f;
            s.Emission.RateOverTime = 40f;
        });
        var first = system.GameObject.AddComponent<StopListener>();
        var second = system.GameObject.AddComponent<StopListener>();
        var switchedOff = system.GameObject.AddComponent<StopListener>();
        // A disabled behaviour on the same object and an enabled one on a child must both hear
        // nothing: the message goes to enabled behaviours of the system's own object.
        switchedOff.Enabled = false;
        var onChild = new GameObject("Child");
        onChild.Transform.SetParent(system.Transform);
        var childListener = onChild.AddComponent<StopListener>();
        Step(30);
        var before = system.ParticleCount;

        system.Stop();

        Assert.True(before > 0);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Step(20);
        Assert.InRange(system.ParticleCount, 1, before);
        Assert.Equal(0, first.Stops);
        Step(20);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
        Step(60);
        Assert.Equal(1, first.Stops);
        Assert.Equal(1, second.Stops);
        Assert.Equal(0, switchedOff.Stops);
        Assert.Equal(0, childListener.Stops);
    }

    [Fact]
    public void A_one_shot_system_that_runs_out_tells_its_object_once()
    {
        var system = Make(s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.StartLifetime = 0.25f;
            s.StopAction = ParticleSystemStopAction.Callback;
            s.Emission.Bursts.Add(new ParticleBurst(0f, 3));
        });
        var listener = system.GameObject.AddComponent<StopListener>();

        // The particles die after about 16 frames, yet at frame 25 (0.42 s) the 0.5 s duration is
        // still running, so the system has not ended. It ends only once the duration is over and
        // no particle is left, which has happened by frame 45.
        Step(25);
        Assert.Equal(0, listener.Stops);
        Step(20);
        Assert.Equal(1, listener.Stops);
        Assert.True(system.IsStopped);

        // Played again from a pool, it tells again when it runs out again.
        system.Play();
        Step(60);
        Assert.Equal(2, listener.Stops);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear()
    {
        var system = Make(s => s.StopAction = ParticleSystemStopAction.Callback);
        // Added before the other listener, so that if they are told in the order of adding, the
        // throw comes before the other one's turn.
        var failing = system.GameObject.AddComponent<StopListener>();
        failing.Throw = true;
        var other = system.GameObject.AddComponent<StopListener>();

        // This system has no rate, burst or live particle, so a plain Stop has nothing to wait for
        // and the callback comes in the next step.
        system.Stop();
        Step();

        Assert.Equal(1, failing.Stops);
        Assert.Equal(1, other.Stops);
        Assert.Contains(LogLines.Lines, line => line.Contains("listener failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None, true, false, 0)]
    [InlineData(ParticleSystemStopAction.Callback, true, false, 1)]
    [InlineData(ParticleSystemStopAction.Disable, false, false, 0)]
    [InlineData(ParticleSystemStopAction.Destroy, false, true, 0)]
    public void The_stop_action_runs_when_the_last_particle_dies(ParticleSystemStopAction action, bool activeAfter, bool destroyedAfter, int told)
    {
        var system = Make(s =>
        {
            s.StopAction = action;
            s.StartLifetime = 0.2f;
            s.Emission.Bursts.Add(new ParticleBurst(0f, 2));
        });
        var listener = system.GameObject.AddComponent<StopListener>();
        // Held in a local because the Destroy row removes the object, and the checks at the end
        // still have to ask it for its state.
        var gameObject = system.GameObject;
        Step(2);

        system.Stop();
        // The two particles live 0.2 s, or 12 frames. Five frames after Stop they are still alive,
        // so no action may have run yet; 20 more take them well past their end.
        Step(5);
        Assert.True(gameObject.ActiveSelf);
        Step(20);

        // Both flags are combined so that the Destroy row does not depend on what ActiveSelf
        // reports for a destroyed object.
        Assert.Equal(activeAfter, gameObject.ActiveSelf && !gameObject.IsDestroyed);
        Assert.Equal(destroyedAfter, gameObject.IsDestroyed);
        Assert.Equal(told, listener.Stops);
    }

    [Fact]
    public void Played_again_before_its_stop_is_told_the_stop_is_forgotten()
    {
        var system = Make(s => s.StopAction = ParticleSystemStopAction.Callback);
        var listener = system.GameObject.AddComponent<StopListener>();
        Step();

        system.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        // Play comes before any step, while the notification is still pending, and must cancel it.
        // Otherwise the listener would hear of a stop from a system that is running again.
        system.Play();
        Step(3);

        Assert.Equal(0, listener.Stops);
        Assert.True(system.IsPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Play_with_children_starts_the_child_systems(bool withChildren, bool childPlays)
    {
        var root = Make(s => s.PlayOnAwake = false, "Root");
        var child = Make(s => s.PlayOnAwake = false, "Child", root.Transform);
        var grandchild = Make(s => s.PlayOnAwake = false, "Grandchild", child.Transform);
        var inactive = Make(s => s.PlayOnAwake = false, "Inactive", root.Transform);
        // Even when children are included, a system on an inactive object must stay stopped. The
        // grandchild checks that Play reaches the whole tree below the root, not just direct
        // children.
        inactive.GameObject.SetActive(false);

        root.Play(withChildren);

        Assert.True(root.IsPlaying);
        Assert.Equal(childPlays, child.IsPlaying);
        Assert.Equal(childPlays, grandchild.IsPlaying);
        Assert.False(inactive.IsPlaying);

        root.Stop(withChildren, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(root.IsStopped);
        Assert.True(child.IsStopped);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_particles_and_emission()
    {
        var system = Make(s =>
        {
            s.StartSpeed = 3f;
            s.StartLifetime = 2f;
            s.Emission.RateOverTime = 20f;
        });
        Step(30);
        var count = system.ParticleCount;
        var positions = system.Particles.ToArray().Select(p => p.Position).ToArray();

        Time.TimeScale = 0f;
        // At normal speed 200 frames would outlast the 2 s life and raise the count from about 10
        // towards 40, so equal counts and exactly equal positions show that neither emission nor
        // movement went on.
        Step(200);

        Assert.Equal(count, system.ParticleCount);
        Assert.Equal(positions, system.Particles.ToArray().Select(p => p.Position).ToArray());
        Time.TimeScale = 1f;
        Step(30);
        // None of the first particles reaches 2 s in these 30 frames, so the count can only grow,
        // which shows that emission resumed.
        Assert.NotEqual(count, system.ParticleCount);
    }

    [Fact]
    public void Pause_holds_everything_until_play()
    {
        var system = Make(s => s.Emission.RateOverTime = 30f);
        Step(20);
        var count = system.ParticleCount;

        system.Pause();
        Step(20);
        Assert.True(system.IsPaused);
        Assert.False(system.IsPlaying);
        Assert.Equal(count, system.ParticleCount);

        // Play continues a paused system rather than restarting it: the held particles stay and
        // new ones join them.
        system.Play();
        Step(20);
        Assert.True(system.ParticleCount > count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_a_replay_repeats_them()
    {
        static ParticleSystem Spray(uint seed) => Make(s =>
        {
            s.RandomSeed = seed;
            s.StartSpeed = new FloatRange(1f, 4f);
            s.StartSize = new FloatRange(0.2f, 1f);
            s.StartColor = new ColorRange(Color.Red, Color.Yellow);
            s.Shape.Type = ParticleShapeType.Sphere;
            s.Emission.RateOverTime = 30f;
        });
        var a = Spray(5);
        var b = Spray(5);
        var c = Spray(6);
        Step(30);
        var first = a.Particles.ToArray();

        // Whole particles are compared here, so equal seeds must agree on each compared value, not
        // only on where the particles are.
        Assert.Equal(first, b.Particles.ToArray());
        Assert.NotEqual(first.Select(p => p.Position), c.Particles.ToArray().Select(p => p.Position));

        // Make turns the automatic seed off, so a cleared system that plays again draws its random
        // numbers from the start of the same sequence.
        a.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        a.Play();
        Step(30);
        Assert.Equal(first.Select(p => p.Position), a.Particles.ToArray().Select(p => p.Position));
    }

    /// <summary>
    /// Particles reports world positions in both modes. The particle is born at the object's origin
    /// with no speed, so after the move to x = 10 a local one reads 0 + 10 = 10 and a world one
    /// still reads 0.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_follow_their_object_and_world_ones_stay(ParticleSimulationSpace space, float expectedX)
    {
        var system = Make(s =>
        {
            s.SimulationSpace = space;
            s.Shape.Enabled = false;
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1));
        });
        Step();

        system.Transform.Position = new Vector3(10f, 0f, 0f);
        Step();

        Assert.Equal(expectedX, Assert.Single(system.Particles.ToArray()).Position.X, 4);
    }

    [Theory]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Hemisphere)]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Box)]
    [InlineData(ParticleShapeType.Circle)]
    public void Particles_start_inside_their_shape_and_fly_its_way(ParticleShapeType type)
    {
        var system = Make(s =>
        {
            s.StartSpeed = 1f;
            s.Shape.Type = type;
            s.Shape.Radius = 2f;
            s.Shape.Angle = 30f;
            s.Shape.BoxSize = new Vector3(1f, 2f, 3f);
            s.Emission.Bursts.Add(new ParticleBurst(0f, 200));
        });
        // Just one step: the particles are at age 0 and still where the shape put them. A second
        // step would move them, for example off the z = 0 plane of the cone's base.
        Step();

        foreach (var p in system.Particles)
        {
            var at = p.Position;
            // Needs a speed other than zero, hence StartSpeed 1 above in place of Make's 0;
            // normalizing a zero vector gives NaN.
            var way = Vector3.Normalize(p.Velocity);
            switch (type)
            {
                case ParticleShapeType.Sphere:
                    Assert.True(at.Length() <= 2.001f, $"{at} is outside the sphere");
                    break;
                case ParticleShapeType.Hemisphere:
                    Assert.True(at.Length() <= 2.001f && at.Z >= 0f && way.Z >= 0f, $"{at} is outside the front half");
                    break;
                case ParticleShapeType.Cone:
                    Assert.True(at.Z == 0f && new Vector2(at.X, at.Y).Length() <= 2.001f, $"{at} is off the cone's base");
                    // For a unit vector, Z is the cosine of its angle to the cone's axis, so
                    // leaning out at most 30 degrees means Z of at least 0.866, less a small
                    // tolerance.
                    Assert.True(way.Z >= MathF.Cos(30f * MathUtil.Deg2Rad) - 0.001f, $"{way} leans out more than the cone");
                    break;
                case ParticleShapeType.Box:
                    // BoxSize holds full edge lengths, so the limits are half of 1, 2 and 3 on
                    // either side of the centre.
                    Assert.True(MathF.Abs(at.X) <= 0.5f && MathF.Abs(at.Y) <= 1f && MathF.Abs(at.Z) <= 1.5f, $"{at} is outside the box");
                    Assert.Equal(Vector3.UnitZ, way);
                    break;
                case ParticleShapeType.Circle:
                    Assert.True(at.Z == 0f && at.Length() <= 2.001f && MathF.Abs(way.Z) < 1e-5f, $"{at} is off the circle");
                    break;
            }
        }
    }

    [Fact]
    public void Gravity_pulls_particles_by_its_modifier()
    {
        var system = Make(s =>
        {
            s.GravityModifier = 0.5f;
            s.Shape.Enabled = false;
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1));
        });

        // The first step gives birth and the other 60 make up the second of fall. Adding velocity
        // first gives 4.905 x (1 + ... + 60) / 3600 = 2.49 units, inside the range below.
        Step(61);

        // Pulled at half of 9.81 for a second, stepped frame by frame: about a quarter of 9.81 down.
        Assert.InRange(Assert.Single(system.Particles.ToArray()).Position.Y, -2.6f, -2.4f);
    }

    [Fact]
    public void Switched_off_a_system_forgets_its_particles_and_plays_again_when_switched_on()
    {
        var system = Make(s => s.Emission.RateOverTime = 30f);
        Step(20);

        system.GameObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
        // Play on an inactive object has no effect. Switching the object on starts the system
        // again because PlayOnAwake applies at each activation, not just the first.
        system.Play();
        Assert.True(system.IsStopped);

        system.GameObject.SetActive(true);
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void A_cloned_effect_keeps_its_settings()
    {
        var original = Make(s =>
        {
            s.PlayOnAwake = false;
            s.MaxParticles = 33;
            s.StartLifetime = new FloatRange(0.5f, 1.5f);
            s.StopAction = ParticleSystemStopAction.Callback;
            s.Emission.Bursts.Add(new ParticleBurst(0.25f, 9));
            s.Shape.Type = ParticleShapeType.Hemisphere;
            s.ColorOverLifetime = ColorGradient.Between(Color.Yellow, Color.Red.WithAlpha(0f));
            s.SizeOverLifetime = FloatCurve.Linear(0.5f, 2f);
            s.Material = new Material(Shader.Find("Particles/Standard Unlit"), "Sparks");
        });

        var clone = Prefabs.Instantiate(original)!;

        Assert.Equal(33, clone.MaxParticles);
        Assert.Equal(1.5f, clone.StartLifetime.Max);
        Assert.Equal(ParticleSystemStopAction.Callback, clone.StopAction);
        Assert.Equal(9, Assert.Single(clone.Emission.Bursts).Count);
        Assert.Equal(ParticleShapeType.Hemisphere, clone.Shape.Type);
        Assert.Equal(Color.Red.WithAlpha(0f), clone.ColorOverLifetime.Evaluate(1f));
        Assert.Equal(2f, clone.SizeOverLifetime.Evaluate(1f));
        // The material is shared between original and clone, while the emission settings are a
        // separate object, so changing the clone's emission leaves the original's alone.
        Assert.Same(original.Material, clone.Material);
        Assert.NotSame(original.Emission, clone.Emission);
        Assert.True(clone.IsStopped);
    }

    [Fact]
    public void Emit_lets_out_particles_at_once_and_a_stopped_system_then_runs_them_out()
    {
        var system = Make(s =>
        {
            s.PlayOnAwake = false;
            s.StartLifetime = 0.2f;
            s.StopAction = ParticleSystemStopAction.Callback;
        });
        var listener = system.GameObject.AddComponent<StopListener>();

        // Emit works on a system that never played and adds its particles before any step. It does
        // not start steady emission, but the particles age, and when the last dies after about 12
        // frames the stop action runs as after a normal stop.
        system.Emit(6);

        Assert.Equal(6, system.ParticleCount);
        Assert.False(system.IsEmitting);
        Step(20);
        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(1, listener.Stops);
    }
}
