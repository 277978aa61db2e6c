using Quillet.Game.Classic;
using Quillet.Game.Classic.Model;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The three prepared boards of the guided first 8 × 8 game, text resources of the game named
/// "help_8x8/help_start_" + step, each a saved game whose tray holds the piece the hand shows. A host
/// or a test may register another source in the engine's services.
/// </summary>
public class GuideBoards
{
    public const string PathPrefix = "help_8x8/help_start_";

    /// <summary>The boards built into the game.</summary>
    public static readonly GuideBoards Embedded = new();

    /// <summary>The text of the board of <paramref name="step"/>, or null when there is none.</summary>
    public virtual string? ReadText(int step)
    {
        var name = PathPrefix + step.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var stream = typeof(GuideBoards).Assembly.GetManifestResourceStream(name);
        if (stream is null)
        {
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The boards of <paramref name="engine"/>: a registered source, else the built-in ones.</summary>
    public static GuideBoards Of(Engine engine) => engine.Services.TryGet<GuideBoards>() ?? Embedded;

    /// <summary>
    /// The prepared board of <paramref name="step"/> for a board of side <paramref name="n"/>, or null
    /// (with one log line) when it is missing, unreadable or holds no piece to show.
    /// </summary>
    public GuideBoard? Load(int step, int n)
    {
        string? text;
        try
        {
            text = ReadText(step);
        }
        catch (IOException e)
        {
            Log.Warning($"@LOG ReadFileHelp8x8: prepared board {step} cannot be read ({e.Message}); the guide is skipped");
            return null;
        }
        if (text is null)
        {
            Log.Warning($"@LOG ReadFileHelp8x8: prepared board {step} is missing; the guide is skipped");
            return null;
        }
        var data = GameData.Parse(text, n, PieceCatalog.Count);
        if (data is null || data.blocks.Count == 0)
        {
            Log.Warning($"@LOG ReadFileHelp8x8: prepared board {step} is damaged; the guide is skipped");
            return null;
        }
        return new GuideBoard(data);
    }

    /// <summary>
    /// Where <paramref name="pieceId"/> goes on <paramref name="board"/>: among the anchors where it
    /// fits, the first (row by row) that completes the most lines; null when it fits nowhere.
    /// </summary>
    public static BPointAnchor? TargetOf(int pieceId, ClassicBoard board)
    {
        int n = board.N;
        var shape = PieceCatalog.Cells(pieceId);
        BPointAnchor? best = null;
        int bestLines = -1;
        var work = new ClassicBoard(n);
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                if (!board.Fits(shape, i, j))
                {
                    continue;
                }
                work.CopyFrom(board);
                foreach (var p in shape)
                {
                    work.SetActiveCell(true, 0, ClassicBoard.StatusFilled, i + p.x, j + p.y);
                }
                int lines = work.CompletedLines();
                if (lines > bestLines)
                {
                    bestLines = lines;
                    best = new BPointAnchor(i, j);
                }
            }
        }
        return best;
    }
}

/// <summary>One prepared board: its saved game; the first tray piece is the one the hand shows.</summary>
public sealed record GuideBoard(GameData Data)
{
    public BlockData Shown => Data.blocks[0];
}
