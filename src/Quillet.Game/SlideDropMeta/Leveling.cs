using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.SlideDrop;
using Quillet.Platform.Nodes;
using Quillet.Platform.Randomness;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// The bar factory of the slide-drop game: the random row queued below the grid after each turn, the
/// fourteen fixed rows of the tutorial, and bars rebuilt from a saved game. Every new row is built at
/// y = −2.5 under <see cref="Parent"/>.
/// </summary>
public sealed class Leveling
{
    /// <summary>Height at which every new row is built, below row 0.</summary>
    public const float NewRowY = -2.5f;

    public readonly int gridWidth = 8;

    private readonly IRandomSource _random;
    internal readonly string[] _blockBarPrefabs = new string[4];
    public readonly List<string> block1_image = new();
    public readonly List<string> block2_image = new();
    public readonly List<string> block3_image = new();
    public readonly List<string> block4_image = new();
    public readonly List<string> Bomb_image = new();
    public readonly List<string> Hard_image_first = new();
    public readonly List<string> Hard_image_second = new();

    /// <summary>Gap counts: 40 × 1, 40 × 2, 20 × 3, shuffled.</summary>
    public readonly List<int> Level_Hole = new(100);

    /// <summary>The tutorial queue, front first.</summary>
    public readonly List<List<Tetromino>> TutorialHurdleList = new();

    // Per-level difficulty data. The row builders do not consult it; it is kept for the designers.
    internal static readonly int[] _listScoreLevel = [200, 400, 600, 1000, 1500, 2000, 2500, 4000, 6000, 10000, 15000];
    internal static readonly int[,] LevelTrankCounts =
    {
        { 50, 38, 12, 0 }, { 48, 38, 12, 2 }, { 45, 39, 12, 4 }, { 41, 41, 11, 7 }, { 42, 38, 12, 8 }, { 40, 35, 16, 9 },
        { 40, 35, 14, 11 }, { 38, 34, 17, 11 }, { 35, 33, 20, 12 }, { 30, 25, 30, 15 }, { 28, 24, 28, 20 },
    };
    internal static readonly int[,] LevelBombCounts =
    {
        { 0, 0 }, { 9, 0 }, { 5, 0 }, { 3, 0 }, { 3, 0 }, { 3, 1 }, { 3, 3 }, { 5, 3 }, { 6, 4 }, { 7, 5 }, { 8, 6 },
    };
    public readonly List<List<string>> Level_Block_Type = new();
    public readonly List<List<string>> Level_Bomb_Type = new();
    public readonly int rateBlock1 = 710, rateBlock2 = 200, rateBlock3 = 80, rateBlock4 = 10;

    private static readonly (char Kind, int Width, int Column)[][] TutorialRows =
    [
        [('M', 2, 0), ('M', 2, 5), ('B', 1, 7)],
        [('B', 3, 0), ('B', 2, 5), ('B', 1, 7)],
        [('B', 1, 0), ('B', 3, 1), ('B', 1, 6)],
        [('B', 2, 0), ('B', 4, 2)],
        [('M', 3, 1), ('B', 1, 6), ('B', 1, 7)],
        [('B', 1, 0), ('B', 2, 1), ('B', 2, 6)],
        [('B', 2, 0), ('B', 1, 3)],
        [('B', 1, 0), ('B', 1, 2), ('B', 3, 3), ('B', 2, 6)],
        [('B', 1, 0), ('B', 1, 2), ('B', 4, 4)],
        [('B', 2, 0), ('B', 1, 2), ('B', 1, 3), ('M', 1, 6), ('B', 1, 7)],
        [('B', 3, 0), ('B', 1, 3), ('B', 1, 5), ('B', 2, 6)],
        [('B', 2, 1), ('B', 2, 3), ('B', 2, 5)],
        [('B', 2, 0), ('B', 3, 3), ('B', 1, 6), ('B', 1, 7)],
        [('B', 2, 1), ('B', 1, 4), ('B', 3, 5)],
    ];

