namespace Brightmoor.Engine;

/// <summary>Carries out requested destructions at the end of the frame, and timed ones once their game time comes.</summary>
internal sealed class Destroyer
{
    private readonly List<EngineObject> due = new();
    private readonly List<(EngineObject Target, double At)> timed = new();
    private readonly FrameClock clock;

    public Destroyer(FrameClock clock) => this.clock = clock;

    public void Schedule(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            timed.Add((target, clock.Time + delaySeconds));
            return;
        }
        if (target is GameObject gameObject)
        {
            gameObject.DestroyRequested = true;
        }
        due.Add(target);
    }

    public void RunEndOfFrame()
    {
        for (var i = timed.Count - 1; i >= 0; i--)
        {
            if (timed[i].At <= clock.Time)
            {
                due.Add(timed[i].Target);
                timed.RemoveAt(i);
            }
        }
        // Destroying can ask for more destruction (an object cleaning up its helpers); finish them all.
        for (var i = 0; i < due.Count; i++)
        {
            var target = due[i];
            if (!target.IsDestroyed)
            {
                target.DestroyNow();
            }
        }
        due.Clear();
    }
}
