using System.Runtime;

namespace Brightmoor.Engine;

/// <summary>
/// While a scene is built across frames, the collector is asked not to run its whole-heap collections: the
/// scene's new objects survive each young collection, and a full one over them stalled a frame for 30 to
/// 100 ms. Young collections go on as usual. The mode in force before is put back when the build ends.
/// </summary>
internal sealed class LoadingCollectorMode
{
    private GCLatencyMode? before;

    public bool Held => before is not null;

    public void Hold()
    {
        if (before is not null)
        {
            return;
        }
        before = GCSettings.LatencyMode;
        // Only the workstation collector has this mode; elsewhere the request is ignored.
        GCSettings.LatencyMode = GCLatencyMode.LowLatency;
        // A young collection now, while the scene has no objects yet, costs little; without it the first
        // one comes on the budget set before, with a slice of the scene to copy, and takes a frame of 30 ms.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    public void Release()
    {
        if (before is not { } mode)
        {
            return;
        }
        before = null;
        GCSettings.LatencyMode = mode;
    }
}
