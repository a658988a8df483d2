/*
 * Swaps scene content when a collider on the player layer enters the trigger. OnTriggerEnter
 * raises toggle and starts Toggle, which walks activateList to its end before deactivateList and
 * then lowers toggle, so the zone can fire again. With isLightObjects set, entries go through
 * Unmask and Mask instead of SetActive, and their directional lights also drive the shared
 * isInCaveArea flag.
 */
using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>
/// A zone the player walks through: it switches one list of objects on and another off, one entry a frame so
/// no single frame pays for a whole area; with lights it masks them instead, as the cave needs.
/// </summary>
public class MyManualAreaCull : Behaviour
{
    public static bool isInCaveArea;

    static MyManualAreaCull() => StaticState.OnReset(() => isInCaveArea = false);

    public List<GameObject> activateList = new();
    public List<GameObject> deactivateList = new();
    /// <summary>
    /// Both loops keep their index in this field, so two overlapping runs would move each other's
    /// position; toggle keeps the trigger from starting a second one.
    /// </summary>
    public int x;
    public bool toggle;
    public bool isLightObjects;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == MyStaticGameObjects.playerLayer && !toggle)
        {
            toggle = true;
            Scheduler.Run(Toggle());
        }
    }

    public IEnumerator Toggle()
    {
        var hub = MyStaticGameObjects.instance;
        for (x = 0; x < activateList.Count; x++)
        {
            var entry = activateList[x];
            if (entry != null)
            {
                if (isLightObjects)
                {
                    Unmask(entry, hub);
                }
                else if (!entry.ActiveSelf)
                {
                    entry.SetActive(true);
                }
            }
            // The wait sits outside the null check, so an empty slot costs a frame too: three
            // entries here and two below take five frames.
            yield return null;
        }
        for (x = 0; x < deactivateList.Count; x++)
        {
            var entry = deactivateList[x];
            if (entry != null)
            {
                if (isLightObjects)
                {
                    Mask(entry, hub);
                }
                else if (entry.ActiveSelf)
                {
                    entry.SetActive(false);
                }
            }
            yield return null;
        }
        toggle = false;
    }

    private static void Unmask(GameObject entry, MyStaticGameObjects? hub)
    {
        var light = entry.GetComponent<Light>();
        var parent = entry.Transform.Parent;
        // A light under an inactive parent is left alone, and then isInCaveArea does not change
        // either.
        if (light == null || (parent != null && !parent.GameObject.ActiveInHierarchy))
        {
            return;
        }
        if (light.Type == LightType.Directional)
        {
            // Without a hub the mask falls back to -1, which is all layers; Mask falls back to 0,
            // which is none.
            light.CullingMask = hub != null ? hub.directionalLightEnabledLayerMask.Value : -1;
            isInCaveArea = false;
        }
        else
        {
            light.CullingMask = hub != null ? hub.pointLightEnabledLayerMask.Value : -1;
        }
        light.Enabled = true;
    }

    private static void Mask(GameObject entry, MyStaticGameObjects? hub)
    {
        var light = entry.GetComponent<Light>();
        if (light == null)
        {
            return;
        }
        if (light.Type == LightType.Directional)
        {
            light.CullingMask = hub != null ? hub.directionalLightDisabledLayerMask.Value : 0;
            isInCaveArea = true;
        }
        else
        {
            light.CullingMask = hub != null ? hub.pointLightDisabledLayerMask.Value : 0;
        }
    }
}
