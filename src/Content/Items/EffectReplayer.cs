using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>For showcase scenes: plays the particle systems on its object (and below) again every <see cref="Interval"/> seconds.</summary>
public sealed class EffectReplayer : Behaviour
{
    public float Interval = 0.9f;
    public float Delay;

    private float next;

    protected override void Start() => next = Time.Now + Delay;

    protected override void Update()
    {
        if (Time.Now < next)
        {
            return;
        }
        next = Time.Now + Interval;
        var system = GetComponent<ParticleSystem>();
        if (system != null)
        {
            system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            system.Play();
        }
    }
}
