namespace Brightmoor.Engine;

public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

/// <summary>What the game runs on. The backend fills in the graphics figures once the window is open.</summary>
public static class DeviceInfo
{
    // The machine's figures stay; the kind of device and the memory are what tests and settings change, so a
    // run that plays a small machine does not leave the next one without its precached monsters.
    static DeviceInfo() => StaticState.OnReset(() =>
    {
        DeviceType = DeviceType.Desktop;
        SystemMemorySize = MachineMemory();
    });

    public static DeviceType DeviceType { get; set; } = DeviceType.Desktop;

    public static string DeviceModel { get; set; } = $"{Environment.MachineName} ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture})";

    public static string OperatingSystemName => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Main memory in megabytes.</summary>
    public static int SystemMemorySize { get; set; } = MachineMemory();

    /// <summary>Graphics memory in megabytes, as well as the backend can tell.</summary>
    public static int GraphicsMemorySize { get; set; } = 1024;

    public static string GraphicsDeviceName { get; set; } = "None";

    public static string GraphicsDeviceVendor { get; set; } = "None";

    public static int GraphicsDeviceId { get; set; }

    public static int GraphicsDeviceVendorId { get; set; }

    private static int MachineMemory() => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
}
