/*
 * Checks the saved game from both ends: what quitting writes to the prefs directory and what the
 * next start makes of it. Most tests start a ClassicRig with a prepared document, or play a move
 * first, then quit or restart and compare board, tray and score. StoredGame reads the stored text
 * back through a new FilePrefs on the same directory. The damaged documents also capture the log,
 * since a start that mends or rejects a save has to say so there.
 */
using System.Text.Json;
using Quillet.Game;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Platform.Diagnostics;

namespace Quillet.Tests.Classic;

/// <summary>The saved game: written on quit with its keys in order, restored as it was, mended when damaged.</summary>
public sealed class SavedGameTests
{
    /// <summary>
    /// A missing key reads as an empty string, so callers need no null check.
    /// </summary>
    private static string StoredGame(string dir, string key)
    {
        return new FilePrefs(dir).GetString(key) ?? "";
    }

    /// <summary>
    /// Each mode stores its game under its own key, so the same round trip runs once for each size.
    /// </summary>
    [Theory]
    [InlineData(8, "MapData0808")]
    [InlineData(10, "MapData")]
    public void Quitting_mid_game_writes_the_game_and_starting_again_restores_board_tray_and_score(int mode, string key)
    {
        using var rig = ClassicRig.Start(mode, seed: 7);
        var first = rig.Manager.blocks[0];
        int row = -1, col = -1;
        // Takes the first anchor that fits, from row 0 and column 0 upwards. The test on row in
        // both conditions ends both loops as soon as one is found.
        for (int i = 0; i < rig.H.Data.MATRIX_N && row < 0; i++)
        {
            for (int j = 0; j < rig.H.Data.MATRIX_N && row < 0; j++)
            {
                if (first.CheckAbilitiInMatrixBlock(i, j))
                {
                    (row, col) = (i, j);
                }
            }
        }
        rig.Drop(first, row, col);
        rig.H.Step(3);
        // The state is copied before quitting, because the restart replaces the board and tray it
        // is compared with.
        var rows = rig.Rows();
        int score = rig.Manager.score;
        var tray = rig.Manager.blocks.Select(b => (b.id, b.idPosInBot, b.idSprite)).ToArray();
        Assert.True(score > 0);

        rig.H.Quit();
        var text = File.ReadAllText(Path.Combine(rig.DataDir, FilePrefs.PlainFileName));
        Assert.Contains(key, text);
        // The names are compared as ordered lists, so a renamed, added or merely moved key fails
        // here. The dropped piece guarantees a first entry in cells, and the pieces still in the
        // tray give one in blocks.
        using (var doc = JsonDocument.Parse(StoredGame(rig.DataDir, key)))
        {
            var root = doc.RootElement;
            Assert.Equal(["score", "countStep", "countTimeLeft", "cells", "blocks"], root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(JsonValueKind.Number, root.GetProperty("countTimeLeft").ValueKind);
            var cell = root.GetProperty("cells")[0];
            Assert.Equal(["i", "j", "idSprite", "status", "count", "addTime"], cell.EnumerateObject().Select(p => p.Name));
            var block = root.GetProperty("blocks")[0];
            Assert.Equal(["id", "idPosInBot", "idTypeJewel"], block.EnumerateObject().Select(p => p.Name));
            Assert.Equal(score, root.GetProperty("score").GetInt32());
        }

        rig.Restart();
        Assert.Equal(rows, rig.Rows());
        Assert.Equal(score, rig.Manager.score);
        Assert.Equal(tray, rig.Manager.blocks.Select(b => (b.id, b.idPosInBot, b.idSprite)).ToArray());
    }

    /// <summary>
    /// The first check proves that the 8x8 game was really loaded. Without it, the score of 0 in
    /// 10x10 would show nothing.
    /// </summary>
    [Fact]
    public void A_game_saved_in_8x8_is_not_read_by_10x10()
    {
        using var rig = ClassicRig.Start(8, saved: ClassicRig.Saved(ClassicRig.Empty(8), 300, (4, 0, 1)));
        Assert.Equal(300, rig.Manager.score);
        rig.H.Quit();
        rig.H.Restart(mode: 10);
        rig.WaitForPlay();
        Assert.Equal(0, rig.Manager.score);
        Assert.Equal(10, rig.Board.N);
    }

    [Fact]
    public void Quitting_during_the_opening_keeps_the_stored_game()
    {
        var saved = ClassicRig.Saved(ClassicRig.Empty(8), 300, (4, 0, 1));
        using var rig = ClassicRig.Start(8, saved: saved);
        rig.H.Restart();
        // Ten frames are too few for the opening to finish, so the quit falls inside it. The
        // search text includes the space after the colon, so a change in JSON spacing would fail
        // this test too.
        rig.H.Step(10);
        rig.H.Quit();
        Assert.Contains("\"score\": 300", StoredGame(rig.DataDir, "MapData0808"));
    }

    [Fact]
    public void Slots_repeat_as_saved_and_a_saved_score_of_5000_deals_the_whole_catalogue()
    {
        // Both pieces sit in slot 1, and neither is moved or dropped for that. The document has no
        // key for the best score, so the 5000 expected there has to come from the saved score.
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(ClassicRig.Empty(8), 5000, (0, 1, 1), (2, 1, 3)));
        Assert.Equal([1, 1], rig.Manager.blocks.Select(b => b.idPosInBot));
        Assert.Equal(5000, rig.Manager.bestScore);
        Assert.Equal(14, GameBlockManager.DealRange(rig.Manager.score));
    }

