using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Settings;

namespace Quillet.Game.Themes;

/// <summary>
/// The look the player chose: "wood" (the default), "night" (dark) or "contrast" (high contrast,
/// for low vision). Kept as <c>theme</c> in settings.json; a change is stored and announced at once,
/// and the host repaints in the new look without a restart.
/// </summary>
public sealed class GameTheme
{
    public const string SettingKey = "theme";
    public const string Wood = "wood";
    public const string Night = "night";
    public const string Contrast = "contrast";

    private static readonly string[] Names = [Wood, Night, Contrast];

    public static IReadOnlyList<string> All => Names;

    private readonly GameSettings? _settings;

    private GameTheme(GameSettings? settings, string current)
    {
        _settings = settings;
        Current = current;
    }

    /// <summary>The look in use.</summary>
    public string Current { get; private set; }

    /// <summary>Raised with the new look when the player changes it.</summary>
    public event Action<string>? Changed;

    /// <summary>The look stored in the settings; an unknown name gives "wood" and one log line.</summary>
    public static GameTheme Attach(Engine engine, GameSettings? settings)
    {
        var stored = (settings?.GetString(SettingKey) ?? Wood).Trim().ToLowerInvariant();
        if (!All.Contains(stored))
        {
            Log.Warning($"setting theme is not one of {string.Join(", ", All)}: '{stored}'; using {Wood}");
            stored = Wood;
        }
        var theme = new GameTheme(settings, stored);
        engine.Services.Set(theme);
        return theme;
    }

    public static GameTheme? Of(Engine? engine) => engine?.Services.TryGet<GameTheme>();

    /// <summary>The name the settings popup shows for a look.</summary>
    public static string Label(string theme) => theme switch
    {
        Night => "NIGHT",
        Contrast => "CONTRAST",
        _ => "WOOD",
    };

    /// <summary>Chooses a look: stored in settings.json and applied at once.</summary>
    public void Set(string theme)
    {
        if (!All.Contains(theme) || theme == Current)
        {
            return;
        }
        Current = theme;
        _settings?.Store(SettingKey, theme);
        Changed?.Invoke(theme);
    }

    /// <summary>The next look after the current one (the settings popup's theme button).</summary>
    public void Next() => Set(Names[(Array.IndexOf(Names, Current) + 1) % Names.Length]);
}
