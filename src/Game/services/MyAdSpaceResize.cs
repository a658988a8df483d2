using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.MyLeaderboard;

/// <summary>Would move its element down by an advertising banner's height; no banner shows on this build, so nothing moves.</summary>
public class MyAdSpaceResize : Behaviour
{
    public float offset = 34f;

    protected override void Start()
    {
        if (!MyLoadingScreen.displayAds)
        {
            return;
        }
        if (MyLoadingScreen.instance?.bannerView != null)
        {
            // The banner here has no height of its own; the default offset stands for it.
            Log.Info("AD offset:" + offset);
        }
        var position = Transform.LocalPosition;
        Transform.LocalPosition = position - new Vector3(0f, offset, 0f);
    }
}
