using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Game.Services;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>Where the continue of a classic game stands.</summary>
public enum ContinueStage
{
    /// <summary>Nothing offered, or the offer is over.</summary>
    None,

    /// <summary>The board is dimmed; the panel comes after <see cref="ContinueOffer.OfferDelay"/>.</summary>
    Pending,

    /// <summary>The panel counts down.</summary>
    Panel,

    /// <summary>The rewarded advertisement has been asked for.</summary>
    WaitingForAd,

    /// <summary>The reward was earned: the square shakes and empties.</summary>
    Clearing,
}

/// <summary>
/// The one continue per game after no piece of the tray fits any more, paid for with a rewarded
/// advertisement: the board dims, the <see cref="SaveMe"/> panel counts down from 5, and a watched
/// advertisement shakes and empties a random 5 × 5 square before play goes on. Declining, letting the
/// count run out, Back, or an advertisement that is skipped or fails to show ends the game.
/// The saved game stays on disk until the game is really over: the board at its dead end is written
/// when the offer opens, and the board without the square as soon as the reward is earned.
/// </summary>
public class ContinueOffer : IContinueRewardReceiver
{
    private Data Data => _manager!.Data;

    private FilePrefs FilePrefs => FilePrefs.Of(_manager!.Engine);

    /// <summary>Seconds from the dead end to the panel.</summary>
    public const float OfferDelay = 1.5f;

    private GameBlockManager? _manager;
    private SaveMe? _panel;

    public ContinueStage Stage { get; private set; }

    /// <summary>The panel of this screen (made when the controller starts).</summary>
    public SaveMe? Panel => _panel;

    /// <summary>The square the latest reward emptied.</summary>
    public SaveMeSquare? LastSquare { get; private set; }

    private IClassicServices Services => ClassicServices.Of(_manager?.Node.Engine);

    /// <summary>Ties the offer to the play screen's controller and makes the panel on its canvas.</summary>
    public virtual void Attach(GameBlockManager manager)
    {
        _manager = manager;
        Stage = ContinueStage.None;
        _panel = SaveMe.Create(manager.Engine.CanvasRoot, this);
    }

    /// <summary>True when the offer may open now; false takes the plain game-over branch.</summary>
    public virtual bool CanOffer(bool isSaveMe) => !isSaveMe && _manager is not null && Services.IsRewardReady();

    /// <summary>Opens the offer (the caller has found that no piece fits).</summary>
    public virtual void Begin()
    {
        var m = _manager;
        if (m is null)
        {
            return;
        }
        // written before the flag, so a game closed during the offer comes back with its continue unused
        m.SaveGameData();
        m.isSaveMe = true;
        Data.isGameOver = true;
        Data.isPauseGame = true;
        Stage = ContinueStage.Pending;
        m.cells.SaveMeEffect();
        StopClock();
        m.Engine.Tweens.DelayedCall(OfferDelay, ShowPanel).SetTarget(m.Node);
    }

    /// <summary>Stops the clock of the time mode (it runs again when the square has been emptied).</summary>
    internal void StopClock()
    {
        if (Data.idTypeGame == ETypeGame.Time)
        {
            _manager?.Modes.Time.PauseTime(true);
        }
    }

    private void ShowPanel()
    {
        var m = _manager;
        if (m is null || m.Node.IsDestroyed || Stage != ContinueStage.Pending)
        {
            return;
        }
        // the best this game reached goes to disk with the offer, so a kill under the panel keeps it
        Services.SetBestScore(Data.KEY_BEST_SCORE, m.bestScore);
        FilePrefs.Flush();
        Stage = ContinueStage.Panel;
        _panel?.Show();
    }

    /// <summary>Back key on the open panel: closes it (the caller ends the game).</summary>
    public virtual void Hide()
    {
        Stage = ContinueStage.None;
        _panel?.Hide();
    }

    /// <summary>The panel's accept button: the rewarded advertisement, or a decline when none can be shown.</summary>
    public void Accept()
    {
        if (Stage != ContinueStage.Panel)
        {
            return;
        }
        _panel?.Hide();
        if (!Services.IsRewardReady())
        {
            Log.Info("@LOG SaveMe ButtonOK: no rewarded advertisement to show");
            End("Saveme ButtonOK no advertisement");
            return;
        }
        Stage = ContinueStage.WaitingForAd;
        Services.ShowReward(ETypeRewardAd.Continue);
    }

    /// <summary>The panel's decline button, and the end of its countdown.</summary>
    public void Decline()
    {
        if (Stage != ContinueStage.Panel)
        {
            return;
        }
        _panel?.Hide();
        End("Saveme ButtonNoThank");
    }

    public void OnContinueGranted()
    {
        if (Stage != ContinueStage.WaitingForAd || _manager is not { Node.IsDestroyed: false } m)
        {
            Log.Info("@LOG SaveMe: a continue reward came while none was asked for; ignored");
            return;
        }
        m.SaveMeEat();
    }

    public void OnContinueRefused(string reason)
    {
        if (Stage != ContinueStage.WaitingForAd || _manager is not { Node.IsDestroyed: false })
        {
            return;
        }
        End(reason);
    }

    /// <summary>The reward: draws the square, keeps the board without it on disk, and empties it on the board.</summary>
    public virtual void SaveMeEat()
    {
        var m = _manager;
        if (m is null)
        {
            return;
        }
        var square = SaveMeSquare.Draw(m.Engine.Random, m.cells.N);
        LastSquare = square;
        Stage = ContinueStage.Clearing;
        var data = m.BuildGameData();
        data.cells.RemoveAll(c => square.Contains(c.i, c.j));
        FilePrefs.SetString(Data.KEY_GAME_DATA, data.ToJson());
        FilePrefs.Flush();
        m.cells.EatCellsSaveMe(square.X, square.Y, Resume);
    }

    private void Resume()
    {
        Stage = ContinueStage.None;
        Data.isGameOver = false;
        Data.isPauseGame = false;
        // rockets set off in the square run the test when the last one lands
        if (_manager is { Node.IsDestroyed: false } m && !m.Modes.Rocket.IsFlying)
        {
            m.CheckAbilitiContinue();
        }
    }

    private void End(string tag)
    {
        Stage = ContinueStage.None;
        if (_manager is not { Node.IsDestroyed: false } m)
        {
            return;
        }
        m.SetTxtEnd(true, true);
        m.GameOverFunction(tag);
    }
}
