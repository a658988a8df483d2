using System.Runtime.InteropServices;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// What the OpenGL driver says of itself that raylib does not pass on: the largest texture and the graphics
/// memory. Asked straight of the system's OpenGL library with the window's context current; when it cannot
/// be asked, safe guesses stand in.
/// </summary>
internal static class GraphicsLimits
{
    /// <summary>Every OpenGL 3.3 driver allows at least this.</summary>
    public const int FallbackTextureSize = 4096;

    private const int MaxTextureSizeName = 0x0D33;
    private const int RendererName = 0x1F01;
    private const int NvidiaTotalMemoryName = 0x9048; // kilobytes
    private const int AmdFreeMemoryName = 0x87FC; // kilobytes, first of four

    private static readonly string[] LibraryNames = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private unsafe delegate void GetIntegerv(int name, int* values);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate int GetError();

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(int name);

    public static int MaxTextureSize()
    {
        var size = Query(MaxTextureSizeName);
        return size > 0 ? size : FallbackTextureSize;
    }

    /// <summary>The driver's renderer string (a software rasteriser names itself there), or null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        try
        {
            foreach (var library in LibraryNames)
            {
                if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glGetString", out var function))
                {
                    return Marshal.PtrToStringUTF8(Marshal.GetDelegateForFunctionPointer<GetString>(function)(RendererName));
                }
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The OpenGL driver could not be asked its name ({exception.Message}).");
        }
        return null;
    }

    /// <summary>Graphics memory in MB, or null when the driver does not tell.</summary>
    public static int? GraphicsMemoryMegabytes()
    {
        var kilobytes = Query(NvidiaTotalMemoryName);
        if (kilobytes <= 0)
        {
            kilobytes = Query(AmdFreeMemoryName);
        }
        return kilobytes > 0 ? kilobytes / 1024 : null;
    }

    private static unsafe int Query(int name)
    {
        try
        {
            foreach (var library in LibraryNames)
            {
                if (!NativeLibrary.TryLoad(library, out var handle))
                {
                    continue;
                }
                if (!NativeLibrary.TryGetExport(handle, "glGetIntegerv", out var function))
                {
                    continue;
                }
                var values = stackalloc int[4];
                values[0] = -1;
                Marshal.GetDelegateForFunctionPointer<GetIntegerv>(function)(name, values);
                // A name the driver does not know sets an error flag; clear it so it is not blamed on later calls.
                if (NativeLibrary.TryGetExport(handle, "glGetError", out var error))
                {
                    Marshal.GetDelegateForFunctionPointer<GetError>(error)();
                }
                return values[0];
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The OpenGL driver could not be asked for its limits ({exception.Message}); safe values are assumed.");
        }
        return -1;
    }
}
