/*
 * Builds the scenes and the contact record that the physics tests assert on. Box, Sphere and
 * Terrain each make a game object with one collider, Body gives an object a rigid body, and Record
 * attaches a ContactRecorder that writes into the Journal of the test instance. A test builds its
 * scene, advances it with StepFixed and then compares Journal, or the entries Events picks from
 * it, with what it expects.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests;

/// <summary>Writes each contact notification it gets as "object:Kind(other)" into a shared journal.</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string>? Journal;
    public List<Collision> Collisions = new();
    public bool Throw;

    private void Note(string what, Collider other)
    {
        Journal?.Add($"{Name}:{what}({other.Name})");
        // The entry is in the journal before the throw, so a test can still see that a failing
        // handler was reached.
        if (Throw)
        {
            throw new InvalidOperationException("handler failed");
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The whole Collision is kept for enters alone; the other notifications leave just their
        // journal line.
        Collisions.Add(collision);
        Note("CollisionEnter", collision.Collider);
    }

    protected override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider);

    protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);

    protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other);
}

/// <summary>Small scene-building helpers for the physics tests.</summary>
public abstract class PhysicsTestBase : EngineTestBase
{
    protected readonly List<string> Journal = new();

    /// <summary>
    /// Matches anywhere in the entry, so "Enter" picks up both CollisionEnter and TriggerEnter, and
    /// an object name holding the text would match too.
    /// </summary>
    protected List<string> Events(string kind) => Journal.Where(e => e.Contains(kind, StringComparison.Ordinal)).ToList();

    protected GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        var box = gameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return gameObject;
    }

    protected GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        var sphere = gameObject.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return gameObject;
    }

    protected static Rigidbody Body(GameObject gameObject, bool kinematic = false, bool gravity = true)
    {
        var body = gameObject.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        return body;
    }

    protected ContactRecorder Record(GameObject gameObject)
    {
        var recorder = gameObject.AddComponent<ContactRecorder>();
        recorder.Journal = Journal;
        return recorder;
    }

    /// <summary>A 40 by 40 ground of 1-unit cells, flat at 0 or tilted so it rises by <paramref name="rise"/> per unit of X.</summary>
    protected static TerrainCollider Terrain(float rise = 0f, float bump = 0f)
    {
        var heights = new float[41, 41];
        for (var x = 0; x <= 40; x++)
        {
            for (var z = 0; z <= 40; z++)
            {
                // Index 20 is the middle of the 41 samples, so the slope crosses height 0 there: a
                // rise of 0.1 runs from -2 at x = 0 to 2 at x = 40. The waves are added on top and
                // vanish when bump is 0.
                heights[x, z] = ((x - 20) * rise) + (bump * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f));
            }
        }
        var terrain = new GameObject("Ground").AddComponent<TerrainCollider>();
        terrain.SetHeights(heights, new Vector3(40f, 1f, 40f));
        return terrain;
    }

    protected void StepFixed(int steps) => Step(steps, 0.02f);
}
