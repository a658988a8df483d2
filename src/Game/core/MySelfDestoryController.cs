using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>
/// Parks a pooled effect when its particles have run out: the object goes to the off-world point and stays
/// active there, so the pool can hand it out again without waking it.
/// </summary>
public class MySelfDestoryController : Behaviour
{
    public ParticleSystem? particleSystem;

    protected override void Start()
    {
        particleSystem = GetComponent<ParticleSystem>();
        if (particleSystem != null)
        {
            particleSystem.StopAction = ParticleSystemStopAction.Callback;
        }
    }

    protected override void OnParticleSystemStopped() => Transform.Position = MyMonsterNavMeshAgent.storagePoolLocation;
}
