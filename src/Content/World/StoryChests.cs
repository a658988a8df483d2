using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The story world's treasure chests, each standing on its mark: the Dragon Bow in the cave and the Dragon Axe
/// in the bandit camp, which the castle's gate asks for with the sword and the staff and which nothing else
/// gives, and potions in the castle.
/// </summary>
public static class StoryChests
{
    /// <summary>A chest on <paramref name="mark"/>, facing its way and on its layer (the cave's lights and masks treat it as the cave).</summary>
    public static GameObject Place(GameObject mark, params (MyStorageItems.ItemsId Id, int Amount)[] content)
    {
        var table = ItemTableContent.Build();
        var items = content.Select(entry =>
        {
            var item = table.First(i => i.itemId == entry.Id).Copy();
            item.amount = entry.Amount;
            return item;
        }).ToList();
        var chest = ChestPrefabBuilder.Build("Chest", mark.Transform.Position, items);
        chest.Transform.SetParent(mark.Transform, true);
        chest.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        foreach (var part in chest.GetComponentsInChildren<Transform>(true))
        {
            part.GameObject.Layer = mark.Layer;
        }
        return chest;
    }
}
