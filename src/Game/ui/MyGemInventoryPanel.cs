/*
 * Shows the gem balance and animates its changes. StartUpdate is one loop with two states: idle,
 * it compares the profile with targetGemAmount; counting, it moves tempCount towards that target.
 * The state also picks the wait between passes, long when idle and very short when counting. Start
 * and OnEnable both set the balance without animation and make sure the loop is running.
 */
using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Services.CloudServices;

namespace Brightmoor;

/// <summary>The HUD's gem counter: polls the profile once a second of real time and counts towards a new balance a step a frame.</summary>
public class MyGemInventoryPanel : Behaviour
{
    public Text? gemCountText;
    public float timeSinceLastCheck;
    public float timeLastUpdate;
    public float checkInterval = 1f;
    public float updateInterval = 0.01f;
    public int targetGemAmount;
    public int tempCount;
    public bool startedCountDown;
    public WaitForSecondsRealtime? currentWaitTime;
    public WaitForSecondsRealtime updateWaitTimeRealtime = new(0.001f);
    public WaitForSecondsRealtime idleWaitTimeRealtime = new(1f);

    // One counting routine at a time: a second one would step the count twice a frame and skip the numbers between.
    private Routine? counting;

    protected override void Start()
    {
        Show(0);
        currentWaitTime = idleWaitTimeRealtime;
        UpdateTheGameCount();
        StartCounting();
    }

    protected override void OnEnable()
    {
        currentWaitTime = idleWaitTimeRealtime;
        UpdateTheGameCount();
        // Drops a count cut short by hiding; the line above has already set the number to the full
        // balance.
        startedCountDown = false;
        StartCounting();
    }

    private void StartCounting()
    {
        // True when there is no routine yet or the last one has ended, so Start following OnEnable
        // does not add a second.
        if (counting is not { IsDone: false })
        {
            counting = StartRoutine(StartUpdate());
        }
    }

    /// <summary>A click on the counter opens the gem store.</summary>
    public void ShowGemPanel()
    {
        var store = MyStaticGameObjects.instance != null ? MyStaticGameObjects.instance.iAPManager : null;
        if (store == null)
        {
            Log.Warning("The gem store was asked for, but this scene has none.");
            return;
        }
        store.ToggleGemStore(true);
    }

    public void UpdateTheGameCount()
    {
        // Target and shown count are made equal, so the loop sees nothing left to animate.
        targetGemAmount = tempCount = Gems();
        Show(tempCount);
    }

    public IEnumerator StartUpdate()
    {
        while (GameObject.ActiveInHierarchy)
        {
            if (startedCountDown)
            {
                // The balance is not polled while counting; a further change is picked up after
                // this target is reached.
                if (tempCount == targetGemAmount)
                {
                    startedCountDown = false;
                    currentWaitTime = idleWaitTimeRealtime;
                }
                else
                {
                    var gap = targetGemAmount - tempCount;
                    // Steps by 5 while the gap is above 5, then by 1, so it cannot overshoot: 100
                    // to 112 shows 105, 110, 111, 112. The sign makes a falling balance count down
                    // the same way.
                    tempCount += Math.Abs(gap) > 5 ? Math.Sign(gap) * 5 : Math.Sign(gap);
                    Show(tempCount);
                }
            }
            else if (Gems() != targetGemAmount)
            {
                targetGemAmount = Gems();
                startedCountDown = true;
                currentWaitTime = updateWaitTimeRealtime;
            }
            yield return currentWaitTime;
        }
    }

    /// <summary>
    /// Reads as 0 while there is no cloud save service.
    /// </summary>
    private static int Gems() => MyCloudSaveServices.instance?.gemAmount ?? 0;

    private void Show(int count)
    {
        if (gemCountText != null)
        {
            gemCountText.Content = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
