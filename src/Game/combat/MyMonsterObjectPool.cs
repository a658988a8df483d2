namespace Brightmoor;

// Grows with its own work.
public class MyMonsterObjectPool : MyObjectPool
{
}
