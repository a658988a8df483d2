using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// Loot bags for the pools: a tied sack (brown for claws, blue for gems) with a glitter effect as its first
/// child. The bag has no body, so parked bags never touch each other at the off-world point.
/// </summary>
public static class LootBagBuilder
{
    public static GameObject Build(string name, bool gem)
    {
        var sackColor = gem ? new Color(0.25f, 0.45f, 0.8f) : new Color(0.5f, 0.35f, 0.2f);
        var bag = PlaceholderParts.Shape(PrimitiveType.Sphere, name, PlaceholderParts.Paint(name + " Cloth", sackColor));
        bag.Transform.LocalScale = new Vector3(0.5f, 0.45f, 0.5f);
        bag.Transform.Position = MyBagItems.storagePoolLocation;
        bag.AddComponent<SphereCollider>().Radius = 0.6f;
        // First child: the glitter the bag plays while it waits to be picked up.
        var glitter = ParticleEffects.Make(gem ? "GemGlitter" : "BagGlitter", "Glitter", parks: false);
        glitter.Transform.SetParent(bag.Transform, false);
        glitter.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        PlaceholderParts.Part(PrimitiveType.Sphere, "Knot", PlaceholderParts.Paint(name + " Cord", new Color(0.85f, 0.7f, 0.35f)),
            bag.Transform, new Vector3(0f, 0.95f, 0f), new Vector3(0.35f, 0.3f, 0.35f));
        bag.AddComponent<MyBagItems>();
        return bag;
    }
}
