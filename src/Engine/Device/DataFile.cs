namespace Brightmoor.Engine;

/// <summary>
/// Files in the user data folder, opened so that a link planted in a file's place is never followed: a log
/// or a save written through one would truncate whatever the link points at. New files are private to the
/// user where the system has file modes.
/// </summary>
public static class DataFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>True when <paramref name="path"/> is a symbolic link (or another kind of link), even a broken one.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Makes a file that must not exist yet; whatever is there already, a link included, makes it fail.</summary>
    public static FileStream CreateNew(string path)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.Read,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        return new FileStream(path, options);
    }

    /// <summary>
    /// Replaces the file with <paramref name="text"/> whole: written to "<paramref name="path"/>.tmp", made new
    /// for the purpose, then renamed over the file, which replaces a link there rather than following it.
    /// The temporary file never outlives a failure. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be done.
    /// </summary>
    public static void Replace(string path, string text)
    {
        var temporary = path + ".tmp";
        // A leftover from a crash, or something planted: deleting removes a link itself, never its target.
        if (File.Exists(temporary) || IsLink(temporary))
        {
            File.Delete(temporary);
        }
        try
        {
            using (var stream = CreateNew(temporary))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path) || IsLink(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the next write deletes it first.
        }
    }
}
