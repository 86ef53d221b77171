using System.Globalization;

namespace Nerith.Desktop;

public enum InputMode { Auto, Keyboard, Touch, Controller }

/// <summary>What the player asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? AudioOutPath { get; init; }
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
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>--size was given: the window keeps that size for the run, whatever the stored resolution.</summary>
    public bool SizeGiven { get; init; }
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
    public const string Usage = """
        Usage: Nerith [options]
          --scene NAME         open the scene NAME ({scenes})
          --input MODE         keyboard, touch (the mouse acts as a finger) or controller
          --data-dir DIR       where progress is stored (default: $NERITH_DATA_DIR, $XDG_DATA_HOME/Nerith, ~/.local/share/Nerith)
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

    public static bool TryParse(IReadOnlyList<string> args, IReadOnlyCollection<string> scenes, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--version": options = options with { Version = true }; break;
                case "--scene":
                    string? scene = Value();
                    if (scene == null) return Fail(out error, "--scene needs a scene name");
                    if (!scenes.Contains(scene)) return Fail(out error, $"unknown scene '{scene}'");
                    options = options with { Scene = scene };
                    break;
                case "--input":
                    string? mode = Value();
                    InputMode? parsed = mode switch { "keyboard" => InputMode.Keyboard, "touch" => InputMode.Touch, "controller" => InputMode.Controller, _ => null };
                    if (parsed == null) return Fail(out error, $"unknown input '{mode}' (keyboard, touch or controller)");
                    options = options with { Input = parsed.Value };
                    break;
                case "--data-dir":
                    string? dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) return Fail(out error, "--data-dir needs a folder");
                    options = options with { DataDir = dir };
                    break;
                case "--screenshot":
                    string? path = Value();
                    if (string.IsNullOrWhiteSpace(path)) return Fail(out error, "--screenshot needs a file path");
                    options = options with { ScreenshotPath = path };
                    break;
                case "--audio-out":
                    string? wav = Value();
                    if (string.IsNullOrWhiteSpace(wav)) return Fail(out error, "--audio-out needs a file path");
                    options = options with { AudioOutPath = wav };
                    break;
                case "--frames":
                    if (!TryPositive(Value(), out int frames)) return Fail(out error, "--frames needs a positive whole number");
                    options = options with { Frames = frames };
                    break;
                case "--fps-from":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int from)) return Fail(out error, "--fps-from needs a whole number of frames");
                    options = options with { FpsFrom = from };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return Fail(out error, "--seed needs a whole number");
                    options = options with { Seed = seed };
                    break;
                case "--size":
                    string? size = Value();
                    string[] parts = size?.Split('x') ?? [];
                    if (parts.Length != 2 || !TryPositive(parts[0], out int w) || !TryPositive(parts[1], out int h) || w < 320 || h < 240 || w > 16384 || h > 16384)
                        return Fail(out error, "--size needs WIDTHxHEIGHT, at least 320x240");
                    options = options with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--analytics": options = options with { Analytics = true }; break;
                case "--record-server":
                    string? server = Value();
                    if (string.IsNullOrWhiteSpace(server)) return Fail(out error, "--record-server needs an address");
                    options = options with { RecordServer = server };
                    break;
                case "--record" or "--replay" or "--summary-out":
                    string? file = Value();
                    if (string.IsNullOrWhiteSpace(file)) return Fail(out error, $"{arg} needs a file path");
                    options = arg switch
                    {
                        "--record" => options with { RecordPath = file },
                        "--replay" => options with { ReplayPath = file },
                        _ => options with { SummaryOutPath = file },
                    };
                    break;
                case "--headless": options = options with { Headless = true }; break;
                case "--dev": options = options with { Dev = true }; break;
                case "--fps-report": options = options with { FpsReport = true }; break;
                case "--fullscreen": options = options with { Fullscreen = true }; break;
                case "--msaa": options = options with { Msaa = true }; break;
                default:
                    return Fail(out error, $"unknown option '{arg}'");
            }
        }
        if (options.Headless && options.ScreenshotPath != null)
            return Fail(out error, "--screenshot draws the window, so it cannot be combined with --headless");
        if (options.ReplayPath != null && (options.Scene != null || options.Seed != null))
            return Fail(out error, "--replay starts from the recording's own scene and seed");
        return true;
    }

    static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
