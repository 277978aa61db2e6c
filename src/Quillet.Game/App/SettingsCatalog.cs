/*
 * Declares the table of settings that the game knows, as pure data with no logic or changing
 * state. GameApp.Start hands it to GameSettings.Load together with the data folder, unless a host
 * or test has already registered a GameSettings, in which case that call is skipped. The loaded
 * settings are then passed on or read by key: the cipher key goes to EncipheredPrefs, the legacy
 * key to FilePrefs, the address and token to LeaderboardSettings, and the whole object to the
 * theme and service setup. That load comes before those consumers are built, because they take
 * their values at construction or attachment.
 */
using Quillet.Platform.Settings;

namespace Quillet.Game.App;

/// <summary>Every key of the settings file, with its default and its meaning (the README lists them too).</summary>
public static class SettingsCatalog
{
    /// <summary>
    /// Built once, when the class is first used, and the same list is returned on each read. Keys
    /// are matched as plain strings, so renaming one here means changing the literal where it is
    /// read, such as "leaderboard_url" in GameApp.Start. Defaults are text even for switches and
    /// numbers ("false", "1.0"), which leaves conversion to the reader. An empty default is a real
    /// value with the meaning its description gives, but prefs_cipher_key is read with
    /// GetNonEmptyString and needs text. Changing that default changes the key given to
    /// EncipheredPrefs wherever no other value is set, so entries already stored would meet a
    /// different key.
    /// </summary>
    public static IReadOnlyList<SettingDefinition> All { get; } =
    [
        // ---- storage ----
        new("prefs_cipher_key", "quillet-blocks-local", "Key text of the enciphering wrapper that keeps item stocks from casual editing.", Secret: true),
        new("legacy_prefs_key", "", "Four-character key text of an old enciphered AdvancedPlayerPrefs.txt; empty leaves such a file alone.", Secret: true),




        // ---- window and accessibility (written by the game itself) ----
        new("window_width", "", "Width of the window in pixels when it last closed; empty: 540."),
        new("window_height", "", "Height of the window in pixels when it last closed; empty: 960."),
        new("window_x", "", "Left edge of the window on its display when it last closed; empty: centred."),
        new("window_y", "", "Top edge of the window on its display when it last closed; empty: centred."),
        new("window_monitor", "", "Display the window was on when it last closed (0 is the first); empty: the first."),
        new("window_fullscreen", "false", "Whether the window was full screen when it last closed (F11 or Alt+Enter switch)."),
        new("colour_blind", "false", "Pieces and bars carry a symbol per colour as well as the colour (settings popup)."),




        // ---- advertising ----
        // The identifiers default to the advertising SDK's public test identifiers; an empty one switches that advertisement off.
        new("ads_app_id_android", "ca-app-pub-3940256099942544~3347511713", "Advertising application identifier (the desktop reads the Android set); empty skips starting the SDK."),
        new("ads_banner_id_android", "ca-app-pub-3940256099942544/9214589741", "Banner ad-unit identifier; empty: no banner."),
        new("ads_interstitial_id_android", "ca-app-pub-3940256099942544/1033173712", "Interstitial ad-unit identifier; empty: no interstitial."),
        new("ads_rewarded_id_android", "ca-app-pub-3940256099942544/5224354917", "Rewarded ad-unit identifier; empty: no rewarded advertisement (so no continues or free items)."),
        new("ads_app_id_ios", "ca-app-pub-3940256099942544~1458002511", "Advertising application identifier of the other phone platform (kept with the build; not read on the desktop)."),
        new("ads_banner_id_ios", "ca-app-pub-3940256099942544/2435281174", "Banner ad-unit identifier of the other phone platform (not read on the desktop)."),
        new("ads_interstitial_id_ios", "ca-app-pub-3940256099942544/4411468910", "Interstitial ad-unit identifier of the other phone platform (not read on the desktop)."),
        new("ads_rewarded_id_ios", "ca-app-pub-3940256099942544/1712485313", "Rewarded ad-unit identifier of the other phone platform (not read on the desktop)."),
        new("ads_enabled", "true", "Whether the desktop's demonstration advertisements exist at all; false: no advertisement is ever ready."),
        new("ads_fail_load", "false", "Make every demonstration advertisement fail to load (to try the offline path)."),
        new("ads_fail_show", "false", "Make every demonstration advertisement fail to show."),
        new("ads_load_delay", "1.0", "Seconds a demonstration advertisement takes to load."),




        // ---- links and sharing ----
        new("store_details_prefix", "https://play.google.com/store/apps/details?id=", "The store's details-page address, to which the package identifier is appended (rate button, shared link); empty: rating does nothing and the share text has no link."),
        new("store_package_id", "com.quillet.blocks", "The package identifier of this game on the store."),
        new("link_developer", "", "The developer's page on the store (more-games button); empty: the button does nothing."),
        new("link_policy", "", "The privacy policy address (settings screen); empty: the button does nothing."),
        new("link_terms", "", "The terms of use address (no screen opens it)."),




        // ---- leaderboard ----
        new("leaderboard_url", "", "Base address of the leaderboard server, ending in /api/v1/ (for example http://127.0.0.1:5080/api/v1/); empty keeps the leaderboard offline and sends nothing."),
        new("leaderboard_token", "", "Token the leaderboard server expects in the Authorization header of every request.", Secret: true),

        // ---- look ----
        new("theme", "wood", "The look of every picture and colour: wood, night (dark) or contrast (high contrast, for low vision); chosen in the settings popup."),




    ];
}
