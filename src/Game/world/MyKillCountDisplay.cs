/*
 * Shows one running number on the HUD and flashes its outline. Start settles whether kills or
 * revives are counted, and UpdateKillCountText reads the matching static total at each call, so
 * callers must raise that total first. The flag changingColor keeps a second Pulse from starting
 * and, on handhelds, keeps the first from starting too.
 */
using System.Collections;
using System.Globalization;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>The HUD's count of the player's kills (a healer player's revives), whose outline flashes red at each change.</summary>
public class MyKillCountDisplay : Behaviour
{
    public static MyKillCountDisplay? instance;

    static MyKillCountDisplay() => StaticState.OnReset(() => instance = null);

    public Text? footerText;
    public Text? killCountText;
    public Outline? outline;
    public Color32 defaultColor = new(0, 0, 0, 128);
    public Color currentColor;
    public string killCountStr = "Kills";
    public string saveCountStr = "Saves";
    public MyCharacterController? characterController;
    public bool isHealer;
    public int currentKillCount;
    public bool changingColor;

    protected override void Awake()
    {
        // The first display to wake keeps the slot; a later one does not replace it.
        if (instance == null)
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        var hub = MyStaticGameObjects.instance;
        characterController = hub != null && hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        isHealer = characterController != null && characterController.isHealer;
        if (footerText != null)
        {
            footerText.Content = isHealer ? saveCountStr : killCountStr;
        }
        if (DeviceInfo.DeviceType == DeviceType.Handheld)
        {
            // Handhelds skip the flash.
            changingColor = true;
        }
    }

    public void UpdateKillCountText()
    {
        currentKillCount = isHealer ? MyStaticGameObjects.numberOfTimesReviveTarget : MyStaticGameObjects.playerKillCount;
        if (killCountText != null)
        {
            killCountText.Content = currentKillCount.ToString(CultureInfo.InvariantCulture);
        }
        if (!changingColor)
        {
            // Raised before the routine starts and lowered at its end, so a kill during a flash
            // changes the number but adds no second flash.
            changingColor = true;
            Scheduler.Run(Pulse());
        }
    }

    private IEnumerator Pulse()
    {
        if (outline == null)
        {
            changingColor = false;
            yield break;
        }
        currentColor = outline.EffectColor;
        // One step a frame: from 0, red goes 0.2, 0.4, 0.6, 0.8, 1 and stops, being past 0.9. The
        // second loop brings it back down to 0. Both loops also end if the outline disappears
        // midway.
        while (outline != null && currentColor.R < 0.9f)
        {
            currentColor = currentColor with { R = MathF.Min(1f, currentColor.R + 0.2f) };
            outline.EffectColor = currentColor;
            yield return null;
        }
        while (outline != null && currentColor.R > 0f)
        {
            currentColor = currentColor with { R = MathF.Max(0f, currentColor.R - 0.2f) };
            outline.EffectColor = currentColor;
            yield return null;
        }
        changingColor = false;
    }
}
