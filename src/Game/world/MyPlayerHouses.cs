/*
 * Gives a house its fighting numbers and wears its hp down when monster weapons collide with it.
 * Start runs LevelUp once, so play begins at one level above the configured one, and
 * OnCollisionEnter passes each monster's attack to TakeDamage.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>A house of the town: it keeps hit points against monster blows, which nothing reads yet.</summary>
public class MyPlayerHouses : Behaviour
{
    public static bool isTownUnderAttack;

    static MyPlayerHouses() => StaticState.OnReset(() => isTownUnderAttack = false);

    public int baseHp = 1000;
    public int baseAttackPoint;
    public int baseDefensePoint = 5;
    public int hp = 100;
    public int attackPoint = 10;
    public int defensePoint = 5;
    public int level;

    protected override void Start() => LevelUp();

    /// <summary>
    /// Growth is e to the level, cut to a whole number and added to the base values, not to the
    /// current ones, so damage taken is wiped. Level 1 adds 2 (hp 1002, defence 7 by default) and
    /// level 2 adds 7.
    /// </summary>
    public void LevelUp()
    {
        level++;
        var term = (int)Math.Exp(level);
        hp = baseHp + term;
        defensePoint = baseDefensePoint + term;
        attackPoint = baseAttackPoint + term;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        foreach (var contact in collision.Contacts)
        {
            var other = contact.OtherCollider;
            if (other == null || other.GameObject.Layer != MyStaticGameObjects.monsterWeaponLayer)
            {
                continue;
            }
            var monster = other.Transform.Root.GetComponent<MyMonsterNavMeshAgent>();
            if (monster != null)
            {
                TakeDamage(monster.GetAttackPoint());
            }
        }
    }

    public void TakeDamage(int attack)
    {
        hp -= Math.Abs(attack - defensePoint);
        isTownUnderAttack = true;
    }
}
