using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>A torch, brazier or lantern that flickers while the player is near; it keeps its last glow after.</summary>
public class MyLightController : Behaviour
{
    private static readonly WaitForSeconds FlickerStep = new(0.3f);

    public bool isInRange;
    public float minIntensity = 1f;
    public float maxIntensity = 1.5f;
    public float intensity = 1f;
    public Light? light;

    private RoutineHandle? flicker;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == MyStaticGameObjects.playerLayer && !isInRange)
        {
            // A quick way out and back finds the last flicker still waiting; it carries on, so the rate stays one.
            if (flicker is { IsValid: true })
            {
                isInRange = true;
                return;
            }
            flicker = Scheduler.Run(ChangeIntensity());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer == MyStaticGameObjects.playerLayer)
        {
            isInRange = false;
        }
    }

    public IEnumerator ChangeIntensity()
    {
        if (light == null)
        {
            light = GetComponent<Light>();
        }
        isInRange = true;
        while (isInRange)
        {
            intensity = RandomSource.Shared.Range(minIntensity, maxIntensity);
            if (light != null)
            {
                light.Intensity = intensity;
            }
            yield return FlickerStep;
        }
    }
}
