/*
 * Checks that an animator driving its own object's transform carries physics bodies along, and
 * that it can resume after being hidden. Both tests share a carrier with three states, started by
 * the bool "Go", and advance the engine in frames of a sixtieth of a second. The first parents a
 * body to the carrier and later releases it; the second hides the carrier midway, once with its
 * state kept and once without.
 */
using System.Numerics;
using Brightmoor.Testing;

namespace Brightmoor.Engine.Tests.Animation;

/// <summary>An object moved by its own animator carrying bodies, as a boat carries its passengers across.</summary>
public sealed class AnimatedCarrierTests : EngineTestBase
{
    /// <summary>"Dock" holds the carrier still; the bool "Go" plays a 2 s crossing of 20 m along x on its own transform, which then holds at its end.</summary>
    private static Animator Carrier()
    {
        var controller = new AnimatorController("Carrier");
        controller.AddParameter("Go", AnimatorControllerParameterType.Bool);
        // The empty path addresses the animator's own transform, not a child.
        var dock = controller.BaseLayer.AddState("Dock", new AnimationClip("Dock").SetPositionKeys("", new[] { 0f }, new[] { Vector3.Zero }));
        var cross = controller.BaseLayer.AddState("Cross",
            new AnimationClip("Cross").SetPositionKeys("", new[] { 0f, 2f }, new[] { Vector3.Zero, new Vector3(20f, 0f, 0f) }));
        var there = controller.BaseLayer.AddState("There", new AnimationClip("There").SetPositionKeys("", new[] { 0f }, new[] { new Vector3(20f, 0f, 0f) }));
        controller.BaseLayer.DefaultState = "Dock";
        dock.AddTransition("Cross").If("Go");
        // Exit time is a fraction of the clip, so 1 leaves the crossing when its 2 s are up.
        cross.AddTransition("There").AtExitTime(1f);
        var animator = new GameObject("Carrier").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Runs for a kinematic and a simulated body, since both must follow the parent in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_under_an_animated_parent_travels_with_it_and_stays_put_once_unparented(bool kinematic)
    {
        var carrier = Carrier();
        var passenger = new GameObject("Passenger");
        passenger.Transform.Position = new Vector3(1f, 0.5f, 0f);
        var body = passenger.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        // Without this the simulated body would fall, and the height checks would fail for a
        // reason unrelated to the parent.
        body.UseGravity = false;
        passenger.AddComponent<CapsuleCollider>();
        // The body lives through one frame on its own first, so it is parented as a body already
        // in the world.
        Step();
        // Passing true keeps the world position. The carrier is still at the dock, so the
        // passenger rides 1 m ahead of it.
        passenger.Transform.SetParent(carrier.Transform, true);

        carrier.SetBool("Go", true);
        Step(60);
        var halfway = carrier.Transform.Position.X;
        // One second into a 2 s crossing of 20 m is about 10 m; the range allows for the frames
        // spent changing state.
        Assert.InRange(halfway, 8f, 12f);
        Assert.Equal(halfway + 1f, passenger.Transform.Position.X, 2);
        Assert.Equal(0.5f, passenger.Transform.Position.Y, 2);

        passenger.Transform.SetParent(null, true);
        var left = passenger.Transform.Position;
        // Together with the first 60 frames this makes 2.5 s, enough for the carrier to arrive
        // while the passenger stays where it was released.
        Step(90);
        Assert.Equal(20f, carrier.Transform.Position.X, 2);
        Assert.Equal(left.X, passenger.Transform.Position.X, 2);
        Assert.Equal(left.Y, passenger.Transform.Position.Y, 2);
    }

    [Fact]
    public void An_animator_that_keeps_its_state_goes_on_from_where_it_was_after_its_object_was_hidden()
    {
        var carrier = Carrier();
        carrier.KeepStateOnDisable = true;
        Step();
        carrier.SetBool("Go", true);
        Step(30);
        var before = carrier.GetCurrentAnimatorStateInfo(0);
        var at = carrier.Transform.Position;

        carrier.GameObject.SetActive(false);
        // Two seconds hidden is longer than the 1.5 s of crossing left, so an animator that ran on
        // while hidden would be found at the far end.
        Step(120);
        carrier.GameObject.SetActive(true);

        // Checked before any further frame, so the state, the parameter and the position must
        // already be right on switching back on.
        Assert.Equal(before.FullPathHash, carrier.GetCurrentAnimatorStateInfo(0).FullPathHash);
        Assert.True(carrier.GetBool("Go"));
        Assert.Equal(at, carrier.Transform.Position);
        // With the 30 frames before hiding this gives 130, past the 120 that the crossing needs.
        Step(100);
        Assert.Equal(20f, carrier.Transform.Position.X, 2);

        // Without it the crossing starts over from the dock.
        var fresh = Carrier();
        Step();
        fresh.SetBool("Go", true);
        Step(30);
        fresh.GameObject.SetActive(false);
        fresh.GameObject.SetActive(true);
        // One frame lets the dock pose be written again, which brings the carrier back to x = 0.
        Step();
        Assert.False(fresh.GetBool("Go"));
        Assert.Equal(0f, fresh.Transform.Position.X, 2);
    }
}
