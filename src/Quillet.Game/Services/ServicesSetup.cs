using Quillet.Game.Audio;
using Quillet.Game.Prefs;
using Quillet.Platform;
using Quillet.Platform.Ads;
using Quillet.Platform.Audio;
using Quillet.Platform.Os;
using Quillet.Platform.Settings;

namespace Quillet.Game.Services;

/// <summary>
/// Makes the services that live for the whole run and survive every scene: the music player, the
/// sound pool, the advertising controller and the social actions. Each start of the app makes its own,
/// held in its engine's services, so a run never meets those of an earlier one.
/// </summary>
public static class ServicesSetup
{
    public static void Start(Engine engine, GameSettings settings, string dataDir, bool mute)
    {
        // The slide-drop sound button changes the switch without writing the preference file; write it
        // when the application is paused or closed so the player's choice is kept.
        engine.ApplicationPaused += paused =>
        {
            if (paused)
            {
                FilePrefs.Of(engine).Flush();
            }
        };

        var audio = engine.Services.Get<IAudioBackend>();
        audio.MasterMute = mute;
        MusicManager.Create(engine);
        PoolsSound.Create(engine);

        var receivers = engine.Services.TryGet<RewardReceivers>() ?? new RewardReceivers();
        engine.Services.Set(receivers);
        AdMobController.Create(engine, engine.Services.Get<IAdSdk>(), AdSettings.From(settings), receivers);

        SocialManager.Create(engine, SocialSettings.From(settings), engine.Services.Get<IOsServices>(), dataDir);
    }
}
