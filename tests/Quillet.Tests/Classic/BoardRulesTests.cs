/*
 * Checks the rules of the classic board without running a scene: turning positions into cells, the
 * values each game type sets, the player's name, which shapes may be dealt, and points per drop.
 * The board tests call Init first, since it sets the size, origin and cell distance that the
 * conversions use. In a converted point x is the row and y the column, the reverse of the world
 * axes.
 */
using System.Numerics;
using Quillet.Game;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Platform.Randomness;
using Quillet.Platform.Storage;

namespace Quillet.Tests.Classic;

public sealed class BoardRulesTests
{
    // each test has a run of its own
    private readonly Data Data;
    private FilePrefs? _prefs;

    /// <summary>
    /// Data gets a lookup, not the table itself, so a test can set the preferences after
    /// construction. One that never sets them fails with a clear message if Data asks for them.
    /// </summary>
    public BoardRulesTests() => Data = new Data(() => _prefs ?? throw new InvalidOperationException("this test keeps no preference table"));

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.49f, 1)]
    [InlineData(-1.2f, -1)]
    public void A_position_halfway_between_rows_goes_to_the_even_row(float rows, int expected)
    {
        Data.Init(ETypeGame.Classic8x8);
        // The position is built from a row number, so 2.5 lies exactly between rows 2 and 3 and
        // goes to 2, while 3.5 goes to 4. The status is 1 even for row -1, so it does not tell
        // whether the cell is on the board.
        var p = Data.PosToMatrix(new Vector3(Data.B_LEFT, Data.B_BOT + rows * Data.DISTANCE_BLOCK, 0f));
        Assert.Equal(expected, p.x);
        Assert.Equal(0, p.y);
        Assert.Equal(1, p.status);
    }

    [Fact]
    public void Left_of_the_board_gives_a_negative_column_and_cells_map_back_to_themselves()
    {
        Data.Init(ETypeGame.Classic10x10);
        Assert.True(Data.PosToMatrix(new Vector3(-5f, 0f, 0f)).y < 0);
        for (int i = 0; i < Data.MATRIX_N; i++)
        {
            for (int j = 0; j < Data.MATRIX_N; j++)
            {
                var p = Data.PosToMatrix(Data.MatrixToPos(i, j));
                Assert.Equal((i, j), (p.x, p.y));
            }
        }
    }

    [Fact]
    public void Entering_10x10_after_8x8_replaces_every_board_value()
    {
        Data.Init(ETypeGame.Classic8x8);
        // The second Init runs on the same object, so any value left over from 8x8 would show in
        // the comparison.
        Data.Init(ETypeGame.Classic10x10);
        Assert.Equal((10, 0.67f, -3.01f, -2.23f, 0.625f, 0.796f, "MapData", "BEST"),
            (Data.MATRIX_N, Data.DISTANCE_BLOCK, Data.B_LEFT, Data.B_BOT, Data.SCALE_BOT, Data.scaleBlockTypeGame, Data.KEY_GAME_DATA, Data.KEY_BEST_SCORE));
        Data.Init(ETypeGame.Vantrel);
        Assert.Equal(10, Data.MATRIX_N);
        Data.Init((ETypeGame)3);
        Assert.Equal((8, "MapData0808B", "BEST0808B", 0.5f), (Data.MATRIX_N, Data.KEY_GAME_DATA, Data.KEY_BEST_SCORE, Data.SCALE_BOT));
        Data.Init(ETypeGame.Time);
        Assert.Equal(("MapData0808R", "BEST0808R"), (Data.KEY_GAME_DATA, Data.KEY_BEST_SCORE));
    }

    [Fact]
    public void A_first_start_names_the_player_once_and_keeps_the_name()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-name-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            _prefs = new FilePrefs(dir);
            var store = new PlayerPrefsStore(dir);
            Data.InitStatic(store, new SeededRandom(4));
            var first = Data.namePlayer;
            Assert.Matches("^Player[0-9]{3,4}$", first);
            // A new store on the same folder with another seed: the name can only match by being
            // read back from what the first start saved.
            Data.InitStatic(new PlayerPrefsStore(dir), new SeededRandom(99));
            Assert.Equal(first, Data.namePlayer);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(0, 12)]
    [InlineData(2999, 12)]
    [InlineData(3000, 13)]
    [InlineData(4999, 13)]
    [InlineData(5000, 14)]
    public void Bigger_shapes_are_dealt_from_3000_and_5000_points(int score, int range)
    {
        Assert.Equal(range, GameBlockManager.DealRange(score));
        // Ids run from 0 to Count - 1, so a range of 14 needs at least 14 shapes for id 13 to
        // exist.
        Assert.True(PieceCatalog.Count >= range);
    }

    [Theory]
    [InlineData(1, 72, null)]
    [InlineData(2, 216, "sound_good")]
    [InlineData(3, 432, "sound_great")]
    [InlineData(4, 864, "sound_amazing")]
    [InlineData(5, 1440, "sound_exilent")]
    [InlineData(6, 1440, "sound_exilent")]
    public void Lines_in_one_drop_score_from_the_table(int lines, int points, string? sound)
    {
        // The points are 72 times 1, 3, 6, 12 and 20. A sixth line adds nothing, and a single line
        // has no praise sound.
        Assert.Equal((points, sound), Cells.Points(lines));
    }

    [Fact]
    public void Every_shape_starts_at_its_anchor_and_has_no_cell_twice()
    {
        for (int id = 0; id < PieceCatalog.Count; id++)
        {
            var cells = PieceCatalog.Cells(id).ToArray();
            // The first cell must be (0, 0), because a piece is placed by its anchor.
            Assert.Equal(new BPoint(0, 0, 1), cells[0]);
            Assert.Equal(cells.Length, cells.Select(c => (c.x, c.y)).Distinct().Count());
        }
        // Ids 12 and 13 are the shapes that ranges of 13 and 14 add.
        Assert.Equal(9, PieceCatalog.Cells(12).Length);
        Assert.Equal(5, PieceCatalog.Cells(13).Length);
    }
}
