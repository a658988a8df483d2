/*
 * Displays one party member and lets a click make that member the healer's target. SetCharacter
 * binds the panel to the object with its tag and registers it in the member's stats, through which
 * the member can reach it. Bars and icons then come in either as values given to the long
 * UpdateHealthAndStatusIcon or through the short one, which reads the bound stats and calls the
 * long one. The short form also sets the target glow.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>One party member's HUD panel: bars, level, portrait, name, buff icons and the healer-target glow. The characters push their state into it.</summary>
public class MyCharacterPanel : Behaviour
{
    public Image? hpBar;
    public Image? expBar;
    public Text? lvlText;
    public Text? lvlTextHeader;
    public Image? playerImage;
    public Text? nameText;
    public GameObject? character;
    public string characterTag = "";
    public GameObject? targetGlowGameObject;
    public Image? attackBuffImage;
    public Image? defenseBuffImage;
    public Image? regenImage;
    public EventTrigger? trigger;
    /// <summary>
    /// The level last shown, kept so that the text is rebuilt only on a change. It starts at 0, so
    /// a first level of 1 is written.
    /// </summary>
    public int currentLevel;
    public MyCharacterController? myCharacterController;
    public MyCharacterStats? myCharacterStatsCache;

    protected override void Start()
    {
        myCharacterController = Player();
        // The click listener is added only when no trigger was assigned in the field.
        if (trigger == null)
        {
            var own = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
            own.AddListener(EventTriggerType.PointerClick, (BaseEventData _) =>
            {
                // The hero may be built after the HUD starts.
                myCharacterController ??= Player();
                // The character is read at the moment of the click, so a member bound after Start
                // is still the one targeted.
                myCharacterController?.SwitchHealerTarget(character);
            });
        }
    }

    private static MyCharacterController? Player()
    {
        var hub = MyStaticGameObjects.instance;
        return hub != null && hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
    }

    public void SetCharacter()
    {
        character = GameObject.FindWithTag(characterTag);
        // Replaced together with the character, even by null, so the cache does not keep the stats
        // of an earlier member.
        myCharacterStatsCache = character != null ? character.GetComponent<MyCharacterStats>() : null;
        if (myCharacterStatsCache != null)
        {
            myCharacterStatsCache.myCharacterPanel = this;
        }
        UpdateImageAndNameText();
    }

    public void UpdateImageAndNameText()
    {
        if (character == null)
        {
            return;
        }
        // Falls back to a lookup for a character that was assigned without going through
        // SetCharacter.
        var stats = myCharacterStatsCache ?? character.GetComponent<MyCharacterStats>();
        if (stats == null)
        {
            return;
        }
        if (nameText != null)
        {
            nameText.Content = stats.displayName;
        }
        if (playerImage != null)
        {
            playerImage.Sprite = stats.uiImage;
        }
    }

    public void ShowTargetArrow()
    {
        if (targetGlowGameObject != null && !targetGlowGameObject.ActiveSelf)
        {
            targetGlowGameObject.SetActive(true);
        }
    }

    public void HideTargetArrow() => targetGlowGameObject?.SetActive(false);

    public void UpdateHealthAndStatusIcon(float hpFillAmount, float expFillAmount, int level, bool hasRegen, bool hasAttackBuff, bool hasDefenseBuff)
    {
        if (hpBar != null)
        {
            hpBar.FillAmount = hpFillAmount;
        }
        if (expBar != null)
        {
            expBar.FillAmount = expFillAmount;
        }
        if (level != currentLevel)
        {
            if (lvlText != null)
            {
                lvlText.Content = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            // Updated even without a level text, so the comparison above stays true to the last
            // level received.
            currentLevel = level;
        }
        Show(regenImage, hasRegen);
        Show(attackBuffImage, hasAttackBuff);
        Show(defenseBuffImage, hasDefenseBuff);
    }

    /// <summary>Refreshes from the bound stats; an unbound panel looks its member up first.</summary>
    public void UpdateHealthAndStatusIcon()
    {
        if (character == null)
        {
            character = GameObject.FindWithTag(characterTag);
            myCharacterStatsCache = character != null ? character.GetComponent<MyCharacterStats>() : null;
            UpdateImageAndNameText();
            // The call that finds the member fills in only name and portrait; the bars follow on
            // the next call. Unlike SetCharacter, this path does not register the panel in the
            // member's stats.
            return;
        }
        var player = myCharacterController ??= Player();
        // The glow is touched only while the player is a healer; otherwise it stays as it was last
        // set.
        if (player != null && player.isHealer)
        {
            if (player.healerTarget == character)
            {
                ShowTargetArrow();
            }
            else
            {
                HideTargetArrow();
            }
        }
        var stats = myCharacterStatsCache ??= character.GetComponent<MyCharacterStats>();
        if (stats != null)
        {
            // The stats give both fills as fractions for FillAmount, and this call picks the
            // overload with six values, not this method again.
            UpdateHealthAndStatusIcon(stats.GetHPDecemial(), stats.GetEXPDecemial(), stats.GetLevel(), stats.hasRegen, stats.hasAttackBuff, stats.hasDefenseBuff);
        }
    }

    private static void Show(Image? icon, bool on)
    {
        // Writes only on a change, as this runs with every status update.
        if (icon != null && icon.Enabled != on)
        {
            icon.Enabled = on;
        }
    }
}
