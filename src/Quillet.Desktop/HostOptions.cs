using System.Globalization;
using Quillet.Game.App;

namespace Quillet.Desktop;

/// <summary>The desktop host's command line: the game's own options plus the host's window and timing flags.</summary>
public sealed record HostOptions
{
    public const string Usage =
        "usage: Quillet.Desktop [--data-dir DIR] [--seed N] [--scene NAME] [--mode 8|9|10|11] [--frames N] " +
        "[--screenshot FILE] [--autoplay] [--speed N] [--mute] [--fps N] [--bench] [--export-audio DIR] [--daily YYYY-MM-DD] [--help]";

    public const string Help =
        Usage + "\n" +
        "  --data-dir DIR      folder of saves and settings (default: the per-user data folder)\n" +
        "  --seed N            seed of every random draw, for reproducible runs\n" +
        "  --scene NAME        first scene: Menu, GamePlay (with --mode) or Vantrel\n" +
        "  --mode 8|9|10|11    classic mode for GamePlay: 8x8, time, 10x10, bomb\n" +
        "  --frames N          quit after N drawn frames\n" +
        "  --screenshot FILE   write a PNG of the screen just before quitting\n" +
        "  --autoplay          a bot plays through the real pointer path\n" +
        "  --speed N           each drawn frame advances the game N steps of 1/60 s\n" +
        "  --mute              no sound or music\n" +
        "  --fps N             target frame rate (default 60; 0 draws as fast as it can)\n" +
        "  --bench             print frame-time percentiles, GC counts and memory at exit\n" +
        "  --export-audio DIR  write every synthesised sound and the music as WAV files into DIR\n" +
        "  --daily YYYY-MM-DD  the day of the daily challenge; with --scene GamePlay or Vantrel, play it\n" +
        "  --help              this text";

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

    /// <summary>Parses the command line; on a bad flag or value returns null with a one-line reason.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, Func<string> defaultDataDir, out string? error)
    {
        error = null;
        string? dataDir = null;
        var o = new HostOptions { DataDir = "" };
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }

            switch (flag)
            {
                case "--help":
                case "-h":
                    o = o with { ShowHelp = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--mute":
                    o = o with { Mute = true };
                    break;
                case "--bench":
                    o = o with { Bench = true };
                    break;
                case "--data-dir":
                    dataDir = Value();
                    if (string.IsNullOrWhiteSpace(dataDir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene))
                    {
                        error = "--scene needs a scene name";
                        return null;
                    }
                    o = o with { Scene = scene };
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    o = o with { Screenshot = shot };
                    break;
                case "--export-audio":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--export-audio needs a folder";
                        return null;
                    }
                    o = o with { ExportAudioDir = dir };
                    break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    o = o with { Seed = seed };
                    break;
                case "--daily":
                    if (!Quillet.Game.Daily.DailyGames.TryParseDay(Value(), out var day))
                    {
                        error = "--daily needs a date as YYYY-MM-DD";
                        return null;
                    }
                    o = o with { Daily = day };
                    break;
                case "--mode":
                    if (!TryInt(Value(), 8, 11, out int mode))
                    {
                        error = "--mode must be 8, 9, 10 or 11";
                        return null;
                    }
                    o = o with { Mode = mode };
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, int.MaxValue, out int frames))
                    {
                        error = "--frames needs a number of frames, at least 1";
                        return null;
                    }
                    o = o with { Frames = frames };
                    break;
                case "--speed":
                    if (!TryInt(Value(), 1, 1000, out int speed))
                    {
                        error = "--speed needs a number of steps from 1 to 1000";
                        return null;
                    }
                    o = o with { Speed = speed };
                    break;
                case "--fps":
                    if (!TryInt(Value(), 0, 1000, out int fps))
                    {
                        error = "--fps needs a frame rate from 0 (uncapped) to 1000";
                        return null;
                    }
                    o = o with { Fps = fps };
                    break;
                default:
                    error = $"unknown option '{flag}'";
                    return null;
            }
        }
        return o with { DataDir = dataDir ?? defaultDataDir() };
    }

    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
