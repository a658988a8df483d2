/*
 * Checks the object pools, the registry that finds them by name, the particle effect that parks
 * itself, and the material settings of StandardShaderUtils. A pool's items are simply the children
 * of its object, so tests build the hierarchy first and then Step, which lets the components start
 * before anything is asked of them. Parking means a move to the OffWorld position; the pool also
 * deactivates its children, while a finished effect stays active.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests;

public class PoolTests : ItemsTestBase
{
    /// <summary>
    /// The children are attached after the component, so it cannot have seen them when it was
    /// added. Callers must Step once before they use the pool.
    /// </summary>
    private static MyObjectPool MakePool(string name, int children, Transform? parent = null)
    {
        var root = new GameObject(name);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }
        var pool = root.AddComponent<MyObjectPool>();
        for (var i = 0; i < children; i++)
        {
            new GameObject($"{name} {i}").Transform.SetParent(root.Transform, false);
        }
        return pool;
    }

    /// <summary>
    /// Each answer is one past the last, modulo the number of children. Three children give 1, 2, 0
    /// and start over, and a single child gives 0 every time.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1, 2, 0 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 1, 0, 1, 0 })]
    public void HandsOutChildrenInRotationFromTheSecond(int children, int[] expected)
    {
        var pool = MakePool("Pool", children);
        Step();

        var handed = expected.Select(_ => pool.GetMyObjectIndex()).ToArray();

        Assert.Equal(expected, handed);
    }

    [Fact]
    public void DeactivateAllParksEveryChildOffWorld()
    {
        var pool = MakePool("Pool", 4);
        Step();
        // Puts one child somewhere in the world, as if it were in use, so the check also covers an
        // item that has to be brought back.
        pool.Transform.GetChild(2).Position = new Vector3(5f, 1f, 5f);

        pool.DeactivateAll();

        for (var i = 0; i < 4; i++)
        {
            var child = pool.Transform.GetChild(i);
            Assert.False(child.GameObject.ActiveSelf);
            Assert.Equal(OffWorld, child.Position);
        }
    }

    [Fact]
    public void FinishedEffectParksItselfAndStaysActive()
    {
        var effect = new GameObject("Spark");
        effect.Transform.Position = new Vector3(3f, 1f, 2f);
        var system = effect.AddComponent<ParticleSystem>();
        system.Looping = false;
        system.Duration = 0.2f;
        system.StartLifetime = 0.3f;
        system.Emission.RateOverTime = 30f;
        effect.AddComponent<MySelfDestoryController>();
        Step();
        system.Play();

        // Emission lasts 0.2 seconds and a particle lives 0.3, so the last one is gone after about
        // 0.5 seconds. The effect must still be in place after ten steps and parked after seventy.
        Step(10);
        Assert.Equal(new Vector3(3f, 1f, 2f), effect.Transform.Position);
        Step(60);

        Assert.Equal(OffWorld, effect.Transform.Position);
        Assert.True(effect.ActiveSelf);
        Assert.False(effect.IsDestroyed);
    }

    [Fact]
    public void SecondRegistryInOneSceneRemovesItself()
    {
        var first = new GameObject("MyObjectPool").AddComponent<MyObjectPools>();
        var second = new GameObject("MyObjectPool (copy)").AddComponent<MyObjectPools>();
        Step(2);

        Assert.Same(first, MyObjectPools.instance);
        Assert.True(second.GameObject.IsDestroyed);
    }

    [Fact]
    public void RegistryFindsNamedPoolsAndToleratesAMissingOne()
    {
        var root = new GameObject("MyObjectPool");
        var registry = root.AddComponent<MyObjectPools>();
        foreach (var name in new[] { "SpinParticlePool", "CounterSpinParticlePool", "VerticalSpinParticlePool", "LandParticlePool", "SwordImpactParticlePool" })
        {
            MakePool(name, 2, root.Transform);
        }
        // This pool is assigned through the registry's field, unlike those looked up by name.
        // LandDustParticlePool is left out of the names above, so its static fields must stay null
        // and a log line must name it.
        registry.onHitParticlePool = MakePool("OnHit", 3, root.Transform);
        Step();

        Assert.NotNull(MyObjectPools.spinParticlePool);
        Assert.NotNull(MyObjectPools.weaponImpactPool);
        Assert.Same(MyObjectPools.landParticlePool!.Transform, MyObjectPools.landParticlePoolTransform);
        Assert.Null(MyObjectPools.landParticleDustPool);
        Assert.Null(MyObjectPools.landParticleDustPoolTransform);
        Assert.Same(registry.onHitParticlePool.Transform, MyObjectPools.onHitParticlePoolTransform);
        Assert.Contains(LogLines.Lines, line => line.Contains("LandDustParticlePool", StringComparison.Ordinal));
    }

    [Fact]
    public void NextSceneRegistryTakesTheSlotOfADestroyedOne()
    {
        var old = new GameObject("MyObjectPool").AddComponent<MyObjectPools>();
        Step();
        // A registry removes itself only while a living one holds the slot. Here the holder is
        // destroyed and a Step has passed before the next one is added, so that one must stay.
        EngineObject.Destroy(old.GameObject);
        Step();

        var next = new GameObject("MyObjectPool").AddComponent<MyObjectPools>();
        Step();

        Assert.Same(next, MyObjectPools.instance);
        Assert.False(next.IsDestroyed);
    }

    /// <summary>
    /// The columns follow the theory's parameters: source blend, destination blend, depth write,
    /// the one _ALPHA keyword left on (null for none) and the raw render queue. Fade and
    /// Transparent differ only in source blend, 5 against 1, and in keyword.
    /// </summary>
    public static TheoryData<StandardShaderUtils.BlendMode, int, int, int, string?, int> RenderModes => new()
    {
        { StandardShaderUtils.BlendMode.Opaque, 1, 0, 1, null, -1 },
        { StandardShaderUtils.BlendMode.Cutout, 1, 0, 1, "_ALPHATEST_ON", 2450 },
        { StandardShaderUtils.BlendMode.Fade, 5, 10, 0, "_ALPHABLEND_ON", 3000 },
        { StandardShaderUtils.BlendMode.Transparent, 1, 10, 0, "_ALPHAPREMULTIPLY_ON", 3000 },
    };

    [Theory]
    [MemberData(nameof(RenderModes))]
    public void RenderModeSetsBlendDepthKeywordAndQueue(StandardShaderUtils.BlendMode mode, int source, int destination, int depthWrite, string? keyword, int queue)
    {
        var material = new Material(Shader.Find("Standard"));
        // Start from another mode, as the monster fade does, so stale keywords would show.
        StandardShaderUtils.ChangeRenderMode(material, StandardShaderUtils.BlendMode.Fade);
        StandardShaderUtils.ChangeRenderMode(material, StandardShaderUtils.BlendMode.Cutout);

        StandardShaderUtils.ChangeRenderMode(material, mode);

        Assert.Equal(source, material.GetInt("_SrcBlend"));
        Assert.Equal(destination, material.GetInt("_DstBlend"));
        Assert.Equal(depthWrite, material.GetInt("_ZWrite"));
        // The expected keyword must be the only one with this prefix. A mode that switched its own
        // on without clearing the others would leave two or three here.
        Assert.Equal(keyword is null ? Array.Empty<string>() : new[] { keyword }, material.Keywords.Where(k => k.StartsWith("_ALPHA", StringComparison.Ordinal)).ToArray());
        Assert.Equal(queue, material.RawRenderQueue);
    }

    [Fact]
    public void UnknownRenderModeChangesNothing()
    {
        var material = new Material(Shader.Find("Standard"));
        // Fade is set first because its 5 and 3000 differ from the 1 and -1 of Opaque, so a silent
        // fall back to Opaque would show.
        StandardShaderUtils.ChangeRenderMode(material, StandardShaderUtils.BlendMode.Fade);

        StandardShaderUtils.ChangeRenderMode(material, (StandardShaderUtils.BlendMode)7);

        Assert.Equal(5, material.GetInt("_SrcBlend"));
        Assert.Equal(3000, material.RawRenderQueue);
    }
}
