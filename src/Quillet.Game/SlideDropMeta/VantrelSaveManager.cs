using Quillet.Game.Art;
using Quillet.Game.SlideDrop;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Storage;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// Writes, reads and clears the saved slide-drop game, the file "VantrelSave.txt" of the data folder.
/// Whether a save exists is the flag <see cref="Entity.IsVantrelSave"/>, not the file.
/// </summary>
public sealed class VantrelSaveManager : Behaviour
{
    public const string FileName = "VantrelSave.txt";

    public GameController? gameController;

    public string pathSaveData = "";

    private readonly string _dataDir;
    private readonly Daily.DailyRun? _daily;
    private readonly string _fileName;

    /// <param name="daily">the challenge of the day, which keeps its own file and its own flag</param>
    public VantrelSaveManager(string dataDir, Daily.DailyRun? daily = null)
    {
        _dataDir = dataDir;
        _daily = daily;
        _fileName = daily is null ? FileName : Daily.DailyChallenge.DropSaveFile;
    }

    /// <summary>Whether a saved game waits: the slide-drop flag, or the challenge's place in the daily record.</summary>
    public bool HasSave
    {
        get => _daily?.HasSave ?? Entity.IsVantrelSave;
        set
        {
            if (_daily is null)
            {
                Entity.IsVantrelSave = value;
            }
            else if (value)
            {
                _daily.Saved();
            }
            else
            {
                _daily.Cleared();
            }
        }
    }

    /// <summary>The saver of the slide-drop game running on <paramref name="engine"/>, or none.</summary>
    public static VantrelSaveManager? In(Quillet.Platform.Engine? engine) => engine?.Services.TryGet<VantrelSaveManager>();

    private Entity Entity => Entity.Use(Engine);

    // The text of the last save is built here and the buffer kept: a save every turn makes no new one.
    private readonly VantrelSaveComponent.JsonBuffer _json = new();

    protected override void Awake()
    {
        var engine = Engine;
        if (In(engine) is { } other && !ReferenceEquals(other, this) && other.Node is { IsDestroyed: false } && other.Node.Engine is not null)
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + nameof(VantrelSaveManager));
        }
        engine.Services.Set(this);
        pathSaveData = Path.Combine(_dataDir, _fileName);
        gameController ??= Node.Engine?.WorldRoot.GetBehaviourInChildren<GameController>();
    }

    protected override void OnDestroy()
    {
        Node.Engine?.Services.Remove(this);
    }

    /// <summary>Snapshot of the current game; during the tutorial nothing is written and any earlier save is withdrawn.</summary>
    public void SaveData()
    {
        var gc = gameController;
        if (gc is null)
        {
            return;
        }
        if (gc.Tutorial_Flag)
        {
            HasSave = false;
            return;
        }
        var record = Snapshot(gc);
        try
        {
            AtomicFile.WriteAllBytes(pathSaveData, record.WriteJson(_json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"@LOG SaveData could not write {_fileName}: {e.Message}");
            return;
        }
        HasSave = true;
    }

    /// <summary>The record of the controller's game as it stands.</summary>
    public static VantrelSaveComponent Snapshot(GameController gc)
    {
        var record = new VantrelSaveComponent
        {
            currentScore = gc.CurrentScore,
            useBomb = gc.UI_Bomb_Item_Btn.userItem,
            useHammer = gc.UI_Hammer_Item_Btn.userItem,
        };
        foreach (var bar in gc.BarsOnBoard())
        {
            record.BlockGrid.Add(RecordOf(bar));
        }
        foreach (var row in gc.HurdleList)
        {
            var list = new List<VantrelBlockSaveComponent>(row.Count);
            foreach (var bar in row)
            {
                list.Add(RecordOf(bar));
            }
            record.HurdleList.Add(list);
        }
        return record;
    }

    private static VantrelBlockSaveComponent RecordOf(Tetromino t) => new()
    {
        block_type = t.block_type,
        bomb_block = t.bomb_block,
        hard_block = t.hard_block,
        hard_block_break_counter = t.hard_block_break_counter,
        indexSprite = t.IndexSprite,
        Position = t.Node.Position,
    };

    /// <summary>
    /// The saved game, or none: when the flag is off, the file is missing or empty, the text is not a
    /// record, or the record is not one the game can resume (then one line is logged).
    /// </summary>
    public VantrelSaveComponent? LoadData()
    {
        if (!HasSave)
        {
            return null;
        }
        return Read(pathSaveData);
    }

    /// <summary>
    /// The game saved in <paramref name="path"/>, or none: the file is missing or empty, or its text is
    /// not a record the game can resume; a damaged file is kept aside as ".bad" with one log line.
    /// </summary>
    public static VantrelSaveComponent? Read(string path)
    {
        string text;
        try
        {
            text = File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"@LOG LoadData could not read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
        if (text.Length == 0)
        {
            return null;
        }
        var faults = new List<string>();
        var record = VantrelSaveComponent.FromJson(text, faults);
        var problem = record is null ? "not a saved game" : record.Problem(SlideDropArt.FacesPerWidth);
        if (problem is not null)
        {
            // a game with a bar missing or moved is not the game that was saved: none of it resumes
            DamagedFile.KeepAside(path, "@LOG LoadData the saved game", problem, "a new game starts");
            return null;
        }
        if (faults.Count > 0)
        {
            DamagedFile.KeepAside(path, "@LOG LoadData the saved game", DamagedFile.Summary(faults), "the game resumes with 0 or false for those");
        }
        return record;
    }

    /// <summary>Withdraws the save: the flag goes off and the file is left empty.</summary>
    public void ClearSaveData()
    {
        HasSave = false;
        try
        {
            AtomicFile.WriteAllText(pathSaveData, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"@LOG ClearSaveData could not write {_fileName}: {e.Message}");
        }
    }
}
