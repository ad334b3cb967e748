/*
 * Turns the program's arguments into a RunOptions, or into one error message for the user. Parse
 * walks the arguments once, taking a value from the following argument where an option needs one,
 * and stops at the first problem. Checks that involve two options, and the resolving of paths,
 * come after the walk, when the order of the arguments no longer matters. The options start from
 * defaults, so a property left alone means its flag was not given.
 */
using System.Globalization;

namespace Chiselwork.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class RunOptions
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public bool Autoplay { get; set; }
    public int? Levels { get; set; }
    /// <summary>
    /// Set when the object is built, so the environment is read even if --data-dir replaces the
    /// value afterwards.
    /// </summary>
    public string DataDir { get; set; } = CommandLine.DefaultDataDir();
    public int? Seed { get; set; }
    public string? Screenshot { get; set; }
    public string? ShotsDir { get; set; }
    public string Scene { get; set; } = "main";
    /// <summary>
    /// The size also becomes the engine host's screen size, so it counts in a headless run too.
    /// </summary>
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>Whether --window gave the size (else the window's remembered size is used).</summary>
    public bool WindowSizeGiven { get; set; }
    public bool Fullscreen { get; set; }
    public bool Help { get; set; }
}

/// <summary>Parses the program's flags; bad input gives a message and no options.</summary>
public static class CommandLine
{
    /// <summary>
    /// The blank line that ends the first literal supplies the line break before the scene list.
    /// The 21 spaces put continuation text in the column where the option descriptions start.
    /// </summary>
    public static readonly string Usage = """
        Usage: chiselwork [options]
          --headless         run without a window, on simulated 60 fps time
          --frames N         stop after N frames
          --autoplay         let the built-in player chisel, smash and polish
          --levels N         stop after N completed levels
          --data-dir DIR     keep settings and the log in DIR
          --seed N           seed the shared random generator
          --screenshot FILE  save the last frame as a PNG
          --shots DIR        save a PNG at each gameplay event
          --scene NAME       start a scene other than the game, by its name:

        """ + SceneCatalog.UsageLines(new string(' ', 21)) + """
          --window WxH       window size in pixels for this run (default: as the window
                             was last closed, else 540x960)
          --fullscreen       start in full screen for this run (F11 toggles)
          --help             show this text
        Exit status: 0 stopped normally, 1 an error, 2 a command line that cannot be used,
        3 another copy of the game is running with the same data folder,
        4 the last save did not reach the disk (full, read-only or refused).
        """;

    /// <summary>Exit status for a command line that could not be used.</summary>
    public const int UsageExitCode = ExitCodes.Usage;

    /// <summary>
    /// Parse fills exactly one of the two: Options on success, Error on failure.
    /// </summary>
    public readonly record struct Result(RunOptions? Options, string? Error);

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty XDG_DATA_HOME counts as unset, so both cases fall back to .local/share under
        // the user's home folder.
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "chiselwork");
    }

    /// <summary>
    /// Names are matched exactly, case included. A repeated option keeps its last value, and --help
    /// only sets its flag, so a bad argument after it still fails the whole line.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // A value that looks like an option is one the user forgot ("--data-dir --headless").
            string? optionAsValue = null;
            // Takes the following argument as the value and moves the loop's own index past it, so
            // the value is not read as an option next. On null the index stays put. Only a leading
            // "--" is turned away, which lets "--seed -5" through.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal)) { optionAsValue = args[i + 1]; return null; }
                return args[++i];
            }
            // Call it after Next, which records the option found in the value's place. For
            // "--data-dir --headless" the message reads "--data-dir needs a folder, not the option
            // '--headless'", followed by the reason.
            Result Refuse(string message) => Fail(optionAsValue is null ? message
                : $"{message}, not the option '{optionAsValue}' (a value cannot start with \"--\")");
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames":
                    if (!TryPositive(Next(), out int frames)) return Refuse($"--frames needs a whole number above 0");
                    o.Frames = frames; break;
                case "--levels":
                    if (!TryPositive(Next(), out int levels)) return Refuse($"--levels needs a whole number above 0");
                    o.Levels = levels; break;
                case "--seed":
                    // Unlike the counts above, a seed may be zero or negative; a missing value
                    // arrives as null and fails the parse.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return Refuse("--seed needs a whole number");
                    o.Seed = seed; break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) return Refuse("--data-dir needs a folder");
                    o.DataDir = dir; break;
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file)) return Refuse("--screenshot needs a file name");
                    o.Screenshot = file; break;
                case "--shots":
                    var shots = Next();
                    if (string.IsNullOrWhiteSpace(shots)) return Refuse("--shots needs a folder");
                    o.ShotsDir = shots; break;
                // Only a blank name is refused here. Whether the scene exists is settled later by
                // SceneCatalog.Resolve, once the scenes are registered.
                case "--scene":
                    var scene = Next();
                    if (string.IsNullOrWhiteSpace(scene)) return Refuse("--scene needs a name");
                    o.Scene = scene; break;
                case "--window":
                    var size = Next();
                    // A missing value has no text to quote, so it gets the shorter message, to
                    // which Refuse can still add the misplaced option.
                    if (!TryWindow(size, out int w, out int h)) return Refuse(size is null ? "--window needs WIDTHxHEIGHT of at least 270x480" : $"--window needs WIDTHxHEIGHT of at least 270x480, not '{size}'");
                    o.WindowWidth = w; o.WindowHeight = h; o.WindowSizeGiven = true; break;
                default:
                    return Fail($"Unknown option '{a}'");
            }
        }
        // A picture of the last frame needs a frame that was drawn.
        if (o.Headless && o.Screenshot is not null) return Fail("--screenshot needs a window and cannot be used with --headless");
        if (o.Headless && o.ShotsDir is not null) return Fail("--shots needs a window and cannot be used with --headless");
        // Relative paths are taken from where the program was started, once, here.
        o.DataDir = Path.GetFullPath(o.DataDir);
        if (o.Screenshot is not null) o.Screenshot = Path.GetFullPath(o.Screenshot);
        if (o.ShotsDir is not null) o.ShotsDir = Path.GetFullPath(o.ShotsDir);
        return new Result(o, null);
    }

    private static Result Fail(string message) => new(null, message);

    /// <summary>
    /// NumberStyles.None takes digits alone, so "+5", " 5" and "1,000" fail, as do null and numbers
    /// too big for an int; the last test drops 0.
    /// </summary>
    private static bool TryPositive(string? s, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v > 0;

    /// <summary>
    /// Accepts WIDTHxHEIGHT with either case of x. "800x600" passes, "800x400" is too low, and
    /// "800x" or "1x2x3" fails on its parts. After a false result w and h may hold a half-read
    /// size, so use them only on true.
    /// </summary>
    private static bool TryWindow(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s is null) return false;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 270 && h >= 480 && w <= 16384 && h <= 16384;
    }
}
