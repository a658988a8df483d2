/*
 * Checks that PrivateFolder.Prepare either returns the path with access for its owner alone, or
 * returns null with a reason. Each row of Cases names what is put at the fallback path beforehand
 * and how the reason must begin, with null for a folder that is accepted. The test sets this up
 * inside a temporary shared folder, calls Prepare and compares the result. Cases that the platform
 * or the user's rights cannot set up return early and pass.
 */
using System.Runtime.InteropServices;

namespace Brightmoor.Engine.Tests;

public sealed class PrivateFolderTests : EngineTestBase
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly string shared = Directory.CreateTempSubdirectory("brightmoor-shared-").FullName;

    private string Fallback => Path.Combine(shared, "brightmoor-player");

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(shared, recursive: true);
    }

    public static TheoryData<string, string?> Cases => new()
    {
        { "nothing there yet", null },
        { "our own folder, open to everyone", null },
        { "a link to a folder of ours", "it is a link" },
        { "a file", "a file is in its place" },
        { "someone else's folder", "it belongs to another user" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_fallback_is_made_for_this_user_alone_and_anything_else_in_its_place_is_refused(string there, string? refusal)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the temporary folder is private to the user there
        }
        var ours = Path.Combine(shared, "ours");
        // Made for every row so that its mode can be compared later, though only the link row
        // points at it.
        Directory.CreateDirectory(ours);
        switch (there)
        {
            case "our own folder, open to everyone":
                Directory.CreateDirectory(Fallback);
                // All nine permission bits are set (octal 777), so Prepare has to narrow a folder
                // that already exists, not just create new ones correctly.
                File.SetUnixFileMode(Fallback, (UnixFileMode)0b111_111_111);
                break;
            case "a link to a folder of ours":
                Directory.CreateSymbolicLink(Fallback, ours);
                break;
            case "a file":
                File.WriteAllText(Fallback, "");
                break;
            case "someone else's folder":
                if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
                {
                    return; // only an administrator can give a folder away
                }
                Directory.CreateDirectory(Fallback);
                // chown returns 0 on success. Without this check a failed call would leave the
                // folder with its first owner and test the wrong case.
                Assert.Equal(0, chown(Fallback, 65534, 65534));
                break;
        }

        // Setting a mode through a link changes its target, so the target's mode is noted before
        // the call to show afterwards that it was left alone.
        var oursBefore = File.GetUnixFileMode(ours);

        var prepared = PrivateFolder.Prepare(Fallback, out var problem);

        if (refusal is null)
        {
            Assert.Equal(Fallback, prepared);
            Assert.Null(problem);
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(Fallback));
        }
        else
        {
            Assert.Null(prepared);
            Assert.StartsWith(refusal, problem, StringComparison.Ordinal);
            Assert.Equal(oursBefore, File.GetUnixFileMode(ours)); // nothing was done through the link
        }
    }

#pragma warning disable SYSLIB1054
    /// <summary>
    /// .NET can set a file's mode but has no call to change its owner, so the C library is used.
    /// The import is bound at its first call, so platforms that return early never look for it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int chown(string path, uint owner, uint group);
#pragma warning restore SYSLIB1054
}