    /// <param name="setup">the source of the gap table's shuffle, when it must not draw from the rows' source</param>
    public Leveling(IRandomSource random, Node? parent = null, IRandomSource? setup = null)
    {
        _random = random;
        Parent = parent;
        for (int i = 0; i < 100; i++)
        {
            Level_Hole.Add(i < 40 ? 1 : i < 80 ? 2 : 3);
        }
        (setup ?? _random).Shuffle(Level_Hole);
        for (int k = 0; k < 4; k++)
        {
            _blockBarPrefabs[k] = BarTemplates.BarPath + k;
        }
        var faceLists = new[] { block1_image, block2_image, block3_image, block4_image };
        for (int w = 1; w <= 4; w++)
        {
            for (int f = 0; f < SlideDropArt.FacesPerWidth; f++)
            {
                faceLists[w - 1].Add(SlideDropArt.Wood(w, f));
            }
            Bomb_image.Add(SlideDropArt.Bomb(w));
            Hard_image_first.Add(SlideDropArt.StoneIntact(w));
            Hard_image_second.Add(SlideDropArt.StoneCracked(w));
        }
        BuildLevelData();
    }

    /// <summary>Where new bars are put (the board node of the scene); none leaves them unattached.</summary>
    public Node? Parent { get; set; }

    /// <summary>The face list of a width: 2, 3, 4 have their own, anything else takes the one-wide list.</summary>
    public List<string> FacesOf(int width) => width switch
    {
        2 => block2_image,
        3 => block3_image,
        4 => block4_image,
        _ => block1_image,
    };

    private void BuildLevelData()
    {
        string[] widthCodes = ["A", "B", "C", "D"];
        for (int level = 0; level < 11; level++)
        {
            var types = new List<string>(100);
            for (int k = 0; k < 4; k++)
            {
                for (int n = 0; n < LevelTrankCounts[level, k]; n++)
                {
                    types.Add(widthCodes[k]);
                }
            }
            _random.Shuffle(types);
            Level_Block_Type.Add(types);
            var specials = new List<string>(100);
            for (int n = 0; n < LevelBombCounts[level, 0]; n++)
            {
                specials.Add("BOMB");
            }
            for (int n = 0; n < LevelBombCounts[level, 1]; n++)
            {
                specials.Add("STONE");
            }
            while (specials.Count < 100)
            {
                specials.Add("NOT");
            }
            _random.Shuffle(specials);
            Level_Bomb_Type.Add(specials);
        }
    }

    /// <summary>The difficulty level of a score: the first threshold at least the score, the last level above 15 000.</summary>
    public static int LevelOfScore(int score)
    {
        for (int i = 0; i < _listScoreLevel.Length; i++)
        {
            if (score <= _listScoreLevel[i])
            {
                return i;
            }
        }
        return _listScoreLevel.Length - 1;
    }

    /// <summary>A new random row at y = −2.5, built from the left or from the right with even odds.</summary>
    public List<Tetromino> LineReturn(int score)
    {
        // The level is worked out as the designers' data expects, but rows do not depend on it.
        _ = LevelOfScore(score);
        return _random.Range(0, 2) == 0 ? MakeLine_Left() : MakeLine_Right();
    }

    // Row lists the board has taken in (their bars now stand in the grid), ready for the next rows.
    private readonly Stack<List<Tetromino>> _spareRows = new();

    private List<Tetromino> NewRow() => _spareRows.TryPop(out var row) ? row : new List<Tetromino>(8);

    /// <summary>Takes back a row list nothing refers to any more, to hold a later row.</summary>
    public void TakeBackRow(List<Tetromino> row)
    {
        row.Clear();
        if (_spareRows.Count < 8)
        {
            _spareRows.Push(row);
        }
    }

