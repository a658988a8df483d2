/*
 * Checks the cut-scene actor by giving it targets and stepping frames until its flags, animator
 * bools and position show the outcome. A target starts a routine that walks in fixed strides,
 * raises the arrival flag and, for an attack, goes on striking until it is stopped. The actor has
 * one such routine at a time, so several tests look at what a second order does while the first
 * still runs. The last test leaves movement aside and lets a blade touch an actor, to see which
 * particle pool answers.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests.World;

/// <summary>The cut-scene actor walking, striking and handing its routine on, in strides every 0.03 s of game time.</summary>
public sealed class CutSceneActorTests : GameTestBase
{
    private static readonly int Run = Animator.StringToHash("Run");

    /// <summary>
    /// The layers and the singleton must exist before an actor is built; the step lets the
    /// singleton start first.
    /// </summary>
    public CutSceneActorTests()
    {
        GameLayers.Apply();
        new GameObject("MyStaticGameObjects").AddComponent<MyStaticGameObjects>();
        Step();
    }

    /// <summary>
    /// The layer setup is static and would otherwise leak into the tests that run next.
    /// </summary>
    public override void Dispose()
    {
        Layers.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Builds an actor at the origin, ready to take a target. With body set to false its rigidbody
    /// field is left unassigned, which the tests use to keep it from walking.
    /// </summary>
    private MyCutSceneCharacters Actor(string tag = "Untagged", bool body = true, int layer = GameLayers.Player)
    {
        var gameObject = new GameObject("Actor") { Tag = tag, Layer = layer };
        var controller = new AnimatorController("Actor");
        // Declares every bool the tests read, for running and for both kinds of strike.
        foreach (var name in new[] { "Run", "RunForward", "Attack1", "CutSceneAttack1" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Bool);
        }
        controller.BaseLayer.AddState("Idle", new AnimationClip("Idle") { IsLooping = true });
        controller.BaseLayer.DefaultState = "Idle";
        controller.AddLayer("Attack Layer").AddState("Empty", new AnimationClip("Empty"));
        var actor = gameObject.AddComponent<MyCutSceneCharacters>();
        actor.theAnimator = gameObject.AddComponent<Animator>();
        actor.theAnimator.RuntimeAnimatorController = controller;
        if (body)
        {
            actor.theRigidbody = gameObject.AddComponent<Rigidbody>();
            // Kinematic and without gravity, so any change of position comes from the actor's own
            // strides and not from physics.
            actor.theRigidbody.IsKinematic = true;
            actor.theRigidbody.UseGravity = false;
        }
        // This is the length of one stride in units, and the distance and frame ranges in the
        // tests are worked out from it.
        actor.moveSpeed = 0.2f;
        Step();
        return actor;
    }

    private static GameObject Mark(float x, float z = 0f) => new("Mark") { Transform = { Position = new Vector3(x, 0f, z) } };

    /// <summary>
    /// Returns the number of frames stepped, or 0 if the condition held from the start. Reaching
    /// the limit does not fail the test, so callers must check the outcome themselves.
    /// </summary>
    private int StepUntil(Func<bool> done, int limit = 600)
    {
        var frames = 0;
        while (!done() && frames < limit)
        {
            Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void AWalkMovesOneStrideAStepTowardsTheTargetRunningAndStopsWithinTheStopDistance()
    {
        var actor = Actor();
        var mark = Mark(0f, 10f);
        actor.SetTarget(mark);
        var frames = StepUntil(() => actor.reachDestination);
        Assert.True(actor.reachDestination, "the actor did not arrive");
        // The arrival flag is raised before the routine has ended, so a few more frames are needed
        // for the run bool and the routine's own flag to clear.
        for (var i = 0; i < 3; i++)
        {
            Step();
        }

        // The walk ends with the first stride that comes within 2.5, so it can overshoot by less
        // than one stride. Here 7.5 / 0.2 is 37.5, so 38 strides cover 7.6 and leave 2.4.
        Assert.InRange(Vector3.Distance(actor.Transform.Position, mark.Transform.Position), 2.5f - 0.2f, 2.5f);
        Assert.False(actor.theAnimator!.GetBool(Run));
        Assert.False(actor.startedCoroutine);
        // 7.5 units in strides of 0.2, one stride each 0.03 s (two frames at 60 a second).
        Assert.InRange(frames, 70, 80);
    }

    [Fact]
    public void EveryMoveOfAWalkIsOneStrideAlongTheFacing()
    {
        var actor = Actor();
        // The mark is 10 units away in the direction (0.6, 0.8), so 40 frames are too few to
        // arrive and the actor walks throughout.
        actor.SetTarget(Mark(6f, 8f));
        var last = actor.Transform.Position;
        var moves = 0;
        for (var i = 0; i < 40; i++)
        {
            Step();
            var now = actor.Transform.Position;
            // Strides fall on about every second frame; the frames between them leave the position
            // unchanged and are passed over.
            if (now != last)
            {
                Assert.Equal(0.2f, Vector3.Distance(now, last), 4);
                Assert.True(actor.theAnimator!.GetBool(Run));
                moves++;
            }
            last = now;
        }
        // 40 frames at two a stride make 20 moves, with two either way for timing.
        Assert.InRange(moves, 18, 22);
        // The walk began at the origin, so the normalised position is the direction travelled.
        Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(last), new Vector3(0.6f, 0f, 0.8f)), 3);
    }

    [Fact]
    public void AnActorWithoutABodyNeverMovesNorArrives()
    {
        var actor = Actor(body: false);
        actor.SetTarget(Mark(0f, 4f));
        // With a body, the 1.5 units to the stop distance would take 8 strides, about 16 frames,
        // so 120 leave no doubt. The routine stays running without moving.
        Step(120);
        Assert.Equal(Vector3.Zero, actor.Transform.Position);
        Assert.False(actor.reachDestination);
        Assert.True(actor.startedCoroutine);
    }

    /// <summary>
    /// Only the tag Boss picks the cut-scene strike; CutSceneBoss uses the ordinary one, as the
    /// player does.
    /// </summary>
    [Theory]
    [InlineData("Boss", "CutSceneAttack1")]
    [InlineData("Player", "Attack1")]
    [InlineData("CutSceneBoss", "Attack1")]
    public void AnAttackClosesToItsDistanceStrikesWithTheBoolOfItsTagAndStopAttackEndsIt(string tag, string attackBool)
    {
        var actor = Actor(tag);
        actor.attackDistance = 2f;
        var victim = Mark(0f, 6f);
        actor.AttackTarget(victim);

        StepUntil(() => actor.reachDestination);
        Step(2);

        // An attack stops at its own distance of 2 and not at the walk's 2.5, again within one
        // stride.
        Assert.InRange(Vector3.Distance(actor.Transform.Position, victim.Transform.Position), 1.8f, 2f);
        Assert.True(actor.theAnimator!.GetBool(attackBool));
        Assert.False(actor.theAnimator.GetBool(Run));
        Assert.False(actor.theAnimator.ApplyRootMotion);
        // The body is pinned completely while striking. StopAttack gives back movement in the
        // plane, with rotation and height still frozen.
        Assert.Equal(RigidbodyConstraints.FreezeAll, actor.theRigidbody!.Constraints);

        actor.StopAttack();
        Step(3);

        Assert.False(actor.theAnimator.GetBool(attackBool));
        Assert.False(actor.startedCoroutine);
        Assert.Null(actor.target);
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY, actor.theRigidbody.Constraints);
    }

    /// <summary>
    /// The moments at which a second target can reach an actor whose routine is running or has just
    /// ended.
    /// </summary>
    public enum Sequence
    {
        AttackDuringAWalk,
        AttackAgainAfterStopAttack,
        NewTargetRightAfterArrival,
    }

    [Theory]
    [InlineData(Sequence.AttackDuringAWalk)]
    [InlineData(Sequence.AttackAgainAfterStopAttack)]
    [InlineData(Sequence.NewTargetRightAfterArrival)]
    public void ANewTargetGivenWhileARoutineRunsIsTakenOverByThatRoutine(Sequence sequence)
    {
        var actor = Actor();
        var near = Mark(0f, 5f);
        var far = Mark(0f, 12f);
        switch (sequence)
        {
            case Sequence.AttackDuringAWalk:
                // The walk goes on to the new target and stops there without a strike.
                actor.SetTarget(near);
                // Four frames are about two strides, so the walk to the near mark is still under
                // way when the attack order comes.
                Step(4);
                actor.AttackTarget(far);
                StepUntil(() => actor.reachDestination);
                Step(4);
                // Stopping at the walk's distance rather than the attack's shows that the old
                // routine carried on with the new target.
                Assert.InRange(Vector3.Distance(actor.Transform.Position, far.Transform.Position), 2.3f, 2.5f);
                Assert.False(actor.theAnimator!.GetBool("Attack1"));
                Assert.False(actor.startedCoroutine);
                break;
            case Sequence.AttackAgainAfterStopAttack:
                actor.AttackTarget(near);
                StepUntil(() => actor.reachDestination);
                actor.StopAttack();
                // The routine needs these frames to end; only then does the next order start a new
                // one that can strike.
                Step(3);
                Assert.False(actor.startedCoroutine);
                actor.AttackTarget(far);
                Step(2);
                Assert.True(actor.startedCoroutine);
                StepUntil(() => actor.reachDestination);
                Step(2);
                Assert.True(actor.theAnimator!.GetBool("Attack1"));
                Assert.InRange(Vector3.Distance(actor.Transform.Position, far.Transform.Position), 1.8f, 2f);
                break;
            case Sequence.NewTargetRightAfterArrival:
                actor.SetTarget(near);
                StepUntil(() => actor.reachDestination);
                // Given in the very frame of arrival, before the routine has ended. The arrival
                // flag must drop at once, or the next wait would return after 0 frames with the
                // actor still near the first mark.
                actor.SetTarget(far);
                StepUntil(() => actor.reachDestination);
                Assert.InRange(Vector3.Distance(actor.Transform.Position, far.Transform.Position), 2.3f, 2.5f);
                break;
        }
    }

    [Fact]
    public void AVillagerWalksWithItsRotationsFrozenButFreeToFall()
    {
        // On this layer the height stays free, unlike the constraints of the other walking actors.
        var actor = Actor(layer: GameLayers.CutSceneNPC);
        actor.SetTarget(Mark(0f, 6f));
        Step(4);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, actor.theRigidbody!.Constraints);
    }

    /// <summary>
    /// A player hit by a monster's weapon shows a hit, and a monster struck by a player's or
    /// companion's weapon shows a miss. A blade on layer 0 shows nothing, nor does any blow once
    /// the game has started.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.Player, GameLayers.MonsterWeapon, false, "On Hit")]
    [InlineData(GameLayers.Monster, GameLayers.PlayerWeapon, false, "Missed")]
    [InlineData(GameLayers.Monster, GameLayers.CompanionWeapon, false, "Missed")]
    [InlineData(GameLayers.Player, 0, false, null)]
    [InlineData(GameLayers.Player, GameLayers.MonsterWeapon, true, null)]
    public void BeforeTheGameStartsABlowOnAnActorShowsWhereItLanded(int actorLayer, int bladeLayer, bool gameStarted, string? effect)
    {
        MyStaticGameObjects.instance!.hasGameStarted = gameStarted;
        var pools = new GameObject("Pools").AddComponent<MyObjectPools>();
        pools.onHitParticlePool = Pool("On Hit");
        pools.missedParticlePool = Pool("Missed");
        var actor = Actor(body: false, layer: actorLayer);
        actor.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        // Added by the test so that the contact is reported, while the actor's own field stays
        // empty and it does not walk.
        var body = actor.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var blade = new GameObject("Blade") { Layer = bladeLayer };
        // The blade reaches from 0.4 to 1.0 along Z and the actor's sphere ends at 0.5. They
        // overlap between 0.4 and 0.5, and the middle, 0.45, is where the effect is expected.
        blade.Transform.Position = new Vector3(0f, 0f, 0.7f);
        blade.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.6f);

        Step(3);

        // Pooled particles start inactive, so an active child in either pool is one that was
        // shown.
        var shown = new[] { pools.onHitParticlePool, pools.missedParticlePool }
            .SelectMany(p => Enumerable.Range(0, p!.Transform.ChildCount).Select(i => p.Transform.GetChild(i).GameObject))
            .Where(o => o.ActiveSelf).ToList();
        if (effect is null)
        {
            Assert.Empty(shown);
            return;
        }
        var particle = Assert.Single(shown);
        Assert.Equal(effect, particle.Transform.Parent!.Name);
        Assert.InRange(Vector3.Distance(particle.Transform.Position, new Vector3(0f, 0f, 0.45f)), 0f, 0.15f);
    }

    /// <summary>
    /// Fills a pool with two inactive particles as children, leaving the parent's name to tell
    /// which pool an effect came from.
    /// </summary>
    private static MyObjectPool Pool(string name)
    {
        var pool = new GameObject(name).AddComponent<MyObjectPool>();
        for (var i = 0; i < 2; i++)
        {
            var particle = new GameObject($"{name} {i}");
            particle.AddComponent<ParticleSystem>();
            particle.Transform.SetParent(pool.Transform, false);
            particle.SetActive(false);
        }
        return pool;
    }
}
