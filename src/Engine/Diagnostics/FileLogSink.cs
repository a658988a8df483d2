namespace Brightmoor.Engine.Diagnostics;

/// <summary>Appends log lines to a file, flushing each line so a crash keeps everything before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private bool disposed;

    /// <summary>Writes to <paramref name="path"/> as named (a file the user chose), emptying it first unless <paramref name="append"/>.</summary>
    public FileLogSink(string path, bool append = false)
        : this(path, new FileStream(Prepare(path), append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read))
    {
    }

    private FileLogSink(string path, FileStream stream)
    {
        Path = path;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>
    /// The game's own log in its data folder: the last run's log is kept as <paramref name="previousPath"/>
    /// and a new file is made, never opened through a link left in its place.
    /// </summary>
    public static FileLogSink StartNew(string path, string previousPath)
    {
        Prepare(path);
        if (File.Exists(path) || DataFile.IsLink(path))
        {
            // Renaming moves a link itself; the new log is then made afresh.
            File.Move(path, previousPath, overwrite: true);
        }
        return new FileLogSink(path, DataFile.CreateNew(path));
    }

    public void Write(LogLevel level, string line)
    {
        if (!disposed)
        {
            writer.WriteLine(line);
        }
    }

    /// <summary>Closes the file. A disk that is full or gone loses the last lines, said on the console, never the exit.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        try
        {
            writer.Dispose();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {Path} could not be closed properly ({exception.Message}); its last lines may be missing.");
        }
    }

    private static string Prepare(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        return path;
    }
}
