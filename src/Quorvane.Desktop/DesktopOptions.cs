/*
 * Turns the command line into an immutable options record, or into an error message that says what
 * the failing option wants. Parse walks the arguments once from left to right, copying the record
 * with each recognised option, and stops at the first bad one. TryParseSize and TryParseServer
 * check the values that need more than a number or a name, and can be called on their own. Options
 * are not checked against each other, so a frame count without a screenshot path is accepted.
 */
using System.Globalization;

namespace Quorvane.Desktop;

/// <summary>Command-line options of the desktop client.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        "usage: Quorvane.Desktop [--server URL[,URL...]] [--demo] [--size WxH] [--screenshot FILE.png [--frames N]]\n" +
        "                        [--auto-guest] [--press A,B]\n" +
        "  --server URL       play against a standalone game service (http or https), e.g. http://host:5080;\n" +
        "                     without it the game service runs inside the app; several addresses (nodes of one\n" +
        "                     service, separated by commas) are tried in turn when one fails or drops\n" +
        "  --demo             show the UI toolkit's demo page instead of the game\n" +
        "  --size WxH         window size in pixels (default 540x960)\n" +
        "  --screenshot FILE  save the window as a PNG once the screen has settled, then exit\n" +
        "  --frames N         frames to render (after the screen settled) before the screenshot (default 30)\n" +
        "  --auto-guest       accept the terms and press the guest login once the form shows (screenshots, tests)\n" +
        "  --press A,B        press these buttons or toggles one after another, each once it shows and can be\n" +
        "                     pressed (login form or main screen, not while loading); NAME#2 is the third\n" +
        "                     pressable control of that name, LIST/NAME looks inside LIST, @SLOT opens the page\n" +
        "                     of that page manager slot, e.g. @leaderBoardState (screenshots, tests)";

    /// <summary>
    /// The initial values here are what Parse returns for options that are absent, and the usage
    /// text repeats the size and frame defaults, so change both together.
    /// </summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 30;
    public bool ShowHelp { get; init; }

    /// <summary>Base address of a standalone game service; null runs the service embedded.</summary>
    public Uri? ServerUrl => ServerUrls.Count > 0 ? ServerUrls[0] : null;

    /// <summary>Base addresses of the service's nodes, the first tried first; empty runs the service embedded.</summary>
    public IReadOnlyList<Uri> ServerUrls { get; init; } = [];

    public bool Demo { get; init; }

    /// <summary>Accept the terms and press the guest button when the form first shows.</summary>
    public bool AutoGuest { get; init; }

    /// <summary>Controls to press, one after another, each once it can be pressed.</summary>
    public IReadOnlyList<string> Presses { get; init; } = [];

    /// <summary>Parses the arguments; returns null with a message when they are wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the option and moves the loop index past it, so the loop
            // does not read it again as an option. Returns null when the option is the last
            // argument. Call it once per option, since a second call would consume another
            // argument.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "-h" or "--help":
                    // Parsing goes on after help, so a later wrong argument still makes the whole
                    // result null.
                    o = o with { ShowHelp = true };
                    break;
                case "--size":
                    // No check for a following option is needed here: in "--size --demo" the text
                    // "--demo" is taken as the size and fails to parse.
                    if (Value() is not { } size || !TryParseSize(size, out var w, out var h))
                    {
                        error = "--size wants WxH, for example 540x960 (each 100..8192)";
                        return null;
                    }
                    o = o with { Width = w, Height = h };
                    break;
                case "--screenshot":
                    // Almost any text could be a file name, so a value starting with "--" is
                    // refused explicitly; otherwise "--screenshot --demo" would save to a file
                    // called "--demo" and lose the demo option.
                    if (Value() is not { Length: > 0 } path || path.StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot wants a file name";
                        return null;
                    }
                    o = o with { ScreenshotPath = path };
                    break;
                case "--frames":
                    // NumberStyles.None allows digits only, so "+5", "-5", " 5" and "1,000" fail
                    // before the range is checked.
                    if (Value() is not { } n || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1 || frames > 100_000)
                    {
                        error = "--frames wants a whole number from 1 to 100000";
                        return null;
                    }
                    o = o with { Frames = frames };
                    break;
                case "--server":
                    var servers = new List<Uri>();
                    // Empty entries are kept, unlike in the --press list, so a doubled or trailing
                    // comma is an error. A missing value becomes a single empty entry and ends in
                    // the same error.
                    foreach (var url in Value()?.Split(',', StringSplitOptions.TrimEntries) ?? [""])
                    {
                        // The count is tested before the add: the sixteenth address finds 15 in
                        // the list and goes in, the seventeenth finds 16 and fails the whole
                        // option.
                        if (!TryParseServer(url, out var server) || servers.Count == 16)
                        {
                            error = "--server wants the service's http or https address, for example http://127.0.0.1:5080 " +
                                    "(or up to 16 separated by commas)";
                            return null;
                        }
                        servers.Add(server!);
                    }
                    // Replaces the list, so when --server is given twice the last one wins;
                    // several nodes have to share one value.
                    o = o with { ServerUrls = servers };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--auto-guest":
                    o = o with { AutoGuest = true };
                    break;
                case "--press":
                    var names = Value()?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    // A missing value leaves names null, which fails the pattern just as an empty
                    // list does. Blank entries were already removed, so "A,,B" counts as two
                    // names. One invalid name rejects all of them.
                    if (names is not { Length: > 0 and <= 20 } || !names.All(Game.PressTarget.IsValid))
                    {
                        error = "--press wants up to 20 control names separated by commas, for example btnOr,scrollGames/game#0";
                        return null;
                    }
                    o = o with { Presses = names };
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Set up front because the chain below may stop before either number is parsed. On failure
        // they can still hold parsed numbers: "50x960" returns false with 50 and 960, so use them
        // only after true.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 100 and <= 8192 && height is >= 100 and <= 8192;
    }

    /// <summary>An absolute http(s) address with a host and nothing after the path; the path is dropped.</summary>
    public static bool TryParseServer(string text, out Uri? server)
    {
        server = null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        // An absolute URI may have any scheme, file or ftp for instance, so the scheme is checked
        // separately.
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0) return false;
        // Keeps the scheme, host and port only, so addresses that differ just in their path give
        // the same result.
        server = new Uri(uri.GetLeftPart(UriPartial.Authority));
        return true;
    }
}
