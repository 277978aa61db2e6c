using Quillet.Platform.Audio;

namespace Quillet.Game.Audio;

/// <summary>
/// Every clip the games ship with: the named effects of the "Sounds" folder, the slide-drop scene's
/// numbered system and game sounds, and the two music loops. Lengths are in seconds; the desktop
/// synthesises each clip to exactly this length, and the headless backend times its sources by it.
/// </summary>
public static class SoundCatalog
{
    public const string SoundsFolder = "Sounds";
    public const string VantrelFolder = "Vantrel";
    public const string MusicFolder = "Music";

    public const string MusicBg = "music_bg";
    public const string MusicContinue = "music_continue";

    /// <summary>Number of slide-drop system sounds (system_0 …).</summary>
    public const int SystemCount = 4;

    /// <summary>Number of slide-drop game sounds (game_0 …).</summary>
    public const int GameCount = 23;

    /// <summary>The named effects and their lengths.</summary>
    public static IReadOnlyList<ClipEntry> Sounds { get; } =
    [
        new(SoundsFolder, "move", 0.14f),
        new(SoundsFolder, "move_bad", 0.28f),
        new(SoundsFolder, "btn", 0.09f),
        new(SoundsFolder, "erase", 0.5f),
        new(SoundsFolder, "sound_good", 0.55f),
        new(SoundsFolder, "sound_great", 0.6f),
        new(SoundsFolder, "sound_amazing", 0.65f),
        new(SoundsFolder, "sound_exilent", 0.8f),
        new(SoundsFolder, "Down", 0.6f),
        new(SoundsFolder, "Up", 0.6f),
        new(SoundsFolder, "over", 1.3f),
        new(SoundsFolder, "boomActive", 0.45f),
        new(SoundsFolder, "boomBreak", 1.0f),
        new(SoundsFolder, "boomEat", 0.4f),
        new(SoundsFolder, "appear", 0.4f),
        new(SoundsFolder, "ReliveCountdown", 0.14f),
        new(SoundsFolder, "Countdown", 3.8f),
        new(SoundsFolder, "RocketsFlight", 0.9f),
        new(SoundsFolder, "dialog", 0.26f),
        new(SoundsFolder, "score", 0.07f),
    ];

    /// <summary>The slide-drop interface sounds, by number.</summary>
    public static IReadOnlyList<ClipEntry> System { get; } =
    [
        new(VantrelFolder, "system_0", 0.09f),
        new(VantrelFolder, "system_1", 0.3f),
        new(VantrelFolder, "system_2", 0.24f),
        new(VantrelFolder, "system_3", 0.12f),
    ];

    /// <summary>The slide-drop game-event sounds, by number.</summary>
    public static IReadOnlyList<ClipEntry> Game { get; } = Enumerable.Range(0, GameCount)
        .Select(i => new ClipEntry(VantrelFolder, $"game_{i}", GameLength(i)))
        .ToArray();

    /// <summary>The background loop and the continue-screen loop.</summary>
    public static IReadOnlyList<ClipEntry> Music { get; } =
    [
        // eight bars of four beats at 100 beats a minute
        new(MusicFolder, MusicBg, 19.2f, Loop: true),
        // four bars at 120 beats a minute
        new(MusicFolder, MusicContinue, 8f, Loop: true),
    ];

    /// <summary>Every clip, effects first, music last.</summary>
    public static IReadOnlyList<ClipEntry> All { get; } = [.. Sounds, .. System, .. Game, .. Music];

    /// <summary>The clips of one folder.</summary>
    public static IEnumerable<ClipEntry> InFolder(string folder) => All.Where(c => c.Folder == folder);

    public static ClipEntry Named(string name) =>
        All.FirstOrDefault(c => c.Name == name) ?? throw new KeyNotFoundException($"no clip named {name}");

    private static float GameLength(int i) => i switch
    {
        0 => 0.2f,          // refused move
        1 => 0.5f,          // row deleted
        2 => 0.65f,         // row deleted, heavier; bomb item
        3 => 0.4f,
        4 => 0.3f,
        5 => 0.28f,         // stone hit
        6 => 0.16f,         // bar released
        7 => 0.22f,         // bomb bar released
        8 => 0.22f,         // stone bar released
        9 => 0.5f,          // restart
        10 => 0.75f,        // start
        11 => 1.2f,         // game-over screen
        12 => 0.3f,
        13 => 1.3f,         // new record
        14 => 0.3f,         // closing
        15 => 0.06f,        // score count step
        16 or 17 => 0.6f,   // magnet earned
        18 => 0.6f,         // magnet charge
        19 => 0.4f,         // magnet zap
        20 => 0.5f,         // magnet pull
        21 => 0.4f,         // bars dropped
        22 => 0.38f,        // hammer strike
        _ => 0.3f,
    };
}
