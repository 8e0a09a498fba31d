/*
 * Turns the process arguments into one CommandLine object that the rest of the desktop program
 * reads. Parse walks the array once, each option storing its value in a property, and stops at the
 * first problem; only after a clean walk does it check options that depend on each other. Problems
 * come back as text through the error argument, recorded by Fail, and nothing is printed here.
 * CheckPaths is a separate later step, since it touches the file system and may create folders,
 * which Parse does not do.
 */
using System.Globalization;

namespace Fusewick.Desktop;

/// <summary>The options the executable understands.</summary>
public sealed class CommandLine
{
    public string? DataDirectory { get; private set; }
    public string? ScenePath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? MeasurePath { get; private set; }
    public string? EditScene { get; private set; }
    public string? Select { get; private set; }
    public float ScreenshotAt { get; private set; } = 1f;
    /// <summary>
    /// Null means no limit. Zero is a real value: the frame loop compares the time after drawing,
    /// so 0 still gives one frame before it quits.
    /// </summary>
    public float? QuitAfter { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool ShowHelp { get; private set; }
    /// <summary>
    /// Tells an explicit --size 540x960 from the same numbers left as defaults. When set, the host
    /// ignores the saved window placement and does not scale the window to the monitor.
    /// </summary>
    public bool SizeGiven { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Headless { get; private set; }
    public bool BuyHats { get; private set; }
    /// <summary>
    /// Zero when --levels is absent; Parse accepts only 1 or more, so zero cannot come from the
    /// user.
    /// </summary>
    public int Levels { get; private set; }
    public string? VerifyScene { get; private set; }
    /// <summary>
    /// Null leaves the video service's own mode untouched.
    /// </summary>
    public Fusewick.Platform.Services.RewardedVideoMode? AdsMode { get; private set; }

    public const string Usage = """
        Fusewick: hold to walk, let go to freeze, blow it all up.

        Usage: Fusewick [options]
          --data-dir DIR        keep progress and the log in DIR instead of the user's data folder
          --scene PATH          open this scene file instead of the first scene of the build
          --screenshot FILE     save one screenshot (PNG) and quit
          --at SECONDS          seconds of play at which --screenshot is taken, counted while the game stands still too (default 1)
          --quit-after SECONDS  quit cleanly after this many seconds of wall-clock time
          --size WxH            window size in pixels (default 540x960)
          --ads MODE            rewarded videos: Normal, AlwaysReady, NeverReady or AlwaysFail
          --autoplay            let the built-in pilot play (a development aid)
          --measure FILE        draw uncapped and write frame rate, start-up time and allocations to FILE (JSON)
          --levels N            with --autoplay: play N levels, then quit (exit code 0 only if all were won)
          --headless            no window: the pilot plays as fast as it can at a fixed frame time (soaks, tests)
          --verify SCENE        no window: the pilot plays every path variant of SCENE and prints what it measured (exit code 0 only if all were won)
          --buy-hats            with --headless: the pilot visits the hat shop before every level and buys or picks a hat
          --edit SCENE          open the level editor on this scene file (a developer's tool)
          --select ID           with --edit: select this object at once
          --help                show this text
        """;

    /// <summary>Parses the arguments; a problem comes back as an error text.</summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        // On an error the caller gets this object half filled, so it has to look at the error text
        // before using any property.
        var result = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // An empty value is no value: "--data-dir \"\"" must not quietly mean the real data folder.
            string? Next()
            {
                // Moves i on to the value, so the loop does not read it again as an option. The
                // second args[i] is the same element, as ++i has already run. A blank value is
                // consumed too, but reported as null like a missing one.
                if (i + 1 < args.Length) return string.IsNullOrWhiteSpace(args[++i]) ? null : args[i];
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    result.ShowHelp = true;
                    break;
                case "--data-dir":
                    // Fail returns null, so a missing value leaves the property null and records
                    // the error in one expression.
                    result.DataDirectory = Next() ?? Fail("--data-dir needs a folder", ref error);
                    break;
                case "--scene":
                    result.ScenePath = Next() ?? Fail("--scene needs a file", ref error);
                    break;
                case "--screenshot":
                    result.ScreenshotPath = Next() ?? Fail("--screenshot needs a file", ref error);
                    break;
                case "--at":
                    if (TryPositive(Next(), out var at)) result.ScreenshotAt = at;
                    else Fail("--at needs a number of seconds of at least 0", ref error);
                    break;
                case "--quit-after":
                    if (TryPositive(Next(), out var quit)) result.QuitAfter = quit;
                    else Fail("--quit-after needs a number of seconds of at least 0", ref error);
                    break;
                case "--size":
                    var size = Next()?.Split('x', 'X');
                    // Both sides must pass before anything is stored. "800x600" gives two parts
                    // and is taken; "800x600x2" gives three and "800" one, so both are refused, as
                    // is a missing value.
                    if (size is { Length: 2 } && int.TryParse(size[0], out var w) && int.TryParse(size[1], out var h) && w >= 160 && h >= 160)
                    {
                        result.Width = w;
                        result.Height = h;
                        result.SizeGiven = true;
                    }
                    else Fail("--size needs WIDTHxHEIGHT, each at least 160", ref error);
                    break;
                case "--measure":
                    result.MeasurePath = Next() ?? Fail("--measure needs a file", ref error);
                    break;
                case "--edit":
                    result.EditScene = Next() ?? Fail("--edit needs a scene file", ref error);
                    break;
                case "--select":
                    result.Select = Next() ?? Fail("--select needs an object id", ref error);
                    break;
                case "--autoplay":
                    result.Autoplay = true;
                    break;
                case "--headless":
                    result.Headless = true;
                    break;
                case "--verify":
                    result.VerifyScene = Next() ?? Fail("--verify needs a scene file", ref error);
                    break;
                case "--buy-hats":
                    result.BuyHats = true;
                    break;
                case "--levels":
                    // NumberStyles.None admits digits only: "3" passes, while "+3", "-3", " 3" and
                    // a number too large for an int fail.
                    if (int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var levels) && levels > 0) result.Levels = levels;
                    else Fail("--levels needs a number of levels of at least 1", ref error);
                    break;
                case "--ads":
                    var modeText = Next();
                    // By name only: a number would quietly pick a mode nobody asked for.
                    if (modeText is not null && !char.IsDigit(modeText[0]) && Enum.TryParse<Fusewick.Platform.Services.RewardedVideoMode>(modeText, ignoreCase: true, out var mode) && Enum.IsDefined(mode)) result.AdsMode = mode;
                    else Fail("--ads needs Normal, AlwaysReady, NeverReady or AlwaysFail", ref error);
                    break;
                default:
                    Fail($"unknown option '{arg}'", ref error);
                    break;
            }
            if (error is not null) return result;
        }
        // These checks wait for the end of the loop so that the order of options does not matter:
        // --select may come before --edit.
        if (result.BuyHats && !result.Headless) Fail("--buy-hats needs --headless", ref error);
        if (result.Select is not null && result.EditScene is null) Fail("--select needs --edit", ref error);
        if (result.EditScene is not null && result.Headless) Fail("--edit opens a window; leave out --headless", ref error);
        return result;
    }

    /// <summary>
    /// Checks what can only be checked on this machine: that the folder for the screenshot can be
    /// made, before anything is played. Null when all is well, else the one line to print.
    /// </summary>
    public string? CheckPaths()
    {
        foreach (var (option, file) in new[] { ("--screenshot", ScreenshotPath), ("--measure", MeasurePath) })
        {
            if (file is null) continue;
            try
            {
                var full = Path.GetFullPath(file);
                if (Directory.Exists(full)) return $"{option} {file}: that is a folder, not a file";
                // Taken from the full path, so a bare "shot.png" yields the current folder. It is
                // null when the path is a root.
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"{option} {file}: the folder for it cannot be made ({Fusewick.Platform.Storage.DataFolderProblem.Describe(ex, Path.GetDirectoryName(file) ?? file)})";
            }
        }
        if (DataDirectory is { } dir)
        {
            try
            {
                // Called only for the exceptions it throws on a malformed name; the folder is
                // neither created nor tested here.
                _ = Path.GetFullPath(dir);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return $"--data-dir {dir}: not a folder name this system accepts ({ex.Message.TrimEnd('.')})";
            }
        }
        return null;
    }

    /// <summary>
    /// Keeps the first message and ignores later ones, so the user sees the earliest problem. The
    /// null result lets a call stand to the right of ??.
    /// </summary>
    private static string? Fail(string message, ref string? error)
    {
        error ??= message;
        return null;
    }

    /// <summary>
    /// Zero passes, despite the name. NaN fails the comparison with 0, and IsFinite refuses
    /// "Infinity". The invariant culture makes "1.5" read the same under any system language; a
    /// null text simply fails.
    /// </summary>
    private static bool TryPositive(string? text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && float.IsFinite(value);
}
