/*
 * Pins the stored formats of the classic save, the slide-drop save and the preferences store to
 * fixture files, compared as raw bytes. Each test goes both ways: values built in code must
 * serialise to the fixture, and the fixture, once read, must serialise to itself again. The
 * builders and the fixtures therefore belong together, and changing a value in one without the
 * other fails the test.
 */
using System.Numerics;
using Quillet.Game.Classic;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Storage;
using Quillet.Tests.Platform.Storage;

namespace Quillet.Tests.Stored;

/// <summary>
/// The stored files are written byte for byte as the game always wrote them (the fixtures were written
/// by the earlier hand-made writers), and a file of an earlier version reads back and is written again
/// unchanged.
/// </summary>
public sealed class StoredBytesTests
{
    /// <summary>
    /// Reads from the test output folder, so a fixture has to be copied there by the build. Taking
    /// bytes and not text makes a byte order mark or a changed line ending count as a difference.
    /// </summary>
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "StoredJson", name));

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    public static TheoryData<string, GameData> ClassicGames() => new()
    {
        { "GameData.json", ClassicGame() },
        { "GameDataEmpty.json", new GameData() },
        { "GameDataSaveMe.json", UsedContinue() },
    };

    private static GameData UsedContinue()
    {
        var g = new GameData { score = 7, countStep = 0, countTimeLeft = 12.5f, isSaveMe = true };
        g.cells.Add(new CellData(1, 2, 3, 1, 0, 0));
        g.blocks.Add(new BlockData(5, 1, 2));
        return g;
    }

    private static GameData ClassicGame()
    {
        var g = new GameData { score = 120, countStep = 3, countTimeLeft = 87.25f };
        g.cells.Add(new CellData(0, 1, 2, 1, 0, 0));
        g.cells.Add(new CellData(7, 7, 5, 3, 4, 0));
        // The last argument is 10 here and 0 in the other cells, so a writer that lost it or put a
        // constant in its place would not match the fixture.
        g.cells.Add(new CellData(2, 3, 0, 5, 0, 10));
        g.blocks.Add(new BlockData(12, 0, 4));
        g.blocks.Add(new BlockData(0, 2, 1));
        return g;
    }

    [Theory]
    [MemberData(nameof(ClassicGames))]
    public void The_classic_save_is_written_as_before_and_an_old_one_reads_back_identically(string fixture, GameData game)
    {
        Assert.Equal(Fixture(fixture), Utf8(game.ToJson()));
        var old = System.Text.Encoding.UTF8.GetString(Fixture(fixture));
        // A null from Parse fails the test here, so even the game with no cells and no blocks has
        // to be accepted as a valid save.
        Assert.Equal(Fixture(fixture), Utf8(GameData.Parse(old, 8, PieceCatalog.Count)!.ToJson()));
    }

    public static TheoryData<string, VantrelSaveComponent> SlideDropGames()
    {
        var v = new VantrelSaveComponent { currentScore = 152, useBomb = false, useHammer = true };
        v.BlockGrid.Add(new VantrelBlockSaveComponent { block_type = 2, hard_block_break_counter = 1, indexSprite = 3, Position = new Vector3(0, 0, 0) });
        v.BlockGrid.Add(new VantrelBlockSaveComponent { block_type = 4, hard_block = true, hard_block_break_counter = 2, indexSprite = 1, Position = new Vector3(3, 5, 0) });
        v.HurdleList.Add([new VantrelBlockSaveComponent { block_type = 1, bomb_block = true, hard_block_break_counter = 1, indexSprite = 0, Position = new Vector3(4, -2.5f, 0) }]);
        // An empty inner list after a filled one: it must be written and read as an entry of its
        // own, or the list would come back one shorter.
        v.HurdleList.Add([]);
        var odd = new VantrelSaveComponent();
        // Numbers at the edges of float formatting: a very small one, and one beyond float
        // precision. 123456789f is held as 123456792, so the bytes depend on how the writer prints
        // the rounded value.
        odd.BlockGrid.Add(new VantrelBlockSaveComponent { block_type = 3, Position = new Vector3(1e-7f, 123456789f, -0.5f) });
        return new()
        {
            { "VantrelSave.txt", v },
            { "VantrelSaveEmpty.txt", new VantrelSaveComponent() },
            { "VantrelSaveOdd.txt", odd },
        };
    }

    [Theory]
    [MemberData(nameof(SlideDropGames))]
    public void The_slide_drop_save_is_written_as_before_and_an_old_one_reads_back_identically(string fixture, VantrelSaveComponent game)
    {
        Assert.Equal(Fixture(fixture), Utf8(game.ToJson()));
        var old = System.Text.Encoding.UTF8.GetString(Fixture(fixture));
        Assert.Equal(Fixture(fixture), Utf8(VantrelSaveComponent.FromJson(old)!.ToJson()));
    }

    [Fact]
    public void The_engine_store_is_written_as_before_and_an_old_one_reads_back_identically()
    {
        using var dir = new TempFolder();
        var store = new PlayerPrefsStore(dir.Path);
        store.SetInt("BestScore", 4200);
        store.SetInt("IsTutorial", 100);
        store.SetFloat("Volume", 0.1f);
        store.SetFloat("Odd", float.NaN);
        store.SetFloat("Big", 3.4e38f);
        store.SetString("Name", "Ann; \"the\" : <best> & é\n");
        store.SetString("ep_abc", "x+/==");
        // The file is read straight after the setters, with no save call between, so the store
        // must have written its values by then.
        Assert.Equal(Fixture(PlayerPrefsStore.FileName), File.ReadAllBytes(store.FilePath));

        File.WriteAllBytes(store.FilePath, Fixture(PlayerPrefsStore.FileName));
        // A second store is needed because the first already holds the values in memory and would
        // not prove that the file can be read.
        var old = new PlayerPrefsStore(dir.Path);
        Assert.Equal("Ann; \"the\" : <best> & é\n", old.GetString("Name"));
        Assert.True(float.IsNaN(old.GetFloat("Odd")));
        // Setting and deleting a key leaves the content as it was but makes the store write the
        // file again; without it the comparison below would see the fixture bytes just copied in.
        old.SetInt("Touched", 1);
        old.DeleteKey("Touched");
        Assert.Equal(Fixture(PlayerPrefsStore.FileName), File.ReadAllBytes(store.FilePath));
        Assert.Empty(dir.LogLines.Lines);
    }
}
