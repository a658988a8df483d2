using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>Marks a monster's weapon collider; the party's contact handling reads <see cref="attacker"/> to find the striking monster.</summary>
public class MyMonsterWeapon : Behaviour
{
    public GameObject? attacker;
}
