/*
 * Checks the saved game from its exact text to its use at startup: what is written, when it is
 * written, and what happens if it cannot be resumed. Several tests restart the harness on the same
 * data directory and compare board pictures, because the bar objects themselves do not survive a
 * restart. The last test builds a state that no save can hold and runs the rising-row and
 * end-check steps directly.
 */
using System.Numerics;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Diagnostics;
using Quillet.Tests.SlideDrop;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.SlideDropMeta;

/// <summary>
/// The rules for a usable save show in DamagedSaves, and the exact format in the first test.
/// </summary>
public sealed class SavedGameTests
{
    [Fact]
    public void The_save_is_compact_json_with_members_in_order_and_floats_with_a_point()
    {
        var save = new VantrelSaveComponent { currentScore = 152, useHammer = true };
        save.BlockGrid.Add(new VantrelBlockSaveComponent { block_type = 2, hard_block_break_counter = 1, indexSprite = 3 });
        // Whole numbers must still carry a decimal point, so 4 is written as 4.0, while -2.5 shows
        // the sign and a fraction.
        save.HurdleList.Add([new VantrelBlockSaveComponent { block_type = 1, bomb_block = true, hard_block_break_counter = 1, Position = new Vector3(4f, -2.5f, 0f) }]);
        Assert.Equal(
            "{\"currentScore\":152,\"useBomb\":false,\"useHammer\":true,\"BlockGrid\":[{\"block_type\":2,\"bomb_block\":false,\"hard_block\":false,\"hard_block_break_counter\":1,\"indexSprite\":3,\"Position\":{\"x\":0.0,\"y\":0.0,\"z\":0.0}}],\"HurdleList\":[[{\"block_type\":1,\"bomb_block\":true,\"hard_block\":false,\"hard_block_break_counter\":1,\"indexSprite\":0,\"Position\":{\"x\":4.0,\"y\":-2.5,\"z\":0.0}}]]}",
            save.ToJson());
        var back = VantrelSaveComponent.FromJson(save.ToJson())!;
        // Comparing the two texts covers the members written, including the nested lists, without
        // needing equality on the save types.
        Assert.Equal(save.ToJson(), back.ToJson());
    }

    [Fact]
    public void After_a_turn_the_file_holds_the_game_and_a_new_start_resumes_the_same_bars_queue_and_score()
    {
        using var h = Start(Save(["a.......", "bbbccdd."]));
        Slide(h, 0, 1, 7f);
        SettleTurn(h);
        var gc = Controller(h);
        string picture = string.Join("|", Picture(h));
        // Each queued bar becomes width@column, such as 2@4, so the order and layout of the rows
        // can be compared across the restart.
        var queue = gc.HurdleList.Select(r => string.Join(",", r.Select(b => $"{b.block_type}@{b.Node.Position.X}"))).ToList();
        string text = File.ReadAllText(Path.Combine(h.DataDir, VantrelSaveManager.FileName));
        Assert.StartsWith("{\"currentScore\":8,", text);
        h.Restart();
        var again = Controller(h);
        Assert.True(h.StepUntil(() => again.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 5f));
        Assert.Equal(8, again.CurrentScore);
        Assert.Equal(picture, string.Join("|", Picture(h)));
        Assert.Equal(queue, again.HurdleList.Select(r => string.Join(",", r.Select(b => $"{b.block_type}@{b.Node.Position.X}"))).ToList());
    }

