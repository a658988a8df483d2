namespace Brightmoor.Engine.Raylib.Tests;

/// <summary>Runs only where a window can open (under xvfb-run in the checks); elsewhere it is skipped, not failed.</summary>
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
