using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor;

/// <summary>
/// The pool of one monster kind and variant: hands out the next free monster in rotation, reserved, and grows by
/// one clone when every monster is reserved. Clones come from an untouched, inactive copy of the first child
/// made when the pool is created, so a clone never starts faded or half in play.
/// </summary>
public class MyMonsterObjectPool : MyObjectPool
{
    public int nextObjectId;
    public int startIndex;
    public List<MyMonsterNavMeshAgent> myMonsterNavMeshAgents = new();
    public bool needToAddMoreToPool;

    // Kept outside the pool's children so hand-outs and the registry never see it.
    private GameObject? growthTemplate;

    protected override void Awake()
    {
        base.Awake();
        myMonsterNavMeshAgents.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var monster = Transform.GetChild(i).GetComponent<MyMonsterNavMeshAgent>();
            if (monster != null)
            {
                myMonsterNavMeshAgents.Add(monster);
            }
        }
        index = 0;
        MakeGrowthTemplate();
    }

    protected override void OnDestroy()
    {
        if (growthTemplate != null)
        {
            Destroy(growthTemplate);
        }
    }

    private void MakeGrowthTemplate()
    {
        if (myMonsterNavMeshAgents.Count == 0)
        {
            return;
        }
        var first = myMonsterNavMeshAgents[0].GameObject;
        var wasActive = first.ActiveSelf;
        // Cloned while switched off, so the copy wakes nothing of its own.
        first.SetActive(false);
        growthTemplate = Prefabs.Instantiate(first, Transform.Parent);
        first.SetActive(wasActive);
        if (growthTemplate != null)
        {
            growthTemplate.Name = first.Name + " (growth copy)";
        }
    }

    /// <summary>The next free monster after the current one, reserved; a new clone when every monster is reserved.</summary>
    public MyMonsterNavMeshAgent? GetMonsterNavMeshAgent()
    {
        needToAddMoreToPool = false;
        startIndex = index;
        var n = myMonsterNavMeshAgents.Count;
        for (var step = 1; step <= n; step++)
        {
            var i = (startIndex + step) % n;
            var monster = myMonsterNavMeshAgents[i];
            if (monster != null && !monster.pendingSpawn)
            {
                index = i;
                monster.pendingSpawn = true;
                return monster;
            }
        }
        needToAddMoreToPool = true;
        return AddObject();
    }

    /// <summary>Grows the pool by one parked, reserved clone, which becomes the last child and the current index.</summary>
    public MyMonsterNavMeshAgent? AddObject()
    {
        if (growthTemplate == null)
        {
            Log.Warning($"The monster pool '{Name}' has no monster to copy; it cannot grow.");
            return null;
        }
        var clone = Prefabs.Instantiate(growthTemplate, Transform);
        var monster = clone != null ? clone.GetComponent<MyMonsterNavMeshAgent>() : null;
        if (clone == null || monster == null)
        {
            return null;
        }
        clone.Name = myMonsterNavMeshAgents.Count > 0 ? myMonsterNavMeshAgents[0].GameObject.Name : clone.Name;
        myMonsterNavMeshAgents.Add(monster);
        monster.Deactivate();
        monster.objectPool = this;
        monster.pendingSpawn = true;
        index = myMonsterNavMeshAgents.Count - 1;
        return monster;
    }

    /// <summary>The next child index in rotation, reserved without looking at whether it is taken.</summary>
    public override int GetMyObjectIndex()
    {
        needToAddMoreToPool = false;
        var n = myMonsterNavMeshAgents.Count;
        if (n == 0)
        {
            return 0;
        }
        index = index + 1 >= n ? 0 : index + 1;
        startIndex = index;
        myMonsterNavMeshAgents[index].pendingSpawn = true;
        return index;
    }
}
