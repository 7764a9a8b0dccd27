using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Spider.Platform;

namespace Spider.Desktop;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 1334;
    public const int DefaultHeight = 750;
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 8192;

    public int? seed;
    public int? deal;
    public bool daily;
    /// <summary>Folder of the saved data; null for the user's data folder.</summary>
    public string? dataDir;
    public int width = DefaultWidth;
    public int height = DefaultHeight;
    /// <summary>Whether --size chose the window size: then the kept size and place are left alone for this run.</summary>
    public bool sizeGiven;
    /// <summary>Where the window's size and place are kept between runs; null keeps nothing.</summary>
    public string? windowFile;
    public bool showFps;
    public bool adsEnabled = true;
    /// <summary>--ads was given: it wins over the switch kept from earlier runs.</summary>
    public bool adsGiven;
    public string? screenshotFile;
    /// <summary>Frames to run before exiting; null runs until the window is closed.</summary>
    public int? frames;
    public string? scriptFile;
    /// <summary>Show every log line on the console, not only warnings and errors.</summary>
    public bool verbose;
    /// <summary>Print how start-up went and exit once the table has been drawn.</summary>
    public bool startupReport;

    /// <summary>Automation runs a fixed 1/60 s step per frame, as fast as frames can be drawn.</summary>
    public bool Automated => frames != null;
}

/// <summary>The outcome of reading the command line: options to run with, or an exit code.</summary>
public readonly record struct ParsedCommandLine(DesktopOptions? options, int exitCode, string? error);

public static class CommandLineParser
{
    public const int BadUsage = 2;

