using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>What the hub of either play scene carries before its scene's own objects are given to it.</summary>
internal static class PlaySceneHub
{
    public static void Fill(MyStaticGameObjects hub)
    {
        if (hub.itemsCache.Count == 0)
        {
            hub.itemsCache = ItemTableContent.Build();
        }
        hub.pointLightEnabledLayerMask = new LayerMask(GameLayers.DrawnLayers);
        hub.pointLightDisabledLayerMask = new LayerMask(1 << GameLayers.Hidden);
        hub.directionalLightEnabledLayerMask = new LayerMask(GameLayers.DrawnLayers);
        hub.directionalLightDisabledLayerMask = new LayerMask(1 << GameLayers.Hidden);
    }
}
