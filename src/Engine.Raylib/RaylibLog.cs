using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Sends raylib's own messages into the engine's log (its chatty start-up lines as debug entries), and
/// keeps what it reports about the graphics driver for <see cref="DeviceInfo"/>.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool installed;
    private static bool inDeviceInformation;

    public static string? GraphicsVendor { get; private set; }

    public static string? GraphicsRenderer { get; private set; }

    public static string? GraphicsVersion { get; private set; }

    public static void Install()
    {
        if (installed)
        {
            return;
        }
        installed = true;
        RL.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args).TrimEnd();
            Remember(message);
            var engineLevel = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Debug,
            };
            Log.Write(engineLevel, $"raylib: {message}");
        }
        catch (Exception)
        {
            // A message that cannot be formatted is dropped.
        }
    }

    private static void Remember(string message)
    {
        // rlgl lists the driver as indented "> Name: value" lines under one heading line.
        var line = message.TrimStart();
        if (line.StartsWith("GL: OpenGL device information", StringComparison.Ordinal))
        {
            inDeviceInformation = true;
            return;
        }
        if (!inDeviceInformation)
        {
            return;
        }
        if (!line.StartsWith('>'))
        {
            inDeviceInformation = false;
            return;
        }
        var colon = line.IndexOf(':');
        if (colon < 0)
        {
            return;
        }
        var value = line[(colon + 1)..].Trim();
        switch (line[1..colon].Trim())
        {
            case "Vendor":
                GraphicsVendor = value;
                break;
            case "Renderer":
                GraphicsRenderer = value;
                break;
            case "Version":
                GraphicsVersion = value;
                break;
        }
    }
}
