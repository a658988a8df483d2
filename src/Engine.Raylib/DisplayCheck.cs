namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib's InitWindow does not stop when the windowing system is
/// missing and the process then crashes, so the host asks first.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
