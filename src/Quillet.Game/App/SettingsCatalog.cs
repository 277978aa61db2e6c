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
        new("leaderboard_url", "", "Base address of the leaderboard server, ending in /api/v1/ (for example http://127.0.0.1:5080/api/v1/); empty keeps the leaderboard offline and sends nothing."),
        new("leaderboard_token", "", "Token the leaderboard server expects in the Authorization header of every request.", Secret: true),




    ];
}
