using Brightmoor.Engine;

namespace Brightmoor.Platform.Advertising;

/// <summary>
/// Answers advertisement loads when their fill delay has passed in real time. An engine system rather than
/// a routine, so that the game stopping all its routines at a scene switch never loses an answer.
/// </summary>
public sealed class AdvertisingSystem : EngineSystem
{
    private readonly List<(double Due, Action Answer)> pending = new();
    private readonly List<Action> due = new();

    public static AdvertisingSystem Current => GameEngine.Current.GetOrAddSystem<AdvertisingSystem>();

    public int PendingCount => pending.Count;

    /// <summary>Runs <paramref name="answer"/> in the first frame at least <paramref name="delaySeconds"/> of real time from now (never this one).</summary>
    public void Schedule(double delaySeconds, Action answer) =>
        pending.Add((Time.RealtimeSinceStartup + Math.Max(0, delaySeconds), answer));

    public override void Frame()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var now = Time.RealtimeSinceStartup;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Due <= now)
            {
                due.Add(pending[i].Answer);
                pending.RemoveAt(i);
            }
        }
        for (var i = due.Count - 1; i >= 0; i--)
        {
            try
            {
                due[i]();
            }
            catch (Exception exception)
            {
                Engine.Diagnostics.Log.Exception(exception, "Answering an advertisement load");
            }
        }
        due.Clear();
    }
}
