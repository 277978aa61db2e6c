using Quillet.Platform;
using Quillet.Platform.Settings;

namespace Quillet.Game.Access;

/// <summary>
/// The colour-blind option: when on, every piece colour and every wood of the bars also carries a
/// symbol of its own, on the board, in the tray and on the bars (the desktop paints them into the
/// pictures). Kept as "colour_blind" in settings.json, written the moment it is switched.
/// </summary>
public sealed class ColourSymbolsOption
{
    public const string SettingKey = "colour_blind";

    private readonly GameSettings? _settings;

    private ColourSymbolsOption(GameSettings? settings)
    {
        _settings = settings;
        On = settings?.GetBool(SettingKey) ?? false;
    }

    /// <summary>True while symbols are shown.</summary>
    public bool On { get; private set; }

    /// <summary>Raised after the option changed, with the new value.</summary>
    public event Action<bool>? Changed;

    /// <summary>The option of this engine (made from the settings on first use).</summary>
    public static ColourSymbolsOption Of(Engine engine)
    {
        if (engine.Services.TryGet<ColourSymbolsOption>() is { } existing)
        {
            return existing;
        }
        // an engine without settings (a bare screen in a test) keeps the option for the run only
        var option = new ColourSymbolsOption(engine.Services.TryGet<GameSettings>());
        engine.Services.Set(option);
        return option;
    }

    public void Toggle() => Set(!On);

    public void Set(bool on)
    {
        if (on == On)
        {
            return;
        }
        On = on;
        _settings?.Store(SettingKey, on ? "true" : "false");
        Changed?.Invoke(on);
    }
}
