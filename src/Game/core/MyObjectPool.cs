using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>
/// A rotating pool made of this object's direct children. Users take the child at <see cref="GetMyObjectIndex"/>,
/// move it where it is needed and play it; nothing marks a child as in use, so a busy pool simply reuses
/// the oldest one.
/// </summary>
public class MyObjectPool : Behaviour
{
    public int count;
    public int index;
    public int x;
    public int totalObjectCalled;
    public Transform? theTransform;

    protected override void Awake() => theTransform = Transform;

    protected override void Start() => theTransform = Transform;

    /// <summary>The next child's index: 1, 2, …, n-1, 0, 1, … from a fresh pool; always 0 for one child.</summary>
    public virtual int GetMyObjectIndex()
    {
        count = 0;
        index++;
        if (index < Transform.ChildCount)
        {
            return index;
        }
        index = 0;
        return 0;
    }

    /// <summary>The child that <see cref="GetMyObjectIndex"/> hands out next, or null for an empty pool.</summary>
    public GameObject? GetNextObject()
    {
        var next = GetMyObjectIndex();
        return next < Transform.ChildCount ? Transform.GetChild(next).GameObject : null;
    }

    /// <summary>Switches every child off and parks it at the off-world point, so nothing left mid-effect shows when it wakes.</summary>
    public void DeactivateAll()
    {
        var node = Transform;
        for (x = 0; x < node.ChildCount; x++)
        {
            var child = node.GetChild(x);
            child.GameObject.SetActive(false);
            child.Position = MyMonsterNavMeshAgent.storagePoolLocation;
        }
    }
}