    /// <summary>
    /// The first text cannot be parsed at all; the second is valid JSON but has an array at its
    /// root. The second value is the part of the log message that tells them apart.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not json at all {", "not valid JSON" },
        { "[1, 2, 3]", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_document_that_does_not_parse_counts_as_no_saved_game(string text, string logged)
    {
        var log = new MemoryLogSink();
        // Capture has to begin before the rig starts, because the document is read during the
        // start.
        using var capture = Log.Capture(log);
        using var rig = ClassicRig.Start(saved: text);
        Assert.Equal(0, rig.Manager.score);
        Assert.Equal(3, rig.Manager.blocks.Count);
        Assert.Equal(ClassicRig.Empty(8), rig.Rows());
        Assert.True(log.Contains(logged));
    }

    /// <summary>
    /// Nine entries are bad. Six are cells: row 8, column -1, colour 6, status 2 with a count of 0,
    /// a second entry for (0, 0), and a colour given as text. Three are blocks: id 99, slot 3 and
    /// colour -1. With no block left, three new ones are dealt, while the good cells and the score
    /// of 120 are kept.
    /// </summary>
    [Fact]
    public void Bad_entries_are_dropped_with_one_log_line_and_an_empty_tray_is_dealt_again()
    {
        const string text = """
            {
              "score": 120, "countStep": 2, "countTimeLeft": 0.0,
              "cells": [
                { "i": 0, "j": 0, "idSprite": 1, "status": 1, "count": 0, "addTime": 0 },
                { "i": 8, "j": 0, "idSprite": 1, "status": 1, "count": 0, "addTime": 0 },
                { "i": 0, "j": -1, "idSprite": 1, "status": 1, "count": 0, "addTime": 0 },
                { "i": 1, "j": 1, "idSprite": 6, "status": 1, "count": 0, "addTime": 0 },
                { "i": 1, "j": 2, "idSprite": 2, "status": 2, "count": 0, "addTime": 0 },
                { "i": 0, "j": 0, "idSprite": 3, "status": 1, "count": 0, "addTime": 0 },
                { "i": 2, "j": 2, "idSprite": "red", "status": 1 },
                { "i": 0, "j": 7, "idSprite": 5, "status": 1, "count": 0, "addTime": 0 }
              ],
              "blocks": [
                { "id": 99, "idPosInBot": 0, "idTypeJewel": 1 },
                { "id": 2, "idPosInBot": 3, "idTypeJewel": 1 },
                { "id": 2, "idPosInBot": 1, "idTypeJewel": -1 }
              ]
            }
            """;
        var log = new MemoryLogSink();
        using var capture = Log.Capture(log);
        using var rig = ClassicRig.Start(saved: text);
        Assert.Equal(120, rig.Manager.score);
        // Text row 7 is board row 0. Its first character is 1, not 3, so the earlier of the two
        // entries for (0, 0) wins.
        Assert.Equal("1......5", rig.Rows()[7]);
        Assert.Equal(2, rig.Rows().Sum(r => r.Count(ch => ch != '.')));
        Assert.Equal(3, rig.Manager.blocks.Count);
        Assert.Single(log.Lines, l => l.Message.Contains("dropped 9 bad entries"));
    }

    [Fact]
    public void A_restart_from_settings_deletes_the_saved_game()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(ClassicRig.Empty(8), 300, (4, 0, 1)));
        rig.Manager.ResetButton();
        // The restart needs game time to run its course, so the score and the stored text are read
        // only after two seconds.
        rig.H.Advance(2f);
        Assert.Equal(0, rig.Manager.score);
        Assert.Equal("", StoredGame(rig.DataDir, "MapData0808"));
    }
}
