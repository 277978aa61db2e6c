using Quillet.Platform.Settings;

namespace Quillet.Game.App;

/// <summary>Every key of the settings file, with its default and its meaning (the README lists them too).</summary>
public static class SettingsCatalog
{
    public static IReadOnlyList<SettingDefinition> All { get; } =
    [
        // ---- storage ----
        new("prefs_cipher_key", "quillet-blocks-local", "Key text of the enciphering wrapper that keeps item stocks from casual editing.", Secret: true),
        new("legacy_prefs_key", "", "Four-character key text of an old enciphered AdvancedPlayerPrefs.txt; empty leaves such a file alone.", Secret: true),




        // ---- advertising ----




        // ---- links and sharing ----




        // ---- leaderboard ----




    ];
}
