using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// A scene's own light and air (sky, fog, ambient), held while its scene is the active one: the loader sets
/// its defaults for every scene a few frames after the scene starts, and this puts the scene's own back.
/// </summary>
public sealed class SceneAtmosphere : Behaviour
{
    public Color ambient = new(0.3f, 0.3f, 0.4f);
    public Color fogColor = new(0.5f, 0.5f, 0.6f);
    public float fogDensity = 0.01f;
    public Color skyTop = new(0.2f, 0.3f, 0.6f);
    public Color skyHorizon = new(0.8f, 0.6f, 0.5f);
    public float cloudCover = 0.4f;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (RenderSettings.FogDensity != fogDensity || RenderSettings.AmbientLight != ambient || RenderSettings.FogColor != fogColor)
        {
            Apply();
        }
    }

    private void Apply()
    {
        RenderSettings.AmbientLight = ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogDensity = fogDensity;
        RenderSettings.SkyTopColor = skyTop;
        RenderSettings.SkyHorizonColor = skyHorizon;
        RenderSettings.CloudCover = cloudCover;
    }
}
