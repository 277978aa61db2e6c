using System.Numerics;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Testing;
using Quillet.Platform.Storage;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.SlideDrop;

/// <summary>Two slide-drop games in one process, played move for move in turn, never touch each other.</summary>
public sealed class TwoGamesTests
{
    [Fact]
    public void Two_boards_played_in_turn_keep_their_own_bars_scores_stocks_and_files()
    {
        using var a = Start(Save(["a.......", "bbbccdd."]), seed: 7);
        using var b = Start(Save(["a..bb.cc", "dddd.eee"]), seed: 8);
        b.SlideEntity().HammerItem = 2;
        var gcA = Controller(a);
        var gcB = Controller(b);
        Assert.NotSame(gcA, gcB);

        // finger by finger: A slides its one-wide bar into the gap of row 0, B moves its pair right
        // (alone, each of these turns deletes one row for 8 points)
        a.PressWorld(new Vector2(0f, 1f));
        b.PressWorld(new Vector2(3f, 1f));
        Assert.Same(gcA.BarAt(0, 1), gcA.SelectBlock);
        Assert.Same(gcB.BarAt(3, 1), gcB.SelectBlock);
        a.MoveWorld(new Vector2(7f, 1f));
        b.MoveWorld(new Vector2(9f, 1f));
        a.ReleaseWorld(new Vector2(7f, 1f));
        b.ReleaseWorld(new Vector2(9f, 1f));
        for (int frame = 0; frame < 15 * 60 && (gcA.CURRENT_STATE == GAME_EVENT_TYPE.WATING || gcB.CURRENT_STATE == GAME_EVENT_TYPE.WATING); frame++)
        {
            a.Step();
            b.Step();
        }
        for (int frame = 0; frame < 30; frame++)
        {
            a.Step();
            b.Step();
        }
        Assert.Equal(GAME_EVENT_TYPE.PLAY, gcA.CURRENT_STATE);
        Assert.Equal(GAME_EVENT_TYPE.PLAY, gcB.CURRENT_STATE);

        // each turn ends as it does when that game is played alone: 8 points and its own board
        Assert.Equal(8, gcA.CurrentScore);
        Assert.Equal(8, gcB.CurrentScore);
        Assert.Equal(["1.......", "1......."], Picture(a)[10..]);
        Assert.Equal(["1.......", "1....333"], Picture(b)[10..]);
        var savedA = Saved(a);
        var savedB = Saved(b);
        Assert.Equal(8, savedA.currentScore);
        Assert.Equal(8, savedB.currentScore);
        Assert.Equal(SavedPicture(savedA), Picture(a));
        Assert.Equal(SavedPicture(savedB), Picture(b));

        Assert.Equal(1, a.SlideEntity().HammerItem);
        Assert.Equal(2, b.SlideEntity().HammerItem);
        Assert.Equal(1, StoredHammers(a));
        Assert.Equal(2, StoredHammers(b));
    }

    // the board as its file holds it, drawn like the board on the screen
    private static string[] SavedPicture(VantrelSaveComponent save)
    {
        var rows = Enumerable.Range(0, GameController.gridHeight).Select(_ => new char[8]).ToArray();
        foreach (var row in rows)
        {
            Array.Fill(row, '.');
        }
        foreach (var bar in save.BlockGrid)
        {
            for (int dx = 0; dx < bar.block_type; dx++)
            {
                rows[GameController.gridHeight - 1 - (int)bar.Position.Y][(int)bar.Position.X + dx] = bar.bomb_block ? 'X' : bar.hard_block ? 'S' : (char)('0' + bar.block_type);
            }
        }
        return rows.Select(r => new string(r)).ToArray();
    }

    private static VantrelSaveComponent Saved(GameHarness h) =>
        VantrelSaveComponent.FromJson(File.ReadAllText(Path.Combine(h.DataDir, VantrelSaveManager.FileName)))!;

    private static int StoredHammers(GameHarness h) =>
        new EncipheredPrefs(new PlayerPrefsStore(h.DataDir), CipherKey).GetInt(Entity.KEY_HAMMER_ITEM, 1);
}