    public static ParsedCommandLine Parse(IReadOnlyList<string> args, TextWriter? helpOutput = null)
    {
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the random shuffle, for a reproducible game.",
            HelpName = "N",
            CustomParser = r => Integer(r, "--seed", int.MinValue),
        };
        var deal = new Option<int?>("--deal")
        {
            Description = $"Start deal number N ({Spider.Solver.Deals.MinNumber} to {Spider.Solver.Deals.MaxNumber}) of the kept difficulty.",
            HelpName = "N",
            CustomParser = DealNumber,
        };
        var daily = new Option<bool>("--daily") { Description = "Start today's deal of the kept difficulty (the same everywhere today)." };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for saved statistics and settings (created if missing).",
            HelpName = "DIR",
            CustomParser = r => NonEmpty(r, "--data-dir", "a folder"),
        };
        var size = new Option<(int w, int h)?>("--size")
        {
            Description = $"Window size in pixels for this run (default: the size kept from the last run, first {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight}).",
            HelpName = "WxH",
            CustomParser = Size,
        };
        var fps = new Option<bool>("--fps") { Description = "Show the frame time and rate in the top-left corner." };
        var ads = new Option<string?>("--ads")
        {
            Description = "House advertisements on or off (default on).",
            HelpName = "on|off",
            CustomParser = OnOff,
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write a PNG of the last frame to FILE and exit (with --frames, default 1 frame).",
            HelpName = "FILE",
            CustomParser = r => NonEmpty(r, "--screenshot", "a file name"),
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Run N frames with a fixed 1/60 s step, as fast as they can be drawn, then exit.",
            HelpName = "N",
            CustomParser = r => Integer(r, "--frames", 1),
        };
        var script = new Option<string?>("--script")
        {
            Description = "Replay timed pointer and key events from FILE (lines like '0.50 press 640 300').",
            HelpName = "FILE",
            CustomParser = r => NonEmpty(r, "--script", "a file name"),
        };

        var startupReport = new Option<bool>("--startup-report")
        {
            Description = "Print the timings of start-up and exit once the table is drawn (for measuring).",
        };
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the console (they always go to spider.log in the data folder)." };

        var root = new RootCommand("Spider Solitaire: one, two or four suits of patience in a window.")
        {
            seed, deal, daily, dataDir, size, fps, ads, screenshot, frames, script, verbose, startupReport,
        };
        foreach (var option in root.Options)
            if (option is VersionOption v) v.Action = new PrintVersion();
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
            return new ParsedCommandLine(null, BadUsage, result.Errors[0].Message);
        if (result.GetValue(deal) != null && result.GetValue(daily))
            return new ParsedCommandLine(null, BadUsage, "--deal and --daily each choose the first deal: give one of them.");
        if (result.Action is HelpAction || (result.Action != null && result.Action != root.Action))
        {
            var config = new InvocationConfiguration { Output = helpOutput ?? Console.Out };
            return new ParsedCommandLine(null, result.Invoke(config), null);
        }

        var o = new DesktopOptions
        {
            seed = result.GetValue(seed),
            deal = result.GetValue(deal),
            daily = result.GetValue(daily),
            dataDir = result.GetValue(dataDir),
            showFps = result.GetValue(fps),
            adsEnabled = result.GetValue(ads) != "off",
            adsGiven = result.GetValue(ads) != null,
            screenshotFile = result.GetValue(screenshot),
            frames = result.GetValue(frames),
            scriptFile = result.GetValue(script),
            verbose = result.GetValue(verbose),
            startupReport = result.GetValue(startupReport),
        };
        if (result.GetValue(size) is { } s) (o.width, o.height, o.sizeGiven) = (s.w, s.h, true);
        if (o.screenshotFile != null) o.frames ??= 1;
        return new ParsedCommandLine(o, 0, null);
    }

    private static string Value(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    /// <summary>The program's name and version, as --version prints them.</summary>
    public static string VersionLine()
    {
        var version = typeof(CommandLineParser).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0";
        // The build may append "+commit"; the player's version is the part before it.
        var plus = version.IndexOf('+');
        return $"{DesktopApp.Title} {(plus >= 0 ? version[..plus] : version)}";
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(VersionLine());
            return 0;
        }
    }

    // ASCII digits only: char.IsDigit would take other scripts' digits, which no number parser reads. Plain checks
    // rather than patterns: the regular-expression library would otherwise be loaded at every start for two of them.
    private static bool AllDigits(ReadOnlySpan<char> s) => s.Length > 0 && !s.ContainsAnyExceptInRange('0', '9');

    private static bool IsWholeNumber(string v) => AllDigits(v.AsSpan(v.StartsWith('+') || v.StartsWith('-') ? 1 : 0));

    private static int? Integer(ArgumentResult r, string option, int min)
    {
        var v = Value(r);
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            // A whole number too big for the option is out of range, not malformed.
            r.AddError(IsWholeNumber(v)
                ? $"{option} {v} is out of range: from {min} to {int.MaxValue}."
                : $"{option} expects a whole number, not '{Printable(v)}'.");
            return null;
        }
        if (n < min)
        {
            r.AddError($"{option} must be at least {min}, not {n}.");
            return null;
        }
        return n;
    }

    private static int? DealNumber(ArgumentResult r)
    {
        var v = Value(r);
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || !Spider.Solver.Deals.IsValidNumber(n))
        {
            r.AddError($"--deal expects a deal number from {Spider.Solver.Deals.MinNumber} to {Spider.Solver.Deals.MaxNumber}, not '{Printable(v)}'.");
            return null;
        }
        return n;
    }

    /// <summary>Shows control characters and other unprintable ones as escapes, so a message cannot garble the terminal.</summary>
    public static string Printable(string s) => Log.Quote(s);

    private static string? NonEmpty(ArgumentResult r, string option, string what)
    {
        var v = Value(r);
        if (string.IsNullOrWhiteSpace(v))
        {
            r.AddError($"{option} expects {what}.");
            return null;
        }
        return v;
    }

    private static string? OnOff(ArgumentResult r)
    {
        var v = Value(r).ToLowerInvariant();
        if (v is "on" or "off") return v;
        r.AddError($"--ads expects on or off, not '{Printable(Value(r))}'.");
        return null;
    }

    private static (int, int)? Size(ArgumentResult r)
    {
        var v = Value(r);
        var x = v.AsSpan().IndexOfAny('x', 'X');
        if (x < 0 || !AllDigits(v.AsSpan(0, x)) || !AllDigits(v.AsSpan(x + 1)))
        {
            r.AddError($"--size expects WIDTHxHEIGHT in pixels, such as 1334x750, not '{Printable(v)}'.");
            return null;
        }
        // Sides too long for a number are simply out of range.
        int Side(ReadOnlySpan<char> digits) => int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
        int w = Side(v.AsSpan(0, x)), h = Side(v.AsSpan(x + 1));
        if (w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight || w > DesktopOptions.MaxSide || h > DesktopOptions.MaxSide)
        {
            r.AddError($"--size {v} is out of range: from {DesktopOptions.MinWidth}x{DesktopOptions.MinHeight} to {DesktopOptions.MaxSide}x{DesktopOptions.MaxSide}.");
            return null;
        }
        return (w, h);
    }
}
