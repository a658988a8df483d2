using System.Numerics;
using Brightmoor.Engine.Tests.Navigation;

namespace Brightmoor.Engine.Tests;

/// <summary>
/// Two engines alive at once and stepped in turn, as the world benchmark times two worlds: each must run exactly
/// as it would alone, so nothing one frame of one leaves behind (a cached physics world, a path search under way)
/// reaches the other.
/// </summary>
public sealed class EnginesInTurnTests : EngineTestBase
{
    [Fact]
    public void Each_of_two_engines_stepped_in_turn_moves_its_agents_and_bodies_as_it_does_alone()
    {
        var alone = new List<Vector3>[2];
        for (var variant = 0; variant < 2; variant++)
        {
            using var engine = new GameEngine();
            var read = Build(variant);
            for (var frame = 0; frame < 150; frame++)
            {
                engine.Step(Frame);
            }
            alone[variant] = read();
        }

        using var first = new GameEngine();
        var readFirst = Build(0);
        using var second = new GameEngine();
        var readSecond = Build(1);
        for (var frame = 0; frame < 150; frame++)
        {
            (frame % 2 == 0 ? first : second).Step(Frame);
            (frame % 2 == 0 ? second : first).Step(Frame);
        }

        Assert.Equal(alone[0], readFirst());
        Assert.Equal(alone[1], readSecond());
        Assert.NotEqual(alone[0], alone[1]);
    }

    /// <summary>
    /// Into the current engine: the walled ground, agents with capsule bodies sent round the wall, and a ball dropped
    /// onto a floor box; returns what reads their positions.
    /// </summary>
    private static Func<List<Vector3>> Build(int variant)
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var moving = new List<Transform>();
        for (var i = 0; i < 4; i++)
        {
            var agent = NavigationFixture.Agent(new Vector3(-8f + (i * 3f) + variant, 0f, -5f - variant));
            agent.Speed = 3f + i;
            var capsule = agent.GameObject.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            agent.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            agent.SetDestination(new Vector3(-6f + (i * 2f), 0f, 5f + variant));
            moving.Add(agent.Transform);
        }
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(variant * 2f, 3f + variant, 8f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        moving.Add(ball.Transform);
        return () => moving.Select(t => t.Position).ToList();
    }
}
