/*
 * Forwards the classic game's requests to the services of one engine. Controllers are looked up on
 * every call and not kept, so one that appears or goes later is noticed. While a controller is
 * missing, its requests do nothing and its queries answer false.
 */
using Quillet.Game.Audio;
using Quillet.Game.Leaderboard;
using Quillet.Game.Services;
using Quillet.Platform;

namespace Quillet.Game.ClassicModes;

/// <summary>The classic game's requests, passed on to the sound pool, the advertising controller, the leaderboard and the social links.</summary>
public sealed class ClassicServiceBridge(Engine engine) : IClassicServices
{
    private readonly Engine _engine = engine;

    public void PlaySound(string name, float volume) => SoundManager.PlaySound(_engine, name, volume);

    public bool IsRewardReady() => AdMobController.instance(_engine)?.IsRewardReady() ?? false;

    /// <summary>
    /// Without a controller the request is dropped and the caller gets no signal, so ask
    /// IsRewardReady first.
    /// </summary>
    public void ShowReward(ETypeRewardAd type) => AdMobController.instance(_engine)?.ShowReward(type);

    public void ShowInterstitial(Action onCompleted)
    {
        var ads = AdMobController.instance(_engine);
        if (ads is null)
        {
            // The caller continues its flow in this callback, so it must run even with no
            // advertising; otherwise the game would wait forever.
            onCompleted();
            return;
        }
        ads.ShowInterstitial(onCompleted);
    }

    public void SetBestScore(string key, int score) => UILeaderBoardController.SetBestScore(_engine, key, score);

    public void OpenLeaderboard() => UILeaderBoardController.instance(_engine)?.Show();

    public bool BackOnLeaderboard() => UILeaderBoardController.instance(_engine)?.HandleBack() ?? false;

    public void OpenRateGame() => SocialManager.instance(_engine)?.OpenRateGame();

    public void ShareNative() => SocialManager.instance(_engine)?.ShareNative();

    public void OpenLinkPolicy() => SocialManager.instance(_engine)?.OpenLinkPolicy();

    public void SetContinueMusic(bool playing)
    {
        var music = MusicManager.instance(_engine);
        if (music is null)
        {
            return;
        }
        // Two sources take turns: true pauses audioSourceBG and plays audioSourceSave at volume 1;
        // false pauses audioSourceSave and unpauses audioSourceBG rather than playing it anew.
        if (playing)
        {
            music.Pause(music.audioSourceBG);
            music.Play(music.audioSourceSave, 1f);
        }
        else
        {
            music.Pause(music.audioSourceSave);
            music.UnPause(music.audioSourceBG);
        }
    }
}
