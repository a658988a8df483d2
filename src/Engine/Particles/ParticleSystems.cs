using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Moves every live particle system once a frame by the frame's game time, after the late updates (so
/// particles that follow their object are drawn where it ended up) and before drawing; then runs the stop
/// actions of the systems that stopped. Made on first use by <see cref="GameEngine.GetOrAddSystem{T}"/>.
/// </summary>
public sealed class ParticleSystems : EngineSystem
{
    private readonly MemberList<ParticleSystem> systems = new();
    private readonly List<ParticleSystem> stopped = new();
    private readonly List<ParticleSystem> stoppedBuffer = new();
    private readonly List<Component> componentBuffer = new();
    private uint nextSeed = 1;

    public override int Order => 0;

    /// <summary>The live systems (enabled, on active objects), in no particular order: what the backend draws.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    /// <summary>Live particles over every system.</summary>
    public int TotalParticleCount
    {
        get
        {
            var total = 0;
            for (var i = 0; i < systems.Count; i++)
            {
                total += systems[i].ParticleCount;
            }
            return total;
        }
    }

    internal void Register(ParticleSystem system)
    {
        systems.Add(system);
    }

    internal void Unregister(ParticleSystem system)
    {
        systems.Remove(system);
    }

    internal void QueueStopped(ParticleSystem system)
    {
        if (!system.StopQueued)
        {
            system.StopQueued = true;
            stopped.Add(system);
        }
    }

    // Per engine, so runs that make systems in the same order get the same particles.
    internal uint NextSeed() => nextSeed++ * 2654435761u;

    public override void BeforeDraw()
    {
        var dt = Time.DeltaTime;
        var gravity = Vector3.Zero;
        var gravityKnown = false;
        // Index loop: a system may be switched off by another's stop action while we go.
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            try
            {
                if (!gravityKnown && system.GravityModifier != 0f && system.IsPlaying)
                {
                    gravity = Physics.Gravity;
                    gravityKnown = true;
                }
                if (system.Simulate(dt, gravity))
                {
                    QueueStopped(system);
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Particle system on '{system.Name}'");
            }
        }
        RunStopActions();
    }

    private void RunStopActions()
    {
        if (stopped.Count == 0)
        {
            return;
        }
        // Stop actions may stop (or clear) other systems; those wait for the next frame.
        stoppedBuffer.Clear();
        stoppedBuffer.AddRange(stopped);
        stopped.Clear();
        for (var i = 0; i < stoppedBuffer.Count; i++)
        {
            var system = stoppedBuffer[i];
            if (!system.StopQueued)
            {
                // Played again (or switched off) since it stopped.
                continue;
            }
            system.StopQueued = false;
            if (system.IsDestroyed || !system.IsStopped || !system.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                RunStopAction(system);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Stop action of the particle system on '{system.Name}'");
            }
        }
        stoppedBuffer.Clear();
    }

    private void RunStopAction(ParticleSystem system)
    {
        var gameObject = system.GameObject;
        switch (system.StopAction)
        {
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                EngineObject.Destroy(gameObject);
                break;
            case ParticleSystemStopAction.Callback:
                NotifyStopped(gameObject);
                break;
        }
    }

    private void NotifyStopped(GameObject gameObject)
    {
        // A listener may add or remove components; tell the ones there when the system stopped.
        componentBuffer.Clear();
        componentBuffer.AddRange(gameObject.Components);
        for (var i = 0; i < componentBuffer.Count; i++)
        {
            if (componentBuffer[i] is not Behaviour behaviour || behaviour.IsDestroyed || !behaviour.Live)
            {
                continue;
            }
            try
            {
                behaviour.InvokeParticleSystemStopped();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"OnParticleSystemStopped of {behaviour.GetType().Name} on '{gameObject.Name}'");
            }
        }
        componentBuffer.Clear();
    }
}
