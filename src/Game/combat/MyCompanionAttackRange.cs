/*
 * Keeps a list of the monsters inside a trigger sphere and feeds one of them to the companion as
 * its target. A trigger entry fills the list and starts FindingTarget if it is not already
 * running; a trigger exit schedules RemoveEmemy. The routines share lockList, a cooperative flag
 * that one of them holds across frames, so whoever takes it must also release it. Distances are
 * squared and measured on the ground plane, which relies on Init having run first. A pick passes
 * through Choose and SetTarget before it reaches the companion.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>
/// A companion's detection sphere. Monsters that enter are listed; a search routine looks at the first four, one
/// a frame, and hands the nearest one in sight to the companion while it stays near the player.
/// </summary>
public class MyCompanionAttackRange : Behaviour
{
    public static int[] animationStates = Array.Empty<int>();

    /// <summary>
    /// Set in plain units, then squared by Init (15 becomes 225) to be compared with what Ground
    /// returns.
    /// </summary>
    public float maxDistanceFromPlayer = 15f;
    public MyCompanionNavMeshAgent? myCompanionNavMeshAgent;
    public List<MyMonsterNavMeshAgent> ememies = new();
    public bool findingTarget;
    /// <summary>
    /// The sphere's radius squared plus 1, a small margin at the rim: a sphere of 10 gives 101. The
    /// ray length, targetRaduis, stays unsquared.
    /// </summary>
    public float radius;
    public float theDistance = 100f;
    public float tempDistance = 100f;
    public int index;
    public bool lockList;
    public bool removedItem;
    public RaycastHit raycastHit;
    public Transform? theTransform;
    public float targetRaduis = 25f;
    public Vector3 rayStartPoint;
    public Vector3 rayEndPoint;
    public Vector2 targetVector2;
    public Vector2 companionVector2;
    public Vector2 playerVector2;
    public Transform? playerTransform;
    public float distanceFromPlayer;
    public MyMonsterNavMeshAgent? monsterTriggered;
    public Vector3 heading;
    public Vector3 direction;
    public float targetDistance;
    public int maxNumberOfMonsterCalculated = 4;
    public int terrainLayer;

    private bool started;

    protected override void Start() => Init();

    private void Init()
    {
        // The guard matters because maxDistanceFromPlayer is squared in place below; a second pass
        // would turn 225 into 50625.
        if (started)
        {
            return;
        }
        started = true;
        animationStates = new[]
        {
            MyAnimationStates.attackState, MyAnimationStates.attack2State, MyAnimationStates.attack3State, MyAnimationStates.attack4State,
        };
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null)
        {
            targetRaduis = sphere.Radius;
            radius = (sphere.Radius * sphere.Radius) + 1f;
        }
        maxDistanceFromPlayer *= maxDistanceFromPlayer;
        myCompanionNavMeshAgent ??= Transform.Root.GetComponent<MyCompanionNavMeshAgent>();
        theTransform = Transform;
        terrainLayer = LayerMask.GetMask("Cave", "EnvWalls", "Monster");
    }

    /// <summary>
    /// Squared distance with height ignored, so (0,0,0) to (3,9,4) gives 25. Compare it only with
    /// squared limits.
    /// </summary>
    private static float Ground(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A trigger can fire before Start has run, and the search needs the squared limits and the
        // companion reference.
        Init();
        var companion = myCompanionNavMeshAgent;
        if (MyCharacterController.isEscaping || companion == null || !companion.Enabled)
        {
            return;
        }
        if (other.GameObject.Layer == MyStaticGameObjects.monsterLayer)
        {
            monsterTriggered = other.GetComponent<MyMonsterNavMeshAgent>();
            if (monsterTriggered != null && monsterTriggered.hp > 0)
            {
                ememies.Add(monsterTriggered);
            }
        }
        // The flag keeps the search to a single routine; FindingTarget clears it when it ends, so
        // a later entry can start it again.
        if (!findingTarget)
        {
            findingTarget = true;
            Scheduler.Run(FindingTarget());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer == MyStaticGameObjects.monsterLayer && other.GetComponent<MyMonsterNavMeshAgent>() is { } monster)
        {
            Scheduler.Run(RemoveEmemy(monster, false));
        }
    }

    /// <summary>
    /// Refuses a new target while one of the four attack states plays, so a swing is not redirected
    /// halfway.
    /// </summary>
    public void SetTarget(GameObject enemy)
    {
        var companion = myCompanionNavMeshAgent;
        if (companion == null || companion.IsInAnimations(animationStates) || MyCharacterController.isEscaping)
        {
            return;
        }
        companion.SetTarget(enemy);
    }

    /// <summary>
    /// Waits a frame at a time until the list is free, then removes the first matching entry. Pass
    /// bypassLock as true only when the caller already holds lockList; otherwise the wait would
    /// never end.
    /// </summary>
    public IEnumerator RemoveEmemy(MyMonsterNavMeshAgent monster, bool bypassLock)
    {
        if (!bypassLock)
        {
            while (lockList)
            {
                yield return null;
            }
            lockList = true;
        }
        var at = ememies.FindIndex(e => e == monster);
        if (at >= 0)
        {
            ememies.RemoveAt(at);
        }
        if (!bypassLock)
        {
            lockList = false;
        }
    }

    public IEnumerator ResetTargetList()
    {
        while (lockList)
        {
            yield return null;
        }
        lockList = true;
        ememies.Clear();
        lockList = false;
    }

    public void TryResetTargetList() => Scheduler.Run(ResetTargetList());

    public IEnumerator FindingTarget()
    {
        Init();
        while (true)
        {
            if (EngineObject.IsMissing(this) || !GameObject.ActiveInHierarchy)
            {
                findingTarget = false;
                yield break;
            }
            var companion = myCompanionNavMeshAgent;
            if (companion == null || companion.hp <= 0 || ememies.Count == 0)
            {
                yield return new WaitForSeconds(1f);
                continue;
            }
            var ownLock = false;
            // If another routine holds the list this pass is skipped, and ownLock makes sure that
            // only a lock taken here is released below.
            if (!lockList)
            {
                lockList = true;
                ownLock = true;
                removedItem = false;
                // Start value for the nearest search, in squared units, so it stands for 100 units
                // of ground distance.
                tempDistance = 10000f;
                index = 0;
                var best = -1;
                // Walked by index, one entry a frame: the list may shrink under us between frames.
                for (var i = 0; i < maxNumberOfMonsterCalculated && i < ememies.Count; i++)
                {
                    var monster = ememies[i];
                    theDistance = monster != null ? Ground(Transform.Position, monster.Transform.Position) : float.MaxValue;
                    // Dead, vanished or distant entries are dropped one per pass. The loop breaks
                    // at once because the removal shifts the later indexes.
                    if (monster == null || monster.hp <= 0 || theDistance > radius)
                    {
                        ememies.RemoveAt(i);
                        removedItem = true;
                        break;
                    }
                    if (theDistance < tempDistance && companion.target == null)
                    {
                        tempDistance = theDistance;
                        index = i;
                        best = i;
                    }
                    yield return null;
                }
                // Frames have passed since best was recorded, so the index, the companion's target
                // and the escape state are checked again before use.
                if (!removedItem && best >= 0 && best < ememies.Count && companion.target == null && !MyCharacterController.isEscaping)
                {
                    Choose(ememies[best], best);
                }
            }
            if (ownLock)
            {
                lockList = false;
            }
            // Look again soon after a removal (0.2 s), a little later while there is no target
            // (0.3 s), and slowest once the companion is busy (0.7 s).
            var wait = removedItem ? 0.2f : companion.target == null ? 0.3f : 0.7f;
            yield return new WaitForSeconds(wait);
        }
    }

    private void Choose(MyMonsterNavMeshAgent best, int at)
    {
        if (best.hp <= 0 || !best.isActive)
        {
            ememies.RemoveAt(at);
            removedItem = true;
            return;
        }
        var hub = MyStaticGameObjects.instance;
        playerTransform ??= hub != null && hub.player != null ? hub.player.Transform : null;
        distanceFromPlayer = playerTransform != null ? Ground(Transform.Position, playerTransform.Position) : float.MaxValue;
        if (distanceFromPlayer >= maxDistanceFromPlayer)
        {
            return;
        }
        heading = best.Transform.Position - Transform.Position;
        direction = heading / tempDistance;
        rayStartPoint = Transform.Position + Vector3.UnitY;
        rayEndPoint = direction + Vector3.UnitY;
        // The mask takes in walls as well as monsters, so a wall standing in front is hit first
        // and nothing is chosen. The target is the object the ray hit, which may be another
        // monster in the line.
        if (Physics.Raycast(Transform.Position, direction, out raycastHit, targetRaduis, terrainLayer) &&
            raycastHit.Collider.GameObject.Layer == MyStaticGameObjects.monsterLayer)
        {
            SetTarget(raycastHit.Collider.GameObject);
        }
    }
}
