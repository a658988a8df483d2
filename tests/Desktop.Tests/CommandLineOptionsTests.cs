/*
 * Checks CommandLineOptions.TryParse against two tables, one of command lines it must accept and
 * one of those it must refuse. An accepted line is flattened by Describe into a single string and
 * compared whole, so an option that was set by mistake shows up as an extra word. A refused line
 * is judged by a fragment of its error text. An option that Describe does not write out is
 * invisible to the first table, so a new option needs a line there as well as a row.
 */
namespace Brightmoor.Desktop.Tests;

public class CommandLineOptionsTests
{
    // What a good command line turns into, written as "switch=value" pairs for short tables.
    public static TheoryData<string, string[], string> Good => new()
    {
        { "nothing", Array.Empty<string>(), "" },
        { "help", new[] { "--help" }, "help" },
        { "short help", new[] { "-h" }, "help" },
        { "headless with frames", new[] { "--headless", "--frames", "600" }, "headless frames=600" },
        { "inline values", new[] { "--frames=120", "--screenshot=out/shot.png" }, "frames=120 screenshot=out/shot.png" },
        { "everything", new[] { "--frames", "5", "--screenshot", "a.png", "--data-dir", "/tmp/d", "--log", "x.log" },
            "frames=5 screenshot=a.png data-dir=/tmp/d log=x.log" },
        { "settings repeat and the last one wins", new[] { "--set", "a=1", "--set", "b=two words", "--set", "a=3" }, "set:a=3 set:b=two words" },
        { "a setting may be empty or hold '='", new[] { "--set", "empty=", "--set=url=http://x/?q=1" }, "set:empty= set:url=http://x/?q=1" },
        { "a screenshot check", new[] { "--check-screenshot", "shot.png" }, "check=shot.png" },
        { "benchmarks", new[] { "--bench" }, "bench" },
        { "one benchmark by name", new[] { "--bench", "render", "--screenshot", "b.png" }, "bench=render screenshot=b.png" },
        { "one benchmark named inline", new[] { "--bench=navigation" }, "bench=navigation" },
        { "a benchmark followed by another switch", new[] { "--bench", "--frames", "3" }, "bench frames=3" },
        { "baking", new[] { "--bake", "out/content" }, "bake=out/content" },
        { "an input script", new[] { "--input-script", "walk.txt", "--headless" }, "headless script=walk.txt" },
        { "a test scene with a hero", new[] { "--scene", "TrainingYard", "--hero=Peace" }, "scene=TrainingYard hero=Peace" },
        { "a look-out with a space in its name", new[] { "--look", "Look Castle", "--frames", "450" }, "frames=450 look=Look Castle" },
        { "a look scene", new[] { "--scene", "figures", "--frames", "30" }, "frames=30 scene=figures" },
        { "a story run with a hero and a difficulty", new[] { "--play", "story", "--hero", "Acadia", "--difficulty", "3" }, "hero=Acadia play=story difficulty=3" },
        { "a survival run, the mode in any case", new[] { "--play=Survival", "--difficulty=0" }, "play=survival difficulty=0" },
        { "a scripted run by name is headless", new[] { "--playthrough", "story-thunder", "--set", "random.seed=3" }, "headless playthrough=story-thunder set:random.seed=3" },
    };

    /// <summary>
    /// The words in the expected text stand in Describe's order, not in the order typed:
    /// "--input-script walk.txt --headless" is expected as "headless script=walk.txt".
    /// </summary>
    [Theory]
    [MemberData(nameof(Good))]
    public void ReadsGoodCommandLines(string what, string[] args, string expected)
    {
        // The parser's own error goes into the failure message, so a row that is wrongly refused
        // tells why.
        Assert.True(CommandLineOptions.TryParse(args, out var options, out var error), $"{what}: {error}");

        Assert.Equal(expected, Describe(options));
    }

