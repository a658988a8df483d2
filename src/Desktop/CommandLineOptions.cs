/*
 * Turns the program's argument list into one object of typed options, or into a single error
 * message. TryParse walks the list once, splits each switch from its value, and handles the
 * switches with no value or an optional one itself. The rest must be known to IsValued and go to
 * Apply, which checks the value and stores it, while WhatItTakes words the errors. Parsing stops
 * at the first error, and the check on switches that exclude each other comes after the walk.
 * Names of scenes, heroes and look-outs are not checked against known ones here.
 */
using System.Globalization;

namespace Brightmoor.Desktop;

/// <summary>The program's switches, read from the command line. Both "--name value" and "--name=value" work.</summary>
internal sealed class CommandLineOptions
{
    /// <summary>
    /// Plain text that the parser never reads, so a switch added, renamed or given another range
    /// must be changed here by hand as well. The blank line before the closing quotes makes the
    /// text end with a line break.
    /// </summary>
    public const string Usage = """
        Usage: brightmoor [switches]

          --headless              run without a window: the game is stepped at a fixed 1/60 s per frame
                                  as fast as it will go (at most four times real time, so downloads
                                  keep up), and the CPU time it took is printed at the end
          --frames N              quit after N frames
          --screenshot FILE       save the last frame to FILE (a .png) before quitting
          --data-dir DIR          the user data folder: preferences, logs, databases
                                  (default: the system's per-user application data folder)
          --log FILE              also write the log to FILE (it always goes to standard output and to
                                  brightmoor.log in the data folder)
          --set KEY=VALUE         override a setting; may be given more than once
          --check-screenshot FILE report whether a saved picture shows a drawn frame; exits 1 when it is
                                  missing or blank (one colour), 0 otherwise
          --input-script FILE     play the input events in FILE instead of reading the keyboard, mouse and
                                  controllers (see the README for its format)
          --playthrough NAME      play the scripted run Playthrough/NAME.txt from the program's folder
                                  headless from a fresh data folder (a temporary one, removed after,
                                  unless --data-dir is given) and end with one line: passed or failed
                                  (with the frame and the reason) and the run's figures; exits 1 on failure
          --scene NAME            open a content test scene in place of the title, after the usual start-up
                                  and sign-in: TrainingYard; or a look scene at once: figures, items
          --hero NAME             the hero to play there: Knowing (default), Peace, Acadia or Thunder
          --play MODE             start a run once the title is up, as its start would: story or survival
                                  (with --hero and --difficulty)
          --difficulty N          the run's difficulty for --play: 0 Easy, 1 Normal, 2 Hard, 3 Impossible
          --look NAME             bring the story world in place of the title and look at it from the
                                  look-out NAME ("Look Town", "Look Cave", "Look Castle", ...)
          --bake DIR              write the content (bundles, the asset manifest and the build scenes)
                                  into DIR and exit; the build runs this into the program's folder
          --bench [NAME]          print the engine benchmarks and exit: alone, all but the render one;
                                  a name runs one: navigation, physics, world, sound, loading,
                                  skinning, video, render ("--bench render" draws a world-sized scene in a
                                  window at each quality level, under xvfb-run without a screen; with
                                  --screenshot FILE it also saves a picture of each level beside FILE,
                                  and --frames N sets the frames measured per level)
          --help                  show this text

        """;

    /// <summary>
    /// Keys compare by exact case, so "Volume" and "volume" are two overrides.
    /// </summary>
    private readonly Dictionary<string, string> settings = new(StringComparer.Ordinal);

    /// <summary>
    /// Private, so an instance comes only from TryParse.
    /// </summary>
    private CommandLineOptions()
    {
    }

    /// <summary>
    /// Set by --headless and also by --playthrough, which implies it.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// Null when --frames was not given, otherwise at least 1.
    /// </summary>
    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? DataDirectory { get; private set; }

    public string? LogPath { get; private set; }

