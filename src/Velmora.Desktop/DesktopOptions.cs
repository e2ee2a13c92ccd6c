/*
 * Turns the command line into one read-only set of run options, or into a one-line reason for
 * refusing it. TryParse walks the arguments once, collecting values in locals, then checks which
 * switches may go together, and builds the result only when everything has passed. TryValue
 * fetches a switch's value and moves the walk past it, while TryPrepareScreenshot tests the target
 * file on disk and runs last. Numbers are read in the invariant culture, so a command line means
 * the same whatever the machine's regional settings.
 */
using System.Globalization;
using Velmora.Engine.Timing;
using Velmora.Services;

namespace Velmora.Desktop;

/// <summary>The executable's command-line switches.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// TryParse refuses a switch it has no case for, so a new one needs its case there as well as
    /// its line here.
    /// </summary>
    public const string Usage = """
        Usage: Velmora [switches]
          --frames N         quit after N frames
          --screenshot PATH  save the last frame as a PNG at PATH, a path ending in .png (window only)
          --mixdown PATH     with --headless, mix every sound the run plays and save it as a WAV file at PATH
          --seed N           seed the game's random source
          --headless         run without a window, one fixed step of simulated time per frame, as fast as possible
          --seconds S        with --headless, the simulated seconds to run (0.02 to 1000000)
          --autopilot        let the autopilot play (it answers the feedback request, starts runs, revives
                             or declines after a crash, saves the score and retries); at exit, print one
                             JSON line summing up what it played
          --crash-every S    with --autopilot, stop playing after S seconds of running (from a run's start or
                             a revive), so the character crashes and the screens after a crash get played
          --uncapped         no frame-rate cap and no vertical sync, to measure the renderer (window only)
          --empty-frame      clear the window to the sky and draw nothing else, the floor to measure against (window only)
          --stats            at exit, print one JSON line of frame timing and allocation figures (after
                             the autopilot's line)
          --help             show this text
          --Section:Key=V    override a deployment setting of appsettings.json (e.g. --Support:Email=help@example.org)
        """;

    /// <summary>The longest headless run accepted: 50 million fixed steps, about eleven days of play, far beyond any soak run.</summary>
    public const double MaxSeconds = 1_000_000;

    /// <summary>
    /// Null sets no limit: the window's loop tests its frame number against this with &gt;=, which
    /// is false for null.
    /// </summary>
    public int? Frames { get; private init; }

    /// <summary>
    /// Full path of a file that TryPrepareScreenshot has already opened for writing once, or null
    /// when no picture was asked for.
    /// </summary>
    public string? ScreenshotPath { get; private init; }

    public string? MixdownPath { get; private init; }

    public int Seed { get; private init; }

    public bool Headless { get; private init; }

    /// <summary>
    /// Set only together with Headless; null when Frames alone ends the headless run.
    /// </summary>
    public double? Seconds { get; private init; }

    public bool Stats { get; private init; }

    public bool Autopilot { get; private init; }

    /// <summary>Seconds of running after which the autopilot lets the character crash; never unless asked for.</summary>
    public float CrashEvery { get; private init; } = float.PositiveInfinity;

    public bool Uncapped { get; private init; }

    public bool EmptyFrame { get; private init; }

    public bool Help { get; private init; }

    /// <summary>
    /// Reads the switches; on failure <paramref name="error"/> says, in one line, which one was wrong and why.
    /// Everything a run needs is checked here, before it starts: a screenshot's folder is created and its file
    /// opened for writing, so a run never ends by failing to save it.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        // A refused command line hands back these defaults, not the values read so far, so callers
        // must look at the returned bool before using the options.
        options = new DesktopOptions();
        error = null;
        int? frames = null;
        string? screenshot = null;
        string? mixdown = null;
        int seed = 0;
        bool headless = false;
        double? seconds = null;
        bool stats = false;
        bool autopilot = false;
        float crashEvery = float.PositiveInfinity;
        bool uncapped = false;
        bool emptyFrame = false;
        bool help = false;
        // A repeated switch overwrites its earlier value: --frames 10 --frames 20 gives 20.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--stats":
                    stats = true;
                    break;
                case "--autopilot":
                    autopilot = true;
                    break;
                case "--uncapped":
                    uncapped = true;
                    break;
                case "--empty-frame":
                    emptyFrame = true;
                    break;
                case "--help" or "-h":
                    // Only a flag: parsing goes on, and the remaining switches and the combination
                    // checks still apply.
                    help = true;
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out string? framesText, out error))
                    {
                        return false;
                    }
                    // NumberStyles.None takes digits only, so +5, 1,000 and 2.5 are refused, as
                    // are 0 and numbers beyond the range of int.
                    if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out int frameCount) || frameCount <= 0)
                    {
                        error = $"--frames needs a whole number above 0, not '{framesText}'.";
                        return false;
                    }
                    frames = frameCount;
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, out string? seedText, out error))
                    {
                        return false;
                    }
                    // A leading sign is allowed, so --seed -5 works: TryValue turns away only
                    // values that begin with two dashes.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                    {
                        error = $"--seed needs a whole number, not '{seedText}'.";
                        return false;
                    }
                    break;
                case "--seconds":
                    if (!TryValue(args, ref i, out string? secondsText, out error))
                    {
                        return false;
                    }
                    // The float step is a hair under 0.02, so a run of exactly 0.02 s still makes its one frame.
                    if (!double.TryParse(secondsText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value)
                        || value < Time.DefaultFixedDeltaTime || value > MaxSeconds)
                    {
                        // Formatted in the invariant culture so that the limits show a decimal
                        // point, the form the parser above accepts.
                        error = string.Create(CultureInfo.InvariantCulture, $"--seconds needs a number of seconds from {Time.DefaultFixedDeltaTime} (one fixed step) to {MaxSeconds}, not '{secondsText}'.");
                        return false;
                    }
                    seconds = value;
                    break;
                case "--crash-every":
                    if (!TryValue(args, ref i, out string? crashText, out error))
                    {
                        return false;
                    }
                    // Text such as Infinity, or a number too large for a float, can parse to
                    // infinity. It has to be refused, because infinity stands for the switch not
                    // being given.
                    if (!float.TryParse(crashText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float stint)
                        || stint <= 0 || !float.IsFinite(stint))
                    {
                        error = $"--crash-every needs a number of seconds above 0, not '{crashText}'.";
                        return false;
                    }
                    crashEvery = stint;
                    break;
                case "--mixdown":
                    if (!TryValue(args, ref i, out mixdown, out error))
                    {
                        return false;
                    }
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out screenshot, out error))
                    {
                        return false;
                    }
                    break;
                // Deployment settings (--Section:Key=value) are read by the game's settings loader.
                case not null when DeploymentSettings.IsSettingSwitch(arg):
                    // The value sits in the same argument, after the equals sign, so the index
                    // stays where it is.
                    break;
                default:
                    error = $"Unknown switch '{arg}'; --help lists the switches.";
                    return false;
            }
        }
        // The combination checks wait for the end of the loop because switches may come in any
        // order: --seconds 10 --headless is as good as the reverse.
        if (seconds is not null && !headless)
        {
            error = "--seconds only applies with --headless; use --frames to end a windowed run.";
            return false;
        }
        // Either limit is enough and both may be given; a windowed run needs neither, since its
        // window can be closed.
        if (headless && seconds is null && frames is null)
        {
            error = "--headless needs --seconds or --frames, or it would never end.";
            return false;
        }
        // A finite value means --crash-every was given, as the local starts at infinity.
        if (float.IsFinite(crashEvery) && !autopilot)
        {
            error = "--crash-every only applies with --autopilot.";
            return false;
        }
        if (mixdown is not null && !headless)
        {
            error = "--mixdown only applies with --headless; the window plays its sound on the device.";
            return false;
        }
        if (headless && (screenshot is not null || uncapped || emptyFrame))
        {
            error = "--screenshot, --uncapped and --empty-frame need a window; the headless run draws nothing.";
            return false;
        }
        string? screenshotPath = null;
        // Kept last because it touches the disk: a command line refused by the checks above leaves
        // no folder behind.
        if (screenshot is not null && !TryPrepareScreenshot(screenshot, out screenshotPath, out error))
        {
            return false;
        }
        // The defaults are replaced only here, once nothing can be refused any more. The mixdown
        // path is made absolute, so a later change of the current directory does not move it.
        options = new DesktopOptions
        {
            Frames = frames,
            ScreenshotPath = screenshotPath,
            MixdownPath = mixdown is null ? null : Path.GetFullPath(mixdown),
            Seed = seed,
            Headless = headless,
            Seconds = seconds,
            Stats = stats,
            Autopilot = autopilot,
            CrashEvery = crashEvery,
            Uncapped = uncapped,
            EmptyFrame = emptyFrame,
            Help = help,
        };
        return true;
    }

    /// <summary>
    /// Goes from cheap checks on the text to a real trial on disk, since only opening the file
    /// shows whether it can be written. The full path is handed out on success alone.
    /// </summary>
    private static bool TryPrepareScreenshot(string path, out string? fullPath, out string? error)
    {
        fullPath = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "--screenshot needs a file path, not an empty one.";
            return false;
        }
        // The picture is always a PNG; another extension would name a format it is not.
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"--screenshot writes PNG only: give a path ending in .png, not '{path}'.";
            return false;
        }
        string full = Path.GetFullPath(path);
        // An existing folder may itself be named like a picture, such as shots.png, and would pass
        // the extension check.
        if (Directory.Exists(full))
        {
            error = $"--screenshot needs a file path, but '{full}' is a folder.";
            return false;
        }
        // Must be read before the trial below, which creates the file when it is missing.
        bool existed = File.Exists(full);
        try
        {
            // Does nothing when the folder exists. The directory name is not null, because a root
            // path has no .png extension and was refused earlier.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // OpenOrCreate does not truncate, so a picture from an earlier run keeps its content
            // until the new one is saved.
            File.OpenHandle(full, FileMode.OpenOrCreate, FileAccess.Write).Dispose();
            // Removes the empty file the trial made, so a run that ends without a picture leaves
            // none; a file that was there before stays.
            if (!existed)
            {
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing permission, a read-only file or a bad drive becomes a one-line refusal;
            // other kinds of exception pass through to the caller.
            error = $"--screenshot cannot write '{full}': {e.Message}";
            return false;
        }
        fullPath = full;
        error = null;
        return true;
    }

    /// <summary>
    /// Reads the argument after the switch at index. On success index rests on the value and error
    /// is null; on failure index is unchanged, so the message can name the switch.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int index, out string? value, out string? error)
    {
        // Another switch is not taken as a value: for --frames --stats the answer is that --frames
        // needs a value. A single dash passes, which negative seeds rely on.
        if (index + 1 >= args.Count || args[index + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = null;
            error = $"{args[index]} needs a value.";
            return false;
        }
        // Moves the caller's loop variable too: with --seed at 0 and its value at 1, i becomes 1
        // and the loop's own increment goes on to 2.
        index++;
        value = args[index];
        error = null;
        return true;
    }
}