    /// <summary>
    /// The third value is the part of the message that matters for the row, such as "not '-5'" for
    /// "--frames=-5". The last row spells out the whole list of benchmarks, so adding, renaming or
    /// reordering one means changing that row too.
    /// </summary>
    public static TheoryData<string, string[], string> Bad => new()
    {
        { "unknown switch", new[] { "--fast" }, "Unknown switch '--fast'" },
        { "a bare word", new[] { "play" }, "Unexpected argument 'play'" },
        { "a single dash", new[] { "-frames", "3" }, "Unexpected argument '-frames'" },
        { "frames without a value", new[] { "--frames" }, "--frames needs a number of frames" },
        { "frames followed by a switch", new[] { "--frames", "--headless" }, "--frames needs a number of frames" },
        { "frames not a number", new[] { "--frames", "lots" }, "not 'lots'" },
        { "zero frames", new[] { "--frames", "0" }, "above 0, not '0'" },
        { "negative frames", new[] { "--frames=-5" }, "not '-5'" },
        { "frames too large", new[] { "--frames", "99999999999" }, "not '99999999999'" },
        { "frames twice", new[] { "--frames", "1", "--frames", "2" }, "--frames was given more than once" },
        { "screenshot without a file", new[] { "--screenshot" }, "--screenshot needs a file name" },
        { "screenshot with an empty file", new[] { "--screenshot=" }, "--screenshot needs a file name" },
        { "data dir without a folder", new[] { "--data-dir" }, "--data-dir needs a folder" },
        { "set without '='", new[] { "--set", "volume" }, "--set needs KEY=VALUE, not 'volume'" },
        { "set without a key", new[] { "--set", "=3" }, "--set needs KEY=VALUE, not '=3'" },
        { "headless with a value", new[] { "--headless=yes" }, "--headless takes no value" },
        { "a look without a look-out", new[] { "--look" }, "--look needs a look-out's name" },
        { "scene without a name", new[] { "--scene" }, "--scene needs a scene name" },
        { "hero without a name", new[] { "--hero", "--headless" }, "--hero needs a hero's name" },
        { "an unknown mode", new[] { "--play", "arena" }, "--play needs story or survival, not 'arena'" },
        { "a difficulty past Impossible", new[] { "--play", "story", "--difficulty", "4" }, "--difficulty needs 0, 1, 2 or 3, not '4'" },
        { "a negative difficulty", new[] { "--difficulty=-1" }, "not '-1'" },
        { "a scripted run named by a path", new[] { "--playthrough", "../../etc/passwd" }, "--playthrough needs a scripted run's name" },
        { "a scripted run with a script of its own", new[] { "--playthrough", "menus", "--input-script", "walk.txt" }, "leave out --input-script" },
        { "an unknown benchmark", new[] { "--bench", "juggling" }, "Unknown benchmark 'juggling'; the benchmarks are navigation, physics, world, sound, loading, skinning, video, render." },
    };

    /// <summary>
    /// Only the refusal and its message are checked; the options handed back with a refusal are
    /// discarded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bad))]
    public void RefusesBadCommandLinesWithAClearMessage(string what, string[] args, string message)
    {
        Assert.False(CommandLineOptions.TryParse(args, out _, out var error), $"{what} was accepted");

        Assert.Contains(message, error);
    }

    /// <summary>
    /// Writes the options as one line: the plain flags first, then the switches with values, then
    /// the settings sorted by key. Options left unset add nothing, which is why an empty command
    /// line must give an empty string.
    /// </summary>
    private static string Describe(CommandLineOptions o)
    {
        var parts = new List<string>();
        if (o.ShowHelp)
        {
            parts.Add("help");
        }
        if (o.Headless)
        {
            parts.Add("headless");
        }
        if (o.Bench)
        {
            // A benchmark run without a name is told apart from a named one: "--bench" gives
            // "bench" and "--bench render" gives "bench=render".
            parts.Add(o.BenchName is null ? "bench" : $"bench={o.BenchName}");
        }
        void Add(string name, object? value)
        {
            // Null stands for a switch that was not given. A nullable number without a value
            // becomes null when passed as an object, while a zero is still a value, so
            // "--difficulty=0" is written as "difficulty=0".
            if (value is not null)
            {
                parts.Add($"{name}={value}");
            }
        }
        // The order of these calls is part of what the table expects: "--look" typed before
        // "--frames" still comes out as "frames=450 look=Look Castle". Some labels are shorter
        // than their switches, such as "check" for "--check-screenshot", and the rows use the
        // short form.
        Add("frames", o.Frames);
        Add("screenshot", o.ScreenshotPath);
        Add("data-dir", o.DataDirectory);
        Add("log", o.LogPath);
        Add("check", o.CheckScreenshotPath);
        Add("bake", o.BakeFolder);
        Add("script", o.InputScriptPath);
        Add("scene", o.Scene);
        Add("hero", o.Hero);
        Add("look", o.Look);
        Add("play", o.Play);
        Add("difficulty", o.Difficulty);
        Add("playthrough", o.Playthrough);
        // Sorting by ordinal key makes the text independent of the order in which the settings are
        // enumerated. A setting with an empty value is still written, as "set:empty=".
        parts.AddRange(o.Settings.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"set:{s.Key}={s.Value}"));
        return string.Join(" ", parts);
    }
}