    public string? CheckScreenshotPath { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>
    /// True with or without a benchmark name, so test this and not BenchName to learn whether
    /// benchmarks were asked for.
    /// </summary>
    public bool Bench { get; private set; }

    /// <summary>The one benchmark to run (one of <see cref="BenchNames"/>), or null for all but the render benchmark.</summary>
    public string? BenchName { get; private set; }

    /// <summary>The benchmarks that can be named after --bench.</summary>
    public static readonly string[] BenchNames = { "navigation", "physics", "world", "sound", "loading", "skinning", "video", "render" };

    public string? BakeFolder { get; private set; }

    public string? InputScriptPath { get; private set; }

    /// <summary>The scripted run named by --playthrough (a plain name, no folder), or null.</summary>
    public string? Playthrough { get; private set; }

    public string? Scene { get; private set; }

    public string? Hero { get; private set; }

    public string? Look { get; private set; }

    /// <summary>"story" or "survival" from --play, or null.</summary>
    public string? Play { get; private set; }

    /// <summary>
    /// Null when not given, which keeps an absent switch apart from difficulty 0; otherwise 0 to 3.
    /// </summary>
    public int? Difficulty { get; private set; }

    /// <summary>Setting overrides from --set, for the settings file to apply over its own values.</summary>
    public IReadOnlyDictionary<string, string> Settings => settings;

    /// <summary>Reads the switches; false with a message for the player when they do not make sense.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        // Assigned before any check, because an out parameter needs a value on every return. After
        // a false return it holds only what was read up to the error.
        options = new CommandLineOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A value is consumed together with its switch further down, so a bare word met here
            // belongs to none. "-h" is the one accepted form with a single dash.
            if (!arg.StartsWith("--", StringComparison.Ordinal) && arg != "-h")
            {
                error = $"Unexpected argument '{arg}'; switches start with --.";
                return false;
            }
            string name;
            string? inlineValue = null;
            // Only the first "=" splits, so "--set=a=b" gives the name "--set" and the value
            // "a=b", which Apply then splits again.
            var equals = arg.IndexOf('=');
            if (equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            else
            {
                name = arg;
            }

            // Handled ahead of the valued switches because its value is optional: "--bench
            // --frames 5" leaves the name null and reads --frames next, while "--bench physics"
            // takes the name.
            if (name == "--bench")
            {
                options.Bench = true;
                var benchName = inlineValue;
                if (benchName is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1] != "-h")
                {
                    // Moves the index past the name, or the loop would meet it again as an
                    // unexpected argument.
                    benchName = args[++i];
                }
                if (benchName is not null)
                {
                    // An exact match, case included. "--bench=" also ends here, since its empty
                    // name is not null and is not in the list.
                    if (Array.IndexOf(BenchNames, benchName) < 0)
                    {
                        error = $"Unknown benchmark '{benchName}'; the benchmarks are {string.Join(", ", BenchNames)}.";
                        return false;
                    }
                    options.BenchName = benchName;
                }
                continue;
            }

            if (name is "--help" or "-h" or "--headless")
            {
                if (inlineValue is not null)
                {
                    error = $"{name} takes no value.";
                    return false;
                }
                if (name == "--headless")
                {
                    options.Headless = true;
                }
                else
                {
                    // Parsing goes on after a help switch, so a wrong switch later in the line
                    // still makes the whole parse fail.
                    options.ShowHelp = true;
                }
                continue;
            }

            // Tested before a value is looked for, so a mistyped switch is reported as unknown and
            // not as lacking a value.
            if (!IsValued(name))
            {
                error = $"Unknown switch '{name}'.";
                return false;
            }
            // Apply would overwrite the earlier value, so a repeat is refused; --set is exempt
            // because each one may carry another key.
            if (name != "--set" && !seen.Add(name))
            {
                error = $"{name} was given more than once.";
                return false;
            }
            string value;
            if (inlineValue is not null)
            {
                // The inline form is the way to pass a value that itself starts with "--", as in
                // "--log=--odd".
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                error = $"{name} needs {WhatItTakes(name)}.";
                return false;
            }
            if (!options.Apply(name, value, out error))
            {
                return false;
            }
        }
        // Checked after the loop so that the order of the two switches does not matter.
        if (options.Playthrough is not null && options.InputScriptPath is not null)
        {
            error = "--playthrough plays its own script; leave out --input-script.";
            return false;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// A name listed here also needs its own branch in Apply, whose last case takes whatever is
    /// left, and wording in WhatItTakes if it does not take a file name.
    /// </summary>
    private static bool IsValued(string name) =>
        name is "--frames" or "--screenshot" or "--data-dir" or "--log" or "--set" or "--check-screenshot" or "--bake" or "--input-script" or "--scene" or "--hero" or "--look" or "--play" or "--difficulty" or "--playthrough";

    private static string WhatItTakes(string name) => name switch
    {
        "--frames" => "a number of frames",
        "--data-dir" or "--bake" => "a folder",
        "--set" => "KEY=VALUE",
        "--look" => "a look-out's name",
        "--scene" => "a scene name",
        "--hero" => "a hero's name",
        "--play" => "story or survival",
        "--playthrough" => "a scripted run's name",
        "--difficulty" => "a difficulty from 0 to 3",
        _ => "a file name",
    };

    /// <summary>
    /// Expects a name that IsValued accepted. False means nothing was stored for this switch and
    /// error says why.
    /// </summary>
    private bool Apply(string name, string value, out string error)
    {
        error = string.Empty;
        if (name == "--frames")
        {
            // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail, as does a number
            // too large for an int; the second test refuses 0.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
            {
                error = $"--frames needs a whole number of frames above 0, not '{value}'.";
                return false;
            }
            Frames = frames;
            return true;
        }
        if (name == "--play")
        {
            // Trimmed and lowered, so "Story" is stored as "story" and callers can compare
            // exactly.
            var mode = value.Trim().ToLowerInvariant();
            if (mode is not ("story" or "survival"))
            {
                error = $"--play needs story or survival, not '{value}'.";
                return false;
            }
            Play = mode;
            return true;
        }
        if (name == "--difficulty")
        {
            // No lower bound is tested because a minus sign already fails to parse.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var difficulty) || difficulty > 3)
            {
                error = $"--difficulty needs 0, 1, 2 or 3, not '{value}'.";
                return false;
            }
            Difficulty = difficulty;
            return true;
        }
        if (name == "--set")
        {
            // "a=b=c" gives key "a" and value "b=c". "=x" fails for want of a key, but "a=" is
            // accepted with an empty value.
            var equals = value.IndexOf('=');
            var key = equals > 0 ? value[..equals].Trim() : string.Empty;
            if (key.Length == 0)
            {
                error = $"--set needs KEY=VALUE, not '{value}'.";
                return false;
            }
            // The key is trimmed and the value kept as typed; a repeated key keeps the last value.
            settings[key] = value[(equals + 1)..];
            return true;
        }
        // Catches blank inline values such as "--log=". It stands below --set, whose own rule
        // allows an empty value.
        if (string.IsNullOrWhiteSpace(value))
        {
            error = $"{name} needs {WhatItTakes(name)}.";
            return false;
        }
        switch (name)
        {
            case "--screenshot":
                ScreenshotPath = value;
                break;
            case "--data-dir":
                DataDirectory = value;
                break;
            case "--log":
                LogPath = value;
                break;
            case "--bake":
                BakeFolder = value;
                break;
            case "--input-script":
                InputScriptPath = value;
                break;
            case "--look":
                Look = value;
                break;
            case "--scene":
                Scene = value;
                break;
            case "--hero":
                Hero = value;
                break;
            case "--playthrough":
                // A name, not a path: it picks one of the scripts shipped beside the program.
                if (!value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                {
                    error = $"--playthrough needs a scripted run's name (letters, digits, '-' and '_'), not '{value}'.";
                    return false;
                }
                Playthrough = value;
                Headless = true;
                break;
            default:
                // Reached by --check-screenshot, the one accepted name without a case above.
                CheckScreenshotPath = value;
                break;
        }
        return true;
    }
}
