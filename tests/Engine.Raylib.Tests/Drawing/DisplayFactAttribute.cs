namespace Brightmoor.Engine.Raylib.Tests.Drawing;

/// <summary>A test that draws with the real backend: skipped, with the reason, when there is no display to open a window on.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "No display: run the tests under xvfb-run to draw with the real backend.";
        }
    }
}
