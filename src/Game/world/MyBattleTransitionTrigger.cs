using System.Collections;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>
/// Kept for the battle music switch it was meant to drive: nothing registers monsters with it or reads it,
/// so it does not change play.
/// </summary>
public class MyBattleTransitionTrigger : Behaviour
{
    public static bool isInBattle;
    public static MyBattleTransitionTrigger? instance;

    static MyBattleTransitionTrigger() => StaticState.OnReset(() =>
    {
        isInBattle = false;
        instance = null;
    });

    public Dictionary<string, GameObject> myEmeries = new();
    public List<string> removeList = new();
    public bool lockList;

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
    }

    public IEnumerator AddMonster(string key, GameObject monster)
    {
        while (lockList)
        {
            yield return null;
        }
        myEmeries[key] = monster;
    }

    public IEnumerator RemoveMonster(string key)
    {
        while (lockList)
        {
            yield return null;
        }
        myEmeries.Remove(key);
        yield return SwitchSound();
    }

    /// <summary>Sweeps out monsters that died or were parked, once a second.</summary>
    public IEnumerator RemoveDeadGameObject()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            lockList = true;
            removeList.Clear();
            foreach (var entry in myEmeries)
            {
                if (entry.Value == null || !entry.Value.ActiveInHierarchy)
                {
                    removeList.Add(entry.Key);
                }
            }
            foreach (var key in removeList)
            {
                myEmeries.Remove(key);
            }
            lockList = false;
            yield return SwitchSound();
        }
    }

    public IEnumerator SwitchSound()
    {
        if (myEmeries.Count == 0)
        {
            isInBattle = false;
        }
        yield break;
    }
}
