using System.Globalization;
using System.Text;

namespace Brightmoor.Engine.Diagnostics;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>A destination for log lines (standard output, a file, a test's capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The engine's log: one plain English line per entry, with the time and the level in front.
/// Lines below <see cref="MinimumLevel"/> are dropped. Safe to call from any thread.
/// <para>
/// Messages carry text from outside (addresses, requests, file contents), so every control character in
/// them is written escaped ("\n", "\t", "\0", "\u001B"): nothing can start a line of its own or steer
/// a terminal. Only an exception's stack trace, which is ours, keeps its line breaks.
/// </para>
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<ILogSink> Sinks = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
            Close(sink);
        }
    }

    public static void ClearSinks()
    {
        lock (Gate)
        {
            foreach (var sink in Sinks)
            {
                Close(sink);
            }
            Sinks.Clear();
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with where it happened, as one error entry.</summary>
    public static void Exception(Exception exception, string where) =>
        WriteLine(LogLevel.Error, $"{Escape(where)}: {exception.GetType().Name}: {Escape(exception.Message)}{Environment.NewLine}{exception.StackTrace}");

    public static void Write(LogLevel level, string message) => WriteLine(level, Escape(message));

    /// <summary>The text with each control character written as an escape, so it stays on one line as it was.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }
        var first = 0;
        while (first < text.Length && !NeedsEscape(text[first]))
        {
            first++;
        }
        if (first == text.Length)
        {
            return text;
        }
        var escaped = new StringBuilder(text.Length + 8).Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c))
            {
                escaped.Append(c);
                continue;
            }
            escaped.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\0' => "\\0",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return escaped.ToString();
    }

    // C0 and C1 controls, DEL, and the two Unicode separators some viewers break lines at.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static void WriteLine(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:HH:mm:ss.fff} {LevelName(level)} {message}");
        lock (Gate)
        {
            foreach (var sink in Sinks)
            {
                try
                {
                    sink.Write(level, line);
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it; the other sinks still get the line.
                }
            }
        }
    }

    private static void Close(ILogSink sink)
    {
        try
        {
            (sink as IDisposable)?.Dispose();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // As with writing: a failing disk at exit must not turn a clean quit into a crash.
            Console.Error.WriteLine($"A log could not be closed ({exception.Message}); its last lines may be missing.");
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
