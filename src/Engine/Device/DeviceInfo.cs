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
    // The machine's figures stay; the kind of device is what tests and settings change.
    static DeviceInfo() => StaticState.OnReset(() => DeviceType = DeviceType.Desktop);

    public static DeviceType DeviceType { get; set; } = DeviceType.Desktop;

    public static string DeviceModel { get; set; } = $"{Environment.MachineName} ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture})";

    public static string OperatingSystemName => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Main memory in megabytes.</summary>
    public static int SystemMemorySize { get; set; } =
        (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Graphics memory in megabytes, as well as the backend can tell.</summary>
    public static int GraphicsMemorySize { get; set; } = 1024;

    public static string GraphicsDeviceName { get; set; } = "None";

    public static string GraphicsDeviceVendor { get; set; } = "None";

    public static int GraphicsDeviceId { get; set; }

    public static int GraphicsDeviceVendorId { get; set; }
}
