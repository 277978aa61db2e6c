using Quillet.Game.Audio;
using Quillet.Game.Leaderboard;
using Quillet.Game.Services;

namespace Quillet.Game.ClassicModes;

/// <summary>The classic game's requests, passed on to the sound pool, the advertising controller, the leaderboard and the social links.</summary>
public sealed class ClassicServiceBridge : IClassicServices
{
    public void PlaySound(string name, float volume) => SoundManager.PlaySound(name, volume);

    public bool IsRewardReady() => AdMobController.instance?.IsRewardReady() ?? false;

    public void ShowReward(ETypeRewardAd type) => AdMobController.instance?.ShowReward(type);

    public void ShowInterstitial(Action onCompleted)
    {
        var ads = AdMobController.instance;
        if (ads is null)
        {
            onCompleted();
            return;
        }
        ads.ShowInterstitial(onCompleted);
    }

    public void SetBestScore(string key, int score) => UILeaderBoardController.SetBestScore(key, score);

    public void OpenLeaderboard() => UILeaderBoardController.instance?.Show();

    public bool BackOnLeaderboard() => UILeaderBoardController.instance?.HandleBack() ?? false;

    public void OpenRateGame() => SocialManager.instance?.OpenRateGame();

    public void ShareNative() => SocialManager.instance?.ShareNative();

    public void OpenLinkPolicy() => SocialManager.instance?.OpenLinkPolicy();

    public void SetContinueMusic(bool playing)
    {
        var music = MusicManager.instance;
        if (music is null)
        {
            return;
        }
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