    /// <summary>Builds a row left to right: eight steps, each a gap (while gaps remain, on a coin) or a bar.</summary>
    public List<Tetromino> MakeLine_Left()
    {
        var row = NewRow();
        int g = Level_Hole[_random.Range(0, 100)];
        int x = 0;
        for (int step = 0; step < gridWidth; step++)
        {
            int coin = _random.Range(0, 2);
            if (g >= 1 && coin == 0)
            {
                g--;
                x++;
                continue;
            }
            if (x >= gridWidth)
            {
                break;
            }
            int room = gridWidth - x - g;
            if (room < 1)
            {
                break;
            }
            var (w, bomb, stone) = ChooseBar(Math.Min(room, 4));
            row.Add(CreateGenerated(w, x, bomb, stone, spark: false));
            x += w;
        }
        return row;
    }

    /// <summary>Builds a row right to left, in seven steps only, so that column 0 may stay empty.</summary>
    public List<Tetromino> MakeLine_Right()
    {
        var row = NewRow();
        int g = Level_Hole[_random.Range(0, 100)];
        int x = gridWidth - 1;
        for (int step = 0; step < gridWidth - 1; step++)
        {
            int coin = _random.Range(0, 2);
            if (g >= 1 && coin == 0)
            {
                g--;
                x--;
                continue;
            }
            if (x < 0)
            {
                break;
            }
            int room = x + 1 - g;
            if (room < 1)
            {
                break;
            }
            var (w, bomb, stone) = ChooseBar(Math.Min(room, 4));
            row.Add(CreateGenerated(w, x - w + 1, bomb, stone, spark: true));
            x -= w;
        }
        return row;
    }

    /// <summary>Width and kind of the next bar, given at most <paramref name="limit"/> cells.</summary>
    internal (int Width, bool Bomb, bool Stone) ChooseBar(int limit)
    {
        int w = _random.Range(1, 5);
        if (w > limit)
        {
            return (1, false, false);
        }
        if (_random.Range(0, 1000) < 25)
        {
            return (w, true, false);
        }
        return (w, false, _random.Range(0, 1000) < 10);
    }

    private Tetromino CreateGenerated(int width, int column, bool bomb, bool stone, bool spark)
    {
        var t = Spawn(_blockBarPrefabs[width - 1], new Vector3(column, NewRowY, 0f));
        t.bomb_block = bomb;
        t.hard_block = stone;
        var faces = FacesOf(width);
        int k = _random.Range(0, faces.Count);
        t.Setup(faces[k], k);
        if (bomb)
        {
            t.FaceSprite = Bomb_image[width - 1];
            t.BombEffect?.SetActive(true);
            if (spark)
            {
                t.BombSpark?.SetActive(true);
            }
        }
        else if (stone)
        {
            t.FaceSprite = Hard_image_first[width - 1];
        }
        return t;
    }

    private Tetromino Spawn(string path, Vector3 position)
    {
        var made = SpawnBar(path, position);
        // The board's rules know the bar by its cell: each coordinate to the nearest integer, halves to even.
        made.Bar.X = (int)MathF.Round(position.X, MidpointRounding.ToEven);
        made.Bar.Y = (int)MathF.Round(position.Y, MidpointRounding.ToEven);
        return made;
    }

    private Tetromino SpawnBar(string path, Vector3 position)
    {
        int pool = Array.IndexOf(_blockBarPrefabs, path);
        if (pool >= 0)
        {
            var bar = (_pools[pool] ??= MakePool(path)).Get();
            bar.Node.LocalPosition = position;
            return bar;
        }
        var node = BarTemplates.Instantiate(path, position);
        Parent?.AddChild(node);
        return node.GetBehaviour<Tetromino>()!;
    }

    private readonly Pool<Tetromino>?[] _pools = new Pool<Tetromino>?[4];

    /// <summary>Bars of the generated widths are kept and handed out again instead of being rebuilt.</summary>
    private Pool<Tetromino> MakePool(string path)
    {
        Pool<Tetromino>? pool = null;
        pool = new Pool<Tetromino>(
            () =>
            {
                var node = BarTemplates.Instantiate(path, default);
                Parent?.AddChild(node);
                var t = node.GetBehaviour<Tetromino>()!;
                t.ReturnToPool = b => pool!.Return(b);
                return t;
            },
            t =>
            {
                t.InPool = false;
                t.ResetForReuse();
                if (t.Node.Parent is null && Parent is not null)
                {
                    Parent.AddChild(t.Node);
                }
                t.Node.SetActive(true);
            },
            t =>
            {
                t.Clean();
                t.Node.SetActive(false);
                t.InPool = true;
            });
        return pool;
    }

