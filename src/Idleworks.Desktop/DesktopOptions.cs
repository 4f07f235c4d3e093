/*
 * Turns the command line into one options object that a session and a headless run then read.
 * Parsing takes the arguments left to right, stopping at the first bad one with null and a
 * message. Rules that join several options are checked only after the last argument, so the order
 * in which options are given does not matter, and a repeated option keeps its last value. Options
 * not given keep a default, such as null, 0 or -1, that later code tests to see whether they were
 * asked for.
 */
using System.Globalization;

namespace Idleworks.Desktop;

/// <summary>Command-line options of the desktop build.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Null here or in the save folder leaves the path that DataPaths already has; a given folder
    /// is made absolute when the session starts.
    /// </summary>
    public string? DataDir;
    public string? SaveDir;
    /// <summary>
    /// -1 means not given. Parsing accepts only 1 or more, so a negative count cannot come from the
    /// user.
    /// </summary>
    public int Frames = -1;
    public string? ScreenshotPath;
    public bool Developer;
    public bool DebugView;
    /// <summary>
    /// The default size is for a window; a headless run without --size replaces both numbers after
    /// parsing.
    /// </summary>
    public int Width = 1280;
    public int Height = 720;
    public string? Scene;
    public bool Headless;
    public bool Autopilot;
    /// <summary>
    /// Simulated minutes, with 0 for not given: the autopilot then plays under its own limit of
    /// three simulated hours. With --idle-after they count from the end of building, not from the
    /// start of the run.
    /// </summary>
    public float Minutes;
    public bool IdleAfter;
    public string? ReportPath;
    /// <summary>
    /// Compared only if the file exists, so a first report can name a previous one that has not
    /// been written yet.
    /// </summary>
    public string? PreviousPath;
    public string? Until;
    public bool TraceSaves;
    /// <summary>A headless run's seed (--seed); null plays a fresh game each time.</summary>
    public int? Seed;

    public const string Usage =
        "usage: Idleworks.Desktop [--data DIR] [--save-dir DIR] [--frames N] [--screenshot FILE] [--dev [--debug-view]] [--size WxH] [--scene NAME]\n" +
        "  --data DIR         level data folder (default: data/ beside the executable)\n" +
        "  --save-dir DIR     where progress is saved (default: the user's data folder)\n" +
        "  --frames N         run N frames at a fixed 1/60 s step, logging its progress every 15 frames, then exit\n" +
        "  --screenshot FILE  save a PNG of the last frame before exiting (with --frames)\n" +
        "  --dev              developer mode: developer keyboard commands work\n" +
        "  --debug-view       with --dev: start with the collider and walkable-area view on (F3 toggles it)\n" +
        "  --size WxH         window size (default 1280x720; shrunk to fit the screen)\n" +
        "  --scene NAME       start in this scene (after the first of the scene list, which holds the managers)\n" +
        "  --headless         no window: run at the fixed step as fast as the machine goes, with one of:\n" +
        "    --autopilot      the autopilot plays until every zone is open [--minutes M: for M simulated minutes]\n" +
        "                     [--until first-sale | lines:N | all-zones: until the first candy is sold, N lines are open\n" +
        "                     or every zone is open, then quits, leaving the save]\n" +
        "                     [--idle-after: builds everything, then idles M minutes, waking workers and collecting money]\n" +
        "                     [--trace-saves: a line \"saved items N at T\" at every save of the items on markers and in stacks,\n" +
        "                     T the file's write time in microseconds since 1970]\n" +
        "                     [--seed N: a repeatable run: the same seed plays the same game on any machine]\n" +
        "    --report FILE    write the save's progress report to FILE and quit [--previous FILE: fail if progress went back]";

    /// <summary>
    /// A window size that fits a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/> (an unknown
    /// screen size, 0 or less, leaves it as asked).
    /// </summary>
    public static (int Width, int Height) ClampSize(int width, int height, int screenWidth, int screenHeight) =>
        (screenWidth > 0 ? Math.Min(width, screenWidth) : width, screenHeight > 0 ? Math.Min(height, screenHeight) : height);

    /// <summary>The number of lines of a "lines:N" stop, 0 for any other stop.</summary>
    public static int UntilLines(string? until) =>
        until != null && until.StartsWith("lines:", StringComparison.Ordinal) &&
        int.TryParse(until.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>
    /// Null, a malformed count and "lines:0" all come out of UntilLines as 0 and fail the range
    /// test: "lines:3" passes, while "lines:5" and "lines:x" do not.
    /// </summary>
    static bool UntilIsValid(string? until) => until is "first-sale" or "all-zones" || UntilLines(until) is >= 1 and <= 4;

    /// <summary>Parses the arguments; returns null with a message on a bad or unknown option.</summary>
    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        // Tells a size the user typed from the defaults, which the numbers alone cannot do when
        // someone asks for 1280x720.
        bool sized = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value taken is not read again as an option. It is
            // taken whatever it looks like, which lets "--seed -5" through, and null means the
            // arguments ran out.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--data": o.DataDir = Next(); if (o.DataDir == null) { error = "--data needs a folder"; return null; } break;
                case "--save-dir": o.SaveDir = Next(); if (o.SaveDir == null) { error = "--save-dir needs a folder"; return null; } break;
                case "--screenshot": o.ScreenshotPath = Next(); if (o.ScreenshotPath == null) { error = "--screenshot needs a file"; return null; } break;
                case "--scene": o.Scene = Next(); if (o.Scene == null) { error = "--scene needs a name"; return null; } break;
                case "--dev": o.Developer = true; break;
                case "--headless": o.Headless = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--idle-after": o.IdleAfter = true; break;
                case "--trace-saves": o.TraceSaves = true; break;
                case "--seed":
                    // A missing value is null, which fails to parse, so it gets the same message
                    // as a malformed one. Negative seeds are accepted.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--report": o.ReportPath = Next(); if (o.ReportPath == null) { error = "--report needs a file"; return null; } break;
                case "--previous": o.PreviousPath = Next(); if (o.PreviousPath == null) { error = "--previous needs a file"; return null; } break;
                case "--until":
                    o.Until = Next();
                    if (!UntilIsValid(o.Until)) { error = "--until needs first-sale, lines:N (N from 1 to 4) or all-zones"; return null; }
                    break;
                case "--minutes":
                    // Zero is refused because it stands for not given. The parse writes straight
                    // into the field, which does no harm on failure since the object is then
                    // dropped.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.Minutes) || o.Minutes <= 0f)
                    { error = "--minutes needs a positive number"; return null; }
                    break;
                case "--debug-view": o.DebugView = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1)
                    { error = "--frames needs a positive number"; return null; }
                    break;
                case "--size":
                    sized = true;
                    // "800x600" splits into 800 and 600. The separator is a lower-case x that must
                    // occur exactly once, and each side must be at least 64.
                    var parts = (Next() ?? "").Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Width) ||
                        !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Height) || o.Width < 64 || o.Height < 64)
                    { error = "--size needs WIDTHxHEIGHT, e.g. 1280x720"; return null; }
                    break;
                case "-h":
                case "--help":
                    // Help ends parsing at once, so arguments after it are neither read nor
                    // checked.
                    error = "";
                    return null;
                default:
                    error = "unknown option " + a;
                    return null;
            }
        }
        // A screenshot is taken of the last frame, so it needs a run that ends: without --frames
        // it gets 60 frames, one second at the fixed 1/60 s step.
        if (o.ScreenshotPath != null && o.Frames < 0) o.Frames = 60;
        if (o.DebugView && !o.Developer) { error = "--debug-view needs --dev"; return null; }
        // Without a window the screen is the canvas's portrait reference, as in the tests, unless a size is asked.
        if (o.Headless && !sized) (o.Width, o.Height) = (1080, 1920);
        // The two sides are equal when both modes are asked for or neither is, so this one test
        // refuses both cases and lets exactly one through.
        if (o.Headless && o.Autopilot == (o.ReportPath != null)) { error = "--headless needs one of --autopilot or --report"; return null; }
        if (!o.Headless && (o.Autopilot || o.ReportPath != null || o.Minutes > 0f || o.IdleAfter || o.Until != null || o.TraceSaves || o.Seed != null))
        { error = "--autopilot, --report, --minutes, --until, --idle-after, --trace-saves and --seed need --headless"; return null; }
        // --until ends the run at its goal while --idle-after plays on past the building, so one
        // run cannot do both.
        if (o.Until != null && o.IdleAfter) { error = "--until and --idle-after do not go together"; return null; }
        return o;
    }
}
