using Brightmoor.CharacterStats;
using Brightmoor.Engine;

/// <summary>
/// Keeps a monster's navigation agent where its body is, each physics step while enabled. The monster enables
/// it on reset and disables it when parked or when the story's boss falls.
/// </summary>
public class MyMonsterFixedUpdate : Behaviour
{
    public Transform? theTransform;
    public NavMeshAgent? navMeshAgent;

    // References are taken at creation, so a monster reset into play before its first start already has them.
    protected override void Awake()
    {
        theTransform = Transform;
        navMeshAgent = GetComponent<NavMeshAgent>();
    }

    protected override void Start()
    {
        theTransform = Transform;
        navMeshAgent = GetComponent<NavMeshAgent>();
        // A monster already put into play (a clone, a boss sent in) keeps its step; only a parked one starts idle.
        var monster = GetComponent<MyMonsterNavMeshAgent>();
        if (monster == null || !monster.isActive)
        {
            Enabled = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (navMeshAgent == null || theTransform == null)
        {
            return;
        }
        var body = theTransform.Position;
        if (!MathUtil.Approximately(navMeshAgent.NextPosition, body))
        {
            navMeshAgent.NextPosition = body;
        }
    }
}