    [Fact]
    public void A_new_game_killed_without_a_clean_quit_resumes_at_the_next_start()
    {
        string dir = TutorialSeenDataDir();
        string picture;
        using (var h = Quillet.Game.Testing.GameHarness.Create(Quillet.Game.App.SceneNames.Play, seed: 4, dataDir: dir))
        {
            Assert.True(h.StepUntil(() => Controller(h).CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
            picture = string.Join("|", Picture(h));
            // Killed here: nothing is written on the way out.
        }
        // The seed differs from the first start, so an equal board must come from the file and not
        // from the same random rows.
        using var again = Quillet.Game.Testing.GameHarness.Create(Quillet.Game.App.SceneNames.Play, seed: 9, dataDir: dir);
        Assert.True(again.StepUntil(() => Controller(again).CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        Assert.Equal(picture, string.Join("|", Picture(again)));
    }

    /// <summary>
    /// Each text breaks one rule. In order: a bar five wide, a bar of width zero, a three-wide bar
    /// at column 6 that would need column 8 of a board ending at 7, a bar in row 10, two bars
    /// sharing column 1, a queued row at height -7, a sprite index of 9, and text cut off in the
    /// middle.
    /// </summary>
    public static TheoryData<string> DamagedSaves() => new()
    {
        "{\"currentScore\":5,\"BlockGrid\":[{\"block_type\":5,\"indexSprite\":0,\"Position\":{\"x\":0.0,\"y\":0.0,\"z\":0.0}}],\"HurdleList\":[]}",
        "{\"currentScore\":5,\"BlockGrid\":[{\"block_type\":0,\"indexSprite\":0,\"Position\":{\"x\":0.0,\"y\":0.0,\"z\":0.0}}],\"HurdleList\":[]}",
        "{\"currentScore\":5,\"BlockGrid\":[{\"block_type\":3,\"indexSprite\":0,\"Position\":{\"x\":6.0,\"y\":0.0,\"z\":0.0}}],\"HurdleList\":[]}",
        "{\"currentScore\":5,\"BlockGrid\":[{\"block_type\":1,\"indexSprite\":0,\"Position\":{\"x\":2.0,\"y\":10.0,\"z\":0.0}}],\"HurdleList\":[]}",
        "{\"currentScore\":5,\"BlockGrid\":[{\"block_type\":2,\"indexSprite\":0,\"Position\":{\"x\":0.0,\"y\":0.0,\"z\":0.0}},{\"block_type\":2,\"indexSprite\":0,\"Position\":{\"x\":1.0,\"y\":0.0,\"z\":0.0}}],\"HurdleList\":[]}",
        "{\"currentScore\":5,\"BlockGrid\":[],\"HurdleList\":[[{\"block_type\":1,\"indexSprite\":0,\"Position\":{\"x\":0.0,\"y\":-7.0,\"z\":0.0}}]]}",
        "{\"currentScore\":5,\"BlockGrid\":[{\"block_type\":1,\"indexSprite\":9,\"Position\":{\"x\":0.0,\"y\":0.0,\"z\":0.0}}],\"HurdleList\":[]}",
        "{\"currentScore\":5,\"BlockGrid\":[{\"block_type\":1",
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_save_the_game_cannot_resume_starts_a_new_game_with_one_log_line(string text)
    {
        var sink = new MemoryLogSink();
        // Capturing starts before the game does, because the save is read during startup. The
        // finally block ends it even when an assertion fails, so later tests do not log into this
        // sink.
        var capture = Log.Capture(sink);
        try
        {
            using var h = SlideBoardFixture.Start(text);
            var gc = Controller(h);
            Assert.Equal(0, gc.CurrentScore);
            // Two filled rows and a score of 0, not the 5 in the damaged text, show that a new
            // game replaced the save.
            Assert.True(Controller(h).RowHasCell(0) && Controller(h).RowHasCell(1));
            Assert.Single(sink.Lines, l => l.Message.Contains("VantrelSave.txt", StringComparison.Ordinal));
        }
        finally
        {
            capture.Dispose();
        }
    }

    [Fact]
    public void A_first_start_reads_the_documented_defaults()
    {
        using var h = Quillet.Game.Testing.GameHarness.Create(Quillet.Game.App.SceneNames.Play, seed: 2);
        h.Step();
        Assert.Equal(1, h.SlideEntity().HammerItem);
        Assert.Equal(1, h.SlideEntity().BombItem);
        // The tutorial flag reads 0, so the first start runs the tutorial, which marks itself seen.
        Assert.True(Controller(h).Tutorial_Flag);
        Assert.Equal(100, h.SlideEntity().IsTutorial);
        Assert.Equal(0, h.SlideEntity().BestScore);
    }

    [Fact]
    public void A_rising_row_that_would_push_a_bar_out_of_the_top_ends_the_game_instead()
    {
        // Damaged state: a bar in the top row (the save cannot hold one, so it is put there directly).
        using var h = Start(Save(["a.......", "bbbb.ccc"]));
        var gc = Controller(h);
        var bar = Controller(h).BarAt(0, 1)!;
        // A bar's place is recorded in the grid, in its node and in the board model, so all three
        // are changed together. The model's bar is removed while it still has its old row and
        // placed again after the change. One grid cell is enough because the bar is one wide.
        Controller(h).grid[0, 1] = null;
        bar.Node.Position = new Vector3(0f, 11f, 0f);
        Controller(h).grid[0, 11] = bar.blocks[0];
        gc.Board.Remove(bar.Bar);
        bar.Bar.Y = 11;
        gc.Board.Place(bar.Bar);
        var high = Controller(h).BarAt(0, 11);
        Assert.NotNull(high);
        // Drain runs the routine to its end without stepping frames. The rise must leave the bar
        // in row 11, and the end check then declares the game over.
        GameController.Drain(gc.HurdleUpdate());
        Assert.Same(high, Controller(h).BarAt(0, 11));
        GameController.Drain(gc.EndCheck());
        Assert.True(gc.GameOverFlag);
    }
}
