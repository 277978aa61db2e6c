using Quillet.Platform.Randomness;

namespace Quillet.Game.Classic.Model;

/// <summary>One piece waiting in the tray: its shape, slot and colour, and whether it fit somewhere at the latest scan.</summary>
public sealed class TrayPiece
{
    public TrayPiece(int id, int idPosInBot, int idSprite)
    {
        this.id = id;
        this.idPosInBot = idPosInBot;
        this.idSprite = idSprite;
    }

    /// <summary>Shape index in the catalogue.</summary>
    public int id;

    /// <summary>Tray slot 0, 1 or 2.</summary>
    public int idPosInBot;

    /// <summary>Colour index 0 to 5.</summary>
    public int idSprite;

    /// <summary>The piece fits somewhere on the board (the latest scan).</summary>
    public bool isVisible = true;

    /// <summary>The shape's cells as offsets from the anchor, anchor first.</summary>
    public ReadOnlySpan<BPoint> Shape => PieceCatalog.Cells(id);

    public BlockData GetBlockData() => new(id, idPosInBot, idSprite);
}

/// <summary>What the end of a turn finds when it scans the tray.</summary>
public enum TrayScan
{
    /// <summary>Two or more pieces fit: play on.</summary>
    Play,

    /// <summary>Exactly one piece fits: its placement may be marked when it has only one.</summary>
    OnlyOneFits,

    /// <summary>Nothing fits in a game that has scored: the game ends, or the continue is offered.</summary>
    NothingFits,

    /// <summary>Nothing fits before the first point: three more pieces are dealt instead of an end.</summary>
    DealAgain,
}

/// <summary>
/// The tray of three slots: how its pieces are drawn (a shape among the first 12, 13 from 3000 points,
/// 14 from 5000, then one of six colours, slot by slot), and the scan at the end of a turn, which tints
/// each piece by whether it fits anywhere and decides what follows.
/// </summary>
public sealed class ClassicTray
{
    public const int Slots = 3;

    /// <summary>The pieces in dealing order.</summary>
    public readonly List<TrayPiece> pieces = new(Slots);

    /// <summary>How many shapes may be dealt at this score: 12, 13 from 3000 points, 14 from 5000.</summary>
    public static int DealRange(int score) => score < 3000 ? 12 : score < 5000 ? 13 : 14;

    /// <summary>Draws the shape and colour of a new piece: the shape first, then the colour.</summary>
    public static (int Id, int Colour) Draw(IRandomSource random, int score)
    {
        int id = random.Range(0, DealRange(score));
        int colour = random.Range(0, 6);
        return (id, colour);
    }

    /// <summary>Deals <paramref name="countMax"/> pieces into slots 0 … countMax − 1.</summary>
    public void SpawBlock(int countMax, IRandomSource random, int score)
    {
        for (int s = 0; s < countMax; s++)
        {
            var (id, colour) = Draw(random, score);
            pieces.Add(new TrayPiece(id, s, colour));
        }
    }

    /// <summary>
    /// Tests every piece (each keeps whether it fits in <see cref="TrayPiece.isVisible"/>) and says what
    /// the turn ends in; <paramref name="last"/> is the last piece that fits.
    /// </summary>
    public TrayScan Scan(ClassicPlacement placement, int score, out TrayPiece? last)
    {
        int fitting = 0;
        last = null;
        foreach (var piece in pieces)
        {
            piece.isVisible = placement.FitsAnywhere(piece.Shape);
            if (piece.isVisible)
            {
                fitting++;
                last = piece;
            }
        }
        return fitting switch
        {
            0 => score >= 1 ? TrayScan.NothingFits : TrayScan.DealAgain,
            1 => TrayScan.OnlyOneFits,
            _ => TrayScan.Play,
        };
    }
}
