using System.Runtime.InteropServices;

namespace Brightmoor.Engine;

/// <summary>
/// The folder the game falls back to when the user data folder cannot be used. It sits where other users
/// can make folders too (the temporary folder), so it is made for this user alone, and one already there is
/// used only when it is a real folder (not a link) that belongs to this user and lets nobody else in:
/// anything else there could be someone's trap for the files the game writes.
/// </summary>
public static class PrivateFolder
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>"brightmoor-USER" in the user's own runtime folder when the system has one, else in the temporary folder.</summary>
    public static string FallbackPath()
    {
        var user = string.Concat((string.IsNullOrWhiteSpace(Environment.UserName) ? "user" : Environment.UserName)
            .Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_'));
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var root = !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime) ? runtime : Path.GetTempPath();
        return Path.Combine(root, "brightmoor-" + user);
    }

    /// <summary>The folder made or checked as above (its full path), or null with the reason it cannot be used.</summary>
    public static string? Prepare(string path, out string? problem)
    {
        problem = null;
        try
        {
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
            if (DataFile.IsLink(full))
            {
                problem = "it is a link";
                return null;
            }
            if (File.Exists(full))
            {
                problem = "a file is in its place";
                return null;
            }
            if (OperatingSystem.IsWindows())
            {
                // The temporary folder is the user's own on Windows.
                return Directory.CreateDirectory(full).FullName;
            }
            Directory.CreateDirectory(full, OwnerOnly);
            var owner = OwnerOf(full);
            if (owner is { } uid && uid != geteuid())
            {
                problem = $"it belongs to another user (id {uid})";
                return null;
            }
            // Only the owner (or an administrator) may change a folder's mode: where the owner cannot be read
            // this is what proves the folder ours.
            File.SetUnixFileMode(full, OwnerOnly);
            if (DataFile.IsLink(full) || File.GetUnixFileMode(full) != OwnerOnly)
            {
                problem = "it changed while it was being checked";
                return null;
            }
            return full;
        }
        catch (UnauthorizedAccessException)
        {
            problem = "it belongs to another user";
            return null;
        }
        catch (Exception exception) when (exception is IOException or ArgumentException or NotSupportedException)
        {
            problem = exception.Message;
            return null;
        }
    }

    /// <summary>The user id that owns <paramref name="path"/> itself (a link is not followed), where the system can say.</summary>
    private static uint? OwnerOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        const int CurrentFolder = -100;
        const int DoNotFollow = 0x100;
        const uint WantOwner = 0x8;
        // The statx record has the same layout on every Linux: the owner's id sits 20 bytes in.
        var record = new byte[256];
        try
        {
            return statx(CurrentFolder, path, DoNotFollow, WantOwner, record) == 0
                ? BitConverter.ToUInt32(record, 20)
                : null;
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

#pragma warning disable SYSLIB1054 // two plain calls; no marshalling to generate
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int directory, string path, int flags, uint mask, byte[] record);

    [DllImport("libc")]
    private static extern uint geteuid();
#pragma warning restore SYSLIB1054
}
