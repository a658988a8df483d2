using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// A look at the item content in one place: an opened chest, a loot bag and a gem bag put down, a health
/// pick-up and three pooled effects (fire, heal, spell) replaying in turn on a dusk field.
/// </summary>
public static class ItemShowcaseScene
{
    public const string Path = "Assets/scenes/ItemShowcaseScene.scene";

    public static SceneSource Create() => new DelegateSceneSource(Path, Populate);

    private static void Populate(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientLight = new Color(0.3f, 0.3f, 0.4f);
        PlaceholderParts.Camera(new Vector3(0f, 3.2f, -6.5f), new Vector3(0f, 0.8f, 1f), new Color(0.16f, 0.18f, 0.3f));
        PlaceholderParts.Sun(new Vector3(35f, -30f, 0f), 0.9f);
        PlaceholderParts.Ground(40f, PlaceholderParts.Paint("Showcase Grass", new Color(0.22f, 0.36f, 0.18f)));

        var chest = ChestPrefabBuilder.Build("Chest", new Vector3(-2.6f, 0f, 2f), ItemTableContent.Build().GetRange(0, 2));
        chest.Transform.Rotation = MathUtil.FromEuler(0f, 20f, 0f);
        chest.AddComponent<ShowcaseOpener>();

        var bag = LootBagBuilder.Build("Loot Bag", gem: false);
        bag.AddComponent<ShowcaseDrop>().Position = new Vector3(0.2f, 0.3f, 2.6f);
        var gemBag = LootBagBuilder.Build("Gem Bag", gem: true);
        gemBag.AddComponent<ShowcaseDrop>().Position = new Vector3(1.3f, 0.3f, 0.8f);
        HealthPickUpBuilder.Build(new Vector3(-0.9f, 0f, 0.4f));

        Effect("Fire", new Vector3(2.8f, 0.6f, 2.2f), 0f);
        Effect("Heal", new Vector3(-1f, 0.1f, 3.6f), 0.4f);
        Effect("Spell", new Vector3(0.6f, 0.2f, 4.6f), 0.8f);
    }

    private static void Effect(string style, Vector3 position, float delay)
    {
        var effect = ParticleEffects.Make(style, style + " Effect", parks: false);
        effect.Transform.Position = position;
        var replay = effect.AddComponent<EffectReplayer>();
        replay.Delay = delay;
    }
}
