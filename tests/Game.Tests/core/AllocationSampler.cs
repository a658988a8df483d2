using System.Diagnostics.Tracing;

namespace Brightmoor.Game.Tests.Core;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by the type that tipped
/// each one over, while <see cref="Recording"/> is on: enough to name what a long run keeps allocating.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, int> samples = new(StringComparer.Ordinal);

    public volatile bool Recording;

    /// <summary>The sampled types, most sampled first.</summary>
    public IReadOnlyList<(string Type, int Samples)> Samples()
    {
        lock (samples)
        {
            return samples.OrderByDescending(pair => pair.Value).Select(pair => (pair.Key, pair.Value)).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeSource)
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!Recording || eventData.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) ||
            eventData.PayloadNames is not { } names)
        {
            return;
        }
        var at = names.IndexOf("TypeName");
        var type = at >= 0 ? eventData.Payload?[at]?.ToString() ?? "(unknown)" : "(unknown)";
        lock (samples)
        {
            samples[type] = samples.GetValueOrDefault(type) + 1;
        }
    }
}
