using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>What the hub of either play scene carries before its scene's own objects are given to it.</summary>
internal static class PlaySceneHub
{
    public static void Fill(MyStaticGameObjects hub)
    {
        // Weapon lights and the sun light everything drawn, and nothing drawn while an area has them off.
        hub.pointLightEnabledLayerMask = new LayerMask(GameLayers.DrawnLayers);
        hub.pointLightDisabledLayerMask = new LayerMask(1 << GameLayers.Hidden);
        hub.directionalLightEnabledLayerMask = new LayerMask(GameLayers.DrawnLayers);
        hub.directionalLightDisabledLayerMask = new LayerMask(1 << GameLayers.Hidden);
        hub.mobileShader = Shader.Find("Mobile/Diffuse");
        hub.standardShader = Shader.Find("Standard");
        hub.toonyShader = Shader.Find("Toon/Lit");
    }
}
