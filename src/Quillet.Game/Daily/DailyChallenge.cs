using Quillet.Game.App;
using Quillet.Game.Prefs;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Randomness;

namespace Quillet.Game.Daily;

/// <summary>
/// The challenges of the day: which day it is, the player's record, and the challenge being played.
/// A challenge is begun before its scene loads and ends when the menu is back. It plays on the
/// ordinary board of its game with a saved game, a best and draws of its own, and without the guide,
/// tips or tutorial.
/// </summary>
public sealed class DailyChallenge
{
    /// <summary>Keys of the classic challenge in the classic preference store.</summary>
    public const string KEY_GAME_DATA = "MapDataDaily0808";
    public const string KEY_BEST_SCORE = "BESTDaily0808";

    /// <summary>The saved slide-drop challenge, beside the ordinary "VantrelSave.txt".</summary>
    public const string DropSaveFile = "VantrelDailySave.txt";

    private readonly Engine _engine;

    private Entity Entity => Entity.Use(_engine);

    private Data Data => field ??= Data.Of(_engine);

    private FilePrefs FilePrefs => FilePrefs.Of(_engine);
    private IRandomSource? _engineRandom;
    private bool _dropBestLent;

    private readonly string _dataDir;

    private DailyChallenge(Engine engine, string dataDir, DateOnly today, DailyBook book)
    {
        _engine = engine;
        _dataDir = dataDir;
        Today = today;
        Book = book;
    }

    /// <summary>The day whose challenges the menu offers.</summary>
    public DateOnly Today { get; }

    public DailyBook Book { get; }

    /// <summary>The challenge being played, or none.</summary>
    public DailyRun? Running { get; private set; }

    /// <summary>Sends a day's best to the leaderboard (set by the leaderboard client).</summary>
    public Action<DailyGame, DateOnly, int>? Submit { get; set; }

    /// <summary>Makes the service of a run and ends any challenge when the menu is back.</summary>
    public static DailyChallenge Attach(Engine engine, string dataDir, DateOnly today)
    {
        var daily = new DailyChallenge(engine, dataDir, today, DailyBook.Load(dataDir));
        engine.Services.Set(daily);
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene == SceneNames.Menu)
            {
                daily.End();
            }
        };
        return daily;
    }

    public static DailyChallenge? Of(Engine? engine) => engine?.Services.TryGet<DailyChallenge>();

    /// <summary>The challenge being played on <paramref name="engine"/>, or none.</summary>
    public static DailyRun? RunningIn(Engine? engine) => Of(engine)?.Running;

    /// <summary>The scene the game of a challenge plays in.</summary>
    public static string SceneOf(DailyGame game) => game == DailyGame.Drop ? SceneNames.Vantrel : SceneNames.GamePlay;

    /// <summary>
    /// Sets up today's challenge of <paramref name="game"/>; the caller then loads its scene. A saved
    /// challenge of another day is thrown away; one of today resumes where its draws stopped.
    /// </summary>
    public DailyRun Begin(DailyGame game)
    {
        End();
        var run = new DailyRun(game, Today, Book, Submit);
        if (Book.Slot(game) is { } slot)
        {
            if (slot.Day == Today)
            {
                run.Rules.Position = slot.Rules;
                run.Events.Position = slot.Events;
            }
            else
            {
                Log.Info($"daily: the unfinished {game.Code()} challenge of {DailyGames.DayText(slot.Day)} is over; it is not resumed");
                DropSave(game);
                Book.ClearSlot(game);
            }
        }
        else
        {
            DropSave(game);
        }
        Running = run;
        _engineRandom = _engine.Random;
        _engine.Random = run.Events;
        Data.Init(game.Mode());
        if (game == DailyGame.Classic8x8)
        {
            Data.KEY_GAME_DATA = KEY_GAME_DATA;
            Data.KEY_BEST_SCORE = KEY_BEST_SCORE;
            FilePrefs.SetInt(KEY_BEST_SCORE, run.Best);
        }
        else
        {
            // the slide-drop screens show and compare Entity's best: lend it the day's best
            Entity.Use(_engine);
            Entity.BestScore = run.Best;
            _dropBestLent = true;
        }
        return run;
    }

    /// <summary>Back to the ordinary games: the engine's draws and the slide-drop best return.</summary>
    public void End()
    {
        if (Running is null)
        {
            return;
        }
        Running = null;
        if (_engineRandom is not null)
        {
            _engine.Random = _engineRandom;
            _engineRandom = null;
        }
        if (_dropBestLent)
        {
            _dropBestLent = false;
            Entity.BestScore = _engine.Services.TryGet<Platform.Storage.PlayerPrefsStore>()?.GetInt(Entity.KEY_BEST_SCORE) ?? 0;
        }
        if (Data.KEY_GAME_DATA == KEY_GAME_DATA)
        {
            Data.Init(ETypeGame.Classic8x8);
        }
    }

    // A challenge saved with no place in the record cannot carry on its draws: it starts again.
    private void DropSave(DailyGame game)
    {
        if (game == DailyGame.Classic8x8)
        {
            if (FilePrefs.HasKey(KEY_GAME_DATA))
            {
                FilePrefs.DeleteKey(KEY_GAME_DATA);
                FilePrefs.Flush();
            }
        }
        else
        {
            var path = Path.Combine(_dataDir, DropSaveFile);
            try
            {
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"daily: the old saved challenge {path} could not be removed: {e.Message}");
            }
        }
    }
}
