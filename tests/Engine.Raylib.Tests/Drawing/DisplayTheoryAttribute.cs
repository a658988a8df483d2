namespace Brightmoor.Engine.Raylib.Tests.Drawing;

/// <summary>A table of drawing cases with the real backend, skipped when there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "No display: run the tests under xvfb-run to draw with the real backend.";
        }
    }
}
