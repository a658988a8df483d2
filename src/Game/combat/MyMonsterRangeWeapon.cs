using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: a monster's spell ball.
public class MyMonsterRangeWeapon : Behaviour
{
    public int attackPoint;
}
