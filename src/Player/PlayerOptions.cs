/*
 * Turns the player's arguments into one immutable record that the rest of the player reads. Parse
 * folds the arguments from left to right, replacing the record with a changed copy for each
 * option, and hands values that need checking to small helpers. Once the loop ends it refuses
 * combinations that cannot work together. Every refusal is an ArgumentException, which Program
 * catches and prints with the usage text, so the messages address the user.
 */
using System.Globalization;
using Engine;

namespace Player;

/// <summary>The player's command line.</summary>
internal sealed record PlayerOptions
{
    public const string Usage = """
        usage: Player [options]
          --headless            run without a window
          --frames N            exit after N frames
          --screenshot PATH     write a PNG of the last frame (needs a window)
          --data-dir DIR        writable data folder (default: $XDG_DATA_HOME/luashell/<_GAME_ID of the game>; luashell-dev with --game)
          --content-dir DIR     shipped read-only data folder (default: data/ beside the player)
          --game DIR            build the game folder DIR into a cache and run it, without the update check (turns on --dev)
          --dev                 development run: errors on an error screen, a failed boot waits; with --game a saved file reloads the game
          --language NAME       system language reported to the game, e.g. English, ChineseSimplified
          --size WxH            window size in pixels (default 1334x750)
          --device-id ID        device identifier reported to the game
          --log-level LEVEL     least level written to standard error: error, warning, info (default) or debug
          --ad-fault FAULT      development switch of the window's adverts: load (loads fail) or playback (playing fails)
          --ad-placements IDS   comma-separated advert placement ids the window's adverts know (default: any)
          -h, --help            show this text
        """;

    public bool Headless { get; init; }
    /// <summary>
    /// Null sets no frame limit; ParseCount keeps a given value at 1 or more.
    /// </summary>
    public int? MaxFrames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public string? GameDir { get; init; }
    public bool Dev { get; init; }
    /// <summary>
    /// Null makes PlayerSession derive the language from the current UI culture.
    /// </summary>
    public SystemLanguage? Language { get; init; }
    public int Width { get; init; } = 1334;
    public int Height { get; init; } = 750;
    /// <summary>
    /// Null makes PlayerSession get the identifier through DeviceIdentity.Read on the data folder.
    /// </summary>
    public string? DeviceId { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Info;
    public bool ShowHelp { get; init; }
    public AdFault AdFault { get; init; }
    /// <summary>
    /// Null when the option is absent, but a value of only commas gives an empty list, so keep the
    /// two cases apart.
    /// </summary>
    public IReadOnlyList<string>? AdPlacements { get; init; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static PlayerOptions Parse(string[] args)
    {
        // Options that are not given keep their property defaults, and a repeated option
        // overwrites the earlier one: --size 800x600 --size 1024x768 ends at 1024 by 768.
        var o = new PlayerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves i onto the value it returns, so the loop skips that value: with --frames 5
            // --dev, i goes from 0 to 1 here and the loop resumes at 2. Call it once per value,
            // since each call consumes an argument.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value.");
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { MaxFrames = ParseCount(a, Value()) },
                "--screenshot" => o with { ScreenshotPath = Value() },
                "--data-dir" => o with { DataDir = Value() },
                "--content-dir" => o with { ContentDir = Value() },
                "--game" => o with { GameDir = Value(), Dev = true },
                "--dev" => o with { Dev = true },
                "--language" => o with { Language = ParseLanguage(Value()) },
                "--size" => ParseSize(o, Value()),
                "--device-id" => o with { DeviceId = Value() },
                "--log-level" => o with { LogLevel = ParseLogLevel(Value()) },
                "--ad-fault" => o with { AdFault = ParseAdFault(Value()) },
                "--ad-placements" => o with { AdPlacements = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) },
                "-h" or "--help" => o with { ShowHelp = true },
                _ => throw new ArgumentException($"unknown option '{a}'."),
            };
        }
        // The combination checks wait until every argument is read, so the order of options does
        // not matter. They apply with --help too.
        if (o.GameDir is not null && o.ContentDir is not null)
            throw new ArgumentException("--game builds its own content; leave out --content-dir.");
        // A headless run never creates the window runner that receives the path, so no picture
        // would be written.
        if (o.Headless && o.ScreenshotPath is not null)
            throw new ArgumentException("--screenshot needs a window; leave out --headless (use xvfb-run on a machine without a display).");
        return o;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" all fail. So do "0",
    /// through the test for a positive number, and "2147483648", which overflows an int.
    /// </summary>
    private static int ParseCount(string flag, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"{flag} needs a positive whole number, not '{v}'.");

    private static LogLevel ParseLogLevel(string v) => v switch
    {
        "error" => LogLevel.Error,
        "warning" => LogLevel.Warning,
        "info" => LogLevel.Info,
        "debug" => LogLevel.Debug,
        _ => throw new ArgumentException($"unknown log level '{v}'; one of: error, warning, info, debug."),
    };

    private static AdFault ParseAdFault(string v) => v switch
    {
        "load" => AdFault.Load,
        "playback" => AdFault.Playback,
        _ => throw new ArgumentException($"unknown advert fault '{v}'; one of: load, playback."),
    };

    /// <summary>
    /// Case is ignored, so "english" works. Unknown is refused although it is a member of the enum.
    /// </summary>
    private static SystemLanguage ParseLanguage(string v) =>
        Enum.TryParse<SystemLanguage>(v, ignoreCase: true, out var lang) && lang != SystemLanguage.Unknown
            ? lang
            : throw new ArgumentException($"unknown language '{v}'; one of: {string.Join(", ", Enum.GetNames<SystemLanguage>().Skip(1))}.");

    /// <summary>
    /// Returns the whole record because one value sets two properties, which change together or not
    /// at all.
    /// </summary>
    private static PlayerOptions ParseSize(PlayerOptions o, string v)
    {
        // "800X600" splits into 800 and 600; "800" gives one part and "800x600x2" three, and both
        // are refused. "320x240" is the smallest size accepted.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 320 && h >= 240)
            return o with { Width = w, Height = h };
        throw new ArgumentException($"--size needs WIDTHxHEIGHT of at least 320x240, not '{v}'.");
    }
}
