using Brightmoor.Content;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests;

/// <summary>
/// The real training yard (its field, pen, director and the baked heroes, companions and pools, handed to
/// the director in memory in place of the two bundles), opened until its party stands ready.
/// </summary>
public static class TrainingYardFixture
{
    // The written form does not depend on the engine, so the templates are baked once for every test.
    private static string? bakedJson;

    /// <summary>Builds the yard for <paramref name="hero"/> and steps it with <paramref name="step"/> until it is ready.</summary>
    public static MyStaticGameObjects Open(GameEngine engine, string hero, Action step)
    {
        TrainingYardDirector.requestedHero = hero;
        TrainingYardScene.Build();
        var director = GameObject.FindAll<TrainingYardDirector>().Single();
        bakedJson ??= engine.Scenes.BuildDormant(() =>
        {
            var document = new DocumentBuilder();
            for (var i = 0; i < HeroPrefabBuilder.Heroes.Length; i++)
            {
                var each = HeroPrefabBuilder.Heroes[i];
                document.AddPrefab(each.PrefabName, HeroPrefabBuilder.Build(each));
                document.AddPrefab(HeroPrefabBuilder.CompanionNames[i], HeroPrefabBuilder.BuildCompanion(each));
            }
            return document.AddPrefab(ObjectPoolBuilder.PrefabName, ObjectPoolBuilder.Build());
        }).ToJson(indented: false);
        var baked = SerializedDocument.Parse(bakedJson, "yard")!;
        director.Templates = name => baked.LoadAsset<GameObject>(name);
        for (var frame = 0; frame < 120 && MyStaticGameObjects.gamestartTime == 0f; frame++)
        {
            step();
        }
        var hub = MyStaticGameObjects.instance!;
        Assert.True(hub.hasGameStarted, "the yard never got ready");
        return hub;
    }
}
