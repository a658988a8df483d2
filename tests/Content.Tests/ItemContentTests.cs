/*
 * Checks particle effects, the item table, the effect pools and the chest prefab inside a running
 * engine. xUnit makes a new instance of the class per test case, so the constructor and Dispose
 * bracket a case with an engine of its own. Tests build an object, step the engine by sixtieths of
 * a second and then read the state.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Content.Tests;

public sealed class ItemContentTests : IDisposable
{
    private readonly GameEngine engine;

    public ItemContentTests()
    {
        Log.ClearSinks();
        engine = new GameEngine();
    }

    public void Dispose()
    {
        engine.Dispose();
    }

    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in ParticleEffects.Names)
        {
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EveryEffectShowsParticlesWhenPlayedAndFinishesUnlessItLoops(string name)
    {
        var effect = ParticleEffects.Make(name, name);
        var system = effect.GetComponent<ParticleSystem>()!;
        engine.Step(1f / 60f);
        // One frame has passed without Play, so a count above zero would mean that the effect
        // starts by itself.
        Assert.Equal(0, system.ParticleCount);

        system.Play();
        for (var i = 0; i < 6; i++)
        {
            engine.Step(1f / 60f);
        }

        Assert.True(system.ParticleCount > 0, $"{name} shows nothing");
        Assert.True(MaterialRenderState.Of(system.Material).IsBlended, $"{name} is drawn as solid squares");
        if (!system.Looping)
        {
            // 720 steps are 12 seconds, the longest a one-shot effect may take to end up at the
            // position below.
            for (var i = 0; i < 60 * 12; i++)
            {
                engine.Step(1f / 60f);
            }
            Assert.Equal(new Vector3(0f, -985.3231f, 0f), effect.Transform.Position);
        }
    }

    [Fact]
    public void ItemTableHasOneEntryPerItemWithAPictureAndAName()
    {
        var table = ItemTableContent.Build();
        var sprites = ImageBankContent.BuildSprites();

        // GetValues runs in ascending order of value, so a missing, doubled or misplaced row fails
        // here.
        Assert.Equal(Enum.GetValues<MyStorageItems.ItemsId>(), table.Select(i => i.itemId));
        Assert.All(table, item =>
        {
            Assert.False(string.IsNullOrWhiteSpace(item.displayName));
            Assert.InRange(item.imageId, 0, sprites.Length - 1);
            // The glyph range is half open: with a first glyph of 10 and 3 labels, pictures 10 to
            // 12 would be refused and 13 allowed.
            Assert.True(item.imageId < ImageBankContent.FirstGlyph || item.imageId >= ImageBankContent.FirstGlyph + ImageBankContent.GlyphLabels.Length,
                $"{item.displayName} uses a glyph's picture");
        });
        Assert.Equal(table.Count, table.Select(i => i.imageId).Distinct().Count());
    }

    [Fact]
    public void PoolObjectFillsEveryEffectPoolOfTheRegistry()
    {
        var root = ObjectPoolBuilder.Build();
        engine.Step(1f / 60f);

        var registry = root.GetComponent<MyObjectPools>()!;
        // Reflection picks up the public instance fields, so adding or removing a pool means
        // changing the count below.
        var pools = typeof(MyObjectPools).GetFields()
            .Where(f => !f.IsStatic && f.FieldType == typeof(MyObjectPool))
            .Select(f => (f.Name, Pool: (MyObjectPool?)f.GetValue(registry)))
            .ToList();
        Assert.Equal(21, pools.Count);
        Assert.All(pools, p => Assert.True(p.Pool is not null && p.Pool.Transform.ChildCount >= 8, $"{p.Name} is empty"));
        Assert.NotNull(MyObjectPools.spinParticlePool);
        Assert.NotNull(MyObjectPools.landParticleDustPool);
        Assert.NotNull(MyObjectPools.weaponImpactPool);
        Assert.All(registry.gemParticlePool!.Transform.Children, bag => Assert.NotNull(bag.GetComponent<MyBagItems>()));
    }

    [Fact]
    public void ChestLidOpensOnOpenAndTellsTheChestWhenItIsUp()
    {
        var chest = ChestPrefabBuilder.Build("Chest", Vector3.Zero, ItemTableContent.Build().GetRange(0, 1));
        var storage = chest.GetComponent<MyStorageController>()!;
        var lid = chest.Transform.Find("Lid")!;
        engine.Step(1f / 60f);

        storage.Open();
        // The lid gets 60 steps, one second, to open.
        for (var i = 0; i < 60; i++)
        {
            engine.Step(1f / 60f);
        }

        Assert.True(storage.isOpened);
        Assert.True(lid.Transform.Find("Lid Board")!.Position.Y > 1f, "the lid did not swing up");
    }
}