    /// <summary>Bars of each generated width made so far, in use and free (for tests and measurements).</summary>
    public (int InUse, int Free) PoolCounts(int width) =>
        _pools[width - 1] is { } p ? (p.CountInUse, p.CountFree) : (0, 0);

    // ---- tutorial ----

    /// <summary>Destroys the tutorial rows not yet used and builds the fourteen tutorial rows again.</summary>
    public void MakeTutorialBlock()
    {
        ResetTutorial();
        foreach (var spec in TutorialRows)
        {
            var row = new List<Tetromino>(spec.Length);
            foreach (var (kind, width, column) in spec)
            {
                string path = (kind == 'M' ? BarTemplates.TutorialMoveBarPath : BarTemplates.TutorialBarPath) + (width - 1);
                var t = Spawn(path, new Vector3(column, NewRowY, 0f));
                // The face is set on the picture directly; the face index keeps the template's value.
                t.FaceSprite = FacesOf(width)[_random.Range(0, 4)];
                // Kept out of sight until its turn: the queue below the board shows only the rows that wait there.
                t.Node.SetActive(false);
                row.Add(t);
            }
            TutorialHurdleList.Add(row);
        }
    }

    /// <summary>Removes and returns the next tutorial row; an empty row when the script has used them all.</summary>
    public List<Tetromino> TutorialLineReturn()
    {
        if (TutorialHurdleList.Count == 0)
        {
            return new List<Tetromino>();
        }
        var row = TutorialHurdleList[0];
        TutorialHurdleList.RemoveAt(0);
        foreach (var t in row)
        {
            t.Node.SetActive(true);
        }
        return row;
    }

    /// <summary>Destroys every bar still held by the tutorial queue and empties it.</summary>
    public void ResetTutorial()
    {
        foreach (var row in TutorialHurdleList)
        {
            foreach (var t in row)
            {
                t.Recycle();
            }
        }
        TutorialHurdleList.Clear();
    }

    // ---- saved bars ----

    /// <summary>Rebuilds one bar from its saved record (the record must have been checked: width 1 … 4).</summary>
    public Tetromino CreateBlockWithData(VantrelBlockSaveComponent record)
    {
        var t = Spawn(_blockBarPrefabs[record.block_type - 1], record.Position);
        t.Node.SetActive(true);
        t.bomb_block = record.bomb_block;
        t.hard_block = record.hard_block;
        var faces = FacesOf(record.block_type);
        int index = record.indexSprite >= 0 && record.indexSprite < faces.Count ? record.indexSprite : 0;
        t.Setup(faces[index], record.indexSprite);
        if (record.bomb_block)
        {
            t.FaceSprite = Bomb_image[record.block_type - 1];
            t.BombEffect?.SetActive(true);
        }
        else if (record.hard_block)
        {
            t.hard_block_break_counter = record.hard_block_break_counter;
            t.FaceSprite = record.hard_block_break_counter == 1 ? Hard_image_first[record.block_type - 1] : Hard_image_second[record.block_type - 1];
        }
        return t;
    }

    public List<Tetromino> CreateBlockInGame(IReadOnlyList<VantrelBlockSaveComponent> records)
    {
        var bars = new List<Tetromino>(records.Count);
        foreach (var r in records)
        {
            bars.Add(CreateBlockWithData(r));
        }
        return bars;
    }

    public List<List<Tetromino>> CreateBlockInHurdle(IReadOnlyList<List<VantrelBlockSaveComponent>> rows)
    {
        var result = new List<List<Tetromino>>(rows.Count);
        foreach (var row in rows)
        {
            result.Add(CreateBlockInGame(row));
        }
        return result;
    }
}
