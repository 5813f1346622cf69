/*
 * Turns the argument list into one checked set of options, or into a single error message.
 * TryParse walks the arguments from left to right, sets plain switches itself and passes options
 * that take a value to Apply, which converts and stores them. Rules that join several options are
 * tested only after the walk, so the order on the command line does not matter to them.
 * Program.Run prints the message with Usage on failure, and otherwise uses the result to choose
 * help, the headless runner or the window.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Lanternmoth.Desktop;

/// <summary>
/// The program's command line, shared by the window and the headless runner. Parsing never
/// throws: a bad command line gives one message saying what is wrong.
/// </summary>
public sealed class ProgramOptions
{
    /// <summary>
    /// Written by hand, not built from the parser: a new option needs a line here, a case in
    /// TryParse and, if it takes a value, one in Apply.
    /// </summary>
    public const string Usage =
        """
        Usage: Lanternmoth.Desktop [options]
          --headless        run without a window, as fast as possible, printing the log
          --scene NAME      start in content/scenes/NAME.json (default: the boot scene, build index 0)
          --frames N        run N frames of 1/60 s, then quit (required with --headless)
          --input FILE      scripted pointer: a JSON list of { "frame", "kind": "down"|"move"|"up", "x", "y" } in world units
          --data-dir DIR    keep the preferences store in DIR instead of the per-user data folder
          --backend URL     base address of the game's backend
          --seed N          seed of the runtime's random numbers (default: from the clock, logged)
          --realtime        with --headless, pace frames to the wall clock
          --stats           headless: print each phase's mean and 95th percentile frame time at the end;
                            in the window: open with the frame statistics panel shown (F3 toggles it)
          --screenshot FILE in the window, save a PNG after --frames N fixed frames and quit
          --ads MODE        rewarded ads: on (default), fail (every load fails) or off (switched off)
          --ad-seconds N    seconds a sponsored card counts down before its reward (default 5)
          --help            show this text
        """;

    public bool Headless { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>
    /// Null means the option was not given, which the checks in TryParse rely on; 0 is a valid
    /// count.
    /// </summary>
    public int? Frames { get; private set; }

    public string? InputFile { get; private set; }

    public string? DataDir { get; private set; }

    public Uri? Backend { get; private set; }

    /// <summary>The backend's base address as the game's settings take it: no trailing slash.</summary>
    public string? BackendUrl => Backend?.ToString().TrimEnd('/');

    /// <summary>The seed given; null when the run is to seed from the clock.</summary>
    public int? Seed { get; private set; }

    public bool Realtime { get; private set; }

    public bool Stats { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>
    /// When set, the checks between options were skipped, so the other values may not fit together;
    /// Program.Run tests this first.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>The sponsored ads as --ads and --ad-seconds set them.</summary>
    public DesktopAdSettings Ads { get; private set; } = new();

    /// <summary>
    /// The result is filled in a local object and handed out only on success, so a caller never
    /// sees half-read options. A null list throws.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out ProgramOptions? options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = null;
        var o = new ProgramOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Values are consumed together with their option further down, so anything else
            // reaching this point without two dashes is a stray word.
            if (!arg.StartsWith("--", StringComparison.Ordinal) && arg != "-h")
            {
                error = $"unexpected argument '{arg}'";
                return false;
            }
            // Compares the spelling as typed, so --seed 1 --seed 1 is refused, while -h and --help
            // count as two different options.
            if (!given.Add(arg))
            {
                error = $"{arg} is given twice";
                return false;
            }
            switch (arg)
            {
                case "--headless": o.Headless = true; continue;
                case "--realtime": o.Realtime = true; continue;
                case "--stats": o.Stats = true; continue;
                case "--help" or "-h": o.ShowHelp = true; continue;
                // Leaves the switch to read a value below, where the plain switches above continue
                // with the next argument.
                case "--scene" or "--frames" or "--input" or "--data-dir" or "--backend" or "--seed" or "--screenshot" or "--ads" or "--ad-seconds": break;
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
            // A following option is not taken as a value: --scene --stats reports that --scene
            // needs one. A single dash is let through, so --seed -5 works.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
            {
                error = $"{arg} needs a value";
                return false;
            }
            var value = args[++i];
            if (!o.Apply(arg, value, out error)) return false;
        }
        if (o.ShowHelp)
        {
            options = o;
            error = "";
            return true;
        }
        if (o.Headless && o.Frames is null)
        {
            error = "--headless needs --frames N";
            return false;
        }
        if (o.Screenshot is not null && (o.Headless || o.Frames is null))
        {
            error = "--screenshot needs the window and --frames N";
            return false;
        }
        if (o.Realtime && !o.Headless)
        {
            error = "--realtime only applies with --headless; the window always runs in real time";
            return false;
        }
        options = o;
        error = "";
        return true;
    }

    private bool Apply(string option, string value, out string error)
    {
        error = "";
        switch (option)
        {
            case "--scene":
                Scene = value;
                return true;
            case "--input":
                InputFile = value;
                return true;
            case "--data-dir":
                DataDir = value;
                return true;
            case "--screenshot":
                Screenshot = value;
                return true;
            // Each ad option builds new settings and copies over what the other may have set, so
            // --ads fail --ad-seconds 10 gives the same result in either order.
            case "--ads":
                switch (value)
                {
                    case "on": Ads = new DesktopAdSettings { CountdownSeconds = Ads.CountdownSeconds }; return true;
                    case "fail": Ads = new DesktopAdSettings { FailLoads = true, CountdownSeconds = Ads.CountdownSeconds }; return true;
                    case "off": Ads = new DesktopAdSettings { Enabled = false, CountdownSeconds = Ads.CountdownSeconds }; return true;
                }
                error = $"--ads needs on, fail or off, not '{value}'";
                return false;
            case "--ad-seconds":
                // The style takes digits and a decimal point but no sign, exponent or comma: 2.5
                // passes, while -1, 1e2 and 2,5 do not. NaN parses but fails the comparison with
                // 600.
                if (float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float adSeconds) && adSeconds <= 600f)
                {
                    Ads = new DesktopAdSettings { Enabled = Ads.Enabled, FailLoads = Ads.FailLoads, CountdownSeconds = adSeconds };
                    return true;
                }
                error = $"--ad-seconds needs a number of seconds from 0 to 600, not '{value}'";
                return false;
            case "--frames":
                // Digits only, so a sign or a space is refused, as is a number too large for an
                // int; all get the same message.
                if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                {
                    Frames = frames;
                    return true;
                }
                error = $"--frames needs a whole number of 0 or more, not '{value}'";
                return false;
            case "--seed":
                if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    Seed = seed;
                    return true;
                }
                error = $"--seed needs a whole number, not '{value}'";
                return false;
            // Handles --backend, the one value option without a case of its own; another option
            // listed in TryParse but not here would be read as an address. The scheme test is
            // needed because file paths and ftp addresses can also parse as absolute.
            default:
                if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                {
                    Backend = uri;
                    return true;
                }
                error = $"--backend needs an http:// or https:// address, not '{value}'";
                return false;
        }
    }
}
