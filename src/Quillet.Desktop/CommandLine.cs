/*
 * Turns the command line into a HostOptions, or into one line saying what is wrong with it. The
 * constructor builds the options through small factory methods, which attach the checks and record
 * a reason for each flag that takes a value. Parse runs the root command and returns either the
 * options or, through Reason, an error text. The reasons dictionary links the two halves: it is
 * filled during construction and only read after a failed parse.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Quillet.Game.App;

namespace Quillet.Desktop;

/// <summary>
/// The desktop host's flags as System.CommandLine options: each knows its value's form and range and
/// the one-line reason given when a value is missing or bad, which always names the flag.
/// </summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Called only when --data-dir is absent from an otherwise valid command line, not when help is
    /// asked for.
    /// </summary>
    private readonly Func<string> _defaultDataDir;
    /// <summary>
    /// Keyed by the option object itself, which is also what an error's symbol result leads back to
    /// in Reason.
    /// </summary>
    private readonly Dictionary<Option, string> _reasons = new();

    private readonly Option<string> _dataDir;
    private readonly Option<int?> _seed;
    private readonly Option<string> _scene;
    private readonly Option<int?> _mode;
    private readonly Option<int?> _frames;
    private readonly Option<string> _screenshot;
    private readonly Option<bool> _autoplay;
    private readonly Option<int?> _speed;
    private readonly Option<bool> _mute;
    private readonly Option<int?> _fps;
    private readonly Option<bool> _bench;
    private readonly Option<string> _exportAudio;
    private readonly Option<DateOnly?> _daily;

    public CommandLine(Func<string> defaultDataDir)
    {
        _defaultDataDir = defaultDataDir;
        _dataDir = Text("--data-dir", "DIR", "folder of saves and settings (default: the per-user data folder)", "--data-dir needs a folder");
        // The limits span the whole int range, so only text that is not an int is refused;
        // negative seeds are accepted.
        _seed = Number("--seed", "N", "seed of every random draw, for reproducible runs", int.MinValue, int.MaxValue, "--seed needs a whole number");
        _scene = Text("--scene", "NAME", "first scene: Menu, GamePlay (with --mode) or Vantrel", "--scene needs a scene name");
        _mode = Number("--mode", "8|9|10|11", "classic mode for GamePlay: 8x8, time, 10x10, bomb", 8, 11, "--mode must be 8, 9, 10 or 11");
        _frames = Number("--frames", "N", "quit after N drawn frames", 1, int.MaxValue, "--frames needs a number of frames, at least 1");
        _screenshot = Text("--screenshot", "FILE", "write a PNG of the screen just before quitting", "--screenshot needs a file name");
        _autoplay = Flag("--autoplay", "a bot plays through the real pointer path");
        _speed = Number("--speed", "N", "each drawn frame advances the game N steps of 1/60 s", 1, 1000, "--speed needs a number of steps from 1 to 1000");
        _mute = Flag("--mute", "no sound or music");
        _fps = Number("--fps", "N", "target frame rate (default 60; 0 draws as fast as it can)", 0, 1000, "--fps needs a frame rate from 0 (uncapped) to 1000");
        _bench = Flag("--bench", "print frame-time percentiles, GC counts and memory at exit");
        _exportAudio = Text("--export-audio", "DIR", "write every synthesised sound and the music as WAV files into DIR", "--export-audio needs a folder");
        _daily = Day("--daily", "YYYY-MM-DD", "the day of the daily challenge; with --scene GamePlay or Vantrel, play it", "--daily needs a date as YYYY-MM-DD");
        // An option has to be in this list to be recognised; one that is only created above would
        // be reported as unknown.
        Root = new RootCommand("Quillet Blocks, a block-puzzle game.")
        {
            _dataDir, _seed, _scene, _mode, _frames, _screenshot, _autoplay, _speed, _mute, _fps, _bench, _exportAudio, _daily,
        };
        // the game has no --version: the flags are the ones it always had, and help
        Root.Options.Remove(Root.Options.OfType<VersionOption>().Single());
    }

    public RootCommand Root { get; }

    /// <summary>
    /// On bad input the result is null and error holds the reason; otherwise error is null and the
    /// result is set.
    /// </summary>
    public HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = Root.Parse(args);
        error = null;
        // Checked before any value is read, so the code below sees only values that passed their
        // checks.
        if (result.Errors.Count > 0)
        {
            error = Reason(result);
            return null;
        }
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            // Help returns early, so the default data folder is not looked up and the other flags
            // are not carried over.
            return new HostOptions { DataDir = "", ShowHelp = true };
        }
        var o = new HostOptions { DataDir = result.GetValue(_dataDir) ?? _defaultDataDir() };
        // Scene and Mode get defaults here, but the other nullable values stay null when their
        // flag is missing. The host can therefore tell no --fps, which gives null, from --fps 0,
        // which gives 0.
        return o with
        {
            Seed = result.GetValue(_seed),
            Scene = result.GetValue(_scene) ?? SceneNames.Menu,
            Mode = result.GetValue(_mode) ?? 8,
            Frames = result.GetValue(_frames),
            Screenshot = result.GetValue(_screenshot),
            Autoplay = result.GetValue(_autoplay),
            Speed = result.GetValue(_speed),
            Mute = result.GetValue(_mute),
            Fps = result.GetValue(_fps),
            Bench = result.GetValue(_bench),
            ExportAudioDir = result.GetValue(_exportAudio),
            Daily = result.GetValue(_daily),
        };
    }

    /// <summary>The reason for the first error: the flag's own words, or the unknown flag named.</summary>
    private string Reason(ParseResult result)
    {
        foreach (var e in result.Errors)
        {
            // Errors added by the validator in Text are attached to the option itself.
            if (e.SymbolResult is OptionResult { Option: var option } && _reasons.TryGetValue(option, out var reason))
            {
                return reason;
            }
            // Errors added by the custom parsers in Number and Day are attached to the option's
            // argument, so the option is found one level up.
            if (e.SymbolResult is ArgumentResult { Parent: OptionResult { Option: var parent } } && _reasons.TryGetValue(parent, out var argumentReason))
            {
                return argumentReason;
            }
        }
        // Comes after the loop, so a bad value of a known flag is reported ahead of an unknown
        // one. With only "--foo" wrong, the text is "unknown option '--foo'".
        if (result.UnmatchedTokens.Count > 0)
        {
            return $"unknown option '{result.UnmatchedTokens[0]}'";
        }
        // Parse calls this only when there is at least one error, so the first entry exists.
        return result.Errors[0].Message;
    }

    private Option<string> Text(string name, string valueName, string description, string reason)
    {
        var option = new Option<string>(name) { Description = description, HelpName = valueName };
        option.Validators.Add(r =>
        {
            // a flag right after it is no value of its own: "--data-dir --mute" has no folder
            var value = r.GetValueOrDefault<string>();
            // Only a double dash marks a flag here; a value such as "-out" passes.
            if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
            {
                r.AddError(reason);
            }
        });
        // Recorded as well as used in the validator, so that errors System.CommandLine raises
        // itself, such as a missing value, get the same words.
        _reasons[option] = reason;
        return option;
    }

    /// <summary>
    /// Both limits are inclusive, and the value is nullable so that an absent flag differs from
    /// zero.
    /// </summary>
    private Option<int?> Number(string name, string valueName, string description, int min, int max, string reason)
    {
        var option = new Option<int?>(name)
        {
            Description = description,
            HelpName = valueName,
            CustomParser = r =>
            {
                // TryParse also fails on overflow, so 99999999999 gets the same reason as "abc" or
                // "1.5". For --mode, 12 parses but is over the maximum of 11. The invariant
                // culture keeps the result independent of the system's language.
                if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max)
                {
                    return v;
                }
                r.AddError(reason);
                // This null is not mistaken for an absent flag, because the error just added makes
                // Parse return before reading values.
                return null;
            },
        };
        _reasons[option] = reason;
        return option;
    }

    private Option<DateOnly?> Day(string name, string valueName, string description, string reason)
    {
        var option = new Option<DateOnly?>(name)
        {
            Description = description,
            HelpName = valueName,
            CustomParser = r =>
            {
                // The accepted form is decided by DailyGames.TryParseDay; no further limit on the
                // date is set here.
                if (r.Tokens.Count == 1 && Game.Daily.DailyGames.TryParseDay(r.Tokens[0].Value, out var day))
                {
                    return day;
                }
                r.AddError(reason);
                return null;
            },
        };
        _reasons[option] = reason;
        return option;
    }

    /// <summary>
    /// With zero arity the flag's presence alone means true, and in "--mute --fps 30" the next
    /// token is read as its own flag. No reason is recorded, so an error on such a flag falls
    /// through to the later cases in Reason.
    /// </summary>
    private static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };
}
