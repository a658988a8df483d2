using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: a pooled arrow.
public class MyCompanionRangeWeapon : Behaviour
{
    public enum ArrowType
    {
        Lightning = 0,
        Fire = 1,
        Poison = 2,
        Magic = 3,
    }
}
