using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>A weapon's point light; low quality levels give it the game's shorter weapon-light range.</summary>
public class MyWeaponLightControl : Behaviour
{
    public Light? light;
    public int envWallsLayerIndex = 28;
    public int caveLayerIndex = 18;

    protected override void Awake() => light = GetComponent<Light>();

    protected override void Start()
    {
        if (QualitySettings.GetQualityLevel() <= 2 && light != null)
        {
            light.Range = MyStaticGameObjects.weaponLightRange;
        }
    }
}
