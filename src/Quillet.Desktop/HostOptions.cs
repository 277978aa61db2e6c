using System.CommandLine;
using Quillet.Game.App;

namespace Quillet.Desktop;

/// <summary>The desktop host's command line: the game's own options plus the host's window and timing flags.</summary>
public sealed record HostOptions
{
    public const string Usage =
        "usage: Quillet.Desktop [--data-dir DIR] [--seed N] [--scene NAME] [--mode 8|9|10|11] [--frames N] " +
        "[--screenshot FILE] [--autoplay] [--speed N] [--mute] [--fps N] [--bench] [--export-audio DIR] [--daily YYYY-MM-DD] [--help]";

    /// <summary>The help text, made from the options themselves.</summary>
    public static string Help
    {
        get
        {
            var line = new CommandLine(() => "");
            var text = new StringWriter();
            line.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
            return text.ToString().TrimEnd();
        }
    }

    public required string DataDir { get; init; }

    public int? Seed { get; init; }

    public string Scene { get; init; } = SceneNames.Menu;

    public int Mode { get; init; } = 8;

    /// <summary>Drawn frames before quitting, or none.</summary>
    public long? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Fixed steps of 1/60 s per drawn frame, or none to follow real time.</summary>
    public int? Speed { get; init; }

    public bool Mute { get; init; }

    /// <summary>Target frame rate given on the command line (0: uncapped), or none to follow the game's request.</summary>
    public int? Fps { get; init; }

    public bool Bench { get; init; }

    public string? ExportAudioDir { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>The day of the daily challenge (<c>--daily</c>), or none for today.</summary>
    public DateOnly? Daily { get; init; }

    public GameOptions ToGameOptions() => new()
    {
        DataDir = DataDir,
        Seed = Seed,
        StartScene = Scene,
        Mode = Mode,
        Autoplay = Autoplay,
        Mute = Mute,
        Daily = Daily,
        Today = DateOnly.FromDateTime(DateTime.Now),
    };

    /// <summary>Parses the command line; on a bad flag or value returns null with a one-line reason that names the flag.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, Func<string> defaultDataDir, out string? error) =>
        new CommandLine(defaultDataDir).Parse(args, out error);
}
