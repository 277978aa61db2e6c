/*
 * Turns the settings file into an immutable record that startup hands to the advertising
 * controller. The demonstration SDK builds its own copy on first use and keeps it; it reads the
 * switches and the delay, not the identifiers.
 */
using Quillet.Platform.Settings;

namespace Quillet.Game.Services;

/// <summary>The advertising identifiers and the demonstration SDK's switches, from the settings file.</summary>
public sealed record AdSettings
{
    public string IdAppAndroid { get; init; } = "";
    public string IdBannerAndroid { get; init; } = "";
    public string IdInterstitialAndroid { get; init; } = "";
    public string IdRewardedAndroid { get; init; } = "";
    public string IdAppIos { get; init; } = "";
    public string IdBannerIos { get; init; } = "";
    public string IdInterstitialIos { get; init; } = "";
    public string IdRewardedIos { get; init; } = "";

    /// <summary>False: the demonstration SDK never has an advertisement ready.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>
    /// The load still waits out LoadDelay before reporting failure; with Enabled false it has no
    /// effect, as no load ever reports.
    /// </summary>
    public bool FailLoad { get; init; }

    /// <summary>
    /// Full-screen advertisements only: the loaded one is used up, no panel opens, and the failure
    /// is reported a frame later.
    /// </summary>
    public bool FailShow { get; init; }

    /// <summary>Seconds a load takes, in real time.</summary>
    public float LoadDelay { get; init; } = 1f;

    /// <summary>
    /// Sets every property, so the initialisers above count only for a plain new AdSettings(). The
    /// delay is clamped: 45 becomes 30, -2 becomes 0.
    /// </summary>
    public static AdSettings From(GameSettings s) => new()
    {
        IdAppAndroid = s.GetString("ads_app_id_android").Trim(),
        IdBannerAndroid = s.GetString("ads_banner_id_android").Trim(),
        IdInterstitialAndroid = s.GetString("ads_interstitial_id_android").Trim(),
        IdRewardedAndroid = s.GetString("ads_rewarded_id_android").Trim(),
        IdAppIos = s.GetString("ads_app_id_ios").Trim(),
        IdBannerIos = s.GetString("ads_banner_id_ios").Trim(),
        IdInterstitialIos = s.GetString("ads_interstitial_id_ios").Trim(),
        IdRewardedIos = s.GetString("ads_rewarded_id_ios").Trim(),
        Enabled = s.GetBool("ads_enabled"),
        FailLoad = s.GetBool("ads_fail_load"),
        FailShow = s.GetBool("ads_fail_show"),
        LoadDelay = Math.Clamp(s.GetFloat("ads_load_delay"), 0f, 30f),
    };
}
