using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;

namespace Brightmoor;

/// <summary>
/// A treasure chest. Walking into its trigger puts it in reach (<see cref="currentStorage"/>); the player's
/// use action opens the lid (<see cref="Open"/>), the lid animation's event marks it open (<see cref="Opened"/>),
/// and a later use takes the content (<see cref="ClearItems"/>).
/// </summary>
public class MyStorageController : Behaviour
{
    public const string OpenParameter = "Open";
    public const string PlayerLayerName = "Player";

    /// <summary>The chest whose trigger the player is inside, or none.</summary>
    public static GameObject? currentStorage;

    static MyStorageController() => StaticState.OnReset(() => currentStorage = null);

    public Animator? theAnimator;
    public List<Item> items = new();
    public GameObject? item;
    public bool isOpened;
    public bool playedSoundFx;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other))
        {
            currentStorage = GameObject;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other))
        {
            currentStorage = null;
        }
    }

    /// <summary>Lifts the lid; the chest sound plays the first time only.</summary>
    public void Open()
    {
        if (theAnimator != null)
        {
            theAnimator.SetBool(OpenParameter, true);
        }
        else
        {
            Log.Warning($"Chest '{Name}' has no animator; its lid cannot open.");
        }
        if (playedSoundFx)
        {
            return;
        }
        playedSoundFx = true;
        var mixer = MyCrossFadeAudioMixer.instance;
        if (mixer != null)
        {
            Scheduler.Run(mixer.PlaySoundOnce(1f, mixer.openChestFx));
        }
    }

    /// <summary>Called by the opening animation's event once the lid is up.</summary>
    public void Opened() => isOpened = true;

    public void Close()
    {
        if (theAnimator != null)
        {
            theAnimator.SetBool(OpenParameter, false);
        }
    }

    /// <summary>Shows the first item in the found-item pop-up and empties the chest; the pop-up opens either way.</summary>
    public void ClearItems()
    {
        var hub = MyStaticGameObjects.instance;
        var overlay = hub != null ? hub.foundItemOverlay : null;
        if (items.Count > 0 && items[0] is { } first)
        {
            var panel = overlay != null ? overlay.GetComponent<MyFoundItemPanel>() : null;
            if (panel != null)
            {
                panel.Show(first);
            }
            else
            {
                Log.Warning($"Chest '{Name}': there is no found-item pop-up to show {first.displayName}.");
            }
            MyAchievementServices.UpdateUltimateAchievements(first.itemId);
        }
        if (item != null)
        {
            item.SetActive(false);
        }
        items.Clear();
        if (overlay != null)
        {
            overlay.SetActive(true);
        }
    }

    private static bool IsPlayer(Collider other)
    {
        var layer = Layers.NameToLayer(PlayerLayerName);
        return layer >= 0 && other.GameObject.Layer == layer;
    }
}
