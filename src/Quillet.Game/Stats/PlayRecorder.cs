using Quillet.Game.Achievements;
using Quillet.Game.Classic;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform;

namespace Quillet.Game.Stats;

/// <summary>
/// Follows the games as they are played and feeds the statistics and the achievements: lines cleared
/// and the most at once (classic), rows deleted and the longest combo, bars, TNT bars and stone bars
/// removed (slide-drop), the seconds of actual play (no popup, not over), and each game's end with
/// its score, when the statistics file is written.
/// </summary>
public sealed class PlayRecorder
{
    private readonly Engine _engine;

    private Data Data => field ??= Data.Of(_engine);
    private GameBlockManager? _classic;
    private GameController? _drop;
    private ScreenManager? _dropScreens;
    private int _lastCombo;

    private int _lines;
    private int _longest;
    private double _seconds;

    private PlayRecorder(Engine engine, PlayStats stats, AchievementBook book)
    {
        _engine = engine;
        Stats = stats;
        Book = book;
    }

    public PlayStats Stats { get; }

    public AchievementBook Book { get; }

    /// <summary>Puts the recorder on the engine (once), with the statistics of <paramref name="dataDir"/>.</summary>
    public static PlayRecorder Attach(Engine engine, string dataDir)
    {
        if (engine.Services.TryGet<PlayRecorder>() is { } existing)
        {
            return existing;
        }
        var recorder = new PlayRecorder(engine, PlayStats.Load(dataDir), AchievementBook.Of(engine));
        engine.Services.Set(recorder);
        engine.Services.Set(recorder.Stats);
        engine.BeforeUpdate += recorder.Follow;
        engine.Scenes.SceneLoaded += _ => recorder.ResetGame();
        return recorder;
    }

    // Each frame: find the game of the scene, count its combo and its time.
    private void Follow()
    {
        var classic = GameBlockManager.instance(_engine);
        if (classic is not null && (classic.Node.IsDestroyed || classic.Node.Engine != _engine))
        {
            classic = null;
        }
        if (!ReferenceEquals(classic, _classic))
        {
            if (_classic is not null)
            {
                _classic.LinesCleared -= OnLines;
                _classic.GameOverShown -= OnClassicEnd;
            }
            _classic = classic;
            if (classic is not null)
            {
                classic.LinesCleared += OnLines;
                classic.GameOverShown += OnClassicEnd;
            }
        }
        var drop = GameController.In(_engine);
        if (drop is not null && (drop.Node.IsDestroyed || drop.Node.Engine != _engine))
        {
            drop = null;
        }
        if (!ReferenceEquals(drop, _drop))
        {
            if (_drop is not null)
            {
                _drop.BarRemoved -= OnBar;
            }
            if (_dropScreens is not null)
            {
                _dropScreens.GameEnded -= OnDropEnd;
            }
            _drop = drop;
            _dropScreens = drop?.screen_manager;
            _lastCombo = drop?.ComboCounter ?? 0;
            if (drop is not null)
            {
                drop.BarRemoved += OnBar;
            }
            if (_dropScreens is not null)
            {
                _dropScreens.GameEnded += OnDropEnd;
            }
        }
        float dt = _engine.Clock.UnscaledDeltaTime;
        if (_classic is { IsLoaded: true } && !Data.isGameOver && !Data.isPauseGame && Data.idPopup == 0)
        {
            _seconds += dt;
        }
        if (_drop is { } gc)
        {
            // The tutorial's scripted rows teach; they earn no statistics and no achievements.
            if (gc.ComboCounter > _lastCombo && !gc.Tutorial_Flag)
            {
                int rows = gc.ComboCounter - _lastCombo;
                _lines += rows;
                Book.Note(AchievementEvent.LinesCleared, rows);
                if (gc.ComboCounter >= 2)
                {
                    Book.Note(AchievementEvent.Combo, gc.ComboCounter);
                }
                _longest = Math.Max(_longest, gc.ComboCounter);
            }
            _lastCombo = gc.ComboCounter;
            if (gc.CURRENT_STATE is GAME_EVENT_TYPE.PLAY or GAME_EVENT_TYPE.WATING && _dropScreens?.CURRENT_SCREEN == SCREEN_EVENT_TYPE.PLAY)
            {
                _seconds += dt;
            }
        }
    }

    private void OnLines(int lines)
    {
        _lines += lines;
        _longest = Math.Max(_longest, lines);
        Book.Note(AchievementEvent.LinesCleared, lines);
        if (lines >= 2)
        {
            Book.Note(AchievementEvent.Combo, lines);
        }
    }

    private void OnBar(Tetromino bar)
    {
        if (_drop is { Tutorial_Flag: true })
        {
            return;
        }
        Book.Note(AchievementEvent.BarRemoved);
        if (bar.bomb_block)
        {
            Book.Note(AchievementEvent.BombBarBlown);
        }
        if (bar.hard_block)
        {
            Book.Note(AchievementEvent.StoneBroken);
        }
    }

    private void OnClassicEnd(int score, int drops) => EndGame(Data.idTypeGame, score);

    private void OnDropEnd(int score) => EndGame(ETypeGame.Vantrel, score);

    /// <summary>A game ended: its record goes into the statistics (written at once) and the achievements.</summary>
    public void EndGame(ETypeGame mode, int score)
    {
        Stats.Record(mode, score, _lines, _longest, _seconds);
        Book.Note(AchievementEvent.GameEnded, score);
        Book.Save();
        ResetGame();
    }

    private void ResetGame()
    {
        _lines = 0;
        _longest = 0;
        _seconds = 0;
        _lastCombo = _drop?.ComboCounter ?? 0;
    }
}
