using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: one party member's HUD panel, which the characters push their state into.
public class MyCharacterPanel : Behaviour
{
    public GameObject? targetArrow;

    public float hpFill;
    public float expFill;
    public int level;
    public bool hasRegen;
    public bool hasAttackBuff;
    public bool hasDefenseBuff;

    public void UpdateHealthAndStatusIcon(float hp, float exp, int level, bool regen, bool attackBuff, bool defenseBuff)
    {
        hpFill = hp;
        expFill = exp;
        this.level = level;
        hasRegen = regen;
        hasAttackBuff = attackBuff;
        hasDefenseBuff = defenseBuff;
    }

    public void ShowTargetArrow()
    {
        if (targetArrow != null)
        {
            targetArrow.SetActive(true);
        }
    }

    public void HideTargetArrow()
    {
        if (targetArrow != null)
        {
            targetArrow.SetActive(false);
        }
    }
}
