/*
 * Counts down two thirty-minute boosts from the ages that the cloud save profile reports.
 * StartUpdate loops while the object is active in the hierarchy and hands each boost to Tick, with
 * its own widgets, its own last shown stack and two delegates that read and write its stack in the
 * profile. Tick either refreshes the timer or, once the age reaches thirty minutes, puts the stack
 * back to 1 and hides the timer. The profile owns the stacks; the fields here hold what was last
 * worked out or shown.
 */
using System.Collections;
using System.Globalization;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Services.CloudServices;

namespace Brightmoor;

/// <summary>The HUD's timers of the paid attack and defence boosts: time left and stack, once a second of real time; an expired stack falls back to 1.</summary>
public class MyBoostStatus : Behaviour
{
    public GameObject? attackBoost;
    public GameObject? defenseBoost;
    public Text? attackBoostTimeText;
    public Text? defenseBoostTimeText;
    public Text? attackBoostStackText;
    public Text? defenseBoostStackText;
    public WaitForSecondsRealtime secondsRealtime = new(1f);
    public DateTime lastAttackDateTime;
    public DateTime lastDefenseDateTime;
    public string currentAttackBoost = "";
    public string currentDefenseBoost = "";
    public TimeSpan attackTimeDiff;
    public TimeSpan defenseTimeDiff;
    public TimeSpan thirtyMinutes = TimeSpan.FromMinutes(30);
    public bool hasAttackBoost;
    public bool hasDefenseBoost;
    public int attackStack;
    public int defenseStack;

    protected override void Start() => StartRoutine(StartUpdate());

    protected override void OnEnable() => StartRoutine(StartUpdate());

    public IEnumerator StartUpdate()
    {
        // A pass without a profile changes nothing and just waits, so the timers begin by
        // themselves once the service exists.
        while (GameObject.ActiveInHierarchy)
        {
            var profile = MyCloudSaveServices.instance;
            if (profile != null)
            {
                attackTimeDiff = profile.GetLastAttackBoostTimeSpan();
                hasAttackBoost = Tick(profile, ref attackTimeDiff, attackBoost, attackBoostTimeText, attackBoostStackText, ref attackStack,
                    () => profile.attackBoostStack, s => profile.attackBoostStack = s);
                defenseTimeDiff = profile.GetLastDefenseBoostTimeSpan();
                hasDefenseBoost = Tick(profile, ref defenseTimeDiff, defenseBoost, defenseBoostTimeText, defenseBoostStackText, ref defenseStack,
                    () => profile.defenseBoostStack, s => profile.defenseBoostStack = s);
            }
            yield return secondsRealtime;
        }
    }

    /// <summary>One boost's second: true while it runs.</summary>
    private bool Tick(MyCloudSaveServices profile, ref TimeSpan diff, GameObject? timer, Text? timeText, Text? stackText, ref int shownStack,
        Func<int> stack, Action<int> setStack)
    {
        if (diff < thirtyMinutes)
        {
            // A stamp ahead of the clock (the clock set back) would show more than the whole boost, with its days cut off.
            var left = thirtyMinutes - diff;
            if (left > thirtyMinutes)
            {
                left = thirtyMinutes;
            }
            // The caller's field ends up holding the time left as a negative span: an age of 10
            // minutes shows 00:20:00 and leaves -00:20:00. For an expired boost it keeps the plain
            // age.
            diff = diff - thirtyMinutes;
            if (timer != null && !timer.ActiveSelf)
            {
                timer.SetActive(true);
            }
            if (stack() != shownStack)
            {
                shownStack = stack();
                if (stackText != null)
                {
                    // The label counts the stacks beyond the first: a stack of 3 reads 2X, a
                    // single boost reads 0X.
                    stackText.Content = (shownStack - 1).ToString(CultureInfo.InvariantCulture) + "X";
                }
            }
            if (timeText != null)
            {
                timeText.Content = left.ToString("hh':'mm':'ss", CultureInfo.InvariantCulture);
            }
            return true;
        }
        // Writing only when the stack is not yet 1 means an expired boost costs one save, not one
        // every second.
        if (stack() != 1)
        {
            setStack(1);
            profile.SaveData();
        }
        if (timer != null && timer.ActiveSelf)
        {
            timer.SetActive(false);
        }
        return false;
    }
}
