using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: a monster's weapon collider, naming the monster that swings it.
public class MyMonsterWeapon : Behaviour
{
    public GameObject? attacker;
}
