/*
 * Writes the arrow, fire blast, poison cloud and poison status pools to JSON, reads them back and
 * shoots from them, so whatever the written form loses shows up in a fight. UseBakedPools has to
 * run before the shot, because it replaces the pools that the bow and the splashes draw on. The
 * theory then checks the arrow's speed in flight and, after the hit, what the splash did to a
 * second monster.
 */
using System.Numerics;
using Brightmoor.Content;
using Brightmoor.Engine;
using static Brightmoor.MyCompanionRangeWeapon;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>The archers' pools as the monsters bundle holds them, written and read back, then shot into a fight.</summary>
public sealed class BakedArrowTests : HitTestBase
{
    private const string PrefabName = "ArrowPools";

    private void UseBakedPools()
    {
        // Only the text leaves this expression; the fight uses the objects parsed from it, never
        // the ones built here.
        var json = Engine.Scenes.BuildDormant(() =>
        {
            var root = new GameObject(PrefabName);
            ArrowPools.Arrows(root);
            ArrowPools.FireBlasts(root);
            ArrowPools.PoisonClouds(root);
            ArrowPools.Status(root, "PoisonStatusParticlePool", "PoisonStatus", MyAttachableParticles.StatusType.Poison, 4);
            return new DocumentBuilder().AddPrefab(PrefabName, root);
        }).ToJson(indented: false);
        var baked = SerializedDocument.Parse(json, PrefabName)!.InstantiatePrefab(PrefabName)!;
        // Finds a pool by its child name under the baked root. A name that differs from the one it
        // was built with gives null and fails here, before any shot.
        MyObjectPool Named(string name) => baked.Transform.Find(name)!.GetComponent<MyObjectPool>()!;
        Pools.arrowParticlePool = Named("ArrowParticlePool");
        Pools.fireParticlesObjectPool = Named("FireParticlesObjectPool");
        Pools.poisonObjectPool = Named("PoisonObjectPool");
        Pools.poisonStatusParticlePool = Named("PoisonStatusParticlePool");
        // Gives the new pools a frame to start before an arrow is asked of them.
        Step();
    }

    [Theory]
    [InlineData(ArrowType.Fire)]
    [InlineData(ArrowType.Poison)]
    public void A_baked_arrow_flies_at_forty_and_its_splash_reaches_a_neighbour(ArrowType type)
    {
        UseBakedPools();
        Assert.Equal(ArrowPools.ArrowCopies, Pools.arrowParticlePool!.Transform.ChildCount);
        var struck = InPlay(Vector3.Zero);
        struck.GetComponent<CapsuleCollider>()!.Center = new Vector3(0f, 1f, 0f);
        // Off the arrow's line at z 0, so only the splash can touch it. It stands 2.5 units from
        // the struck monster (1.5 and 2 along the axes), less than either splash radius checked
        // below.
        var neighbour = InPlay(new Vector3(-1.5f, 0f, 2f));
        var (hero, bow) = Archer(new Vector3(-8f, 0f, 0f));
        hero.attackPoint = 300;
        hero.arrowType = type;
        Aim(bow, new Vector3(0f, 1f, 0f));

        bow.Shoot();
        var arrow = bow.myCompanionRangeWeapon!;
        // Eight units at 40 m/s take about 0.2 s, so after two frames the arrow is still in free
        // flight. Length is used because the path may slope.
        Step(2);
        Assert.Equal(40f, arrow.rigidbody!.Velocity.Length(), 1);
        // About half a second: enough for the rest of the flight and for the whole fifth of a
        // second of a fire blast, whose collider must be off below.
        Step(30);

        var splash = arrow.gameObjectParticle!.GetComponent<MyArrowSplashDamage>()!;
        if (type == ArrowType.Fire)
        {
            Assert.Equal(MyArrowSplashDamage.explosionForceStr, splash.GameObject.Tag);
            Assert.Equal(3.5f, splash.sphereCollider!.Radius);
            Assert.False(neighbour.rigidbody!.IsKinematic);
            Assert.False(splash.sphereCollider.Enabled);
        }
        else
        {
            Assert.Equal(MyArrowSplashDamage.posionGasStr, splash.GameObject.Tag);
            Assert.True(splash.poisonArrow);
            Assert.Equal(3f, splash.sphereCollider!.Radius);
            Assert.True(neighbour.isPoison);
            Assert.True(splash.Transform.GetChild(0).GetComponent<ParticleSystem>()!.IsPlaying);
            Assert.Same(neighbour.Transform, neighbour.posionParticle!.Transform.Parent);
        }
    }
}
