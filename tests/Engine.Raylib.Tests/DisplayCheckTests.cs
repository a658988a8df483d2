/*
 * Feeds made-up environment values to the display check and expects a display when either variable
 * holds text; null and empty both count as none. Elsewhere than Linux the rows pass without
 * asserting.
 */
namespace Brightmoor.Engine.Raylib.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    public void AWindowNeedsAnX11OrWaylandDisplayOnLinux(string? display, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string? Environment(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.Equal(expected, DisplayCheck.HasDisplay(Environment));
    }
}
