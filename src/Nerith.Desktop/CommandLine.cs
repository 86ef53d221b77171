/*
 * Turns the argument list into an immutable LaunchOptions record or one error message. TryParse
 * walks the list once and looks each argument up in three tables: switches without a value, texts
 * kept as given, and parsed names whose value TryParseValue must read. Each hit replaces the
 * options with a changed copy, so the last of a repeated option wins. The first problem ends the
 * walk, and rules between options are checked only once the whole list has been read.
 */
using System.Globalization;

namespace Nerith.Desktop;

/// <summary>
/// Auto stands only when --input is absent; TryParseValue has no word for it.
/// </summary>
public enum InputMode { Auto, Keyboard, Touch, Controller }

/// <summary>What the player asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? AudioOutPath { get; init; }
    /// <summary>
    /// Null when not given; the 120 and 600 frames named in the usage text are not filled in here.
    /// </summary>
    public int? Frames { get; init; }
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public bool Dev { get; init; }
    public InputMode Input { get; init; } = InputMode.Auto;
    public bool FpsReport { get; init; }
    /// <summary>--fps-from: the frames --fps-report leaves out before it counts.</summary>
    public int? FpsFrom { get; init; }
    public bool Fullscreen { get; init; }
    public bool Msaa { get; init; }
    /// <summary>
    /// An explicit --size 1280x720 leaves the same numbers as the default, so only SizeGiven tells
    /// the two apart.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>--size was given: the window keeps that size for the run, whatever the stored resolution.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>
    /// Zero and negative numbers are valid seeds, so test for null to learn whether one was given.
    /// </summary>
    public int? Seed { get; init; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public string? SummaryOutPath { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool Analytics { get; init; }
    public string? RecordServer { get; init; }
}

/// <summary>Parses the command line. Anything unknown or malformed is an error: the caller prints the usage and exits with 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// Not an interpolated string: {scenes} stays literal until UsageFor fills it in. A new option
    /// needs its line here as well as an entry in one of the three tables below.
    /// </summary>
    public const string Usage = """
        Usage: Nerith [options]
          --scene NAME         open the scene NAME ({scenes})
          --input MODE         keyboard, touch (the mouse acts as a finger) or controller
          --data-dir DIR       where progress is stored (default: $NERITH_DATA_DIR, else $XDG_DATA_HOME/Nerith or ~/.local/share/Nerith;
                               %LOCALAPPDATA%\Nerith on Windows, ~/Library/Application Support/Nerith on macOS)
          --dev                development mode: debug overlay, every log line on the console, development scenes and helpers
          --fullscreen         start in fullscreen (F11 toggles)
          --size WxH           window size in pixels (default 1280x720)
          --msaa               4x multisampling (smoother edges, slower on software GL)
          --screenshot PATH    render, save the last frame as PNG and exit (with --frames, default 120; not with --headless)
          --frames N           run N frames, then exit
          --headless           run without a window (with --frames, default 600)
          --audio-out FILE.wav write the whole run's sound mix to a WAV file (window or headless)
          --fps-report         print frame-time statistics at exit
          --fps-from N         with --fps-report: count from frame N on (a replay's walk to the bike left out, say)
          --seed N             seed of the game's random numbers
          --analytics          print what the game recorded about you (events, times, sessions) and exit
          --record-server URL  also send the record to this record server (or $NERITH_RECORD_SERVER)
          --record FILE        record every frame's input into FILE (a bug report that --replay plays again;
                               with --replay: the replayed run recorded again by this build)
          --replay FILE        play a recorded run again, in a copy of its data folder (with --data-dir: that folder, if it matches)
          --summary-out FILE.png save the session summary picture at the end of the run (window or headless)
          --version            print the game's version and exit
          --help               show this text
        """;

    public static string UsageFor(IEnumerable<string> scenes) => Usage.Replace("{scenes}", string.Join(", ", scenes));

    /// <summary>
    /// Use the options only when this returns true. On failure they keep whatever was set before
    /// the error: "--dev --frames 0" returns false with Dev already true. Names match exactly,
    /// including case, so "--Dev" is unknown.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, IReadOnlyCollection<string> scenes, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        // The body moves i on when it takes a value, so the next pass starts after it. Only a
        // leading double dash marks an option: "--seed -5" reads -5, while "--screenshot --dev"
        // leaves the screenshot without its value.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (switches.TryGetValue(arg, out var turnOn))
            {
                options = turnOn(options);
                continue;
            }
            // When the name is not found, text is a default tuple with null members, so it may be
            // used only where named is true.
            bool named = texts.TryGetValue(arg, out var text);
            if (!named && !parsed.Contains(arg)) return Fail(out error, $"unknown option '{arg}'");
            // A missing value is not the next option.
            string? value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            string? wrong;
            // TryParseValue gets a missing value as null and words its own error. A text option is
            // refused here when its value is missing or blank, and otherwise stored untrimmed.
            if (!named) wrong = TryParseValue(arg, value, scenes, ref options);
            else if (string.IsNullOrWhiteSpace(value)) wrong = $"{arg} needs {text.needs}";
            else (options, wrong) = (text.set(options, value), null);
            if (wrong != null) return Fail(out error, wrong);
        }
        // Checked after the loop, so the conflict is found whichever option came first.
        if (options.Headless && options.ScreenshotPath != null)
            return Fail(out error, "--screenshot draws the window, so it cannot be combined with --headless");
        // Tests for null, so even "--seed 0" conflicts with a replay.
        if (options.ReplayPath != null && (options.Scene != null || options.Seed != null))
            return Fail(out error, "--replay starts from the recording's own scene and seed");
        return true;
    }

    /// <summary>Options that take no value.</summary>
    static readonly Dictionary<string, Func<LaunchOptions, LaunchOptions>> switches = new()
    {
        ["--help"] = o => o with { Help = true },
        ["-h"] = o => o with { Help = true },
        ["--version"] = o => o with { Version = true },
        ["--analytics"] = o => o with { Analytics = true },
        ["--headless"] = o => o with { Headless = true },
        ["--dev"] = o => o with { Dev = true },
        ["--fps-report"] = o => o with { FpsReport = true },
        ["--fullscreen"] = o => o with { Fullscreen = true },
        ["--msaa"] = o => o with { Msaa = true },
    };

    /// <summary>Options whose value is a path or an address, taken as it is once it is there.</summary>
    static readonly Dictionary<string, (string needs, Func<LaunchOptions, string, LaunchOptions> set)> texts = new()
    {
        ["--data-dir"] = ("a folder", (o, v) => o with { DataDir = v }),
        ["--screenshot"] = ("a file path", (o, v) => o with { ScreenshotPath = v }),
        ["--audio-out"] = ("a file path", (o, v) => o with { AudioOutPath = v }),
        ["--record-server"] = ("an address", (o, v) => o with { RecordServer = v }),
        ["--record"] = ("a file path", (o, v) => o with { RecordPath = v }),
        ["--replay"] = ("a file path", (o, v) => o with { ReplayPath = v }),
        ["--summary-out"] = ("a file path", (o, v) => o with { SummaryOutPath = v }),
    };

    /// <summary>Options whose value must parse; <see cref="TryParseValue"/> reads each.</summary>
    static readonly HashSet<string> parsed = ["--scene", "--input", "--frames", "--fps-from", "--seed", "--size"];

    /// <summary>Sets the option from its value; what is wrong with the value, or null.</summary>
    static string? TryParseValue(string arg, string? value, IReadOnlyCollection<string> scenes, ref LaunchOptions options)
    {
        // Each case returns before touching options if its value is bad. The default case reads
        // --size, so a name added to the parsed set needs its own case or its value is read as a
        // size.
        switch (arg)
        {
            case "--scene":
                if (value == null) return "--scene needs a scene name";
                if (!scenes.Contains(value)) return $"unknown scene '{value}'";
                options = options with { Scene = value };
                return null;
            case "--input":
                // A missing value is null and falls to the last arm, giving the same error as an
                // unknown word.
                InputMode? mode = value switch { "keyboard" => InputMode.Keyboard, "touch" => InputMode.Touch, "controller" => InputMode.Controller, _ => null };
                if (mode == null) return $"unknown input '{value}' (keyboard, touch or controller)";
                options = options with { Input = mode.Value };
                return null;
            case "--frames":
                if (!TryPositive(value, out int frames)) return "--frames needs a positive whole number";
                options = options with { Frames = frames };
                return null;
            case "--fps-from":
                // Zero is accepted here, unlike for --frames; a sign or spaces are not.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int from)) return "--fps-from needs a whole number of frames";
                options = options with { FpsFrom = from };
                return null;
            case "--seed":
                // This style allows a leading sign, so -5 is a seed; a number outside the int
                // range fails.
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return "--seed needs a whole number";
                options = options with { Seed = seed };
                return null;
            default:
                // "800x600" gives two parts, "800X600" only one, and a missing value none, so the
                // last two fail the length test.
                string[] parts = value?.Split('x') ?? [];
                // The length test must stay first, because the later tests index parts. The limits
                // themselves pass: 320x240 and 16384x16384 are accepted, 319x240 is not.
                if (parts.Length != 2 || !TryPositive(parts[0], out int w) || !TryPositive(parts[1], out int h) || w < 320 || h < 240 || w > 16384 || h > 16384)
                    return "--size needs WIDTHxHEIGHT, at least 320x240";
                options = options with { Width = w, Height = h, SizeGiven = true };
                return null;
        }
    }

    /// <summary>
    /// Digits only: null, "+5", " 5" and numbers too large for an int fail to parse, and "0" parses
    /// but fails the second test. The invariant culture keeps the result independent of the
    /// system's language.
    /// </summary>
    static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    /// <summary>
    /// Returns false so that a caller can set its error and leave in one statement.
    /// </summary>
    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
