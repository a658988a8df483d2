using Brightmoor.Engine;
using Brightmoor.UI.Settings;

namespace Brightmoor;

/// <summary>
/// The camera's set-up for the quality level and the scene: view distance, fog, shadows and bloom. Low
/// levels and handheld devices drop the camera's collider, the shadow cascades and some fog for speed.
/// </summary>
public class MyCameraSettings : Behaviour
{
    public const float StoryFog = 0.02f;
    public const float StoryFogWithoutShadows = 0.025f;
    public const float SurvivalFog = 0.01f;
    public const float TitleFog = 0.001f;

    /// <summary>The quality level of the last set-up, kept across scenes.</summary>
    public static int qualityLevel;

    static MyCameraSettings() => StaticState.OnReset(() => qualityLevel = 0);

    public Camera? theCamera;
    public int deviceType;
    // Grows with the renderer's bloom and per-layer culling components; until then these are the switches they will read.
    public Behaviour? bloomFx;
    public float layerCullDistanceMultiplier = 1f;
    public int mobileDevices;

    protected override void Start()
    {
        deviceType = (int)DeviceInfo.DeviceType;
        mobileDevices = (int)DeviceType.Handheld;
        ChangeViewDistance();
        SetBloomFX(MyDisplaySettingsItems.bloomFXEnabled);
    }

    public void ChangeViewDistance()
    {
        if (theCamera == null)
        {
            theCamera = GetComponent<Camera>();
        }
        if (theCamera == null)
        {
            return;
        }
        theCamera.UseOcclusionCulling = false;
        qualityLevel = QualitySettings.GetQualityLevel();
        if (qualityLevel < 3 || DeviceInfo.DeviceType == DeviceType.Handheld)
        {
            var collider = GetComponent<Collider>();
            if (collider != null)
            {
                Destroy(collider);
            }
            var loader = MyLoadingScreen.instance;
            if (loader != null)
            {
                var path = loader.currentScenePath;
                if (path == MyLoadingScreen.GetScenePath(MyLoadingScreen.SceneIndex.DemoScene))
                {
                    RenderSettings.FogDensity = QualitySettings.Current.Shadows != ShadowQuality.Disable ? StoryFog : StoryFogWithoutShadows;
                }
                else if (path == MyLoadingScreen.GetScenePath(MyLoadingScreen.SceneIndex.SurviorScene))
                {
                    RenderSettings.FogDensity = SurvivalFog;
                }
                else if (path == MyLoadingScreen.GetScenePath(MyLoadingScreen.SceneIndex.TitleScene))
                {
                    RenderSettings.FogDensity = TitleFog;
                }
            }
            QualitySettings.Current.ShadowCascades = 0;
            QualitySettings.Current.ShadowmaskMode = ShadowmaskMode.Shadowmask;
        }
        switch (qualityLevel)
        {
            case 0 or 1:
                theCamera.FarClipPlane = 85f;
                layerCullDistanceMultiplier = 0.285f;
                break;
            case >= 2 and <= 5:
                theCamera.FarClipPlane = 100f;
                layerCullDistanceMultiplier = 0.24f;
                break;
        }
    }

    public void SetBloomFX(bool enabled)
    {
        if (bloomFx != null)
        {
            bloomFx.Enabled = enabled;
        }
    }
}
