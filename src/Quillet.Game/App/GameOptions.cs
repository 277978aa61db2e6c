namespace Quillet.Game.App;

/// <summary>How a run of the game was asked to start (from the command line or a test).</summary>
public sealed record GameOptions
{
    /// <summary>The per-user data folder; every file the game writes lives here.</summary>
    public required string DataDir { get; init; }

    /// <summary>Seed of every random draw, or none for a fresh one each run.</summary>
    public int? Seed { get; init; }

    /// <summary>The first scene: "Menu", "GamePlay" (with <see cref="Mode"/>) or the slide-drop game.</summary>
    public string StartScene { get; init; } = SceneNames.Menu;

    /// <summary>Classic mode for "GamePlay": 8, 9, 10 or 11.</summary>
    public int Mode { get; init; } = 8;

    /// <summary>A bot plays through the real pointer path.</summary>
    public bool Autoplay { get; init; }

    /// <summary>No sound or music, whatever the stored switches say.</summary>
    public bool Mute { get; init; }

    /// <summary>
    /// The day whose challenges are played (<c>--daily</c>); with a game scene to start in, that
    /// scene plays the day's challenge. None: the local date of <see cref="Today"/>.
    /// </summary>
    public DateOnly? Daily { get; init; }

    /// <summary>The local date, handed in by the host (the game reads no clock of its own).</summary>
    public DateOnly Today { get; init; } = new(2026, 1, 1);
}

/// <summary>The scene names the games load each other by.</summary>
public static class SceneNames
{
    public const string Menu = "Menu";
    public const string GamePlay = "GamePlay";
    public const string Vantrel = "Vantrel";
    public const string Play = "Play";
}
