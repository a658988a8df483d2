/*
 * Checks what the log writes and how its sinks behave when opening, writing or closing goes wrong.
 * Messages go in through the static Log, and the tests read back what came out through LogLines,
 * or from a real file for FileLogSink. Sinks added with AddSink share that static state, so a test
 * sees the effect of one sink on the others. The file tests work in a temporary folder that is
 * deleted after each test.
 */
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Tests;

public sealed class LogTests : EngineTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("brightmoor-log-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("GET /a\n12:00:00.000 ERROR forged", "GET /a\\n12:00:00.000 ERROR forged")]
    [InlineData("line\r\nbreak", "line\\r\\nbreak")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("nul\0byte", "nul\\0byte")]
    [InlineData("\u001b[2Jwiped", "\\u001B[2Jwiped")]
    [InlineData("next\u0085line\u2028too", "next\\u0085line\\u2028too")]
    [InlineData("plain text, C:\\path and café", "plain text, C:\\path and café")]
    public void Control_characters_in_a_message_are_written_escaped_on_its_one_line(string message, string written)
    {
        Log.Warning(message);

        // Single also fails if the message was split into two entries.
        var line = Assert.Single(LogLines.Lines);
        // The line carries a prefix before the message, so only its end is compared; the leading
        // space pins where the message starts.
        Assert.EndsWith(" " + written, line, StringComparison.Ordinal);
        // char.IsControl is false for U+2028, a line separator, so that character is covered only
        // by the comparison above.
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void An_exception_keeps_its_stack_trace_lines_but_not_the_breaks_in_its_message()
    {
        // Thrown rather than just constructed, because an exception has no stack trace until it is
        // thrown.
        try
        {
            throw new InvalidOperationException("bad\nERROR forged");
        }
        catch (InvalidOperationException exception)
        {
            Log.Exception(exception, "Reading 'x\ty'");
        }

        // The whole exception is one entry holding several physical lines: the escaped message
        // first, then the stack frames.
        var lines = Assert.Single(LogLines.Lines).Split(Environment.NewLine);
        Assert.EndsWith("Reading 'x\\ty': InvalidOperationException: bad\\nERROR forged", lines[0], StringComparison.Ordinal);
        Assert.Contains(nameof(An_exception_keeps_its_stack_trace_lines_but_not_the_breaks_in_its_message), lines[1], StringComparison.Ordinal);
    }

    private sealed class FailingSink : ILogSink, IDisposable
    {
        public bool Disposed { get; private set; }

        public void Write(LogLevel level, string line) => throw new IOException("No space left on device");

        public void Dispose()
        {
            // Set before the throw, so the test can tell that closing was attempted.
            Disposed = true;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_sink_that_fails_to_close_does_not_stop_the_others_closing_or_throw_at_exit()
    {
        var first = new FailingSink();
        var second = new FailingSink();
        // Two failing sinks are needed: the second shows that the first one's exception did not
        // end the loop over them.
        Log.AddSink(first);
        Log.AddSink(second);
        Log.Info("still logged");

        Log.ClearSinks();

        Assert.True(first.Disposed && second.Disposed);
        Assert.True(LogLines.Contains("still logged"));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_closes_without_throwing()
    {
        if (!File.Exists("/dev/full"))
        {
            return; // only Linux has a device that is always full
        }
        var sink = new FileLogSink("/dev/full");
        Log.AddSink(sink);
        Log.Info("this line has nowhere to go");

        sink.Dispose();
        // Writing to a closed sink must be harmless too, since it is still registered with Log
        // here.
        sink.Write(LogLevel.Info, "after closing");
    }

    [Fact]
    public void A_new_log_keeps_the_last_one_as_previous_and_replaces_a_planted_link_without_touching_its_target()
    {
        var log = Path.Combine(folder, "brightmoor.log");
        var previous = Path.Combine(folder, "brightmoor.previous.log");
        File.WriteAllText(log, "last run\n");
        // The inner scope closes the sink, so its text is in the file before it is read.
        using (var sink = FileLogSink.StartNew(log, previous))
        {
            sink.Write(LogLevel.Info, "this run");
        }
        Assert.Equal("last run\n", File.ReadAllText(previous));
        Assert.Equal("this run" + Environment.NewLine, File.ReadAllText(log));

        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        File.Delete(log);
        // Writing through this link would overwrite victim.txt, so StartNew has to put a regular
        // file in its place.
        File.CreateSymbolicLink(log, victim);
        using (var sink = FileLogSink.StartNew(log, previous))
        {
            sink.Write(LogLevel.Info, "third run");
        }

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.False(DataFile.IsLink(log));
        Assert.Equal("third run" + Environment.NewLine, File.ReadAllText(log));
    }
}
